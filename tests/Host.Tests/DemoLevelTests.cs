/*
 * Loads the Demo level into a test world, lets it run with no input, and checks that three pickups
 * reach both the counter asset and the scoreboard before the finish is switched on.
 */
using Zenk_Tools.Gameplay;
using Zenk_Tools.Variables;

namespace Host.Tests;

public class DemoLevelTests
{
    [Fact]
    public void Demo_pickups_count_themselves_through_asset_and_channel_bindings_until_the_finish_shows()
    {
        var w = new TestWorld();
        var loader = LevelLoader.Attach(w.World, new LevelFolder(CommandTests.RepoLevels), Runner.Host.ProjectTypes.Registry);
        Assert.Empty(loader.StartupErrors);
        Assert.True(w.World.SceneLoader.LoadNow("Demo"), string.Join("\n", loader.LastErrors));
        var finish = w.Scene.Find("Finish")!;
        Assert.False(finish.IsActive);
        // Brackets the switch: still off after 2, on by 3.5 in total.
        w.Run(2f);
        Assert.False(finish.IsActive);
        w.Run(1.5f);
        Assert.Equal(3, w.World.Assets.Get<ZenkIntVariables>("counters/Pickups")!.Value);
        Assert.Equal(3, w.Scene.Find("Scoreboard")!.Get<Zenk_Mission>()!.MissionIncreaserNum);
        Assert.True(finish.IsActive);
        Assert.Null(w.Scene.Find("/Track/Pickup1"));
        Assert.Equal(0, w.Log.ErrorCount);
    }
}
