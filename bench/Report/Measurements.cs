/*
 * Times the work behind the report's goals, scaling tables and level frame figures, and gathers
 * the numbers in dictionaries on one instance. PerformanceReport.Run picks entries of Steps() by
 * name and runs them one after another against that shared instance; no step reads what another
 * stored, so a filtered run can take any subset. Most steps build a bench object, hand two actions
 * to Paired.Measure and store the result under a text key. The decorations and level frame steps
 * hold their own stopwatch instead, because they must time particular frames of a level. The
 * markdown writer then reads the dictionaries and leaves out a section whose dictionary is empty.
 */
using System.Diagnostics;
using System.Text;
using Runner.Bench.Core;
using Runner.Bench.Data;
using Runner.Bench.Navigation;
using Runner.Bench.Physics;
using Runner.Platform;
using Runner.Testing;
using YamlDotNet.RepresentationModel;

namespace Runner.Bench.Report;

/// <summary>
/// The report's own measurements beside the benchmark table: each goal's ratio in alternating pairs, the scaling
/// runs, and each level's frame times. Every step has a name, so a filtered run can pick steps out.
/// </summary>
public sealed class Measurements
{
    /// <summary>
    /// The filter matches any part of Name, ignoring case, so "goal." picks the whole group of
    /// goals and "scaling.agents" a single step.
    /// </summary>
    public sealed record Step(string Name, Action<Measurements> Run);

    /// <summary>One size of a scaling run: ours and the baseline (if any) per operation, and their paired ratio.</summary>
    public sealed record Point(int Size, double OursNs, double? BaselineNs, Paired.Result? Ratio);

    /// <summary>
    /// Keys are printed as the row names of the paired ratios table; storing under a key already
    /// present replaces the earlier result.
    /// </summary>
    public Dictionary<string, Paired.Result> Ratios { get; } = new();
    /// <summary>
    /// Filled by PerformanceReport.Run, not by the steps: a step that throws has its name added
    /// here, and the run goes on but ends with exit code 1.
    /// </summary>
    public List<string> Failed { get; } = new();
    public Dictionary<string, List<Point>> Scaling { get; } = new();
    /// <summary>
    /// Holds the frames of all runs of a level pooled together. The report looks up the same key in
    /// LevelRunMeansUs without a check, so both must be filled for the same levels.
    /// </summary>
    public Dictionary<string, double[]> LevelFrameUs { get; } = new();

    /// <summary>Per level, the mean frame of each of its runs, in microseconds.</summary>
    public Dictionary<string, double[]> LevelRunMeansUs { get; } = new();

    /// <summary>
    /// The report walks these names to find its scaling tables, so a key stored in Scaling but
    /// absent here would not be printed.
    /// </summary>
    public static readonly string[] ScalingOrder = ["Behaviours", "Bodies", "Agents", "LevelLoad"];

    public static IReadOnlyList<Step> Steps() =>
    [
        new("Goal.Physics", m => m.PhysicsGoal()),
        new("Goal.Events", m => m.EventGoal()),
        new("Goal.LevelLoad", m => m.LevelLoadGoal()),
        new("Goal.Navigation", m => m.NavigationGoal()),
        new("Goal.LevelFrames", m => m.LevelFrames()),
        new("Goal.Tower", m => m.TowerGoal()),
        new("Goal.Decorations", m => m.DecorationsGoal()),
        new("Scaling.Behaviours", m => m.Behaviours()),
        new("Scaling.Bodies", m => m.Bodies()),
        new("Scaling.Agents", m => m.Agents()),
        new("Scaling.LevelLoad", m => m.GeneratedLoads()),
    ];

    /// <summary>
    /// Turns a single operation into the batch form Paired.Measure needs. The loop and the delegate
    /// call are part of the measured time, and using it on both sides adds the same kind of
    /// overhead to each.
    /// </summary>
    private static Action<int> Times(Action a) => n => { for (var i = 0; i < n; i++) a(); };

    // ---- goals ----

    private void PhysicsGoal()
    {
        foreach (var churn in new[] { false, true })
        {
            var b = new PhysicsStepBench { Bodies = 1000, Churn = churn };
            b.Setup();
            Ratios[$"physics 1000 bodies{(churn ? ", contacts changing" : "")}"] = Paired.Measure("physics", Times(b.OurLayer), Times(b.JitterDirect));
            b.Cleanup();
        }
    }

    private void EventGoal()
    {
        var b = new EventBench { Listeners = 4 };
        b.Setup();
        Ratios["event, one argument"] = Paired.Measure("event", Times(b.BoundInvoke), Times(b.RawDelegate));
        Ratios["event, no arguments"] = Paired.Measure("event", Times(b.BoundInvokeNoArgs), Times(b.RawDelegateNoArgs));
    }

    private void LevelLoadGoal()
    {
        foreach (var scene in ShippedLevels.BuildList)
        {
            var b = new LevelLoadBench { Scene = scene };
            b.Setup();
            Ratios["load " + scene] = Paired.Measure("load", n => { for (var i = 0; i < n; i++) b.LoadScene(); }, n => { for (var i = 0; i < n; i++) b.ParseYamlRepresentation(); });
        }
    }

    private void NavigationGoal()
    {
        var (big, _) = NavCrowdBench.Build(4000);
        var (small, _) = NavCrowdBench.Build(1000);
        // The smaller crowd serves as the baseline, so the ratio shows growth rather than a
        // contest of two implementations: four times the agents gives about 4 if cost is linear
        // and about 16 if it is quadratic.
        Ratios["navigation 4000 against 1000 agents"] = Paired.Measure("nav", n => big.Step(1f / 60f, n), n => small.Step(1f / 60f, n));
    }

    private void TowerGoal()
    {
        var (tall, tallRunner) = Scene.TowerBench.Build(100);
        var (short_, shortRunner) = Scene.TowerBench.Build(10);
        // Kept outside the actions so that the swerve carries on from batch to batch instead of
        // starting again at frame 0 on each call.
        int tallFrame = 0, shortFrame = 0;
        // Ten times the figures: a ratio near 10 means cost grows with height, one near 100 with
        // its square.
        Ratios["tower of 100 figures against 10"] = Paired.Measure("tower",
            n => Scene.TowerBench.Step(tall, tallRunner, ref tallFrame, n),
            n => Scene.TowerBench.Step(short_, shortRunner, ref shortFrame, n));
    }

    /// <summary>
    /// Headless Level04 as shipped against the same level with everything that is only drawn switched off (the little
    /// people, the scenery, the +1 texts): the same frames of each, fresh from a load, in alternating chunks.
    /// </summary>
    private void DecorationsGoal()
    {
        const string level = "Level04";
        // Paired.Measure sizes each side's batch separately, which would let the two levels play
        // different frames. Fixed counts keep them level: 1200 frames in 12 chunks of 100,
        // starting at frames 60, 160 and so on up to 1160.
        const int warm = 60, frames = 1200, chunk = 100;
        var ratios = new double[Paired.Pairs];
        var oursNs = new double[Paired.Pairs];
        var baseNs = new double[Paired.Pairs];
        // The first pair also compiles the code both sides run: played once before the pairs, not counted.
        for (var p = -1; p < Paired.Pairs; p++)
        {
            var dressed = ShippedLevels.Load(level);
            var stripped = ShippedLevels.Load(level);
            ShippedLevels.Play(dressed, warm);
            // One frame is played before stripping and 59 after, so both worlds have 60 warm-up
            // frames behind them when timing starts.
            ShippedLevels.Play(stripped, 1);
            Strip(stripped);
            ShippedLevels.Play(stripped, warm - 1);
            double a = 0, b = 0;
            for (var f = warm; f < warm + frames; f += chunk)
            {
                a += Chunk(dressed, f, chunk);
                b += Chunk(stripped, f, chunk);
            }
            if (p < 0) continue;
            oursNs[p] = a / frames;
            baseNs[p] = b / frames;
            // Both totals cover the same number of frames, so they divide directly without first
            // being brought to a time per frame.
            ratios[p] = a / b;
        }
        Ratios["decorations: Level04 headless as shipped against stripped"] = new Paired.Result("decorations", ratios, Paired.Median(oursNs), Paired.Median(baseNs));

        // Returns the total nanoseconds of the chunk, not the time per frame; the caller sums
        // chunks and divides once.
        static double Chunk(World world, int from, int n)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < n; i++) ShippedLevels.PlayFrame(world, from + i);
            return sw.Elapsed.TotalNanoseconds;
        }
    }

    /// <summary>Switches off every object that is only drawn, with everything under it; the game plays on the same.</summary>
    public static void Strip(World world)
    {
        foreach (var d in world.Scene.FindAll<IDrawnOnly>(includeInactive: true))
            if (d is Component { Object: { IsDestroyed: false } o }) o.SetActive(false);
    }

    /// <summary>Every frame of each level's first 30 seconds from a fresh load, timed alone, played five times.</summary>
    private void LevelFrames()
    {
        const int runs = 5;
        foreach (var scene in ShippedLevels.BuildList)
        {
            var times = new List<double>();
            var means = new double[runs];
            for (var r = 0; r < runs; r++)
            {
                var world = ShippedLevels.Load(scene);
                var total = 0.0;
                for (var f = 0; f < Levels.LevelPlayBench.Frames; f++)
                {
                    var sw = Stopwatch.StartNew();
                    ShippedLevels.PlayFrame(world, f);
                    var us = sw.Elapsed.TotalMicroseconds;
                    // Recorded after the elapsed time is read, so growing the list does not count
                    // towards the frame.
                    times.Add(us);
                    total += us;
                }
                means[r] = total / Levels.LevelPlayBench.Frames;
            }
            // Stored only once all runs of the level are done; if a later level throws, the
            // finished levels keep their complete figures.
            LevelFrameUs[scene] = [.. times];
            LevelRunMeansUs[scene] = means;
        }
    }

    // ---- scaling ----

    private void Behaviours()
    {
        // The list is registered before anything is measured and filled size by size, so a failure
        // at a larger size still leaves the smaller ones in the report.
        var points = Scaling["Behaviours"] = new();
        foreach (var n in new[] { 1_000, 10_000, 100_000 })
        {
            var b = new FrameBench { Count = n };
            b.Setup();
            var r = Paired.Measure("behaviours", Times(b.WorldFrame), Times(b.PlainVirtualLoop));
            points.Add(new Point(n, r.OursNs, r.BaselineNs, r));
        }
    }

    private void Bodies()
    {
        var points = Scaling["Bodies"] = new();
        foreach (var n in new[] { 100, 1_000, 5_000 })
        {
            var b = new PhysicsStepBench { Bodies = n, Churn = false };
            b.Setup();
            var r = Paired.Measure("bodies", Times(b.OurLayer), Times(b.JitterDirect));
            points.Add(new Point(n, r.OursNs, r.BaselineNs, r));
            b.Cleanup();
        }
    }

    private void Agents()
    {
        var points = Scaling["Agents"] = new();
        foreach (var n in new[] { 10, 100, 1_000, 4_000 })
        {
            var (world, nav) = NavCrowdBench.Build(n);
            // Both sides step the same world, and the flag alone decides how separation is
            // computed. Each action sets it on entry because the sides alternate and the other one
            // has just left it the opposite way.
            var r = Paired.Measure("agents",
                k => { nav.SeparationFromAllPairs = false; world.Step(1f / 60f, k); },
                k => { nav.SeparationFromAllPairs = true; world.Step(1f / 60f, k); });
            nav.SeparationFromAllPairs = false;
            points.Add(new Point(n, r.OursNs, r.BaselineNs, r));
        }
    }

    private void GeneratedLoads()
    {
        var points = Scaling["LevelLoad"] = new();
        foreach (var n in new[] { 1_000, 10_000 })
        {
            // The text is built once, outside the timed actions. Ours then creates a world,
            // attaches the loader and loads the level, while the baseline only parses the scene's
            // YAML.
            var (files, scene) = Generated(n);
            var types = ShippedLevels.Types;
            var r = Paired.Measure("load",
                k =>
                {
                    for (var i = 0; i < k; i++)
                    {
                        var world = new World();
                        LevelLoader.Attach(world, files, types);
                        // A load that fails early would otherwise be timed as a fast one; throwing
                        // makes the whole step count as failed.
                        if (!world.SceneLoader.LoadNow("Generated")) throw new InvalidOperationException("the generated level did not load");
                    }
                },
                k =>
                {
                    for (var i = 0; i < k; i++) new YamlStream().Load(new StringReader(scene));
                });
            points.Add(new Point(n, r.OursNs, r.BaselineNs, r));
        }
    }

    /// <summary>A level of n objects in rows, each with a mesh, a collider and a transform of its own.</summary>
    public static (MemoryLevelFiles Files, string Scene) Generated(int n)
    {
        var sb = new StringBuilder("objects:\n");
        for (var i = 0; i < n; i++)
        {
            sb.Append("  - name: Thing").Append(i).Append('\n');
            // Rows are 100 objects long, so object 250 stands at [50, 0, 2] and no two share a
            // position.
            sb.Append("    position: [").Append(i % 100).Append(", 0, ").Append(i / 100).Append("]\n");
            sb.Append("    components:\n");
            sb.Append("      - type: MeshRenderer\n        Mesh: Cube\n");
            sb.Append("      - type: BoxCollider\n        Size: [0.5, 0.5, 0.5]\n");
        }
        var scene = sb.ToString();
        var files = new MemoryLevelFiles();
        // The name listed here, the scene's file name and the name given to LoadNow in
        // GeneratedLoads have to stay the same.
        files.Add(LevelLoader.ProjectFile, "scenes: [Generated]\n");
        files.Add("scenes/Generated.scene.yaml", scene);
        return (files, scene);
    }
}
