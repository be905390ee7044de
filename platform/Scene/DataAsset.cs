namespace Runner.Platform;

/// <summary>Shared data loaded with the levels. It has no place in the scene, survives scene loads and keeps its run-time values.</summary>
public abstract class DataAsset
{
    /// <summary>The asset's name, its path under the assets folder without extension (e.g. "ai/Patrol").</summary>
    [NotLevelData]
    public string AssetName { get; set; } = "";

    /// <summary>Called once after the asset has been loaded and its fields filled.</summary>
    protected internal virtual void OnLoaded() { }

    public override string ToString() => $"asset:{AssetName} ({GetType().Name})";
}
