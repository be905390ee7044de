namespace Runner.Platform;

/// <summary>What a reference resolver may use: the world, the levels folder (path-checked) and the limits.</summary>
public sealed class LevelReferenceContext
{
    internal LevelReferenceContext(World world, ILevelFiles files, LevelLimits limits)
    {
        World = world;
        Files = files;
        Limits = limits;
    }

    public World World { get; }

    public ILevelFiles Files { get; }

    public LevelLimits Limits { get; }
}
