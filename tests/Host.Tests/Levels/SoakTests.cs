using Xunit.Abstractions;
using Host.Tests.Support;
using Runner.Game;

namespace Host.Tests.Levels;

/// <summary>
/// Scene loads in a row through the game's own operations (`NextScene` from each level, `RestartScene` after the
/// last): every load starts with the same objects as the first load of that scene, the heap stops growing after
/// the first pass through the build list, data assets are the same objects with the values they had, and nothing throws.
/// SOAK_LOADS sets the number of loads: 24 by default so CI stays quick; SOAK_LOADS=200 for the long form.
/// </summary>
[Collection(HeapCollection.Name)]
public class SoakTests(ITestOutputHelper output)
{
    /// <summary>A value that only this test writes: it must come through every load unchanged.</summary>
    public sealed class Probe : DataAsset
    {
        public int Value;
        public string Note = "";
    }

    private const int FramesPerLevel = 30;

    /// <summary>Heap growth allowed between the end of the first pass and the later passes.</summary>
    private const long HeapBound = 2 * 1024 * 1024;

    /// <summary>
    /// The run is judged by the lower of its last two readings: a leak raises every reading after it, so the last
    /// ones most, while a reading taken when the runtime happens to hold a little more (a finaliser not yet run, a
    /// buffer kept) raises one only.
    /// </summary>
    private const int LaterPasses = 2;

    [Fact]
    public void Scene_loads_in_a_row_return_to_the_same_objects_without_growing_the_heap()
    {
        var loads = LevelRuns.EnvInt("SOAK_LOADS", 24);
        var world = ShippedLevels.NewWorld();
        var build = world.SceneLoader.BuildList;
        Assert.NotEmpty(build);

        var baseline = new Dictionary<string, int>();
        var counts = new List<(string Scene, int Objects)>();
        world.SceneLoader.SceneLoaded += s => counts.Add((s.Name, s.ObjectCount));
        Assert.True(world.SceneLoader.LoadNow(build[0]), LevelRuns.Problems(world));
        var assets = world.Assets.All.ToHashSet(ReferenceEqualityComparer.Instance);
        var probe = world.Assets.Add("soak/Probe", new Probe());

        var heaps = new List<long>();
        for (var load = 1; load <= loads; load++)
        {
            ShippedLevels.Play(world, FramesPerLevel);
            probe.Value = load;
            probe.Note = "load " + load;
            var from = world.Scene;
            var (expected, wraps) = RequestNext(world);
            // The request is served at the end of the frame.
            ShippedLevels.Play(world, 1);

            Assert.True(world.Scene != from, $"load {load}: {from.Name} did not give way to {expected}\n{LevelRuns.Problems(world)}");
            Assert.Equal(expected, world.Scene.Name);
            var (name, objects) = counts[^1];
            Assert.Equal(expected, name);
            if (!baseline.TryAdd(name, objects))
                Assert.True(baseline[name] == objects, $"load {load}: {name} started with {objects} objects, the first time {baseline[name]}");
            Assert.Equal((load, "load " + load), (probe.Value, probe.Note));
            Assert.True(assets.SetEquals(world.Assets.All.Where(a => a != probe)), $"load {load}: the data assets were replaced");

            // A pass ends where the game goes back from the last level.
            if (wraps) heaps.Add(Heap());
        }
        Assert.True(world.Log.ExceptionCount == 0 && world.Log.ErrorCount == 0, LevelRuns.Problems(world));
        output.WriteLine($"heap at the end of each pass: {string.Join(", ", heaps)}");
        if (heaps.Count > 1)
        {
            var later = heaps.Skip(1).TakeLast(LaterPasses).Min();
            Assert.True(later - heaps[0] < HeapBound,
                $"the heap grew by {later - heaps[0]} bytes after the first pass (readings at each pass: {string.Join(", ", heaps)})");
        }
    }

    /// <summary>Asks for the next scene the way the game does; returns the scene that should come and whether it goes back.</summary>
    private static (string Scene, bool Wraps) RequestNext(World world)
    {
        var scene = world.Scene;
        var build = world.SceneLoader.BuildList;
        if (scene.BuildIndex + 1 < build.Count)
        {
            if (scene.FindFirst<AddChar>(includeInactive: true) is { } collector) collector.NextScene();
            else world.SceneLoader.Load(scene.BuildIndex + 1);
            return (build[scene.BuildIndex + 1], false);
        }
        // After the last level the game restarts at its restart level; a build without it starts over.
        if (world.SceneLoader.IndexOf(SceneChange.RestartSceneName) >= 0 && build.Count > 1)
        {
            var restart = scene.FindFirst<SceneChange>(includeInactive: true) ?? world.CreateObject("SoakRestart").AddComponent<SceneChange>();
            restart.RestartScene();
            return (SceneChange.RestartSceneName, true);
        }
        world.SceneLoader.Load(0);
        return (build[0], true);
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
