namespace Runner.Platform;

/// <summary>
/// The primary pointer (mouse button 0 or the first touch): down, held and up for the frame, and its position in pixels.
/// The app or a test writes the raw state; the world samples it once at the start of each frame.
/// Inside a physics step the same queries answer for the step: every press and release a frame saw reaches the
/// physics steps in order, one per step, so a press in a frame without a step (or a tap that ends before the next
/// step) is not lost to behaviours that read the pointer per step. A held step reads the position where the pointer
/// was at the step's own moment, taken on the straight line from the last frame's sample to this one's: steps and
/// frames do not line up (50 against 60 a second), and a step reading the frame's position would see one frame's
/// movement in most steps, two in one, none in a second step of the same frame.
/// </summary>
public sealed class Pointer
{
    // Edges waiting for a physics step. A burst beyond this (frames without steps while paused, say) drops its
    // oldest press and release together, so what steps see still ends in the pointer's real state.
    private const int EdgeCapacity = 16;

    private readonly bool[] _edgePressed = new bool[EdgeCapacity];
    private readonly Vec2[] _edgePosition = new Vec2[EdgeCapacity];
    private int _edgeFirst, _edgeCount;

    private bool _rawPressed;
    private Vec2 _rawPosition;
    private bool _wasPressed;

    private bool _inStep;
    private bool _stepDown, _stepUp, _stepHeld;
    private Vec2 _stepPosition;

    private bool _frameDown, _frameHeld, _frameUp;
    private Vec2 _framePosition;

    // Where the held steps of this frame take their line from: the last frame's sample, or where a press of this
    // frame went down (what the finger did before it touched is no movement).
    private Vec2 _stepLineFrom;

    /// <summary>Pressed this frame; inside a physics step, the step's press.</summary>
    public bool Down => _inStep ? _stepDown : _frameDown;

    /// <summary>Pressed now, including the frame it went down; inside a physics step, held as of the step's press or release.</summary>
    public bool Held => _inStep ? _stepHeld : _frameHeld;

    /// <summary>Released this frame; inside a physics step, the step's release.</summary>
    public bool Up => _inStep ? _stepUp : _frameUp;

    /// <summary>
    /// Position in pixels, origin at the top left of the screen. Inside a physics step that takes a press or a
    /// release, where that press or release happened; inside a held step, where the pointer was at the step's moment.
    /// </summary>
    public Vec2 Position => _inStep ? _stepPosition : _framePosition;

    /// <summary>Movement since the last frame in pixels (a frame's measure, also inside a physics step).</summary>
    public Vec2 Delta { get; private set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Presses and releases that the next physics steps have still to see.</summary>
    public int PendingStepEdges => _edgeCount;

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
        _frameDown = _rawPressed && !_wasPressed;
        _frameUp = !_rawPressed && _wasPressed;
        _frameHeld = _rawPressed;
        Delta = _rawPosition - _framePosition;
        _stepLineFrom = _frameDown ? _rawPosition : _framePosition;
        _framePosition = _rawPosition;
        _wasPressed = _rawPressed;
        if (_frameDown || _frameUp) QueueEdge(_frameDown, _framePosition);
    }

    private void QueueEdge(bool pressed, Vec2 position)
    {
        if (_edgeCount == EdgeCapacity)
        {
            _edgeFirst = (_edgeFirst + 2) % EdgeCapacity;
            _edgeCount -= 2;
        }
        var at = (_edgeFirst + _edgeCount) % EdgeCapacity;
        _edgePressed[at] = pressed;
        _edgePosition[at] = position;
        _edgeCount++;
    }

    /// <summary>
    /// The view of one physics step: the oldest edge not yet seen by a step, else the frame's held state and the
    /// position at <paramref name="momentInFrame"/> (0 the last frame's end, 1 this frame's).
    /// </summary>
    internal void BeginStep(float momentInFrame = 1f)
    {
        _inStep = true;
        _stepDown = _stepUp = false;
        if (_edgeCount > 0)
        {
            var pressed = _edgePressed[_edgeFirst];
            _stepPosition = _edgePosition[_edgeFirst];
            _edgeFirst = (_edgeFirst + 1) % EdgeCapacity;
            _edgeCount--;
            _stepDown = pressed;
            _stepUp = !pressed;
            _stepHeld = pressed;
            return;
        }
        _stepHeld = _frameHeld;
        _stepPosition = Vec2.Lerp(_stepLineFrom, _framePosition, Math.Clamp(momentInFrame, 0f, 1f));
    }

    internal void EndStep() => _inStep = false;
}
