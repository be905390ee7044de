using System.Numerics;

namespace Runner.App.Rendering;

/// <summary>
/// The one place where the world's left-handed, Y-up, +Z-forward space becomes the drawing library's
/// right-handed space. Mirroring Z is the whole conversion: +X stays right, +Y stays up, and a camera
/// looking along the world's +Z looks along the library's -Z, as its cameras expect.
/// Every position, direction and matrix the renderer hands to the library goes through here.
/// </summary>
public static class RaySpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vec3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 Direction(Vec3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>
    /// A world matrix (row-vector convention, as the engine's transforms give it) as the library's model matrix.
    /// Conjugating by the mirror keeps the determinant's sign, so triangle winding and normals stay right;
    /// the transpose matches the library's column-vector layout.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 world) => Matrix4x4.Transpose(Mirror * world * Mirror);

    /// <summary>Applies a matrix made by <see cref="Model"/> to a point of the library's space, as the library would.</summary>
    public static Vector3 Apply(in Matrix4x4 model, Vector3 p) => new(
        model.M11 * p.X + model.M12 * p.Y + model.M13 * p.Z + model.M14,
        model.M21 * p.X + model.M22 * p.Y + model.M23 * p.Z + model.M24,
        model.M31 * p.X + model.M32 * p.Y + model.M33 * p.Z + model.M34);
}
