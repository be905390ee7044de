using Jitter2.LinearMath;

namespace Runner.Platform;

/// <summary>The one place where our vectors and rotations meet the physics library's own.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vec3 v) => new(v.X, v.Y, v.Z);

    public static Vec3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quat q) => new(q.X, q.Y, q.Z, q.W);

    public static Quat ToV(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
