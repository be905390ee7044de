namespace Runner.Platform;

/// <summary>A named colour value of a material.</summary>
[Serializable]
public sealed class MaterialColour
{
    public string Name = "";

    public Rgba Value = Rgba.White;
}
