using Runner.App.Audio;
using Runner.App.Commands;
using Runner.App.Input;
using Runner.Platform;

namespace Runner.App.Hosting;

/// <summary>Starts a session and runs it in a window, turning every expected failure into one line and an exit code.</summary>
public static class WindowLauncher
{
    public const int Ok = Exit.Ok;
    public const int Failed = Exit.BadContent;
    public const int NoWindow = Exit.BadUsage;

    public static int Run(Func<GameSession> start, Func<GameSession, IFrameSource> frames, WindowRunOptions options, TextWriter output, TextWriter errors)
    {
        // Said before anything is loaded, so a machine without a display gets its answer at once.
        if (AppWindow.NoDisplayReason() is { } noDisplay)
        {
            return Exit.Fail(errors, NoWindow, AppWindow.NoDisplayMessage(noDisplay));
        }
        GameSession session;
        try { session = start(); }
        catch (SessionException e)
        {
            return Exit.Fail(errors, e.ExitCode, e.Message);
        }
        if (AppWindow.Open(options.Width, options.Height, AppWindow.Title(session.StartScene), options.Resizable) is { } refused)
        {
            return Exit.Fail(errors, NoWindow, AppWindow.NoDisplayMessage(refused));
        }
        if (options.Sound) RaylibAudioBackend.Attach(session.World);
        try
        {
            return new WindowRun(session, frames(session), options).Run(output, errors);
        }
        finally
        {
            options.Recorder?.Dispose();
            session.Dispose();
            // The device closes before the window, while the library is still up.
            if (options.Sound) RaylibAudioBackend.Detach(session.World);
            AppWindow.Close();
        }
    }
}
