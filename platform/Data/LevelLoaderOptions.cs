namespace Runner.Platform;

/// <summary>How a <see cref="LevelLoader"/> reads level data.</summary>
public sealed class LevelLoaderOptions
{
    public LevelLimits Limits { get; init; } = LevelLimits.Default;

    /// <summary>Accept tags the project file does not declare (and declare them); for tests without a project file.</summary>
    public bool AcceptAnyTag { get; init; }
}
