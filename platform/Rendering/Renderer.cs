namespace Runner.Platform;

/// <summary>
/// Draws a mesh at its object's pose with one material per slot. Disabled, or on an inactive object, it is not drawn.
/// Model files are named relative to the levels folder; <see cref="TryResolveModel"/> refuses any path outside it.
/// </summary>
public abstract class Renderer : SceneBehaviour, IAnimatedMaterial
{
    public MeshKind Mesh = MeshKind.Cube;

    /// <summary>With <see cref="MeshKind.Model"/>: the model file, relative to the levels folder (e.g. "models/candy.obj").</summary>
    public string Model = "";

    /// <summary>With <see cref="MeshKind.Geometry"/>: the triangles, made by a component when the level starts.</summary>
    [NotLevelData]
    public MeshGeometry? Geometry;

    /// <summary>This renderer's own materials, one per slot of the mesh.</summary>
    public Material[] Materials = [new Material()];

    /// <summary>How much of it shows, 0 to 1, on top of its colour's own opacity: set in play (by <see cref="FadeInTheWay"/>).</summary>
    [NotLevelData]
    public float Fade = 1f;

    /// <summary>Whether the drawer should show it: enabled on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The first material (created when the renderer has none).</summary>
    public Material Material
    {
        get
        {
            if (Materials is null || Materials.Length == 0) Materials = [new Material()];
            return Materials[0] ??= new Material();
        }
    }

    public int MaterialCount => Materials?.Length ?? 0;

    /// <summary>The material at a slot, or null past the last slot.</summary>
    public Material? GetMaterial(int index) =>
        Materials is { } m && index >= 0 && index < m.Length ? m[index] : null;

    /// <summary>Animation clips drive numbers of the first material by name.</summary>
    public void SetAnimatedValue(string name, float value) => Material.SetFloat(name, value);

    /// <summary>
    /// The full path of a model file inside the levels folder, or false for a rooted path, one that climbs out of the
    /// folder, or an empty name.
    /// </summary>
    public static bool TryResolveModel(string levelsRoot, string model, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrWhiteSpace(model) || Path.IsPathRooted(model) || model.Contains('\0')) return false;
        var root = Path.GetFullPath(levelsRoot);
        var full = Path.GetFullPath(Path.Combine(root, model));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal)) return false;
        fullPath = full;
        return true;
    }
}
