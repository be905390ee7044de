namespace Runner.Platform;

/// <summary>Horizontal placement of text inside its rectangle.</summary>
public enum UiTextAlign
{
    Left,
    Center,
    Right,
}
