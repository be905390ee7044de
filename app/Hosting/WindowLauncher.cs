using Runner.App.Audio;
using Runner.App.Input;
using Runner.Platform;

namespace Runner.App.Hosting;

/// <summary>Starts a session and runs it in a window, turning every expected failure into one line and an exit code.</summary>
public static class WindowLauncher
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int NoWindow = 2;

    public static int Run(Func<GameSession> start, Func<GameSession, IFrameSource> frames, WindowRunOptions options, TextWriter output, TextWriter errors)
    {
        // Said before anything is loaded, so a machine without a display gets its answer at once.
        if (AppWindow.NoDisplayReason() is { } noDisplay)
        {
            errors.WriteLine(AppWindow.NoDisplayMessage(noDisplay));
            return NoWindow;
        }
        GameSession session;
        try { session = start(); }
        catch (SessionException e)
        {
            errors.WriteLine($"runner: {e.Message}");
            return Failed;
        }
        if (AppWindow.Open(options.Width, options.Height, AppWindow.Title(session.StartScene), options.Resizable) is { } refused)
        {
            errors.WriteLine(AppWindow.NoDisplayMessage(refused));
            return NoWindow;
        }
        if (options.Sound) RaylibAudioBackend.Attach(session.World);
        try
        {
            return new WindowRun(session, frames(session), options).Run(output, errors);
        }
        finally
        {
            options.Recorder?.Dispose();
            // The device closes before the window, while the library is still up.
            if (options.Sound) RaylibAudioBackend.Detach(session.World);
            AppWindow.Close();
        }
    }
}
