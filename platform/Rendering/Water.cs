namespace Runner.Platform;

/// <summary>
/// Turns its object's plane into water: the drawer lays a fine grid over the plane's area whose gentle waves move
/// with the game's time, lighter on the crests and along <see cref="Shore"/> where it meets land. Only drawn; the
/// plane's own colour is the water's.
/// </summary>
public sealed class Water : SceneBehaviour
{
    /// <summary>Height of the waves from trough to crest.</summary>
    public float WaveHeight = 0.12f;

    /// <summary>Distance between crests.</summary>
    public float WaveLength = 7f;

    /// <summary>Crests passing a point per second.</summary>
    public float Speed = 0.35f;

    /// <summary>Side of one cell of the grid; finer looks smoother and costs more.</summary>
    public float Cell = 3f;

    /// <summary>Colour of the crests and of the foam along the shore.</summary>
    public Rgba Foam = new(0.85f, 0.95f, 1f);

    /// <summary>World z of the shores (land before the first, after the second); the water whitens towards them.</summary>
    public Vec2 Shore = new(float.NegativeInfinity, float.PositiveInfinity);

    /// <summary>How far out from a shore the foam reaches.</summary>
    public float FoamWidth = 3f;

    /// <summary>The water's height above its plane at a world point and time, and how much of the foam colour it takes.</summary>
    public float HeightAt(float x, float z, float time, out float foam)
    {
        var k = 2f * MathF.PI / MathF.Max(WaveLength, 0.1f);
        var w = 2f * MathF.PI * Speed;
        // Two trains of waves at an angle: a swell without a straight-line pattern.
        var a = MathF.Sin(k * (z * 0.8f + x * 0.6f) - w * time);
        var b = MathF.Sin(k * 1.7f * (z * 0.35f - x * 0.94f) - w * 1.3f * time + 1.3f);
        var h = (a * 0.65f + b * 0.35f) * WaveHeight * 0.5f;
        var crest = MathX.Clamp01((a * 0.65f + b * 0.35f - 0.55f) * 2.2f) * 0.55f;
        var near = MathF.Min(MathF.Abs(z - Shore.X), MathF.Abs(z - Shore.Y));
        var shore = FoamWidth > 0f ? MathX.Clamp01(1f - near / FoamWidth) : 0f;
        foam = MathF.Max(crest, shore * (0.7f + 0.3f * MathF.Sin(w * 2f * time + x * 0.7f)));
        return h;
    }
}
