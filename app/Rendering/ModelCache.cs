using Raylib_cs;
using Runner.Platform;

namespace Runner.App.Rendering;

/// <summary>
/// Model files named by renderers, loaded on first use from inside the levels folder only and drawn with our shader,
/// one material slot per mesh. A file that is missing, outside the folder or unreadable is reported once and drawn as a box.
/// </summary>
public sealed unsafe class ModelCache(PrimitiveMeshes meshes) : IDisposable
{
    private readonly Dictionary<string, LoadedModel?> _models = new(StringComparer.Ordinal);

    public string? LevelsRoot { get; set; }

    /// <summary>A model already loaded (or known to be missing, null), without touching the drawing library.</summary>
    public bool TryGet(string name, out LoadedModel? model) => _models.TryGetValue(name, out model);

    public LoadedModel? Get(string name)
    {
        if (_models.TryGetValue(name, out var m)) return m;
        m = null;
        if (LevelsRoot is { } root && Renderer.TryResolveModel(root, name, out var path) && File.Exists(path))
        {
            var model = Raylib.LoadModel(path);
            if (model.MeshCount > 0) m = new LoadedModel(model);
            else Console.Error.WriteLine($"runner: model '{name}' could not be read; drawn as a box.");
        }
        else Console.Error.WriteLine($"runner: model '{name}' is not a file inside the levels folder; drawn as a box.");
        _models[name] = m;
        return m;
    }

    public void Draw(LoadedModel loaded, in System.Numerics.Matrix4x4 transform, Renderer renderer)
    {
        DrawTape.Active?.Missed("a loaded model");
        var model = loaded.Model;
        var slots = renderer.MaterialCount;
        for (var i = 0; i < model.MeshCount; i++)
        {
            var material = slots == 0 ? null : renderer.GetMaterial(Math.Min(i, slots - 1));
            var colour = SceneRenderer.ToColour(material?.Colour ?? Rgba.White);
            meshes.Material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
            Raylib.DrawMesh(model.Meshes[i], meshes.Material, transform);
        }
    }

    public void Dispose()
    {
        foreach (var m in _models.Values)
            if (m != null) Raylib.UnloadModel(m.Model);
        _models.Clear();
    }
}
