using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// The score's badge answers the score: it bounces a little as a point comes in, and shakes and flushes red as a
/// knock takes points away. Only looks: it moves and tints its own panel and text, in real time.
/// </summary>
public class ScoreBadge : SceneBehaviour, IDrawnOnly
{
    public AddChar? Collector;

    public UiPanel? Badge;

    public UiText? Number;

    public Rgba LossColour = new(0.93f, 0.2f, 0.25f);

    /// <summary>Seconds a bounce or a shake lasts.</summary>
    public float ReactTime = 0.35f;

    private int _last;
    private float _gain = -1f, _loss = -1f;
    private Vec2 _size, _at;
    private Vec2? _portraitAt;
    private Rgba _colour;
    private float _font;

    protected override void OnStart()
    {
        _last = Collector?.Score ?? 0;
        if (Badge != null)
        {
            _size = Badge.Size;
            _at = Badge.Position;
            _portraitAt = Badge.PortraitPosition;
            _colour = Badge.Colour;
        }
        if (Number != null) _font = Number.FontSize;
    }

    protected override void OnLateUpdate()
    {
        if (Collector is null || Badge is null) return;
        var score = Collector.Score;
        if (score > _last) _gain = 0f;
        else if (score < _last) _loss = 0f;
        _last = score;
        var dt = Time.UnscaledDelta;
        var grow = 0f;
        var shake = 0f;
        var flush = 0f;
        if (_gain >= 0f)
        {
            _gain += dt;
            var k = _gain / ReactTime;
            if (k >= 1f) _gain = -1f;
            else grow = 0.14f * MathF.Sin(k * MathF.PI);
        }
        if (_loss >= 0f)
        {
            _loss += dt;
            var k = _loss / (ReactTime * 1.6f);
            if (k >= 1f) _loss = -1f;
            else
            {
                shake = 9f * MathF.Sin(k * MathF.PI * 7f) * (1f - k);
                flush = 1f - k;
                grow = MathF.Max(grow, 0.1f * MathF.Sin(k * MathF.PI));
            }
        }
        // It grows about its middle: its corner anchor moves out by half the growth.
        var extra = _size * grow;
        Badge.Size = _size + extra;
        var move = new Vec2(extra.X * 0.5f + shake, -extra.Y * 0.5f);
        Badge.Position = _at + move;
        if (_portraitAt is { } p) Badge.PortraitPosition = p + move;
        Badge.Colour = Rgba.Lerp(_colour, LossColour, flush);
        if (Number != null) Number.FontSize = _font * (1f + grow);
    }
}
