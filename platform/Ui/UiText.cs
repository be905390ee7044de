namespace Runner.Platform;

/// <summary>A line of text on a screen overlay.</summary>
public sealed class UiText : UiElement
{
    public string Text = "";

    /// <summary>Letter height in reference pixels.</summary>
    public float FontSize = 32f;

    public Rgba Colour = Rgba.White;

    public UiTextAlign Align = UiTextAlign.Center;

    public void SetText(string text) => Text = text ?? "";

    /// <summary>Shows a whole number in decimal digits.</summary>
    public void SetNumber(int value) => Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
