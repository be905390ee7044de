namespace Runner.Platform;

/// <summary>
/// The point of the parent rectangle an element is placed from; the element's own matching point sits there, so a
/// top-left element grows right and down and a centred one grows both ways. Stretch fills the parent.
/// </summary>
public enum UiAnchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
    Stretch,
}
