namespace Runner.Platform;

/// <summary>Bounds on level data, so a broken or hostile file ends in a clear error instead of exhausting memory or the stack.</summary>
public sealed class LevelLimits
{
    public static readonly LevelLimits Default = new();

    /// <summary>Largest YAML file read, in bytes.</summary>
    public long MaxTextBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Largest binary file (audio) read, in bytes.</summary>
    public long MaxBinaryBytes { get; init; } = 64 * 1024 * 1024;

    /// <summary>Deepest nesting of lists and mappings in one file.</summary>
    public int MaxDepth { get; init; } = 64;

    /// <summary>Most nodes in one file.</summary>
    public int MaxNodes { get; init; } = 500_000;

    /// <summary>Deepest nesting of prefabs inside prefabs.</summary>
    public int MaxPrefabDepth { get; init; } = 16;

    /// <summary>Most scene objects one scene (with its prefabs expanded) may create.</summary>
    public int MaxObjects { get; init; } = 100_000;

    /// <summary>Most files of one kind in a levels folder.</summary>
    public int MaxFiles { get; init; } = 10_000;

    /// <summary>Largest size of a number in level data where a field says nothing narrower (see <see cref="LevelRangeAttribute"/>).</summary>
    public double MaxMagnitude { get; init; } = 100_000;

    /// <summary>Longest text one field may hold, in characters: a name, a label, a line on screen.</summary>
    public int MaxTextLength { get; init; } = 4096;

    /// <summary>
    /// Most objects the components of one scene may make when it starts (a course laid, a track dressed), each copy
    /// counted with its children. Below the frame's own bound, so the scene's objects fit beside them.
    /// </summary>
    public int MaxMadeObjects { get; init; } = 20_000;

    /// <summary>Most triangles the components of one scene may build into meshes of their own (a road along a track).</summary>
    public int MaxMadeTriangles { get; init; } = 500_000;
}
