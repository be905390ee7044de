using Raylib_cs;
using Runner.App.Input;
using Runner.App.Overlay;
using Runner.App.Rendering;

namespace Runner.App.Hosting;

/// <summary>How a windowed run goes: its size, its length, what it saves and reports.</summary>
public sealed class WindowRunOptions
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Resizable { get; set; } = true;

    /// <summary>Stop after this many frames; null runs until Esc or the window closes.</summary>
    public int? Frames { get; set; }

    /// <summary>Save the last frame here as PNG, drawn at exactly <see cref="Width"/> by <see cref="Height"/>.</summary>
    public string? ShotPath { get; set; }

    /// <summary>Hold frames to the target rate (the world's setting, else 60).</summary>
    public bool Paced { get; set; } = true;

    public bool Overlay { get; set; }

    /// <summary>Open the sound device (screenshots run silent).</summary>
    public bool Sound { get; set; } = true;

    public bool Report { get; set; }
}

/// <summary>
/// A run in an open window: the host's frame loop with the window's presenter (the screen, or an offscreen picture
/// for a shot) and, on screen, the viewer's keys around the source. Play, replay and screenshots all run here.
/// </summary>
public sealed class WindowRun(GameSession session, IFrameSource source, WindowRunOptions options)
{
    /// <summary>Frames left out of the report: they load fonts, compile shaders and code paths and fill caches.</summary>
    public const int WarmUpFrames = FrameFigures.WarmUpFrames;

    /// <summary>Runs the loop in an open window. Returns the process exit code; a failure is one line on errors.</summary>
    public int Run(TextWriter output, TextWriter? errors = null)
    {
        errors ??= output;
        // Drawn from here on: what only changes the look is worked out where it will be seen.
        session.World.Drawn = true;
        using var painter = new WorldPainter(options.Overlay, backgroundFonts: options.ShotPath is null);
        var figures = new FrameFigures();
        var shot = options.ShotPath is { } path ? new ShotPresenter(painter, figures, options.Width, options.Height, path) : null;
        using (shot)
        {
            IFramePresenter presenter = shot is null ? new ScreenPresenter(painter, figures, options.Paced) : shot;
            // The viewer can leave or look inside whatever plays; a picture is taken of the frames as they come.
            IFrameSource frames = new OverlayClicks(source, painter.Overlay);
            if (shot is null) frames = new ViewerKeys(frames, painter.Overlay);
            Raylib.SetWindowTitle(AppWindow.Title(session.World.Scene.Name));
            var ran = FrameLoop.Run(session, frames, presenter, new FrameLoopOptions { Frames = options.Frames });
            if (options.Report) figures.WriteReport(output, ran, session.World.Scene.Name);
            if (shot is { Written: false })
                return Exit.Fail(errors, Exit.BadContent, shot.Error ?? $"no frame was drawn, so '{options.ShotPath}' was not written");
        }
        if (session.CloseOutputs() is { } recordError) return Exit.Fail(errors, Exit.BadContent, recordError);
        return Exit.Ok;
    }
}
