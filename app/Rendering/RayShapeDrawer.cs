/*
 * Passes debug lines, spheres and boxes to the library within its 3D mode, in the colour last set;
 * Reset clears only the count, so that colour carries over to the next frame.
 */
using Raylib_cs;
using Runner.Platform;

namespace Runner.App.Rendering;

/// <summary>Debug shapes in the 3D pass, as thin unlit lines; positions go through <see cref="RaySpace"/>.</summary>
public sealed class RayShapeDrawer : IShapeDrawer
{
    private Color _colour = Color.Green;
    private Rgba _rgba = Rgba.Green;

    public Rgba Colour
    {
        get => _rgba;
        set
        {
            _rgba = value;
            _colour = SceneRenderer.ToColour(value);
        }
    }

    public int Count { get; private set; }

    public void Reset() => Count = 0;

    public void Line(Vec3 from, Vec3 to)
    {
        Raylib.DrawLine3D(RaySpace.Point(from), RaySpace.Point(to), _colour);
        Count++;
    }

    public void WireSphere(Vec3 centre, float radius)
    {
        Raylib.DrawSphereWires(RaySpace.Point(centre), radius, 8, 12, _colour);
        Count++;
    }

    public void WireCube(Vec3 centre, Vec3 size)
    {
        // Only the centre is mirrored: size is an extent along each axis, which flipping Z leaves
        // unchanged.
        Raylib.DrawCubeWiresV(RaySpace.Point(centre), size, _colour);
        Count++;
    }
}
