namespace Runner.Platform;

/// <summary>A named number of a material.</summary>
[Serializable]
public sealed class MaterialFloat
{
    public string Name = "";

    public float Value;
}
