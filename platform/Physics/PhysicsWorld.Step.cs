using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Runner.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Filled by ApplyQueued, read by FinishKinematicMoves and emptied at the end of SyncPosesOut,
    /// so those must run in that order.
    /// </summary>
    private readonly List<RigidBody> _kinematicMoved = new();

    /// <summary>Number of physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    private float _dampingStep;

    /// <summary>
    /// Compiles the physics library's contact solver, once a process, in a world of its own (about 15 ms), so the
    /// first two bodies to touch do not pay for it in their step. A window calls it in the time a frame waits for the
    /// screen, early in the first level, so it costs neither the start nor a frame of play.
    /// </summary>
    public static void CompileContactSolver() => JitterReserve.WarmSolver();

    protected internal override void OnFixedStep()
    {
        try
        {
            Simulate(World.Time.FixedDelta);
        }
        catch (Exception e)
        {
            // A fault here must not stop the frame; what this step had gathered is dropped.
            World.Log.Exception(e, null, "physics step");
            // The flag has to be cleared with the list: QueueBody ignores a body whose flag is
            // set, so a stale one would keep it out of every later step.
            foreach (var b in _queued) b.Queued = false;
            _queued.Clear();
            _kinematicMoved.Clear();
            _triggerEnters.Clear();
            _triggerStays.Clear();
            _triggerExits.Clear();
            _collisionMessages.Clear();
            _breaks.Clear();
        }
    }

    /// <summary>One physics step of dt seconds: forces and moves, the library's step, poses back, contact messages.</summary>
    internal void Simulate(float dt)
    {
        ApplyProjectSettings();
        Flush();
        if (dt != _dampingStep)
        {
            // Drag is per second, the library's damping per step: a new step length needs new damping.
            _dampingStep = dt;
            foreach (var b in _bodies) b.ApplyDamping();
        }
        ApplyQueued(dt);
        _world.BroadPhaseFilter = NeedsPairFilter ? _filter : null;
        _world.Step(dt, multiThread: false);
        StepCount++;
        FinishKinematicMoves();
        SyncPosesOut();
        DetectTriggers();
        // Must follow the library's step, since it reads the impulses that step left in the welds.
        CheckJoints(dt);
        DeliverMessages();
    }

    private void ApplyQueued(float dt)
    {
        for (var i = 0; i < _queued.Count; i++)
        {
            var b = _queued[i];
            b.Queued = false;
            var jb = b.JBody;
            // The body may have been unregistered after it was queued.
            if (jb == null || b.Physics != this) continue;
            if (b.IsKinematic)
            {
                if (b.HasMove)
                {
                    // The speed that covers the whole distance in one step: a target 0.1 away with
                    // dt 0.02 gives 5 units per second.
                    jb.Velocity = ((b.MoveTarget - jb.Position.ToV()) / dt).ToJ();
                }
                if (b.HasRotate)
                {
                    var current = jb.Orientation.ToV();
                    var delta = Quat.Normalize(b.RotateTarget * Quat.Conjugate(current));
                    // A quaternion and its negative are the same turn; a positive W picks the
                    // shorter way round.
                    if (delta.W < 0f) delta = Quat.Negate(delta);
                    var sinHalf = new Vec3(delta.X, delta.Y, delta.Z);
                    var len = sinHalf.Length();
                    var angle = 2f * MathF.Atan2(len, delta.W);
                    // For a quarter turn, len and W are both about 0.707, so angle is 1.571 and
                    // with dt 0.02 the speed is 78.5 radians per second. Below the threshold there
                    // is no usable axis to divide out, so the spin is zero.
                    jb.AngularVelocity = (len > 1e-9f ? sinHalf / len * (angle / dt) : Vec3.Zero).ToJ();
                }
                if (b.HasMove || b.HasRotate)
                {
                    jb.SetActivationState(true);
                    _kinematicMoved.Add(b);
                }
            }
            else
            {
                // A dynamic body is placed at its target directly, without the sweep a kinematic
                // one makes.
                if (b.HasMove) jb.Position = b.MoveTarget.ToJ();
                if (b.HasRotate) jb.Orientation = b.RotateTarget.ToJ();
                // Force 10 on mass 2 for 0.02 seconds adds 0.1 to the velocity.
                if (b.PendingForce != Vec3.Zero)
                    jb.Velocity = (jb.Velocity.ToV() + b.PendingForce * (dt / b.Mass)).ToJ();
                if (b.PendingTorque != Vec3.Zero || b.PendingAngularAcceleration != Vec3.Zero)
                {
                    ref var data = ref jb.Data;
                    var torque = b.PendingTorque.ToJ();
                    // Only torque goes through the inertia; the pending angular acceleration is
                    // added as it stands.
                    var fromTorque = JVector.Transform(torque, data.InverseInertiaWorld).ToV();
                    jb.AngularVelocity = (jb.AngularVelocity.ToV() + (fromTorque + b.PendingAngularAcceleration) * dt).ToJ();
                }
                jb.SetActivationState(true);
            }
            // Cleared for both kinds, so forces queued on a kinematic body are dropped, not saved
            // for when it turns dynamic.
            b.PendingForce = b.PendingTorque = b.PendingAngularAcceleration = default;
            b.HasMove = b.HasRotate = false;
        }
        _queued.Clear();
    }

    private void FinishKinematicMoves()
    {
        // A kinematic body moves only while it is told to.
        for (var i = 0; i < _kinematicMoved.Count; i++)
        {
            var jb = _kinematicMoved[i].JBody;
            if (jb == null) continue;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>Transforms moved in code since the last step move their bodies and static colliders.</summary>
    private void SyncPosesIn()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var t = b.Transform;
            if (t.Version == b.TransformVersion) continue;
            // Recorded before the finite check, so a bad pose is skipped once and looked at again
            // only when the transform next changes.
            b.TransformVersion = t.Version;
            var jb = b.JBody!;
            if (!IsFinite(t.Position, t.Rotation)) continue;
            var p = t.Position.ToJ();
            var q = t.Rotation.ToJ();
            if (!jb.Position.Equals(p)) jb.Position = p;
            if (!jb.Orientation.Equals(q)) jb.Orientation = q;
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // A dirty collider is skipped because Build reads its pose afresh later in the same
            // Flush.
            if (c.Dirty || c.Shape == null) continue;
            var t = c.Transform;
            if (t.Version == c.TransformVersion) continue;
            c.TransformVersion = t.Version;
            if (!IsFinite(t.Position, t.Rotation)) continue;
            // Scale is baked into the shape, so a change needs a rebuild, not a move.
            if (!SameScale(t.LossyScale, c.BuiltScale)) { MarkDirty(c); continue; }
            if (c.StaticBody != null)
            {
                var p = t.Position.ToJ();
                var q = t.Rotation.ToJ();
                if (!c.StaticBody.Position.Equals(p)) c.StaticBody.Position = p;
                if (!c.StaticBody.Orientation.Equals(q)) c.StaticBody.Orientation = q;
            }
            else if (c.Owner != null && c.Owner.Object != c.Object)
            {
                // Only colliders on a child object get here; one on the body's own object has no
                // relative pose to drift.
                var (relPos, relRot) = RelativePose(c, c.Owner);
                // Tolerances are about 0.00001 units and 0.16 degrees. The dot product is taken
                // without sign because opposite quaternions mean the same turn.
                if (Vec3.DistanceSquared(relPos, c.BuiltOffset) > 1e-10f || MathF.Abs(Quat.Dot(relRot, c.BuiltRotation)) < 1f - 1e-6f)
                {
                    // A trigger trailing its body (a tail, a swinging arm) moves its placed shape in place: no
                    // rebuild, so it allocates nothing. Solid shapes rebuild, as their body's mass depends on them.
                    if (c.IsTrigger && c.Shape is ColliderOffsetShape placed) Replace(c, placed, c.BuiltScale, relPos, relRot);
                    else MarkDirty(c);
                }
            }
        }
    }

    /// <summary>
    /// Scale must be the one the shape was built at, as Placement multiplies the collider's centre
    /// by it. Storing the new offset and turn makes the next drift check start from here.
    /// </summary>
    private static void Replace(Collider c, ColliderOffsetShape placed, Vec3 scale, Vec3 relPos, Quat relRot)
    {
        var (offset, rot) = Placement(c, scale, relPos, relRot);
        placed.Translation = offset.ToJ();
        placed.Transformation = JMatrix.CreateFromQuaternion(rot.ToJ());
        c.BuiltOffset = relPos;
        c.BuiltRotation = relRot;
    }

    /// <summary>A pose the library can take; others (a behaviour's NaN) are left out until they are sound again.</summary>
    internal static bool IsFinite(Vec3 p, Quat q) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) &&
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool SameScale(Vec3 a, Vec3 b) => Vec3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>Awake bodies write their poses to their transforms.</summary>
    private void SyncPosesOut()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var jb = b.JBody!;
            // A sleeping body has not moved, so its transform is left alone unless its recorded
            // version is negative.
            if (!jb.IsActive && b.TransformVersion >= 0) continue;
            var t = b.Transform;
            t.SetSteppedPose(jb.Position.ToV(), jb.Orientation.ToV());
            b.TransformVersion = t.Version;
            var cols = b.Colliders;
            // Moving the body's transform carries its child colliders along; noting their versions
            // keeps the next SyncPosesIn from checking them all as moved by code.
            for (var k = 0; k < cols.Count; k++) cols[k].TransformVersion = cols[k].Transform.Version;
        }
        _kinematicMoved.Clear();
    }
}
