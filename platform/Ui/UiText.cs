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
    public void SetNumber(int value) =>
        Text = (uint)value < (uint)SmallNumbers.Length
            ? SmallNumbers[value]
            : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Scores and health shown as they change keep to small numbers: their texts are made once, up front.
    private static readonly string[] SmallNumbers = MakeSmallNumbers(1024);

    private static string[] MakeSmallNumbers(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }
}
