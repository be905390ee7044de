using Jitter2.Dynamics.Constraints;

namespace Runner.Platform;

/// <summary>
/// Holds its object's rigid body fixed to <see cref="ConnectedBody"/> (or to the world when none) as they were
/// when it was made. A pull above <see cref="BreakForce"/> or a twist above <see cref="BreakTorque"/> breaks it:
/// the object's behaviours hear <see cref="SceneBehaviour.OnJointBreak"/> with the force, then the joint is removed.
/// </summary>
public sealed class FixedJoint : Component
{
    public RigidBody? ConnectedBody;

    /// <summary>Anchor in the object's local space.</summary>
    public Vec3 Anchor;

    public float BreakForce = float.PositiveInfinity;

    public float BreakTorque = float.PositiveInfinity;

    /// <summary>True once the joint has broken; it holds nothing after that.</summary>
    public bool IsBroken { get; internal set; }

    /// <summary>Linear force the joint carried in the last step.</summary>
    public float CurrentForce { get; internal set; }

    /// <summary>Torque the joint carried in the last step.</summary>
    public float CurrentTorque { get; internal set; }

    internal PhysicsWorld? Physics;
    internal WeldJoint? Weld;
    internal RigidBody? BuiltBody, BuiltConnected;
    internal int ListIndex = -1;

    protected internal override void OnObjectActivated()
    {
        if (!IsBroken) World.GetService<PhysicsWorld>().Add(this);
    }

    protected internal override void OnObjectDeactivated() => Physics?.Remove(this);
}
