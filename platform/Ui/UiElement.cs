namespace Runner.Platform;

/// <summary>
/// Something drawn on a screen overlay: a rectangle placed from an anchor of its parent element (or of the screen),
/// offset by <see cref="Position"/> and sized by <see cref="Size"/>, both in the canvas's reference pixels with y
/// growing downward. Disabled, or on an inactive object, it is neither drawn nor touched.
/// </summary>
public abstract class UiElement : SceneBehaviour
{
    public UiAnchor Anchor = UiAnchor.Center;

    /// <summary>Offset of the element's anchor point from the parent's, in reference pixels (+x right, +y down).</summary>
    public Vec2 Position;

    /// <summary>When set, the offset used instead of <see cref="Position"/> on a screen taller than wide.</summary>
    public Vec2? PortraitPosition;

    /// <summary>Width and height in reference pixels (ignored by <see cref="UiAnchor.Stretch"/>).</summary>
    public Vec2 Size = new(160f, 40f);

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The canvas this element belongs to, if any.</summary>
    public UiCanvas? Canvas => GetInParent<UiCanvas>();

    /// <summary>The element's rectangle for a screen of that size.</summary>
    public UiRect GetScreenRect(float screenWidth, float screenHeight)
    {
        var canvas = Canvas;
        var scale = canvas?.ScaleFor(screenWidth, screenHeight) ?? 1f;
        var parent = ParentElement();
        var outer = parent?.GetScreenRect(screenWidth, screenHeight) ?? new UiRect(0f, 0f, screenWidth, screenHeight);
        return Place(outer, scale, PortraitPosition is { } portrait && screenHeight > screenWidth ? portrait : Position);
    }

    /// <summary>The rectangle on the world's current screen (the pointer's screen size).</summary>
    public UiRect ScreenRect => GetScreenRect(World.Pointer.ScreenWidth, World.Pointer.ScreenHeight);

    private UiRect Place(UiRect outer, float scale, Vec2 position)
    {
        var offset = position * scale;
        if (Anchor == UiAnchor.Stretch) return new UiRect(outer.X + offset.X, outer.Y + offset.Y, outer.Width, outer.Height);
        var f = Fraction(Anchor);
        var size = Size * scale;
        var anchorPoint = new Vec2(outer.X + outer.Width * f.X, outer.Y + outer.Height * f.Y) + offset;
        var min = anchorPoint - size * f;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    private static Vec2 Fraction(UiAnchor a) => a switch
    {
        UiAnchor.TopLeft => new Vec2(0f, 0f),
        UiAnchor.Top => new Vec2(0.5f, 0f),
        UiAnchor.TopRight => new Vec2(1f, 0f),
        UiAnchor.Left => new Vec2(0f, 0.5f),
        UiAnchor.Right => new Vec2(1f, 0.5f),
        UiAnchor.BottomLeft => new Vec2(0f, 1f),
        UiAnchor.Bottom => new Vec2(0.5f, 1f),
        UiAnchor.BottomRight => new Vec2(1f, 1f),
        _ => new Vec2(0.5f, 0.5f),
    };

    // The nearest element above this one, stopping at the canvas.
    private UiElement? ParentElement()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var e = t.Object.Get<UiElement>();
            if (e != null) return e;
            if (t.Object.Get<UiCanvas>() != null) return null;
        }
        return null;
    }
}
