/*
 * Plays the shipped arena in a headless world, where the Autopilot turns what it sees into pointer
 * input and GameSession runs one frame with it. Arena prepares the world and the session for both
 * tests. The first plays whole fights until the scene changes, keeping a trace for the failure
 * message; the second sends one bolt at the player, with and without the autopilot, and compares
 * the health left.
 */
using System.Text;
using Runner.Host;
using Runner.Host.Hosting;
using Runner.Host.Input;
using Runner.Game;
using Zenk_Tools.Inputs;

namespace Host.Tests.Content;

/// <summary>The shipped arena fought by the autopilot through the pointer alone, at every difficulty.</summary>
public class ArenaAutopilotTests
{
    /// <summary>
    /// 5400 frames, or 90 seconds at 60 frames a second. A fight that takes longer leaves the scene
    /// at Arena and fails the test with its trace.
    /// </summary>
    private const int FrameLimit = 60 * 90;

    private static (World, GameSession) Arena(int difficulty = 2)
    {
        var world = new World(seed: 7);
        var loader = LevelLoader.Attach(world, new LevelFolder(CommandTests.RepoLevels), ProjectTypes.Registry);
        Assert.Empty(loader.StartupErrors);
        // Set before the scene is loaded, so that the arena starts with this difficulty already in
        // place.
        world.Assets.Get<Zenk_Diffuculty>("arena/Difficulty")!.SetDifficulty(difficulty);
        Assert.True(world.SceneLoader.LoadNow("Arena"), string.Join("\n", loader.LastErrors));
        return (world, new GameSession(world));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_autopilot_clears_the_arena_and_its_next_button_leads_back_to_the_first_level(int difficulty)
    {
        var (world, session) = Arena(difficulty);
        var pilot = new Autopilot(world);
        var player = world.Scene.Find("Player")!;
        var health = player.Get<Zenk_Health>()!;
        var doing = new HashSet<string>();
        var trace = new StringBuilder();

        var lowest = int.MaxValue;
        var frame = 0;
        for (; frame < FrameLimit && world.Scene.Name == "Arena"; frame++)
        {
            // The order matters: the autopilot decides from the world as the last frame left it,
            // and the session then plays that input.
            pilot.Next(out var input);
            session.Run(input);
            // The frame just run may have loaded the next level. The player and health found above
            // belong to the arena, so they are not read after that.
            if (world.Scene.Name != "Arena") break;
            doing.Add(pilot.ArenaAction);
            lowest = Math.Min(lowest, health.HealthAi);
            if (frame % 30 == 0) trace.Append($"f{frame} {pilot.ArenaAction} hp {health.HealthAi} at {player.Transform.Position}\n");
        }

        var results = world.GetService<LevelResults>().Results;
        var why = $"{string.Join(", ", results)}\ntaps {string.Join(",", pilot.Taps)}\n{trace}";
        Assert.True(world.Scene.Name == "Level01", why);
        // One result with three points, a point for each enemy, and no second entry from a defeat
        // and a retry.
        Assert.Equal([("Arena", true, 3)], results.Select(r => (r.Scene, r.Completed, r.Score)));
        Assert.Equal(["Next"], pilot.Taps);
        Assert.Contains("fire", doing);
        // The lowest health seen after any arena frame, so a moment at zero is caught even if
        // health rose later.
        Assert.True(lowest > 0, why);
        Assert.Equal(0, world.Log.ExceptionCount);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    // A bolt sent straight at the player from the south, with the enemies kept away: it hits a player left alone and
    // misses one the autopilot steps aside with.
    [Theory]
    [InlineData(false, 90)]
    [InlineData(true, 100)]
    public void The_autopilot_steps_out_of_the_way_of_a_bolt_coming_at_it(bool autopilot, int healthAfter)
    {
        var (world, session) = Arena();
        var pilot = new Autopilot(world);
        var idle = new FrameInput(1f / 60f, false, new Vec2(640, 360), 1280, 720);
        // The arena starts with its enemies switched off and switches them on in play, so they are
        // put away after these frames rather than before.
        for (var i = 0; i < 100; i++) session.Run(idle);
        world.Scene.Find("Enemies")!.SetActive(false);
        var player = world.Scene.Find("Player")!;
        // Only an inactive bolt is taken, so one already in flight is not moved; inactive objects
        // must be included in the search to find it.
        var bolt = world.Scene.FindAll<Zenk_WeaponSelect>(includeInactive: true).Select(w => w.Object).First(o => o.CompareTag("EnemyShot") && !o.IsActive);
        // Placed and turned while still inactive, so it starts its flight from here. It travels
        // along Z, which makes a step along X the way out.
        bolt.Transform.Position = new Vec3(0, 1.2f, -10);
        bolt.Transform.Rotation = Quat.Identity;
        bolt.SetActive(true);

        var moved = 0f;
        for (var i = 0; i < 150; i++)
        {
            var input = idle;
            if (autopilot) pilot.Next(out input);
            session.Run(input);
            // The largest distance is kept, not the last one, so stepping aside and coming back
            // still counts.
            moved = MathF.Max(moved, MathF.Abs(player.Transform.Position.X));
        }
        // A hit costs 10 of the 100 health: 90 when the player stands still, 100 when the bolt
        // misses.
        Assert.Equal(healthAfter, player.Get<Zenk_Health>()!.HealthAi);
        Assert.False(bolt.IsActive); // stopped by the player or, missed, by the rim
        // At least 1 shows a real step aside; at most 4 shows that the player did not run off
        // across the arena.
        if (autopilot) Assert.InRange(moved, 1f, 4f);
        Assert.Equal(0, world.Log.ExceptionCount);
    }
}
