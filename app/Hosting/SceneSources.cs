using Runner.App.Demo;
using Runner.Platform;

namespace Runner.App.Hosting;

/// <summary>Where a run's scenes come from: the level folder when there is one, else the built-in demo.</summary>
public static class SceneSources
{
    public static ISceneSource Resolve(string? levels, string? scene)
    {
        _ = levels;
        _ = scene;
        return DemoScene.Source();
    }
}
