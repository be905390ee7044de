using Runner.Host.Input;

namespace Host.Tests.Support;

/// <summary>
/// A player's hand, made by rule rather than recorded: it taps a panel's button after reading it a moment (start,
/// "Try again", "Next"), and otherwise drags the stick in strokes that sweep across the road, some wide enough to
/// run off it and fall, lets go and takes hold again, and now and then pauses the game and resumes it. Knocks come
/// from the obstacles in the way. The same seed gives the same frames.
/// </summary>
public sealed class Hand(World world, int seed, int width = 1280, int height = 720) : IFrameSource
{
    private const float Dt = 1f / 60f;
    private const int ReadingFrames = 40;
    private readonly Random _random = new(seed);
    private int _frame, _buttonFrames, _strokeLeft, _restLeft;
    private float _amplitude, _period, _phase;
    private bool _releaseNext;
    private Vec2 _at = new(width / 2f, height * 0.7f);

    /// <summary>Buttons tapped, by object name, in order.</summary>
    public List<string> Taps { get; } = new();

    /// <summary>Times the game was paused.</summary>
    public int Pauses { get; private set; }

    public bool Next(out FrameInput input)
    {
        _frame++;
        var events = FrameEvents.None;
        // Pause for half a second every twenty seconds or so.
        if (_frame % 1200 == 600 || _frame % 1200 == 630)
        {
            events = FrameEvents.TogglePause;
            if (_frame % 1200 == 600) Pauses++;
        }
        input = new FrameInput(Dt, Decide(), _at, width, height, events);
        return true;
    }

    private bool Decide()
    {
        if (_releaseNext)
        {
            _releaseNext = false;
            return false;
        }
        if (FindButton() is { } button)
        {
            if (++_buttonFrames < ReadingFrames) return false;
            _buttonFrames = 0;
            _at = button.GetScreenRect(width, height).Centre;
            _releaseNext = true;
            Taps.Add(button.Object.Name);
            return true;
        }
        _buttonFrames = 0;
        return Drag();
    }

    private bool Drag()
    {
        if (_restLeft > 0)
        {
            _restLeft--;
            return false;
        }
        if (_strokeLeft <= 0)
        {
            // A new stroke: a small steer, a sweep across the road or one wide enough to leave it.
            _strokeLeft = 60 + _random.Next(180);
            _amplitude = width * (float)(_random.NextDouble() < 0.15 ? 0.6 : 0.05 + 0.25 * _random.NextDouble());
            _period = 40 + _random.Next(120);
            _phase = (float)(_random.NextDouble() * Math.PI * 2);
            _restLeft = _random.Next(3) == 0 ? 5 + _random.Next(30) : 0;
        }
        _strokeLeft--;
        var x = width / 2f + _amplitude * MathF.Sin(_phase + _strokeLeft * MathF.Tau / _period);
        _at = new Vec2(Math.Clamp(x, 0, width - 1), height * 0.7f);
        return true;
    }

    private UiButton? FindButton()
    {
        foreach (var b in world.Scene.FindAll<UiButton>())
            if (b.IsVisible && b.Interactable && b.Canvas is { IsVisible: true }) return b;
        return null;
    }
}
