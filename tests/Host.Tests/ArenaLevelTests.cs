/*
 * Plays the Arena level headless from the repository's level folder and checks a fight from both
 * sides. Every test case builds its own world through LoadArena, then advances it step by step, so
 * all waiting and every time limit is in simulated time. One test steers the pointer, using
 * PixelOf to turn an enemy's position into a screen point, and clicks until all three enemies are
 * dead and the mission completes. The other gives no input and records what the enemies do until
 * the player dies. Both end by requiring that nothing was logged as an exception or error.
 */
using Zenk_Tools.AI;
using Zenk_Tools.Gameplay;
using Zenk_Tools.Variables;

namespace Host.Tests;

/// <summary>The shipped arena, loaded from the real level folder and played headless with the pointer.</summary>
public class ArenaLevelTests
{
    private static readonly string[] Enemies = ["Red", "Amber", "Violet"];

    /// <summary>
    /// Compared with the torso's colour by exact equality, so it must match the colour the level
    /// gives a selected enemy.
    /// </summary>
    private static readonly Rgba Highlight = Rgba.TryParseHex("#fff27a", out var c) ? c : default;

    private static TestWorld LoadArena()
    {
        var w = new TestWorld();
        // Start-up errors are checked before any scene is loaded. In the next assertion LoadNow
        // runs before its message is built, so LastErrors describes this very load.
        var loader = LevelLoader.Attach(w.World, new LevelFolder(CommandTests.RepoLevels), Runner.Host.ProjectTypes.Registry);
        Assert.Empty(loader.StartupErrors);
        Assert.True(w.World.SceneLoader.LoadNow("Arena"), string.Join("\n", loader.LastErrors));
        return w;
    }

    /// <summary>
    /// Looked up afresh by path on each call; it must also find inactive objects, since the fallen
    /// are checked here after they have been switched off.
    /// </summary>
    private static SceneObject Enemy(TestWorld w, string name) => w.Scene.Find("/Enemies/" + name)!;

    // Where the pointer must be for the aim plane point to sit on the enemy's chest.
    private static Vec2 PixelOf(TestWorld w, Vec3 world)
    {
        var p = w.World.Pointer;
        // A point that cannot be projected fails the test here, rather than sending the pointer to
        // a meaningless pixel.
        Assert.True(w.World.GetService<CameraService>().Current.WorldToScreenPoint(world, new Vec2(p.ScreenWidth, p.ScreenHeight), out var px));
        return px;
    }

    // Blaster 25 scaled by the difficulty the enemies take damage at: 37, 25 or 12 points a hit.
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 9)]
    public void Aiming_and_clicking_defeats_all_three_enemies_and_completes_the_mission(int difficulty, int hitsToDefeat)
    {
        var w = LoadArena();
        w.World.Assets.Get<Zenk_Diffuculty>("arena/Difficulty")!.SetDifficulty(difficulty);
        var mission = w.Scene.Find("Game")!.Get<Zenk_Mission>()!;
        var completed = 0;
        mission.MissionCompleted!.AddListener(() => completed++);
        // The count is compared as a difference, so the test does not depend on the variable
        // starting at zero.
        var defeatedBefore = w.World.Assets.Get<ZenkIntVariables>("arena/Defeated")!.Value;

        // The enemies join once the get-ready timer has run out.
        w.Run(0.5f);
        Assert.False(w.Scene.Find("Enemies")!.IsActive);
        Assert.True(w.Scene.Find("/UI/GetReady")!.IsActive);
        w.Run(1f);
        Assert.True(w.Scene.Find("Enemies")!.IsActive);
        Assert.False(w.Scene.Find("/UI/GetReady")!.IsActive);
        var music = w.Scene.Find("Music")!.Get<Zenk_Tools.Audio.ZenkMusicManager>()!.MusicGroup;
        Assert.Equal((true, false), (music[0].Source!.IsPlaying, music[1].Source!.IsPlaying));

        var selector = w.Scene.Find("/Player/Controls")!.Get<Zenk_Tools.Interactions.Zenk_RaycastAreaSelector>()!;
        var highlighted = new HashSet<string>();
        var shots = 0;
        foreach (var name in Enemies)
        {
            var enemy = Enemy(w, name);
            var controller = enemy.Get<StateController>()!;
            var torso = w.Scene.Find($"/Enemies/{name}/Body/Torso/Person/Pose/Body")!.Get<MeshRenderer>()!;
            var hits = 0;
            enemy.Get<Zenk_Damageble>()!.DamageEvent.AddListener(() => hits++);
            // Bounds each enemy to 30 simulated seconds; past that the loop ends and the state
            // check below fails instead of the test hanging.
            var until = w.Time.Elapsed + 30;
            while (controller.CurrentStateName != "arena/ai/Dead" && w.Time.Elapsed < until)
            {
                // Keep the pointer on the enemy; fire as a player would, once it lights up (in view, no wall between).
                var aim = PixelOf(w, enemy.Transform.Position + new Vec3(0, 1, 0));
                w.MoveTo(aim.X, aim.Y).Step();
                // The step above lets the selector react to the new pointer position. Skipping the
                // shot still costs that step, so time moves on towards the limit, and the aim is
                // worked out again for an enemy that has moved.
                if (!ReferenceEquals(selector.SelectedObject, enemy)) continue;
                if (torso.Material.Colour == Highlight) highlighted.Add(name);
                w.Press(aim.X, aim.Y).Step();
                // Releasing makes the next press a new click.
                w.Release().Step(4);
                shots++;
            }
            Assert.Equal("arena/ai/Dead", controller.CurrentStateName);
            Assert.True(controller.Health!.isDead);
            // These counts fit only a health above 96 and up to 100: at 12 points, 8 hits make 96
            // and a ninth is needed, while at 25 points 4 hits make exactly 100.
            Assert.Equal(hitsToDefeat, hits);
            Assert.Equal("DOWN", w.Scene.Find($"/UI/HUD/Targets/{name}/Health")!.Get<UiText>()!.Text);
        }

        Assert.Equal(Enemies.Order(), highlighted.Order()); // each was lit up by the area selector before it fell
        // Clicks are counted here, not damage: at difficulty 2 that allows 12 to 18.
        Assert.InRange(shots, 3 * hitsToDefeat, 3 * hitsToDefeat + 6); // a few misses at most
        Assert.Equal(1, completed);
        Assert.True(mission.MissionCompletedOk);
        Assert.Equal(3, mission.MissionIncreaserNum);
        Assert.True(w.Scene.Find("/UI/Complete")!.IsActive);
        Assert.True(w.World.Assets.Get<ZenkBoolVariables>("arena/Cleared")!.Value);
        Assert.Equal(defeatedBefore + 3, w.World.Assets.Get<ZenkIntVariables>("arena/Defeated")!.Value);

        // The fallen leave the arena a moment later; the beacon rises; the tracers all went back to the pool.
        w.Run(2f);
        Assert.All(Enemies, n => Assert.False(Enemy(w, n).IsActive));
        Assert.All(Enemies, n => Assert.Equal("arena/ai/Dead", Enemy(w, n).Get<StateController>()!.CurrentStateName));
        Assert.True(w.Scene.Find("Beacon")!.Transform.Position.Y > -0.1f);
        // The fight's track has faded out, the calm one in.
        Assert.True(music[0].Source!.Volume < 0.01f && music[1].Source!.IsPlaying && music[1].Source!.Volume > 0.3f);
        var tracers = w.Scene.FindAll<Zenk_Tools.Transforms.Zenk_Translate>(includeInactive: true).Select(t => t.Object).Where(o => o.Name == "ArenaTracer").ToList();
        // Even the quickest fight takes 9 shots, so a limit of 8 objects holds only if tracers are
        // reused. Inactive ones are included in the search because returned tracers are switched
        // off.
        Assert.InRange(tracers.Count, 1, 8);
        Assert.All(tracers, t => Assert.False(t.IsActive));
        Assert.Equal(0, w.Log.ExceptionCount);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Left_alone_the_enemies_patrol_with_waits_then_chase_and_shoot_the_player_down()
    {
        var w = LoadArena();
        // Runs past the get-ready time, so the enemies are active before they are watched.
        w.Run(1.5f);
        var controllers = Enemies.Select(n => Enemy(w, n).Get<StateController>()!).ToArray();
        var agents = Enemies.Select(n => Enemy(w, n).Get<NavAgent>()!).ToArray();
        var states = Enemies.ToDictionary(n => n, _ => new HashSet<string>());
        var steps = 0;
        foreach (var n in Enemies) w.Scene.Find($"/Enemies/{n}/Body")!.Get<Zenk_Tools.Audio.Zenk_GroundChecker>()!.Stepped.AddListener(() => steps++);
        var player = w.Scene.Find("Player")!.Get<Zenk_Health>()!;
        var healthText = w.Scene.Find("/UI/HUD/Health/Value")!.Get<UiText>()!;
        var waited = false;
        var bolts = 0;
        while (!player.isDead && w.Time.Elapsed < 60)
        {
            w.Step();
            for (var i = 0; i < Enemies.Length; i++)
            {
                states[Enemies[i]].Add(controllers[i].CurrentStateName);
                // Only a stop while patrolling counts as a wait; standing still in another state
                // does not.
                if (controllers[i].CurrentStateName == "arena/ai/Patrol" && agents[i].IsStopped) waited = true;
            }
            // Keeps the highest number of bolts active in any one step, as none need be left in
            // flight when the player dies.
            bolts = Math.Max(bolts, w.Scene.FindAllWithTag("EnemyShot").Count(b => b.IsActive));
        }
        Assert.True(player.isDead, $"health {player.HealthAi} after {w.Time.Elapsed:0.0} s; states {string.Join("; ", states.Select(kv => kv.Key + ": " + string.Join(",", kv.Value)))}");
        Assert.True(waited);
        // Each built its two side waypoints on its first patrol frame.
        Assert.All(controllers, c => Assert.Equal(["LeftPatrolPos", "RightPatrolPos"], c.wayPointList.Select(t => t.Object.Name)));
        // One enemy reaching the state is enough, here and for Attack; they need not be the same
        // enemy.
        Assert.Contains(states.Values, s => s.Contains("arena/ai/Chase"));
        Assert.Contains(states.Values, s => s.Contains("arena/ai/Attack"));
        Assert.True(bolts > 0);
        Assert.True(steps > 0);
        Assert.Equal("0", healthText.Text);
        Assert.True(w.Scene.Find("/UI/Defeat")!.IsActive);
        Assert.False(w.Scene.Find("/Player/Controls")!.IsActive);
        Assert.Equal(0, w.Log.ExceptionCount);
        Assert.Empty(w.Errors);
    }
}
