using Jitter2.Dynamics;

namespace Runner.Platform;

/// <summary>
/// Makes its object move under physics: gravity, forces, contacts. Colliders on the object and on its children
/// (up to the next rigid body) move with it. A kinematic body is moved only by code (<see cref="MovePosition"/>,
/// <see cref="MoveRotation"/> or its transform) and pushes dynamic bodies out of its way.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _usesGravity = true;
    private bool _isKinematic;
    private RigidBodyConstraints _constraints;
    private Vec3 _velocity, _angularVelocity;

    /// <summary>Mass in kilograms; values at or below zero are raised to a tiny positive mass.</summary>
    [LevelData]
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 1e-6f && float.IsFinite(value) ? value : 1e-6f;
            Physics?.MarkMassDirty(this);
        }
    }

    /// <summary>Linear drag per second: the velocity is divided by (1 + drag × step) every step.</summary>
    [LevelData]
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    [LevelData]
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    [LevelData]
    public bool UsesGravity
    {
        get => _usesGravity;
        set
        {
            _usesGravity = value;
            if (JBody != null) JBody.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body ignores forces, gravity and contacts; code moves it.</summary>
    [LevelData]
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (JBody == null) return;
            if (value)
            {
                JBody.MotionType = MotionType.Kinematic;
                JBody.Velocity = default;
                JBody.AngularVelocity = default;
            }
            else
            {
                JBody.MotionType = MotionType.Dynamic;
                Physics!.MarkMassDirty(this);
            }
            PendingForce = PendingTorque = default;
            JBody.SetActivationState(true);
        }
    }

    /// <summary>World axes along or about which the body may not move.</summary>
    [LevelData]
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (JBody != null) JBody.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>Linear velocity in world units per second. Setting it on a kinematic body has no effect.</summary>
    public Vec3 Velocity
    {
        get => JBody != null ? JBody.Velocity.ToV() : _velocity;
        set
        {
            if (!IsFinite(value)) return;
            if (JBody == null) { _velocity = value; return; }
            if (_isKinematic) return;
            JBody.Velocity = value.ToJ();
            if (value != Vec3.Zero) JBody.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vec3 AngularVelocity
    {
        get => JBody != null ? JBody.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            if (JBody == null) { _angularVelocity = value; return; }
            if (_isKinematic) return;
            JBody.AngularVelocity = value.ToJ();
            if (value != Vec3.Zero) JBody.SetActivationState(true);
        }
    }

    /// <summary>The body's world position as physics last left it (its transform's before it first steps).</summary>
    public Vec3 Position => JBody != null ? JBody.Position.ToV() : Transform.Position;

    public Quat Rotation => JBody != null ? JBody.Orientation.ToV() : Transform.Rotation;

    /// <summary>True while the body rests and the physics world skips it.</summary>
    public bool IsSleeping => JBody != null && !JBody.IsActive;

    public void Sleep() => JBody?.SetActivationState(false);

    public void WakeUp() => JBody?.SetActivationState(true);

    /// <summary>
    /// Moves the body to position during the next physics step. A kinematic body travels there with the matching
    /// velocity, pushing what is in the way; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vec3 position)
    {
        if (!IsFinite(position)) return;
        MoveTarget = position;
        HasMove = true;
        Queue();
    }

    /// <summary>Turns the body to rotation during the next physics step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quat rotation)
    {
        if (!PhysicsWorld.IsFinite(Vec3.Zero, rotation) || rotation.LengthSquared() < 1e-12f) return;
        RotateTarget = Quat.Normalize(rotation);
        HasRotate = true;
        Queue();
    }

    public void AddForce(Vec3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; Queue(); break;
            case ForceMode.Acceleration: PendingForce += force * _mass; Queue(); break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            default: Velocity += force; break;
        }
    }

    public void AddTorque(Vec3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; Queue(); break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; Queue(); break;
            case ForceMode.Impulse: AngularVelocity += Physics?.InverseInertiaTimes(this, torque) ?? torque / _mass; break;
            default: AngularVelocity += torque; break;
        }
    }

    // ---- state kept by the physics world ----
    internal PhysicsWorld? Physics;
    internal Jitter2.Dynamics.RigidBody? JBody;
    internal readonly List<Collider> Colliders = new();
    internal int ListIndex = -1;
    internal long TransformVersion = -1;
    internal bool Queued, MassDirty;

    // A library body was made for it while switched off (PhysicsWorld.Prepare); one is enough.
    internal bool Readied;
    internal Vec3 PendingForce, PendingTorque, PendingAngularAcceleration;
    internal bool HasMove, HasRotate;
    internal Vec3 MoveTarget;
    internal Quat RotateTarget = Quat.Identity;

    internal Vec3 StoredVelocity => _velocity;

    internal Vec3 StoredAngularVelocity => _angularVelocity;

    private void Queue() => Physics?.QueueBody(this);

    internal void ApplyDamping()
    {
        if (JBody == null || Physics == null) return;
        var dt = Physics.World.Time.FixedDelta;
        // Our drag is per second; the library's damping is a fraction lost per step.
        var lin = _drag * dt / (1f + _drag * dt);
        var ang = _angularDrag * dt / (1f + _angularDrag * dt);
        JBody.Damping = (lin, ang);
    }

    internal static MotionAxes ToMotionAxes(RigidBodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnObjectActivated() => World.GetService<PhysicsWorld>().Add(this);

    protected internal override void OnObjectDeactivated() => Physics?.Remove(this);
}
