using Raylib_cs;
using Runner.App.Overlay;
using Runner.App.Rendering;
using Runner.Platform;

namespace Runner.App.Hosting;

/// <summary>Draws a frame of the world, its screens and the debug overlay: what every window presenter shares.</summary>
public sealed class WorldPainter : IDisposable
{
    private readonly SceneRenderer _renderer = new();
    private readonly Fonts _fonts;
    private readonly UiRenderer _ui;
    private Scene? _titled;

    /// <param name="backgroundFonts">Whether typeface atlases are made on a worker thread (a window played in), not in the frame that first needs them (a shot).</param>
    public WorldPainter(bool overlay, bool backgroundFonts = false)
    {
        _fonts = new Fonts(backgroundFonts);
        _ui = new UiRenderer(_fonts);
        Overlay = new DebugOverlay(_fonts) { Visible = overlay };
    }

    public DebugOverlay Overlay { get; }

    /// <summary>Draws into whatever target is open (the screen or a texture) at the size given.</summary>
    public void Paint(GameSession session, int width, int height, FrameFigures figures)
    {
        var world = session.World;
        var tape = DrawTape.Active;
        tape?.Frame(width, height);
        _fonts.NextFrame();
        _renderer.Draw(world, width, height, debugShapes: Overlay.Visible);
        _ui.Draw(world, width, height, _renderer);
        if (Overlay.Visible) tape?.Missed("debug overlay");
        Overlay.Draw(session, _renderer, width, height, figures.AllWork, figures.LastCost.WorldBytes, figures.LastCost.DrawBytes);
        tape?.EndFrame();
    }

    /// <summary>The window's title names the scene being played.</summary>
    public void TitleFor(Scene scene)
    {
        if (ReferenceEquals(scene, _titled)) return;
        _titled = scene;
        Raylib.SetWindowTitle(AppWindow.Title(scene.Name));
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _fonts.Dispose();
    }
}

/// <summary>Draws on the screen and holds frames to the target rate.</summary>
public sealed class ScreenPresenter(WorldPainter painter, FrameFigures figures, bool paced) : IFramePresenter
{
    private readonly FramePacer _pacer = new();
    private bool _settling, _settled, _solverCompiled;

    public void Starting() => figures.Starting(_pacer.Now);

    public void Draw(GameSession session, bool last)
    {
        Raylib.BeginDrawing();
        painter.Paint(session, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), figures);
        Raylib.EndDrawing();
    }

    public bool Ended(GameSession session, in FrameCost cost)
    {
        var world = session.World;
        painter.TitleFor(world.Scene);
        figures.Ended(_pacer.Now, cost);
        // Before the settling, so it falls in the frame after.
        CompileContactSolverOnce();
        SettleAfterLoad(cost);
        var fps = world.Settings.TargetFrameRate;
        _pacer.TargetFps = paced ? (fps > 0 ? fps : 60) : 0;
        _pacer.Wait();
        return true;
    }

    // Building a level leaves megabytes of garbage behind, and play allocates so little that no collection would
    // come for minutes: the process would hold it all that time. One full collection in the first frame after the
    // load, in the time the frame waits for the screen, hands it back.
    private void SettleAfterLoad(in FrameCost cost)
    {
        if (cost.Load)
        {
            _settling = true;
            return;
        }
        if (!_settling) return;
        _settling = false;
        _settled = true;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    // In the wait of the frame after the one that settled the first level's load: the first knock of a process
    // would otherwise compile the physics library's contact solver in its step, and the start would pay for it
    // if the level's start did.
    private void CompileContactSolverOnce()
    {
        if (_solverCompiled || !_settled) return;
        _solverCompiled = true;
        PhysicsWorld.CompileContactSolver();
    }
}

/// <summary>
/// Draws each frame offscreen at exactly the size asked, shows it in the window, and saves the last one as PNG.
/// </summary>
public sealed class ShotPresenter : IFramePresenter, IDisposable
{
    private readonly WorldPainter _painter;
    private readonly FrameFigures _figures;
    private readonly int _width, _height;
    private readonly string _path;
    private readonly RenderTexture2D _target;
    private readonly FramePacer _clock = new() { TargetFps = 0 };

    public ShotPresenter(WorldPainter painter, FrameFigures figures, int width, int height, string path)
    {
        (_painter, _figures, _width, _height, _path) = (painter, figures, width, height, path);
        _target = Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>Whether the picture is in place.</summary>
    public bool Written { get; private set; }

    /// <summary>Why the picture could not be saved, or null.</summary>
    public string? Error { get; private set; }

    public void Starting() => _figures.Starting(_clock.Now);

    public void Draw(GameSession session, bool last)
    {
        Raylib.BeginTextureMode(_target);
        _painter.Paint(session, _width, _height, _figures);
        Raylib.EndTextureMode();
        if (last)
        {
            Error = Save(_target, _path);
            Written |= Error is null;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dst = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(_target.Texture, src, dst, default, 0, Color.White);
        Raylib.EndDrawing();
    }

    public bool Ended(GameSession session, in FrameCost cost)
    {
        _painter.TitleFor(session.World.Scene);
        _figures.Ended(_clock.Now, cost);
        return true;
    }

    public void Dispose() => Raylib.UnloadRenderTexture(_target);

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
