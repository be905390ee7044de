using Raylib_cs;
using Runner.App.Overlay;

namespace Runner.App.Input;

/// <summary>
/// The viewer's keys around any source in a window: Esc or closing the window ends the run, F1 shows the debug
/// overlay. They belong to the viewer, not the run, so a replay plays as recorded whoever watches it.
/// </summary>
public sealed class ViewerKeys(IFrameSource inner, DebugOverlay overlay) : IFrameSource
{
    public bool Next(out FrameInput input)
    {
        if (Raylib.WindowShouldClose() || Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            input = default;
            return false;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F1)) overlay.Visible = !overlay.Visible;
        return inner.Next(out input);
    }
}

/// <summary>
/// Shows the debug overlay every frame's pointer: live clicks on its panels stay out of the game; a script's input
/// reaches the game as recorded (the overlay still sees its clicks), or a replay would drift from its run.
/// </summary>
public sealed class OverlayClicks(IFrameSource inner, DebugOverlay overlay) : IFrameSource
{
    public bool Next(out FrameInput input)
    {
        if (!inner.Next(out input)) return false;
        var filtered = overlay.Filter(input);
        if (inner is LiveInput) input = filtered;
        return true;
    }
}
