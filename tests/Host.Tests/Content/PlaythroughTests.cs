using Host.Tests.Support;
using System.Text;
using Runner.Host;
using Runner.Host.Hosting;
using Runner.Host.Input;
using Runner.Game;
using Xunit.Abstractions;

namespace Host.Tests.Content;

/// <summary>The shipped levels played headless from the first, with the autopilot's pointer input only.</summary>
[Collection(Host.Tests.Support.HeapCollection.Name)]
public class PlaythroughTests(ITestOutputHelper output)
{
    private const int FrameLimit = 60 * 60 * 8;

    /// <summary>
    /// What the frames of play may allocate over the whole playthrough, outside level loads: about 0.7 KB is
    /// measured, first uses in the first level. The rest is room for the runtime's own first calls, which land in
    /// the first level and grow when other tests in the process have not made them yet (4.3 KB seen); with the
    /// Arena's budget it stays within 16 KB for the build list.
    /// </summary>
    private const long AllocationBudget = 12 * 1024;

    /// <summary>What each level after the first may allocate in its frames of play in both of two playthroughs: 24 B is measured.</summary>
    private const long LaterLevelBudget = 256;

    /// <summary>
    /// What the Arena's frames of play may allocate: about 0.5 KB is measured, first uses of the navigation and
    /// the aim; the rest is room for the runtime's own first calls.
    /// </summary>
    private const long ArenaAllocationBudget = 2 * 1024;

    private sealed class Run
    {
        public readonly World World = new(seed: 7);
        public readonly List<string> Loads = new();
        public readonly Dictionary<string, int> Scores = new();
        public readonly List<int> StartsAtLoad = new();
        private AddChar? _collector;
        private bool _failed;
        private string? _collectorScene;
        public readonly StringBuilder Trace = new();
        public readonly Autopilot Pilot;
        public readonly GameSession Session;

        public Run(string first)
        {
            var loader = LevelLoader.Attach(World, new LevelFolder(CommandTests.RepoLevels), ProjectTypes.Registry);
            Assert.Empty(loader.StartupErrors);
            World.SceneLoader.SceneLoaded += s =>
            {
                // The level that was left keeps its score in its (now destroyed) collector's field.
                if (_collector != null) Scores[_collectorScene!] = _collector.Score;
                _collector = s.FindFirst<AddChar>();
                _collectorScene = s.Name;
                Loads.Add(s.Name);
                StartsAtLoad.Add(Sent("GameStart"));
            };
            Assert.True(World.SceneLoader.LoadNow(first), string.Join("\n", loader.LastErrors));
            Session = new GameSession(World);
            Pilot = new Autopilot(World);
        }

        /// <summary>Plays until the condition holds or the frame limit; a trace of the player says where it went wrong.</summary>
        public void PlayUntil(Func<bool> done)
        {
            for (var i = 0; i < FrameLimit && !done(); i++)
            {
                Pilot.Next(out var frame);
                Session.Run(frame);
                if (World.Scene.Find("/Canvas/Failed") is { IsActiveInHierarchy: true } && World.Scene.FindFirst<AddChar>() is { } q && !_failed)
                {
                    _failed = true;
                    Trace.Append($"failed in {World.Scene.Name} f{i} pos {q.Transform.Position} aim {Pilot.Aim:0.00}\n");
                }
                if (i % 30 == 0 && World.Scene.FindFirst<AddChar>() is { } p)
                    Trace.Append($"{World.Scene.Name} f{i} pos {p.Transform.Position} aim {Pilot.Aim:0.00} score {p.Score}\n");
            }
        }

        public int Sent(string name) => World.GetService<AnalyticsSdk>().CountOf(name);
    }

    [Fact]
    public void The_autopilot_finishes_every_level_in_order_with_a_score_and_one_game_start_each()
    {
        var levels = ShippedLevels.RunnerLevels;
        var run = new Run(levels[0]);
        var finished = false;
        run.PlayUntil(() =>
        {
            // The last level is finished when its panel offers to play again.
            var s = run.World.Scene;
            finished = s.Name == levels[^1] && s.Find("/Canvas/Complete") is { IsActiveInHierarchy: true };
            return finished || run.Loads.Count > levels.Count;
        });
        var last = run.World.Scene.FindFirst<AddChar>()!.Score;
        var why = $"taps {string.Join(",", run.Pilot.Taps)}\n{run.Trace}";

        Assert.True(finished, $"{levels[^1]} was not finished\n" + why);
        Assert.Equal(levels, run.Loads);
        foreach (var level in levels.SkipLast(1))
            Assert.True(run.Scores[level] > 0, $"{level} ended with score {run.Scores[level]}\n{why}");
        Assert.True(last > 0, why);
        // One "GameStart" for each level, sent as it started.
        Assert.Equal(Enumerable.Range(0, levels.Count), run.StartsAtLoad);
        Assert.Equal(levels.Count, run.Sent("GameStart"));
        Assert.Equal(0, run.World.Log.ExceptionCount);
        Assert.Equal(0, run.World.Log.ErrorCount);

        // The frames of play, knocks and pickups and finishes included, allocate next to nothing on the game thread.
        var alloc = run.Session.Allocations;
        var perLevel = string.Join("; ", alloc.PerScene.Select(s => $"{s.Scene}: {s.Bytes} B in {s.Frames} of {s.PlayFrames} frames"));
        output.WriteLine($"allocated in play: {alloc.Bytes} B in {alloc.Frames} of {alloc.PlayFrames} frames ({perLevel}); level loads {alloc.LoadBytes} B");
        Assert.True(alloc.Bytes <= AllocationBudget, $"{alloc.Bytes} B allocated in play ({perLevel})");
        // Each later level holds to next to nothing. The runtime's own one-offs (a few KB now and then, in any level)
        // do not come back in a second playthrough, while what the game allocates does: judged on the lower of two.
        var again = new Run(levels[0]);
        again.PlayUntil(() => again.World.Scene.Name == levels[^1] && again.World.Scene.Find("/Canvas/Complete") is { IsActiveInHierarchy: true } || again.Loads.Count > levels.Count);
        var second = again.Session.Allocations.PerScene;
        foreach (var level in alloc.PerScene.Skip(1))
        {
            var bytes = Math.Min(level.Bytes, second.FirstOrDefault(x => x.Scene == level.Scene).Bytes);
            Assert.True(bytes <= LaterLevelBudget, $"{level.Scene}: {bytes} B allocated in play in both playthroughs ({perLevel})");
        }
        Assert.True(alloc.PlayFrames > 6000, $"only {alloc.PlayFrames} frames of play were counted");

        // The level's music plays, and pickups were heard through the sound-effect pool.
        var music = run.World.Scene.FindFirst<Zenk_Tools.Audio.ZenkMusicManager>()!;
        Assert.True(music.MusicGroup[0].Source!.IsPlaying);
        var pickup = run.World.Assets.Get<Zenk_Tools.Audio.SimpleAudioEvent>("audio/Pickup")!;
        Assert.StartsWith("PooledAudioSource", pickup.LastSource!.Object.Name);
    }

    /// <summary>
    /// The Arena played with a scripted pointer for 30 seconds: it aims at the nearest standing enemy and taps to
    /// shoot twice a second, long enough that the enemies are switched on, walk, take hits and fire back.
    /// </summary>
    [Fact]
    public void The_arena_allocates_next_to_nothing_in_play_while_its_enemies_are_switched_on_fight_and_fire()
    {
        var (run, enemies, healths, shots) = Fight();
        Assert.True(enemies.IsActive, "the enemies were never switched on");
        Assert.True(shots > 0, "no enemy fired");
        Assert.Contains(healths, h => h._Health < h.Max);
        Assert.Equal(0, run.World.Log.ExceptionCount);

        var alloc = run.Session.Allocations;
        output.WriteLine($"allocated in the arena's play: {alloc.Bytes} B in {alloc.Frames} of {alloc.PlayFrames} frames; level load {alloc.LoadBytes} B");
        Assert.True(alloc.PlayFrames > 1700, $"only {alloc.PlayFrames} frames of play were counted");
        // The runtime's own one-offs do not come back in a second fight, what the game allocates does.
        var bytes = Math.Min(alloc.Bytes, Fight().Run.Session.Allocations.Bytes);
        Assert.True(bytes <= ArenaAllocationBudget, $"{bytes} B allocated in the arena's play in both fights ({alloc.Frames} frames in the first)");
    }

    private static (Run Run, SceneObject Enemies, List<global::Zenk_Health> Healths, int Shots) Fight()
    {
        var run = new Run("Arena");
        var world = run.World;
        var enemies = world.Scene.Find("/Enemies")!;
        Assert.False(enemies.IsActive);
        var healths = enemies.GetAllInChildren<global::Zenk_Health>(includeInactive: true).ToList();
        Assert.NotEmpty(healths);
        var screen = new Vec2(1280, 720);
        var shots = 0;
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            var aim = screen / 2;
            var target = healths.FirstOrDefault(h => h.Object.IsActiveInHierarchy && !h.isDead);
            if (target != null && world.FindService<CameraService>() is { } cameras)
                cameras.Current.WorldToScreenPoint(target.Transform.Position + new Vec3(0, 1, 0), screen, out aim);
            run.Session.Run(new FrameInput(1 / 60f, frame % 30 == 0, aim, (int)screen.X, (int)screen.Y));
            // Bolts out of the enemies' muzzles, counted while they fly.
            foreach (var muzzle in enemies.GetAllInChildren<Zenk_Tools.Tools.Zenk_Instantiate_Pooler>())
                shots = Math.Max(shots, muzzle.SpawnedObject.Count);
        }
        return (run, enemies, healths, shots);
    }
}

/// <summary>The whole build list as the summary of a headless run tells it.</summary>
public class BuildListLoopTests
{
    [Fact]
    public void The_autopilot_plays_the_eight_runner_levels_then_the_arena_then_the_first_level_again_and_the_score_is_the_runs_total()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The levels, the arena, and the first level again: about 2200 frames a level and 2500 for the arena.
        var levels = ShippedLevels.RunnerLevels;
        string[] loop = [.. levels, "Arena", levels[0]];
        var frames = 2200 * (levels.Count + 1) + 2500;
        Assert.Equal(0, HostCli.Run(["sim", "--autopilot", "--frames", $"{frames}", "--seed", "7", "--levels", CommandTests.RepoLevels], output, error));
        using var json = System.Text.Json.JsonDocument.Parse(output.ToString().TrimEnd().Split('\n')[^1]);
        var summary = json.RootElement;
        var results = summary.GetProperty("results").EnumerateArray()
            .Select(r => (Scene: r.GetProperty("scene").GetString(), Outcome: r.GetProperty("outcome").GetString(), Score: r.GetProperty("score").GetInt32(), Frame: r.GetProperty("frame").GetInt32()))
            .ToList();
        Assert.True(results.Count >= loop.Length, string.Join("\n", results));
        Assert.Equal(loop, results.Take(loop.Length).Select(r => r.Scene));
        Assert.All(results, r => Assert.Equal("completed", r.Outcome));
        Assert.All(results, r => Assert.True(r.Score > 0, $"{r.Scene} scored {r.Score}"));
        Assert.Equal(results.Select(r => r.Frame).Order(), results.Select(r => r.Frame));
        // The total does not start again at each level: every completed level's points, plus the one being played.
        var total = summary.GetProperty("score").GetInt32();
        Assert.InRange(total, results.Sum(r => r.Score), results.Sum(r => r.Score) + 200);
        Assert.Equal(0, summary.GetProperty("exceptions").GetInt32());
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
    }
}
