using System.Numerics;
using Raylib_cs;
using Runner.Platform;

namespace Runner.App.Rendering;

/// <summary>Unlit geometry that faces the camera: ribbons for line renderers and round sprites for particles.</summary>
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
        var drawn = line.UseWorldSpace ? Matrix4x4.Identity : ToDrawn(line.Transform);
        for (var i = 0; i < segments; i++)
        {
            var a = Vector3.Transform(line.GetWorldPoint(i), drawn);
            var b = Vector3.Transform(line.GetWorldPoint((i + 1) % n), drawn);
            var along = b - a;
            var side = Vec3.Cross(along, eye - (a + b) * 0.5f);
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vec3.Normalize(side) * half;
            Quad(a - side, a + side, b + side, b - side, colour);
        }
    }

    // A particle is a round disc of a few triangles: round reads as soft and sweet where a square reads as a pixel.
    private const int DiscSegments = 8;
    private static readonly float[] DiscCos = new float[DiscSegments + 1];
    private static readonly float[] DiscSin = new float[DiscSegments + 1];

    static Billboards()
    {
        for (var i = 0; i <= DiscSegments; i++)
        {
            var a = 2f * MathF.PI * i / DiscSegments;
            DiscCos[i] = MathF.Cos(a);
            DiscSin[i] = MathF.Sin(a);
        }
    }

    /// <summary>Each live particle as a round disc of its size in the camera's plane.</summary>
    public static void Particles(ParticleEffect effect, Vec3 right, Vec3 up)
    {
        var drawn = effect.WorldSpace ? Matrix4x4.Identity : ToDrawn(effect.Transform);
        foreach (ref readonly var p in effect.Particles)
        {
            var centre = Vector3.Transform(effect.WorldPositionOf(p), drawn);
            var r = right * (p.Size * 0.5f);
            var u = up * (p.Size * 0.5f);
            var colour = SceneRenderer.ToColour(p.Colour);
            var c = RaySpace.Point(centre);
            var previous = RaySpace.Point(centre + r);
            for (var i = 1; i <= DiscSegments; i++)
            {
                var next = RaySpace.Point(centre + r * DiscCos[i] + u * DiscSin[i]);
                Triangle(c, previous, next, colour);
                previous = next;
            }
        }
    }

    // Points held in an object's own space go with the object where it is drawn (blended between physics steps).
    private static Matrix4x4 ToDrawn(Runner.Platform.Transform t)
    {
        Matrix4x4.Invert(t.WorldMatrix, out var exactToLocal);
        return exactToLocal * t.DrawnMatrix;
    }

    private static void Quad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Color colour)
    {
        Vector3 ra = RaySpace.Point(a), rb = RaySpace.Point(b), rc = RaySpace.Point(c), rd = RaySpace.Point(d);
        Triangle(ra, rb, rc, colour);
        Triangle(ra, rc, rd, colour);
    }

    private static void Triangle(Vector3 a, Vector3 b, Vector3 c, Color colour)
    {
        Raylib.DrawTriangle3D(a, b, c, colour);
        DrawTape.Active?.Triangle(a, b, c, colour);
    }
}
