using System.Diagnostics;
using Raylib_cs;

namespace Runner.App.Input;

/// <summary>
/// The desktop's input as a phone's: the left mouse button and the cursor are the primary pointer, so a drag
/// swerves as a finger would. Keys become app events; the real clock gives the frame time. The viewer's own keys
/// (Esc, F1) are read by <see cref="ViewerKeys"/> around it.
/// </summary>
public sealed class LiveInput : IFrameSource
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;
    private bool _first = true;
    private bool _focused;
    private bool _everFocused;

    public bool Next(out FrameInput input)
    {
        var now = _clock.Elapsed.TotalSeconds;
        var dt = _first ? 1f / 60f : (float)(now - _last);
        _first = false;
        _last = now;

        var events = FrameEvents.None;
        if (Raylib.IsKeyPressed(KeyboardKey.P)) events |= FrameEvents.TogglePause;
        if (Raylib.IsKeyPressed(KeyboardKey.R)) events |= FrameEvents.Restart;
        if (Raylib.IsKeyPressed(KeyboardKey.F5)) events |= FrameEvents.Reload;

        // Focus changes count only once the window has had focus: a display without a window manager may never give it.
        var focused = Raylib.IsWindowFocused();
        if (focused) _everFocused = true;
        if (_everFocused && focused != _focused) events |= focused ? FrameEvents.FocusGained : FrameEvents.FocusLost;
        _focused = focused;

        var mouse = Raylib.GetMousePosition();
        input = new FrameInput(dt, Raylib.IsMouseButtonDown(MouseButton.Left), new Vec2(mouse.X, mouse.Y),
            Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), events);
        return true;
    }
}
