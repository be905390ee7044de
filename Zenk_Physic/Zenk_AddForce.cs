using Runner.Platform;

namespace Zenk_Tools.Physic;

/// <summary>Pushes a rigid body with a plain force along a stored or a given direction, while a gate object is set.</summary>
public class Zenk_AddForce : SceneBehaviour
{
    public float Speed;

    /// <summary>Only a gate: forces are applied while it is set; they go to <see cref="rb"/>.</summary>
    public SceneObject? ForcedObject;

    public RigidBody? rb;
    public Vec3 _Direction;

    public void AddForceThis() => Push(_Direction);

    public void AddForceWithDirection(Vec3 Value) => Push(Value);

    public void SetDirection(Vec3 Value) => _Direction = Value;

    public void SetSpeed(float value) => Speed = value;

    public void SetObject(SceneObject Value) => ForcedObject = Value;

    public void SetRigidbody(RigidBody Value) => rb = Value;

    private void Push(Vec3 direction)
    {
        // A destroyed gate object is no longer set.
        if (ForcedObject is null || ForcedObject.IsDestroyed) return;
        // A missing body ends the call here, as any missing reference does.
        rb!.AddForce(new Vec3(direction.X * Speed, direction.Y * Speed, direction.Z * Speed), ForceMode.Force);
    }
}
