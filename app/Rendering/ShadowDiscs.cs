using Raylib_cs;
using Runner.Platform;
using Material = Raylib_cs.Material;

namespace Runner.App.Rendering;

/// <summary>
/// Contact shadows as soft discs on the floor (a dark centre, a lighter ring, a clear rim), gathered into one mesh
/// and drawn in one call, blended over the solid frame without writing depth. Drawn through the lighting shader,
/// a dark disc facing up stays dark and fades into the fog like everything else.
/// </summary>
public sealed class ShadowDiscs : IDisposable
{
    /// <summary>The most segments a disc is cut into: enough for one filling a good part of the screen.</summary>
    public const int MaxSegments = 10;

    /// <summary>The fewest: a soft smudge a few pixels wide needs no more.</summary>
    public const int MinSegments = 5;

    private const float Inner = 0.55f;

    // Lifted a little above the floor so the road does not cut through the disc.
    private const float Lift = 0.018f;

    private static readonly Color Shade = new(12, 18, 40, 255);
    // One table of corners per segment count, made once, so a disc of any size costs no work to lay out.
    private readonly float[][] _cos = new float[MaxSegments + 1][];
    private readonly float[][] _sin = new float[MaxSegments + 1][];
    // A level frame draws at most about 1,600 disc vertices; a hundred discs all at their finest would be 2,100.
    private readonly MeshBatch _batch = new(4_096);

    public ShadowDiscs()
    {
        for (var n = MinSegments; n <= MaxSegments; n++)
        {
            _cos[n] = new float[n];
            _sin[n] = new float[n];
            for (var i = 0; i < n; i++)
            {
                var a = 2f * MathF.PI * i / n;
                _cos[n][i] = MathF.Cos(a);
                _sin[n][i] = MathF.Sin(a);
            }
        }
    }

    /// <summary>
    /// How many segments a disc this many pixels across needs: its rim (which fades to clear) may stray from the
    /// true circle by about a pixel, which nobody sees on a soft edge.
    /// </summary>
    public static int SegmentsFor(float pixelsAcross)
    {
        var radius = pixelsAcross * 0.5f;
        if (!(radius > 1f)) return MinSegments;
        // A chord of n segments falls short of the circle by r(1 - cos(pi/n)).
        var n = (int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - 1f / radius));
        return Math.Clamp(n, MinSegments, MaxSegments);
    }

    /// <summary>Discs drawn in the last frame.</summary>
    public int Count { get; private set; }

    public void Begin()
    {
        _batch.Begin();
        Count = 0;
    }

    /// <summary>One disc; the centre is in world space, its size on screen decides how finely it is cut.</summary>
    public void Add(Vec3 centre, float radius, float opacity, float pixelsAcross, in Material material)
    {
        var segments = SegmentsFor(pixelsAcross);
        var colour = Shade;
        colour.A = (byte)Math.Clamp((int)(opacity * 255f), 0, 255);
        _batch.Disc(RaySpace.Point(centre + new Vec3(0f, Lift, 0f)), radius, colour, Inner, _cos[segments], _sin[segments], material);
        Count++;
    }

    public void Flush(in Material material)
    {
        var tape = DrawTape.Active;
        Rlgl.DisableDepthMask();
        tape?.DepthMask(false);
        _batch.Flush(material);
        Rlgl.EnableDepthMask();
        tape?.DepthMask(true);
    }

    public void Dispose() => _batch.Dispose();
}
