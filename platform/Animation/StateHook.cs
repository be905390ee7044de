namespace Runner.Platform;

/// <summary>
/// Behaviour attached to a state or a sub-state machine of a controller. The asset in the controller is a
/// template: every animator plays its own copy (its serialized fields copied), so hooks may keep per-character
/// values. A hook on a sub-state machine also hears the state calls of every state inside it.
/// </summary>
public abstract class StateHook : DataAsset
{
    /// <summary>The animator this copy belongs to; null on the template asset.</summary>
    [NotLevelData]
    public Animator? Animator { get; internal set; }

    /// <summary>The template this copy was made from.</summary>
    [NotLevelData]
    public StateHook? Template { get; internal set; }

    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) { }

    /// <summary>Every frame the state plays (also while it blends in or out), after the frame's transitions.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) { }

    /// <summary>The layer's current state moved into this hook's sub-state machine; path is the machine's path ("Combat").</summary>
    public virtual void OnStateMachineEnter(Animator animator, string machinePath, int layerIndex) { }

    public virtual void OnStateMachineExit(Animator animator, string machinePath, int layerIndex) { }

    internal StateHook CreateCopy()
    {
        var copy = (StateHook)Activator.CreateInstance(GetType())!;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var m in SerializedMember.Of(GetType())) m.Set(copy, ObjectCopier.CopyValue(m.Get(this), m.Type, map));
        copy.AssetName = AssetName;
        copy.Template = this;
        return copy;
    }
}
