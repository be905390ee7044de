using Runner.Host.Commands;
using Runner.Host.Demo;
using Runner.Platform;

namespace Runner.Host.Hosting;

/// <summary>Where a run's scenes come from: the levels folder, or the built-in showcase when it is asked for by name.</summary>
public static class SceneSources
{
    public static Func<World, ISceneSource> Resolve(string? levels, string? scene)
    {
        if (scene == DemoScene.Name) return _ => DemoScene.Source();
        var folder = levels ?? LevelsFolder.Default;
        if (!Directory.Exists(folder)) throw new SessionException($"{folder}: no such levels folder");
        return world => LevelLoader.Attach(world, new LevelFolder(folder), ProjectTypes.Registry);
    }
}
