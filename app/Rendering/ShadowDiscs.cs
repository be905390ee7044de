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
    private const int Segments = 10;
    private const float Inner = 0.55f;

    // Lifted a little above the floor so the road does not cut through the disc.
    private const float Lift = 0.018f;

    private static readonly Color Shade = new(12, 18, 40, 255);
    private readonly float[] _cos = new float[Segments];
    private readonly float[] _sin = new float[Segments];
    private readonly MeshBatch _batch = new();

    public ShadowDiscs()
    {
        for (var i = 0; i < Segments; i++)
        {
            var a = 2f * MathF.PI * i / Segments;
            _cos[i] = MathF.Cos(a);
            _sin[i] = MathF.Sin(a);
        }
    }

    /// <summary>Discs drawn in the last frame.</summary>
    public int Count { get; private set; }

    public void Begin()
    {
        _batch.Begin();
        Count = 0;
    }

    /// <summary>One disc; the centre is in world space.</summary>
    public void Add(Vec3 centre, float radius, float opacity, in Material material)
    {
        var colour = Shade;
        colour.A = (byte)Math.Clamp((int)(opacity * 255f), 0, 255);
        _batch.Disc(RaySpace.Point(centre + new Vec3(0f, Lift, 0f)), radius, colour, Inner, _cos, _sin, material);
        Count++;
    }

    public void Flush(in Material material)
    {
        Rlgl.DisableDepthMask();
        _batch.Flush(material);
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => _batch.Dispose();
}
