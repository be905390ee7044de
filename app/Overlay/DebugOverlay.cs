/*
 * Draws the debug panels over the game and decides which pointer input the game may see. While it
 * is open, Draw works out a scale, refills the object list, then paints figures, state labels,
 * list, inspector and messages in that order, since later panels are placed from earlier ones.
 * Drawing also records the panels' rectangles, the row height and the entries, and Filter tests
 * the pointer against those, so a click is judged by what was last drawn. The selection made in
 * Filter drives the highlight in the list and the contents of the inspector. While closed, only
 * the pause banner and a failed reload are drawn.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Runner.App.Hosting;
using Runner.App.Input;
using Runner.App.Rendering;
using Runner.Platform;
using Zenk_Tools.AI;

namespace Runner.App.Overlay;

/// <summary>
/// The F1 overlay: frame figures, object counts, the object list and an inspector of the selected object.
/// Clicks inside its panels select objects and do not reach the game, so a recorded run sees what the game saw.
/// The texts that change every frame are formatted into a reused buffer; the inspector is rebuilt a few times a second.
/// </summary>
public sealed class DebugOverlay(Fonts fonts)
{
    private const float BaseSize = 15f;
    private const float BaseRow = 18f;

    // The bands of the screen the game's own screen keeps for itself (its top bar and its bottom buttons), in
    // reference pixels of a 720-pixel shorter side: the panels stay between them.
    private const float TopBand = 104f;
    private const float BottomBand = 176f;

    /// <summary>
    /// Text size and row height in pixels, set on each open Draw. The closed banner for a failed
    /// reload uses whatever size the last open Draw left, or the base size before that.
    /// </summary>
    private float _size = BaseSize;
    private float _row = BaseRow;
    private readonly List<Inspector.ListEntry> _entries = new();
    private List<Inspector.Line> _lines = new();
    /// <summary>
    /// Shared by the six figure lines: each is drawn before the next overwrites it.
    /// </summary>
    private readonly char[] _buffer = new char[256];
    private SceneObject? _selected;
    private bool _wasPressed;
    private int _scroll;
    /// <summary>
    /// Draws left before the inspector's lines are described again; zero forces it on the next
    /// Draw.
    /// </summary>
    private int _refresh;
    /// <summary>
    /// Written while drawing and read by Filter. The inspector's is emptied when nothing is
    /// selected, so it catches no pointer then.
    /// </summary>
    private Rectangle _listRect, _inspectorRect, _statsRect;

    public bool Visible { get; set; }

    /// <summary>
    /// A destroyed object counts as no selection, even though the field still refers to it.
    /// </summary>
    public SceneObject? Selected => _selected is { IsDestroyed: false } s ? s : null;

    /// <summary>Handles the pointer over the overlay's panels; returns the input the game should see.</summary>
    public FrameInput Filter(in FrameInput input)
    {
        // Only the change from up to down is a click. The state is stored before the Visible test,
        // so a button already held when the overlay opens does not select a row.
        var clicked = input.Pressed && !_wasPressed;
        _wasPressed = input.Pressed;
        if (!Visible) return input;
        var p = new Vector2(input.Position.X, input.Position.Y);
        var overList = Raylib.CheckCollisionPointRec(p, _listRect);
        if (!overList && !Raylib.CheckCollisionPointRec(p, _inspectorRect) && !Raylib.CheckCollisionPointRec(p, _statsRect)) return input;
        if (overList)
        {
            // Turning the wheel up moves towards the start, three rows for each whole step. Only
            // the lower bound is kept here; DrawObjects applies the upper one, once it knows how
            // many rows fit.
            _scroll = Math.Max(0, _scroll - (int)Raylib.GetMouseWheelMove() * 3);
            if (clicked)
            {
                // The 4 is the padding DrawObjects leaves above its first row, and both must
                // agree. With a scroll of 10 and rows of 18, a click 40 pixels below the panel's
                // top gives 10 + (int)(36 / 18) = 12. The check that follows rejects clicks below
                // the last entry.
                var index = _scroll + (int)((p.Y - _listRect.Y - 4) / _row);
                if (index >= 0 && index < _entries.Count)
                {
                    _selected = _entries[index].Object;
                    _refresh = 0;
                }
            }
        }
        // Only the press is removed and the position stays. A button held down reads as released
        // to the game for as long as the pointer is over a panel.
        return input with { Pressed = false };
    }

    public void Draw(GameSession session, SceneRenderer renderer, int width, int height, FrameStats frames, long worldBytes, long drawBytes)
    {
        if (!Visible)
        {
            DrawClosed(session, width, height);
            return;
        }
        var world = session.World;
        // Comes first because the object count, the state labels and the list all read these
        // entries.
        Inspector.Flatten(world.Scene, _entries);
        // On a 1920 by 1080 screen the scale is 1.5: text 22.5, rows 27, and panels between 156
        // and 816.
        var scale = ScaleFor(width, height);
        _size = BaseSize * scale;
        _row = BaseRow * scale;
        var top = TopBand * scale;
        var bottom = height - BottomBand * scale;
        var portrait = height > width;

        DrawFigures(session, renderer, width, top, scale, frames, worldBytes, drawBytes);
        DrawStates(renderer, width, height);
        // Reads the rectangle DrawFigures has just set, so that call must stay before this line.
        var listTop = _statsRect.Y + _statsRect.Height + 6;
        // A portrait width of 720 gives a list of 302 and an inspector of 720 - 302 - 24 = 394,
        // the 24 being three gaps of 8: left, middle and right.
        var listWidth = portrait ? MathF.Floor(width * 0.42f) : 300 * scale;
        DrawObjects(listTop, listWidth, bottom, scale);
        // Beside the list: at the right in landscape, filling what the list leaves in portrait.
        DrawInspector(width, portrait ? listTop : top, portrait ? width - listWidth - 24 : 420 * scale, bottom, scale);
        DrawMessages(session, bottom);
    }

    // Closed, the overlay still shows the pause and a failed reload.
    private void DrawClosed(GameSession session, int width, int height)
    {
        if (session.Paused) Banner("PAUSED  (P to resume)", width, height);
        // A failed reload is shown until the next good one, overlay or not: the scene on screen is the old one.
        if (session.ReloadError is { } failed)
        {
            // Only the first line of the error fits the bar; slicing a span avoids making a new
            // string.
            var first = failed.AsSpan();
            var end = first.IndexOf('\n');
            if (end >= 0) first = first[..end];
            Raylib.DrawRectangle(0, height - 28, width, 28, new Color(60, 0, 0, 200));
            Text.Draw(fonts.Mono(_size), "reload failed (F1 for more): ", new Vector2(8, height - 23), _size, new Color(255, 150, 130, 255));
            Text.Draw(fonts.Mono(_size), first, new Vector2(8 + Text.Measure(fonts.Mono(_size), "reload failed (F1 for more): ", _size).X, height - 23), _size, Color.RayWhite);
        }
    }

    private void DrawFigures(GameSession session, SceneRenderer renderer, int width, float top, float scale, FrameStats frames, long worldBytes, long drawBytes)
    {
        var world = session.World;
        // Six rows and 5 pixels of padding above and below; a figure line added or removed here
        // must change the 6 too.
        _statsRect = new Rectangle(8, top, MathF.Min(460 * scale, width - 16), _row * 6 + 10);
        Panel(_statsRect);
        var y = _statsRect.Y + 5;
        var recent = frames.RecentMean;
        // A mean of zero, as before any sample, shows 0 fps instead of dividing by it; 20 ms shows
        // 50. Text too long for the buffer makes TryWrite fail, which leaves that row blank.
        Line(10, ref y, _buffer.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"fps {(recent > 0 ? 1000f / recent : 0):0}   frame {recent:0.00} ms   p99 {frames.RecentP99:0.00} ms", out var n1) ? _buffer.AsSpan(0, n1) : default);
        Line(10, ref y, _buffer.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"alloc/frame: world {worldBytes} B, draw {drawBytes} B", out var n2) ? _buffer.AsSpan(0, n2) : default);
        Line(10, ref y, _buffer.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"scene {world.Scene.Name}   frame {world.Time.FrameCount}   loads {world.SceneLoader.LoadCount}", out var n3) ? _buffer.AsSpan(0, n3) : default);
        Line(10, ref y, _buffer.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"objects {_entries.Count}   drawn {renderer.DrawnCount} ({renderer.TriangleCount} tris, {renderer.DrawCalls} draws)   updating {world.UpdatingBehaviours}", out var n4) ? _buffer.AsSpan(0, n4) : default);
        // A world without a physics service shows zero bodies and colliders.
        var physics = world.FindService<PhysicsWorld>();
        Line(10, ref y, _buffer.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"bodies {physics?.BodyCount ?? 0}   colliders {physics?.ColliderCount ?? 0}   routines {world.RunningRoutines}   calls {world.PendingCalls}", out var n5) ? _buffer.AsSpan(0, n5) : default);
        Line(10, ref y, _buffer.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"errors {world.Log.ErrorCount}   warnings {world.Log.WarningCount}{(session.Paused ? "   PAUSED" : "")}", out var n6) ? _buffer.AsSpan(0, n6) : default);
    }

    // Each AI controller's current state, over its character.
    private void DrawStates(SceneRenderer renderer, int width, int height)
    {
        var camera = renderer.View.ToCamera();
        foreach (var o in _entries)
        {
            if (!o.Object.IsActiveInHierarchy || o.Object.Get<StateController>() is not { } ai) continue;
            var at = o.Object.Transform.DrawnPosition + new Vec3(0, 2.2f, 0);
            var forward = Vec3.Transform(Vec3.UnitZ, renderer.View.Rotation);
            // A point behind the camera would still project to a place on the screen, so it is
            // dropped by the sign of its distance along the view direction.
            if (Vec3.Dot(at - renderer.View.Position, forward) <= 0) continue;
            var screen = Raylib.GetWorldToScreenEx(RaySpace.Point(at), camera, width, height);
            // A state without an asset name is labelled by its type.
            var label = ai.currentstate is { } state ? (state.AssetName.Length > 0 ? state.AssetName : state.GetType().Name) : "no state";
            var m = Text.Measure(fonts.Mono(_size), label, _size);
            Raylib.DrawRectangleRec(new Rectangle(screen.X - m.X / 2 - 4, screen.Y - 2, m.X + 8, m.Y + 4), new Color(20, 20, 60, 190));
            Text.Draw(fonts.Mono(_size), label, new Vector2(screen.X - m.X / 2, screen.Y), _size, new Color(255, 230, 140, 255));
        }
    }

    private void DrawObjects(float listTop, float listWidth, float bottom, float scale)
    {
        // Stops 12 pixels and three rows short of the bottom, which leaves room for DrawMessages,
        // but is never less than three rows high.
        _listRect = new Rectangle(8, listTop, listWidth, Math.Max(_row * 3, bottom - listTop - 12 - _row * 3));
        Panel(_listRect);
        var visible = (int)((_listRect.Height - 8) / _row);
        // Repairs the scroll after the wheel has gone too far or the scene has shrunk: 100 entries
        // with 20 visible allow at most 80. The inner Max keeps the upper bound from going below
        // zero, where Clamp would throw.
        _scroll = Math.Clamp(_scroll, 0, Math.Max(0, _entries.Count - visible));
        var y = _listRect.Y + 4;
        for (var i = _scroll; i < _entries.Count && i < _scroll + visible; i++)
        {
            var e = _entries[i];
            var colour = ReferenceEquals(e.Object, _selected) ? new Color(255, 220, 90, 255)
                : e.Object.IsActiveInHierarchy ? Color.RayWhite : new Color(150, 150, 150, 255);
            Text.Draw(fonts.Mono(_size), e.Object.Name, new Vector2(_listRect.X + 6 + e.Depth * 12 * scale, y), _size, colour);
            y += _row;
        }
    }

    private void DrawInspector(int width, float inspectorTop, float inspectorWidth, float bottom, float scale)
    {
        var selected = Selected;
        if (selected != null)
        {
            // After a rebuild the next ten draws reuse the lines and the eleventh describes the
            // object again.
            if (_refresh-- <= 0)
            {
                _lines = Inspector.Describe(selected);
                _refresh = 10;
            }
            _inspectorRect = new Rectangle(width - inspectorWidth - 8, inspectorTop, inspectorWidth, Math.Min(bottom - inspectorTop - 8, _lines.Count * _row + 10));
            Panel(_inspectorRect);
            var y = _inspectorRect.Y + 5;
            // Lines that do not fit the panel are cut off, as the inspector does not scroll.
            var maxRows = (int)((_inspectorRect.Height - 10) / _row);
            for (var i = 0; i < _lines.Count && i < maxRows; i++)
            {
                var l = _lines[i];
                var x = _inspectorRect.X + 6 + l.Indent * 12 * scale;
                if (l.Heading) Text.Draw(fonts.Mono(_size), l.Label, new Vector2(x, y), _size, new Color(140, 200, 255, 255));
                else
                {
                    Text.Draw(fonts.Mono(_size), l.Label, new Vector2(x, y), _size, new Color(200, 200, 200, 255));
                    Text.Draw(fonts.Mono(_size), l.Value, new Vector2(_inspectorRect.X + _inspectorRect.Width * 0.45f, y), _size, Color.RayWhite);
                }
                y += _row;
            }
        }
        else _inspectorRect = default;
    }

    // Last messages and the reload error, under the list, above the game's bottom buttons.
    private void DrawMessages(GameSession session, float bottom)
    {
        var world = session.World;
        // Starts in the three rows DrawObjects left free. A reload error takes one of them,
        // leaving two for log entries.
        var y = bottom - _row * 3 - 4;
        var shown = 0;
        if (session.ReloadError is { } reload)
        {
            Text.Draw(fonts.Mono(_size), "reload failed: " + reload, new Vector2(10, y), _size, new Color(255, 120, 100, 255));
            y += _row;
            shown++;
        }
        foreach (var entry in LastProblems(world.Log, 3 - shown))
        {
            Text.Draw(fonts.Mono(_size), entry.ToString(), new Vector2(10, y), _size, entry.Level == LogLevel.Error ? new Color(255, 120, 100, 255) : new Color(255, 210, 120, 255));
            y += _row;
        }
    }

    /// <summary>The overlay's scale for a screen: the game screen's rule (its shorter side against 720 pixels), never so small it cannot be read.</summary>
    public static float ScaleFor(int width, int height) => MathF.Max(0.8f, UiCanvas.Scale(UiScaleMode.ShorterSide, new Vec2(1280f, 720f), width, height));

    private static IEnumerable<LogEntry> LastProblems(DebugLog log, int count)
    {
        // Ends before scanning the log when there is no room or nothing but information in it.
        if (count <= 0 || log.ErrorCount + log.WarningCount == 0) yield break;
        var picked = new List<LogEntry>();
        foreach (var e in log.Entries)
            if (e.Level != LogLevel.Info) picked.Add(e);
        // Yields the newest problems, oldest of them first: with five picked and a count of two,
        // indexes 3 and 4.
        for (var i = Math.Max(0, picked.Count - count); i < picked.Count; i++) yield return picked[i];
    }

    private void Banner(string text, int width, int height)
    {
        var size = MathF.Max(24, height / 18f);
        var font = fonts.Ui(size);
        var m = Text.Measure(font, text, size);
        var pos = new Vector2((width - m.X) / 2, (height - m.Y) / 2);
        Raylib.DrawRectangleRounded(new Rectangle(pos.X - 20, pos.Y - 10, m.X + 40, m.Y + 20), 0.3f, 8, new Color(0, 0, 0, 150));
        Text.Draw(font, text, pos, size, Color.White);
    }

    private static void Panel(Rectangle r) => Raylib.DrawRectangleRec(r, new Color(10, 14, 22, 190));

    /// <summary>
    /// Moves y down one row even for empty text, so the lines after it keep their places.
    /// </summary>
    private void Line(float x, ref float y, ReadOnlySpan<char> text)
    {
        Text.Draw(fonts.Mono(_size), text, new Vector2(x + 6, y), _size, Color.RayWhite);
        y += _row;
    }
}
