namespace Runner.Platform;

/// <summary>
/// The look of one material slot of a renderer: named colours and numbers the drawer reads. Each renderer owns its
/// materials (copies of an object copy them too), so changing one never changes another object.
/// The colour named <see cref="MainColour"/> is what the drawer tints the mesh with.
/// </summary>
[Serializable]
public sealed class Material
{
    /// <summary>The property name of the colour the mesh is drawn in.</summary>
    public const string MainColour = "Colour";

    /// <summary>A label for level data and the overlay.</summary>
    public string Name = "";

    /// <summary>The main colour (the property named <see cref="MainColour"/>).</summary>
    public Rgba Colour = Rgba.White;

    public MaterialColour[] Colours = [];

    public MaterialFloat[] Floats = [];

    public Material() { }

    public Material(Rgba colour) => Colour = colour;

    /// <summary>Sets a colour by name, adding the property when the material has none of that name.</summary>
    public void SetColour(string name, Rgba value)
    {
        name ??= "";
        if (name == MainColour) { Colour = value; return; }
        foreach (var c in Colours)
            if (c.Name == name) { c.Value = value; return; }
        Colours = [.. Colours, new MaterialColour { Name = name, Value = value }];
    }

    public bool TryGetColour(string name, out Rgba value)
    {
        if (name == MainColour) { value = Colour; return true; }
        foreach (var c in Colours)
            if (c.Name == name) { value = c.Value; return true; }
        value = default;
        return false;
    }

    /// <summary>The colour of that name, or clear when there is none.</summary>
    public Rgba GetColour(string name) => TryGetColour(name, out var v) ? v : Rgba.Clear;

    public bool HasColour(string name) => TryGetColour(name, out _);

    /// <summary>Sets a number by name, adding the property when the material has none of that name.</summary>
    public void SetFloat(string name, float value)
    {
        name ??= "";
        foreach (var f in Floats)
            if (f.Name == name) { f.Value = value; return; }
        Floats = [.. Floats, new MaterialFloat { Name = name, Value = value }];
    }

    public bool TryGetFloat(string name, out float value)
    {
        foreach (var f in Floats)
            if (f.Name == name) { value = f.Value; return true; }
        value = 0f;
        return false;
    }

    /// <summary>The number of that name, or 0 when there is none.</summary>
    public float GetFloat(string name) => TryGetFloat(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => TryGetFloat(name, out _);

    /// <summary>An independent copy with the same values.</summary>
    public Material Clone()
    {
        var m = new Material { Name = Name, Colour = Colour, Colours = new MaterialColour[Colours.Length], Floats = new MaterialFloat[Floats.Length] };
        for (var i = 0; i < Colours.Length; i++) m.Colours[i] = new MaterialColour { Name = Colours[i].Name, Value = Colours[i].Value };
        for (var i = 0; i < Floats.Length; i++) m.Floats[i] = new MaterialFloat { Name = Floats[i].Name, Value = Floats[i].Value };
        return m;
    }

    public override string ToString() => string.IsNullOrEmpty(Name) ? $"Material {Colour.ToHex()}" : Name;
}
