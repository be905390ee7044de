namespace Runner.Platform;

/// <summary>Tags and layer names of the project, as level data declares them.</summary>
public sealed class ProjectSettings
{
    private readonly string[] _layers = new string[32];

    public ProjectSettings()
    {
        _layers[0] = "Default";
        _layers[1] = "TransparentFX";
        _layers[2] = "Ignore Raycast";
        _layers[4] = "Water";
        _layers[5] = "UI";
    }

    /// <summary>Gravity, fixed step and the layer collision matrix, as the project file sets them.</summary>
    public PhysicsSettings Physics { get; set; } = new();

    public HashSet<string> Tags { get; } = new(StringComparer.Ordinal) { "Untagged", "Player", "MainCamera", "Respawn", "Finish", "EditorOnly", "GameController" };

    public string? LayerName(int layer) => layer is >= 0 and < 32 ? _layers[layer] : null;

    public void SetLayerName(int layer, string? name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        _layers[layer] = string.IsNullOrWhiteSpace(name) ? null! : name;
    }

    /// <summary>The layer of that name, or -1.</summary>
    public int LayerOf(string name)
    {
        for (var i = 0; i < 32; i++) if (_layers[i] == name) return i;
        return -1;
    }

    public LayerBits Mask(params string[] names)
    {
        var m = LayerBits.None;
        foreach (var n in names)
        {
            var l = LayerOf(n);
            if (l >= 0) m = m.With(l);
        }
        return m;
    }

    public IEnumerable<string> LayerNames
    {
        get
        {
            foreach (var l in _layers) if (l != null) yield return l;
        }
    }
}
