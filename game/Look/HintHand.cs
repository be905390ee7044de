using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// The start screen's hand: it slides left and right along the drag the run is steered with, pressing down a
/// little at each end, in real time. Only looks: it moves its own element.
/// </summary>
public class HintHand : SceneBehaviour, IDrawnOnly
{
    public UiElement? Hand;

    /// <summary>How far, in reference pixels, the hand travels to each side.</summary>
    public float Swing = 150f;

    /// <summary>Seconds of one trip there and back.</summary>
    public float Period = 1.6f;

    private Vec2 _at;
    private Vec2? _portraitAt;
    private float _t;

    protected override void OnStart()
    {
        if (Hand is null) return;
        _at = Hand.Position;
        _portraitAt = Hand.PortraitPosition;
    }

    protected override void OnUpdate()
    {
        if (Hand is null || Period <= 0f) return;
        _t = (_t + Time.UnscaledDelta) % Period;
        var phase = _t / Period * MathF.Tau;
        // Eased at the ends, as a finger slows to turn; pressed in a little there.
        var x = MathF.Sin(phase) * Swing;
        var y = MathF.Abs(MathF.Sin(phase)) * 10f;
        var move = new Vec2(x, y);
        Hand.Position = _at + move;
        if (_portraitAt is { } p) Hand.PortraitPosition = p + move;
    }
}
