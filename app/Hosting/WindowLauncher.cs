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

    /// <summary>
    /// Starts the session the plan describes, opens the window and runs it there with the source made for it. When
    /// given, <paramref name="finished"/> sees the session after the run (a summary line), whatever its exit code.
    /// </summary>
    public static int Run(SessionPlan plan, Func<GameSession, IFrameSource> frames, WindowRunOptions options, TextWriter output, TextWriter errors,
        Action<GameSession>? finished = null)
    {
        // Said before anything is loaded, so a machine without a display gets its answer at once.
        if (AppWindow.NoDisplayReason() is { } noDisplay)
        {
            return Exit.Fail(errors, NoWindow, AppWindow.NoDisplayMessage(noDisplay));
        }
        // The level is read and built on a worker while the window opens: each takes about as long as the other
        // and neither needs the other. The window stays hidden until the level is in, so a level that fails to
        // load shows no window at all, as before.
        var starting = Task.Run(plan.Start);
        var statics = StaticsAhead.Start();
        var refused = AppWindow.Open(options.Width, options.Height, AppWindow.GameName, options.Resizable, hidden: true);
        GameSession session;
        try
        {
            session = starting.GetAwaiter().GetResult();
            statics.Wait();
        }
        catch (SessionException e)
        {
            AppWindow.Close();
            return Exit.Fail(errors, e.ExitCode, e.Message);
        }
        catch
        {
            AppWindow.Close();
            throw;
        }
        using (session)
        {
            if (refused != null)
            {
                AppWindow.Close();
                return Exit.Fail(errors, NoWindow, AppWindow.NoDisplayMessage(refused));
            }
            AppWindow.Show(AppWindow.Title(session.StartScene));
            if (options.Sound) RaylibAudioBackend.Attach(session.World);
            try
            {
                return new WindowRun(session, frames(session), options).Run(output, errors);
            }
            finally
            {
                // The device closes before the window, while the library is still up.
                if (options.Sound) RaylibAudioBackend.Detach(session.World);
                AppWindow.Close();
                finished?.Invoke(session);
            }
        }
    }
}
