using Runner.Platform;

/// <summary>Changes one float or colour property on one material slot of a list of renderers at once.</summary>
public class Zenk_MaterialControl : SceneBehaviour
{
    public string materialName = "";
    public string materialColorName = "";
    public int MaterialIndex;
    [LevelData] private SkinnedMeshRenderer?[]? matSkin = null;
    [LevelData] private MeshRenderer?[]? matMesh = null;
    [LevelData] private Rgba Color = Rgba.Clear;

    // The walk's actions are made with the behaviour, so that changes in a running level allocate nothing.
    private float _newValue;
    private readonly Action<Material> _setFloat, _setColour, _setColourByName;

    public Zenk_MaterialControl()
    {
        _setFloat = m => m.SetFloat(materialName, _newValue);
        _setColour = m => m.SetColour(materialName, Color);
        _setColourByName = m => m.SetColour(materialColorName, Color);
    }

    public void ChangeMaterial(float NewValue)
    {
        _newValue = NewValue;
        ForEachMaterial(_setFloat);
    }

    public void ChangeColor() => ForEachMaterial(_setColour);

    public void ChangeColorByName() => ForEachMaterial(_setColourByName);

    public void SetColor(Rgba NewColor) => Color = NewColor;

    // Skinned renderers first, then mesh renderers; empty entries and renderers without that slot are passed over.
    private void ForEachMaterial(Action<Material> change)
    {
        var skipped = 0;
        Walk(matSkin, change, ref skipped);
        Walk(matMesh, change, ref skipped);
        if (skipped > 0)
            Log.Warning($"Zenk_MaterialControl: {skipped} renderer(s) have no material at index {MaterialIndex}; they were left as they are.", this);
    }

    private void Walk<T>(T?[]? renderers, Action<Material> change, ref int skipped) where T : Renderer
    {
        if (renderers is null) return;
        foreach (var r in renderers)
        {
            if (r is null || r.IsDestroyed) continue;
            var m = r.GetMaterial(MaterialIndex);
            if (m is null) { skipped++; continue; }
            change(m);
        }
    }
}
