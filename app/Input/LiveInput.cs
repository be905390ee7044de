using System.Diagnostics;
using Raylib_cs;

namespace Runner.App.Input;

/// <summary>
/// The desktop's input as a phone's: the left mouse button and the cursor are the primary pointer, so a drag
/// swerves as a finger would. Keys become app events; the real clock gives the frame time.
/// </summary>
public sealed class LiveInput : IFrameSource
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;
    private bool _first = true;
    private bool _focused;
    private bool _everFocused;

    /// <summary>Set by Esc or by closing the window.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>F1 toggles the debug overlay; the overlay is the app's own and is not part of a replay.</summary>
    public bool OverlayToggled { get; private set; }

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
        OverlayToggled = Raylib.IsKeyPressed(KeyboardKey.F1);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.WindowShouldClose()) QuitRequested = true;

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
