using Runner.Platform;

namespace Zenk_Tools.Physic;

/// <summary>Picks a rigid body from a scene object and switches its kinematic and gravity flags.</summary>
public class Zenk_RigidbodyControl : SceneBehaviour
{
    public RigidBody? CurrentRigidbody;

    /// <summary>The first rigid body on the object or its active descendants (the object first, depth first); none without one.</summary>
    public void SetCurrentRigidbody(SceneObject Value) => CurrentRigidbody = Value.GetInChildren<RigidBody>();

    public void SetKinematic(bool Value) => CurrentRigidbody!.IsKinematic = Value;

    public void SetGravity(bool Value) => CurrentRigidbody!.UsesGravity = Value;
}
