namespace Runner.Platform;

/// <summary>
/// The primary pointer (mouse button 0 or the first touch): down, held and up for the frame, and its position in pixels.
/// The app or a test writes the raw state; the world samples it once at the start of each frame.
/// </summary>
public sealed class Pointer
{
    private bool _rawPressed;
    private Vec2 _rawPosition;
    private bool _wasPressed;

    /// <summary>Pressed this frame.</summary>
    public bool Down { get; private set; }

    /// <summary>Pressed now, including the frame it went down.</summary>
    public bool Held { get; private set; }

    /// <summary>Released this frame.</summary>
    public bool Up { get; private set; }

    /// <summary>Position in pixels, origin at the top left of the screen.</summary>
    public Vec2 Position { get; private set; }

    /// <summary>Movement since the last frame in pixels.</summary>
    public Vec2 Delta { get; private set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public bool GetButtonDown(int button) => button == 0 && Down;

    public bool GetButton(int button) => button == 0 && Held;

    public bool GetButtonUp(int button) => button == 0 && Up;

    public void SetRaw(bool pressed, Vec2 position)
    {
        _rawPressed = pressed;
        _rawPosition = position;
    }

    public void Press(Vec2 position) => SetRaw(true, position);

    public void MoveTo(Vec2 position) => _rawPosition = position;

    public void Release() => _rawPressed = false;

    internal void Sample()
    {
        Down = _rawPressed && !_wasPressed;
        Up = !_rawPressed && _wasPressed;
        Held = _rawPressed;
        Delta = _rawPosition - Position;
        Position = _rawPosition;
        _wasPressed = _rawPressed;
    }
}
