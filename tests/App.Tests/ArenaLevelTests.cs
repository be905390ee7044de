/*
 * Checks that the Arena level loads through the real loader and type registry, then runs without
 * logging an error.
 */
namespace App.Tests;

/// <summary>The shipped arena, loaded from the real level folder and played headless.</summary>
public class ArenaLevelTests
{
    private static TestWorld LoadArena()
    {
        var w = new TestWorld();
        var loader = LevelLoader.Attach(w.World, new LevelFolder(CommandTests.RepoLevels), Runner.App.ProjectTypes.Registry);
        // Asserted before the load, so a setup error fails here and not as a broken scene.
        Assert.Empty(loader.StartupErrors);
        Assert.True(w.World.SceneLoader.LoadNow("Arena"), string.Join("\n", loader.LastErrors));
        return w;
    }

    [Fact]
    public void The_arena_loads_and_runs_without_errors()
    {
        var w = LoadArena();
        w.Run(1f);
        Assert.Equal(0, w.Log.ErrorCount);
    }
}
