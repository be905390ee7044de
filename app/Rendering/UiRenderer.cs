/*
 * Each frame runs in a fixed order: floating labels go down first, so the overlays cover them,
 * then canvases are collected, sorted and walked one tree at a time. Canvases come from the scene
 * renderer's list when one is given, otherwise from a search of the world's roots. Every shape and
 * text goes to raylib and, when a tape is active, onto it with the same arguments. The canvas
 * array is reused between frames and holds entries only while a draw is under way.
 */
using System.Numerics;
using Raylib_cs;
using Runner.Platform;
using Transform = Runner.Platform.Transform;

namespace Runner.App.Rendering;

/// <summary>
/// Draws the screen overlays over the 3D frame: canvases in their sort order, and below each its panels, texts,
/// buttons and joysticks in tree order (later siblings on top), placed and scaled for the target's size.
/// </summary>
public sealed class UiRenderer(Fonts fonts)
{
    /// <summary>
    /// Doubles when full and is never shrunk, so a steady number of canvases allocates nothing
    /// here.
    /// </summary>
    private UiCanvas[] _canvases = new UiCanvas[4];
    private int _canvasCount;

    /// <summary>Elements drawn in the last frame.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Draws the canvases; with the frame's renderer, first the floating texts over the world it drew.</summary>
    public void Draw(World world, int width, int height, SceneRenderer? scene = null)
    {
        _canvasCount = 0;
        DrawnCount = 0;
        if (scene is { Labels.Length: > 0 }) DrawLabels(scene, width, height);
        if (scene != null)
        {
            // The scene's walk found them this frame.
            foreach (var c in scene.Canvases)
            {
                if (_canvasCount == _canvases.Length) Array.Resize(ref _canvases, _canvases.Length * 2);
                _canvases[_canvasCount++] = c;
            }
        }
        else
        {
            var roots = world.Scene.Roots;
            for (var i = 0; i < roots.Count; i++) FindCanvases(roots[i].Transform);
        }
        // Stable by sort order: equal orders keep scene order.
        for (var i = 1; i < _canvasCount; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            // Strictly greater, so equals never pass each other: orders 5, 0, 5 become 0, 5, 5
            // with the two fives still in the order they were found.
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        for (var i = 0; i < _canvasCount; i++)
        {
            var canvas = _canvases[i];
            // The scale is worked out per canvas and handed down its whole tree.
            DrawTree(canvas.Transform, canvas.ScaleFor(width, height), width, height);
        }
        // Drops the references, so the reused array does not keep a removed canvas alive until the
        // next frame.
        Array.Clear(_canvases, 0, _canvasCount);
    }

    private void DrawLabels(SceneRenderer scene, int width, int height)
    {
        var view = scene.View;
        var camera = view.ToCamera();
        var forward = Vec3.Transform(Vec3.UnitZ, view.Rotation);
        // Sized as canvas text is, by the screen's shorter side.
        var scale = UiCanvas.Scale(UiScaleMode.ShorterSide, new Vec2(1280f, 720f), width, height);
        foreach (var label in scene.Labels)
        {
            var at = label.Transform.DrawnPosition;
            // The dot product is the distance in front of the camera along its view. Points behind
            // it, or closer than 0.1, have no usable place on screen and are skipped.
            if (Vec3.Dot(at - view.Position, forward) <= 0.1f || string.IsNullOrEmpty(label.Text)) continue;
            var screen = Raylib.GetWorldToScreenEx(RaySpace.Point(at), camera, width, height);
            var size = label.FontSize * scale * label.Pop;
            // Also catches a label whose Pop is at or near zero.
            if (size < 1f) continue;
            var font = fonts.Ui(size);
            var m = Text.Measure(font, label.Text, size);
            // Centred on the projected point, then rounded to whole pixels.
            var pos = new Vector2(MathF.Round(screen.X - m.X / 2), MathF.Round(screen.Y - m.Y / 2));
            // Alpha fades text and outline together, as the outline takes nine tenths of this
            // product.
            var colour = label.Colour with { A = label.Colour.A * label.Alpha };
            // A dark outline keeps it readable over the bright road and the sky alike.
            var edge = SceneRenderer.ToColour(new Rgba(0.24f, 0.08f, 0.3f, colour.A * 0.9f));
            // A twentieth of the text size, but at least 1.5 pixels: size 20 gives 1.5, size 40
            // gives 2.
            var d = MathF.Max(1.5f, size * 0.05f);
            Text.Draw(font, label.Text, pos + new Vector2(-d, 0), size, edge);
            Text.Draw(font, label.Text, pos + new Vector2(d, 0), size, edge);
            Text.Draw(font, label.Text, pos + new Vector2(0, -d), size, edge);
            // The lower copy sits further out, which makes the bottom edge heavier. The fill must
            // come after all four copies, or they would cover it.
            Text.Draw(font, label.Text, pos + new Vector2(0, d * 1.6f), size, edge);
            Text.Draw(font, label.Text, pos, size, SceneRenderer.ToColour(colour));
            DrawnCount++;
        }
    }

    private void FindCanvases(Transform t)
    {
        var o = t.Object;
        if (!o.IsActive || o.IsDestroyed) return;
        // An invisible canvas does not match, so the search carries on among its children.
        if (o.Get<UiCanvas>() is { IsVisible: true } canvas)
        {
            if (_canvasCount == _canvases.Length) Array.Resize(ref _canvases, _canvases.Length * 2);
            _canvases[_canvasCount++] = canvas;
            return; // a canvas inside a canvas belongs to it
        }
        for (var i = 0; i < t.ChildCount; i++) FindCanvases(t.GetChild(i));
    }

    private void DrawTree(Transform t, float scale, int width, int height)
    {
        var o = t.Object;
        // An inactive or destroyed object takes its whole subtree with it, whereas an invisible
        // element hides only itself and its children are still drawn.
        if (!o.IsActive || o.IsDestroyed) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiElement { IsVisible: true } e) DrawElement(e, scale, width, height);
        for (var i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i), scale, width, height);
    }

    private void DrawElement(UiElement e, float scale, int width, int height)
    {
        var r = e.GetScreenRect(width, height);
        // The rectangle is used as it comes; only font sizes and a panel's drop are multiplied by
        // the scale.
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        switch (e)
        {
            case UiPanel panel:
                var fill = SceneRenderer.ToColour(panel.Colour);
                // The drop is a copy of the panel shifted down and drawn first, at a third of each
                // colour channel (240 becomes 80) with the same alpha.
                if (panel.Drop > 0f)
                {
                    var under = new Rectangle(rect.X, rect.Y + panel.Drop * scale, rect.Width, rect.Height);
                    Shape(under, panel.Roundness, new Color((byte)(fill.R / 3), (byte)(fill.G / 3), (byte)(fill.B / 3), fill.A));
                }
                Shape(rect, panel.Roundness, fill);
                break;
            case UiText text:
                Label(text.Text, rect, text.FontSize * scale, text.Colour, text.Align);
                break;
            case UiButton button:
                Rounded(rect, 0.35f, 8, SceneRenderer.ToColour(button.CurrentColour));
                // The grey veil lies over the button's face but under its label, so the label
                // keeps its full colour.
                if (!button.Interactable) Rounded(rect, 0.35f, 8, new Color(40, 40, 40, 110));
                Label(button.Label, rect, button.FontSize * scale, button.LabelColour, UiTextAlign.Center);
                break;
            case Joystick stick:
                // Centre and radius are taken from the stick without the canvas scale; the
                // handle's radius is a fraction or multiple of the base's.
                var centre = stick.BaseCentre;
                var radius = stick.Radius;
                Circle(new Vector2(centre.X, centre.Y), radius, SceneRenderer.ToColour(stick.BaseColour));
                var handle = stick.HandleCentre;
                Circle(new Vector2(handle.X, handle.Y), radius * stick.HandleSize, SceneRenderer.ToColour(stick.HandleColour));
                break;
            default:
                // Leaves before the count, so an element of another kind is not reported as drawn.
                return;
        }
        // Counts the element even when its text was empty or too small to draw.
        DrawnCount++;
    }

    /// <summary>
    /// A roundness of zero or less gives a plain rectangle, and anything above 1 is treated as 1.
    /// </summary>
    private static void Shape(Rectangle rect, float roundness, Color colour)
    {
        if (roundness > 0f)
        {
            Rounded(rect, MathF.Min(roundness, 1f), 10, colour);
            return;
        }
        Raylib.DrawRectangleRec(rect, colour);
        DrawTape.Active?.Rect(rect, colour);
    }

    private static void Rounded(Rectangle rect, float roundness, int segments, Color colour)
    {
        Raylib.DrawRectangleRounded(rect, roundness, segments, colour);
        DrawTape.Active?.RoundedRect(rect, roundness, segments, colour);
    }

    private static void Circle(Vector2 centre, float radius, Color colour)
    {
        Raylib.DrawCircleV(centre, radius, colour);
        DrawTape.Active?.Circle(centre, radius, colour);
    }

    /// <summary>
    /// Nothing wraps or clips here: centred text 140 wide in a rectangle 100 wide starts 20 pixels
    /// left of it and overhangs both sides equally.
    /// </summary>
    private void Label(string? text, Rectangle rect, float size, Rgba colour, UiTextAlign align)
    {
        if (string.IsNullOrEmpty(text) || size < 1f) return;
        var font = fonts.Ui(size);
        var measured = Text.Measure(font, text, size);
        var x = align switch
        {
            UiTextAlign.Left => rect.X,
            UiTextAlign.Right => rect.X + rect.Width - measured.X,
            _ => rect.X + (rect.Width - measured.X) / 2,
        };
        var y = rect.Y + (rect.Height - measured.Y) / 2;
        Text.Draw(font, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, SceneRenderer.ToColour(colour));
    }
}
