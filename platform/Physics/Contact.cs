namespace Runner.Platform;

/// <summary>A collision between two colliders as reported to behaviours.</summary>
public sealed class Contact
{
    /// <summary>The other side's collider.</summary>
    public Collider Other { get; internal set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider This { get; internal set; } = null!;

    public Vec3 Point { get; internal set; }

    public Vec3 Normal { get; internal set; }

    public Vec3 RelativeVelocity { get; internal set; }

    public SceneObject OtherObject => Other.Object;
}
