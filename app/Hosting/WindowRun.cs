using Raylib_cs;
using Runner.App.Commands;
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

    public ReplayWriter? Recorder { get; set; }
}

/// <summary>
/// The windowed frame loop: input into the session, the world's frame, drawing between the world's update and
/// its end of frame (as the frame order asks), then pacing. Play, replay and screenshots all run here.
/// </summary>
public sealed class WindowRun(GameSession session, IFrameSource source, WindowRunOptions options)
{
    private readonly FrameStats _work = new();
    private readonly FrameStats _intervals = new();
    private readonly FrameStats _allWork = new();
    private readonly FrameStats _allIntervals = new();
    /// <summary>Frames left out of the report: they load fonts, compile shaders and code paths and fill caches.</summary>
    public const int WarmUpFrames = 60;

    private long _worldBytesTotal, _drawBytesTotal;
    private int _steadyFrames;
    private string? _shotError;
    private bool _shotWritten;


    /// <summary>Runs the loop in an open window. Returns the process exit code; a failure is one line on errors.</summary>
    public int Run(TextWriter output, TextWriter? errors = null)
    {
        errors ??= output;
        using var renderer = new SceneRenderer();
        using var fonts = new Fonts();
        var ui = new UiRenderer(fonts);
        var overlay = new DebugOverlay(fonts) { Visible = options.Overlay };
        var pacer = new FramePacer();
        var shot = options.ShotPath != null;
        RenderTexture2D target = shot ? Raylib.LoadRenderTexture(options.Width, options.Height) : default;
        var world = session.World;
        var scene = world.Scene;
        Raylib.SetWindowTitle(AppWindow.Title(scene.Name));

        var frames = 0;
        var lastStart = pacer.Now;
        long worldBytes = 0, drawBytes = 0;
        try
        {
            while (options.Frames is not { } limit || frames < limit)
            {
                var start = pacer.Now;
                if (frames > 0) _allIntervals.Add((float)((start - lastStart) * 1000));
                if (frames > WarmUpFrames) _intervals.Add((float)((start - lastStart) * 1000));
                lastStart = start;

                if (!source.Next(out var input)) break;
                if (source is LiveInput live)
                {
                    if (live.QuitRequested) break;
                    if (live.OverlayToggled) overlay.Visible = !overlay.Visible;
                }
                else if (!shot)
                {
                    // A replay takes its input from the file, but the viewer can still leave or look inside.
                    if (Raylib.WindowShouldClose() || Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
                    if (Raylib.IsKeyPressed(KeyboardKey.F1)) overlay.Visible = !overlay.Visible;
                }
                // Live clicks on the overlay's panels stay out of the game; a script's input reaches the game as
                // recorded (the overlay still sees its clicks), or a replay would drift from its run.
                var filtered = overlay.Filter(input);
                if (source is LiveInput) input = filtered;
                options.Recorder?.Write(input);

                var t0 = GC.GetAllocatedBytesForCurrentThread();
                session.Begin(input);
                var t1 = GC.GetAllocatedBytesForCurrentThread();
                var last = options.Frames is { } n && frames == n - 1;

                int width, height;
                if (shot)
                {
                    width = options.Width;
                    height = options.Height;
                    Raylib.BeginTextureMode(target);
                }
                else
                {
                    width = Raylib.GetScreenWidth();
                    height = Raylib.GetScreenHeight();
                    Raylib.BeginDrawing();
                }

                renderer.Draw(world, width, height, debugShapes: overlay.Visible);
                ui.Draw(world, width, height, renderer);
                overlay.Draw(session, renderer, width, height, _allWork, worldBytes, drawBytes);

                if (shot)
                {
                    Raylib.EndTextureMode();
                    if (last) _shotError = Save(target, options.ShotPath!);
                    _shotWritten |= last && _shotError is null;
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.Black);
                    var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
                    var dst = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    Raylib.DrawTexturePro(target.Texture, src, dst, default, 0, Color.White);
                }
                var t2 = GC.GetAllocatedBytesForCurrentThread();
                Raylib.EndDrawing();

                session.End();
                var t3 = GC.GetAllocatedBytesForCurrentThread();
                worldBytes = (t1 - t0) + (t3 - t2);
                drawBytes = t2 - t1;
                // Steady state only: the first frames load fonts, compile code paths and fill caches.
                if (frames >= WarmUpFrames)
                {
                    _worldBytesTotal += worldBytes;
                    _drawBytesTotal += drawBytes;
                    _steadyFrames++;
                }
                frames++;

                if (!ReferenceEquals(world.Scene, scene))
                {
                    scene = world.Scene;
                    Raylib.SetWindowTitle(AppWindow.Title(scene.Name));
                }

                var work = (float)((pacer.Now - start) * 1000);
                _allWork.Add(work);
                if (frames > WarmUpFrames) _work.Add(work);
                var fps = world.Settings.TargetFrameRate;
                pacer.TargetFps = options.Paced ? (fps > 0 ? fps : 60) : 0;
                pacer.Wait();
            }
        }
        finally
        {
            if (shot) Raylib.UnloadRenderTexture(target);
        }

        if (options.Report) WriteReport(output, frames);
        if (shot && !_shotWritten)
            return Exit.Fail(errors, Exit.BadContent, _shotError ?? $"no frame was drawn, so '{options.ShotPath}' was not written");
        if (options.Recorder?.Close() is { } recordError) return Exit.Fail(errors, Exit.BadContent, recordError);
        return Exit.Ok;
    }

    private void WriteReport(TextWriter output, int frames)
    {
        // A short run has no steady part: its figures then cover every frame.
        var steady = _work.Count > 0;
        var work = steady ? _work : _allWork;
        var intervals = steady ? _intervals : _allIntervals;
        var span = steady ? $"the {work.Count} frames after the first {WarmUpFrames}" : $"all {work.Count} frames";
        var fps = intervals.Mean > 0 ? 1000f / intervals.Mean : 0;
        output.WriteLine($"frames: {frames} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, scene: {session.World.Scene.Name}; figures over {span}");
        output.WriteLine($"frame time (work, before pacing): mean {work.Mean:0.00} ms, p99 {work.P99:0.00} ms, max rate {(work.Mean > 0 ? 1000f / work.Mean : 0):0} fps");
        output.WriteLine($"frame interval (paced): mean {intervals.Mean:0.00} ms, p99 {intervals.P99:0.00} ms, {fps:0.0} fps");
        if (_steadyFrames > 0)
            output.WriteLine($"allocated per frame: world {_worldBytesTotal / _steadyFrames} B, drawing {_drawBytesTotal / _steadyFrames} B");
    }

    // Null when the picture is in place, else why not.
    private static string? Save(RenderTexture2D target, string path)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            return OutputFile.WriteReplacing(path, temp => Raylib.ExportImage(image, temp), OutputFile.IsCompletePng);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
