/*
 * Finds out by reflection which SceneBehaviour callbacks a behaviour type overrides and keeps the
 * answer as one flag per callback. SceneBehaviour's constructor asks Of, which returns the cached
 * instance or builds it, with Overrides deciding each flag. IsLifecycle answers a looser question
 * from a separate set of names and uses none of the flags.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Runner.Platform;

/// <summary>Which lifecycle methods a behaviour type overrides, decided once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    /// <summary>
    /// Written only in the constructor, so one instance can be shared by all behaviours of its
    /// type.
    /// </summary>
    public readonly bool Create, Enable, Start, FixedStep, Update, LateUpdate, Disable, Destroy;
    public readonly bool TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit, JointBreak, AppPause, DrawShapes;

    /// <summary>
    /// A flag without an assignment here stays false, whatever the type overrides.
    /// </summary>
    private BehaviourTypeInfo(Type t)
    {
        Create = Overrides(t, nameof(SceneBehaviour.OnCreate));
        Enable = Overrides(t, nameof(SceneBehaviour.OnEnable));
        Start = Overrides(t, nameof(SceneBehaviour.OnStart));
        FixedStep = Overrides(t, nameof(SceneBehaviour.OnFixedStep));
        Update = Overrides(t, nameof(SceneBehaviour.OnUpdate));
        LateUpdate = Overrides(t, nameof(SceneBehaviour.OnLateUpdate));
        Disable = Overrides(t, nameof(SceneBehaviour.OnDisable));
        Destroy = Overrides(t, nameof(SceneBehaviour.OnDestroy));
        TriggerEnter = Overrides(t, nameof(SceneBehaviour.OnTriggerEnter));
        TriggerStay = Overrides(t, nameof(SceneBehaviour.OnTriggerStay));
        TriggerExit = Overrides(t, nameof(SceneBehaviour.OnTriggerExit));
        CollisionEnter = Overrides(t, nameof(SceneBehaviour.OnCollisionEnter));
        CollisionExit = Overrides(t, nameof(SceneBehaviour.OnCollisionExit));
        JointBreak = Overrides(t, nameof(SceneBehaviour.OnJointBreak));
        AppPause = Overrides(t, nameof(SceneBehaviour.OnAppPause));
        DrawShapes = Overrides(t, nameof(SceneBehaviour.OnDrawShapes));
    }

    /// <summary>
    /// Threads racing on a new type may each build an instance, but all get the one that was
    /// stored.
    /// </summary>
    public static BehaviourTypeInfo Of(Type t) => Cache.GetOrAdd(t, static t => new BehaviourTypeInfo(t));

    // The engine's own calls into components, by name, so a method that merely hides one counts too.
    private static readonly HashSet<string> LifecycleNames = typeof(SceneBehaviour).GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .Where(m => m.IsVirtual && m.GetBaseDefinition().DeclaringType is { } d && (d == typeof(SceneBehaviour) || d == typeof(Component)))
        .Select(m => m.Name).ToHashSet(StringComparer.Ordinal);

    /// <summary>Whether a method is one of the calls the frame loop makes (creation, frames, contacts, ...).</summary>
    public static bool IsLifecycle(MethodInfo m) =>
        LifecycleNames.Contains(m.Name) && typeof(Component).IsAssignableFrom(m.DeclaringType);

    private static bool Overrides(Type t, string name)
    {
        // Climbing the base types makes inherited overrides count: if B overrides OnUpdate and C
        // derives from B without its own, C yields nothing, B matches, and C's flag is true.
        for (var c = t; c != null && c != typeof(SceneBehaviour); c = c.BaseType)
        {
            // The base definition leads back to where the virtual was first declared, so a method
            // that merely hides the callback with "new" is not counted.
            var m = c.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(SceneBehaviour)) return true;
        }
        return false;
    }
}
