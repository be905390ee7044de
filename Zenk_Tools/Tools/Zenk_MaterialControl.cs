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

    public void ChangeMaterial(float NewValue) => ForEachMaterial(m => m.SetFloat(materialName, NewValue));

    public void ChangeColor() => ForEachMaterial(m => m.SetColour(materialName, Color));

    public void ChangeColorByName() => ForEachMaterial(m => m.SetColour(materialColorName, Color));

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
