namespace Runner.Platform;

/// <summary>Where scenes come from: the build list and a way to build a scene by name.</summary>
public interface ISceneSource
{
    /// <summary>Scene names in build order.</summary>
    IReadOnlyList<string> BuildList { get; }

    /// <summary>
    /// Reads and checks a scene without touching the world. Returns a builder that creates its objects
    /// into the world's fresh scene, or null with an error, in which case the current scene stays.
    /// </summary>
    Action<World>? Prepare(string sceneName, out string? error);
}
