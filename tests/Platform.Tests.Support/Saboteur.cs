/*
 * Gives each override its own short message, such as "late" for OnLateUpdate, so a test can tell
 * from the logged error which call threw and whether later calls still came after an earlier one
 * failed.
 */
using Runner.Platform;

namespace Runner.Testing;

/// <summary>Throws from every lifecycle and contact call it gets, for tests that the faults stay contained.</summary>
public sealed class Saboteur : SceneBehaviour
{
    protected override void OnCreate() => throw new InvalidOperationException("create");
    protected override void OnEnable() => throw new InvalidOperationException("enable");
    protected override void OnStart() => throw new InvalidOperationException("start");
    protected override void OnFixedStep() => throw new InvalidOperationException("fixed");
    protected override void OnUpdate() => throw new InvalidOperationException("update");
    protected override void OnLateUpdate() => throw new InvalidOperationException("late");
    /// <summary>
    /// Runs only when a trigger contact begins, so the test has to set up colliders that meet.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("trigger");
    protected override void OnDisable() => throw new InvalidOperationException("disable");
    protected override void OnDestroy() => throw new InvalidOperationException("destroy");
}
