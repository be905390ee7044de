namespace Runner.Platform;

/// <summary>A collision between two colliders as reported to the behaviours of one side.</summary>
public sealed class Contact
{
    internal Contact(Collider self, Collider other, Vec3 point, Vec3 normal, Vec3 relativeVelocity)
    {
        This = self;
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Other { get; }

    /// <summary>This side's collider.</summary>
    public Collider This { get; }

    /// <summary>A point of the contact in world space (zero in an exit).</summary>
    public Vec3 Point { get; }

    /// <summary>Direction in which the other side pushes this side (zero in an exit).</summary>
    public Vec3 Normal { get; }

    /// <summary>This side's velocity minus the other side's, when the contact was seen.</summary>
    public Vec3 RelativeVelocity { get; }
}
