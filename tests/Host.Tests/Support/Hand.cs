using Runner.Host.Input;

namespace Host.Tests.Support;

/// <summary>
/// A player's hand, made by rule rather than recorded: it taps a panel's button after reading it a moment (start,
/// "Try again", "Next"), and otherwise drags the stick in strokes that sweep across the road, some wide enough to
/// run off it and fall, lets go and takes hold again, and now and then pauses the game and resumes it. Knocks come
/// from the obstacles in the way. In a fight (a scene with enemies) it aims near the closest standing enemy with an
/// unsteady hand, holds and drags the aim across it, and taps to shoot. The same seed gives the same frames.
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
        return Fight() ?? Drag();
    }

    /// <summary>Where a fight is on: presses of a few frames (a shot, or a short drag of the aim) between pauses.</summary>
    private bool? Fight()
    {
        if (world.Scene.Find("/Enemies") is not { IsActive: true } enemies || world.FindService<CameraService>() is not { } cameras) return null;
        Zenk_Health? target = null;
        foreach (var h in enemies.GetAllInChildren<Zenk_Health>())
            if (!h.isDead) { target = h; break; }
        if (target is null) return null;
        var screen = new Vec2(width, height);
        cameras.Current.WorldToScreenPoint(target.Transform.Position + new Vec3(0, 1, 0), screen, out var aim);
        if (_strokeLeft <= 0)
        {
            _strokeLeft = 1 + _random.Next(20);
            _restLeft = 5 + _random.Next(20);
            _amplitude = 20 + 80 * (float)_random.NextDouble();
            _phase = (float)(_random.NextDouble() * Math.PI * 2);
        }
        if (_restLeft > 0)
        {
            _restLeft--;
            return false;
        }
        _strokeLeft--;
        var wobble = new Vec2(MathF.Cos(_phase + _strokeLeft * 0.3f), MathF.Sin(_phase + _strokeLeft * 0.2f)) * _amplitude;
        _at = Vec2.Clamp(aim + wobble, Vec2.Zero, screen - Vec2.One);
        return true;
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
