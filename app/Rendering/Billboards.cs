using System.Numerics;
using Raylib_cs;
using Runner.Platform;

namespace Runner.App.Rendering;

/// <summary>Unlit geometry that faces the camera: ribbons for line renderers.</summary>
public static class Billboards
{
    /// <summary>A line renderer as a flat ribbon of its width, turned towards the eye along each segment.</summary>
    public static void Line(LineRenderer line, Vec3 eye)
    {
        var n = line.PositionCount;
        if (n < 2) return;
        var colour = SceneRenderer.ToColour(line.Colour);
        var half = MathF.Max(line.Width, 0.002f) * 0.5f;
        var segments = line.Loop ? n : n - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = line.GetWorldPoint(i);
            var b = line.GetWorldPoint((i + 1) % n);
            var along = b - a;
            var side = Vec3.Cross(along, eye - (a + b) * 0.5f);
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vec3.Normalize(side) * half;
            Quad(a - side, a + side, b + side, b - side, colour);
        }
    }

    private static void Quad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Color colour)
    {
        Vector3 ra = RaySpace.Point(a), rb = RaySpace.Point(b), rc = RaySpace.Point(c), rd = RaySpace.Point(d);
        Raylib.DrawTriangle3D(ra, rb, rc, colour);
        Raylib.DrawTriangle3D(ra, rc, rd, colour);
    }
}
