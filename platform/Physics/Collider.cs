namespace Runner.Platform;

/// <summary>A collision shape on a scene object; triggers report overlaps instead of colliding.</summary>
public abstract class Collider : SceneBehaviour
{
    public bool IsTrigger;

    public Vec3 Center;
}
