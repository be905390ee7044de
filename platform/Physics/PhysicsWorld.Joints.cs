/*
 * Keeps fixed joints in step with the library's welds. A registered joint has no weld until Flush
 * calls SyncJoints, which builds, rebuilds or drops it to suit the bodies that are registered by
 * then. After each step CheckJoints turns the solver's impulses into loads and unregisters
 * overloaded joints, leaving them in _breaks for DeliverJointBreaks to announce and destroy.
 */
using Jitter2.Dynamics.Constraints;

namespace Runner.Platform;

public sealed partial class PhysicsWorld
{
    private readonly List<FixedJoint> _joints = new();
    private readonly List<(FixedJoint Joint, float Force)> _breaks = new();

    internal void Add(FixedJoint j)
    {
        if (j.Physics == this) return;
        j.Physics = this;
        j.ListIndex = _joints.Count;
        _joints.Add(j);
    }

    internal void Remove(FixedJoint j)
    {
        if (j.Physics != this) return;
        DropWeld(j);
        // The last joint fills the gap, so its ListIndex is rewritten; the order of _joints is not
        // stable.
        SwapRemove(_joints, j.ListIndex, static (x, i) => x.ListIndex = i);
        j.ListIndex = -1;
        j.Physics = null;
    }

    private void DropWeld(FixedJoint j)
    {
        // Park takes a body that still has constraints out of the library's world, and its welds
        // go with it, so the weld is removed by hand only while both ends still have a library
        // body.
        if (j.Weld != null && j.BuiltBody?.JBody != null && (j.BuiltConnected == null || j.BuiltConnected.JBody != null))
            j.Weld.Remove();
        j.Weld = null;
        j.BuiltBody = j.BuiltConnected = null;
    }

    /// <summary>Makes, remakes or drops the library joints so they join the bodies the components name now.</summary>
    private void SyncJoints()
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            var body = j.RawObject!.Get<RigidBody>();
            if (body?.JBody == null) body = null;
            var connected = j.ConnectedBody;
            if (connected is { IsDestroyed: true } || connected?.JBody == null) connected = null;
            // A named but unregistered partner means no weld at all; only a joint that names no
            // partner is welded to the world, through NullBody.
            var wanted = body != null && (j.ConnectedBody == null || connected != null) && connected != body;
            if (j.Weld != null && (!wanted || body != j.BuiltBody || connected != j.BuiltConnected || !BodiesAlive(j))) DropWeld(j);
            if (!wanted || j.Weld != null) continue;
            var anchor = j.Transform.TransformPoint(j.Anchor);
            var other = connected?.JBody ?? _world.NullBody;
            j.Weld = new WeldJoint(_world, body!.JBody!, other, anchor.ToJ());
            j.BuiltBody = body;
            j.BuiltConnected = connected;
        }
    }

    private static bool BodiesAlive(FixedJoint j) =>
        j.BuiltBody?.JBody != null && (j.BuiltConnected == null || j.BuiltConnected.JBody != null);

    private void CheckJoints(float dt)
    {
        if (_joints.Count == 0) return;
        var substep = dt / _world.SubstepCount;
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Weld == null) continue;
            // An impulse is force times time, so dividing by the substep gives force: with dt 0.02
            // and 4 substeps, an impulse of 0.5 is 0.5 / 0.005 = 100.
            var force = j.Weld.BallSocket.Impulse.Length() / substep;
            var torque = j.Weld.FixedAngle.Impulse.Length() / substep;
            j.CurrentForce = force;
            j.CurrentTorque = torque;
            if (force > j.BreakForce || torque > j.BreakTorque) _breaks.Add((j, force));
        }
        // Removal waits for the scan to end, because SwapRemove would move an unchecked joint into
        // a place already passed.
        foreach (var (j, _) in _breaks)
        {
            j.IsBroken = true;
            Remove(j);
        }
    }

    private void DeliverJointBreaks()
    {
        if (_breaks.Count == 0) return;
        foreach (var (j, force) in _breaks)
        {
            var o = j.RawObject;
            if (o == null || o.IsDestroyed) continue;
            World.SendJointBreak(o, force);
            World.Destroy(j);
        }
        _breaks.Clear();
    }
}
