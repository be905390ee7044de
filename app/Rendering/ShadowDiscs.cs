using Raylib_cs;
using Runner.Platform;

namespace Runner.App.Rendering;

/// <summary>
/// Contact shadows as soft discs on the floor: a dark centre, a ring a little lighter and a clear rim, all in one
/// immediate batch blended over the solid frame without writing depth.
/// </summary>
public static class ShadowDiscs
{
    private const int Segments = 14;
    private const float Inner = 0.55f;

    // Lifted a little above the floor so the road does not cut through the disc.
    private const float Lift = 0.018f;

    private static readonly float[] Cos = new float[Segments + 1];
    private static readonly float[] Sin = new float[Segments + 1];

    static ShadowDiscs()
    {
        for (var i = 0; i <= Segments; i++)
        {
            var a = 2f * MathF.PI * i / Segments;
            Cos[i] = MathF.Cos(a);
            Sin[i] = MathF.Sin(a);
        }
    }

    public static void Begin()
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
    }

    /// <summary>One disc; the centre is in world space.</summary>
    public static void Disc(Vec3 centre, float radius, float opacity)
    {
        var c = RaySpace.Point(centre + new Vec3(0f, Lift, 0f));
        var dark = (byte)Math.Clamp((int)(opacity * 255f), 0, 255);
        var mid = (byte)(dark * 0.75f);
        // Each disc goes in whole: the library draws what it holds first when the disc would not fit.
        Rlgl.CheckRenderBatchLimit(Segments * 9);
        Rlgl.Begin((int)DrawMode.Triangles);
        for (var i = 0; i < Segments; i++)
        {
            // Mirroring Z for the library turns the sine's sign; the disc is symmetric, so the angles need no care.
            float x0 = Cos[i] * radius, z0 = Sin[i] * radius, x1 = Cos[i + 1] * radius, z1 = Sin[i + 1] * radius;
            Vertex(c.X, c.Y, c.Z, dark);
            Vertex(c.X + x1 * Inner, c.Y, c.Z + z1 * Inner, mid);
            Vertex(c.X + x0 * Inner, c.Y, c.Z + z0 * Inner, mid);

            Vertex(c.X + x0 * Inner, c.Y, c.Z + z0 * Inner, mid);
            Vertex(c.X + x1 * Inner, c.Y, c.Z + z1 * Inner, mid);
            Vertex(c.X + x1, c.Y, c.Z + z1, 0);

            Vertex(c.X + x0 * Inner, c.Y, c.Z + z0 * Inner, mid);
            Vertex(c.X + x1, c.Y, c.Z + z1, 0);
            Vertex(c.X + x0, c.Y, c.Z + z0, 0);
        }
        Rlgl.End();
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(float x, float y, float z, byte alpha)
    {
        Rlgl.Color4ub(12, 18, 40, alpha);
        Rlgl.Vertex3f(x, y, z);
    }
}
