using Raylib_cs;

namespace Runner.App.Hosting;

/// <summary>Opens and closes the one native window, and says in one line why it cannot when there is no display.</summary>
public static class AppWindow
{
    public const string GameName = "Runner";

    /// <summary>
    /// Why no window can open here, or null when one can. On Linux the window library talks to an X server and
    /// does not survive failing to reach one, so the server is tried here first.
    /// </summary>
    public static string? NoDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display is available (DISPLAY is not set)";
        return X11.TryHoldDisplay() ? null : $"the X display '{display}' cannot be opened";
    }

    public static string NoDisplayMessage(string reason) =>
        $"runner: cannot open a window: {reason}; use '{Exit.Program} sim' to run headless, or run under Xvfb (xvfb-run -a {Exit.Program} ...).";

    /// <summary>Opens the window; returns an error text instead when the platform refuses.</summary>
    public static string? Open(int width, int height, string title, bool resizable, bool hidden = false)
    {
        var reason = NoDisplayReason();
        if (reason != null) return reason;
        // The library's own start-up chatter stays out of the console; its errors still come through.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // No multisampling: under software GL it more than doubles the cost of a frame.
        Raylib.SetConfigFlags((resizable ? ConfigFlags.ResizableWindow : 0) | (hidden ? ConfigFlags.HiddenWindow : 0));
        Raylib.InitWindow(width, height, title);
        X11.Release();
        if (!Raylib.IsWindowReady()) return "the window system refused to open a window";
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        return null;
    }

    /// <summary>Shows a window opened hidden, under its title.</summary>
    public static void Show(string title)
    {
        Raylib.SetWindowTitle(title);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    public static string Title(string scene) => $"{GameName} - {scene}";

    public static void Close()
    {
        X11.Release();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
