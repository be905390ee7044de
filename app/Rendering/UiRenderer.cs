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
    private UiCanvas[] _canvases = new UiCanvas[4];
    private int _canvasCount;

    /// <summary>Elements drawn in the last frame.</summary>
    public int DrawnCount { get; private set; }

    public void Draw(World world, int width, int height)
    {
        _canvasCount = 0;
        DrawnCount = 0;
        var roots = world.Scene.Roots;
        for (var i = 0; i < roots.Count; i++) FindCanvases(roots[i].Transform);
        // Stable by sort order: equal orders keep scene order.
        for (var i = 1; i < _canvasCount; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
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
            DrawTree(canvas.Transform, canvas.ScaleFor(width, height), width, height);
        }
        Array.Clear(_canvases, 0, _canvasCount);
    }

    private void FindCanvases(Transform t)
    {
        var o = t.Object;
        if (!o.IsActive || o.IsDestroyed) return;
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
        if (!o.IsActive || o.IsDestroyed) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiElement { IsVisible: true } e) DrawElement(e, scale, width, height);
        for (var i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i), scale, width, height);
    }

    private void DrawElement(UiElement e, float scale, int width, int height)
    {
        var r = e.GetScreenRect(width, height);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        switch (e)
        {
            case UiPanel panel:
                Raylib.DrawRectangleRec(rect, SceneRenderer.ToColour(panel.Colour));
                break;
            case UiText text:
                Label(text.Text, rect, text.FontSize * scale, text.Colour, text.Align);
                break;
            case UiButton button:
                Raylib.DrawRectangleRounded(rect, 0.35f, 8, SceneRenderer.ToColour(button.CurrentColour));
                if (!button.Interactable) Raylib.DrawRectangleRounded(rect, 0.35f, 8, new Color(40, 40, 40, 110));
                Label(button.Label, rect, button.FontSize * scale, button.LabelColour, UiTextAlign.Center);
                break;
            case Joystick stick:
                var centre = stick.BaseCentre;
                var radius = stick.Radius;
                Raylib.DrawCircleV(new Vector2(centre.X, centre.Y), radius, SceneRenderer.ToColour(stick.BaseColour));
                var handle = stick.HandleCentre;
                Raylib.DrawCircleV(new Vector2(handle.X, handle.Y), radius * stick.HandleSize, SceneRenderer.ToColour(stick.HandleColour));
                break;
            default:
                return;
        }
        DrawnCount++;
    }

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
