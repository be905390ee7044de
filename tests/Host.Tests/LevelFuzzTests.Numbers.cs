using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Runner.Host.Hosting;
using Runner.Host.Input;

namespace Host.Tests;

// Numbers: every number written in the shipped levels, set to 0, negative, tiny, huge and infinite values. Each
// mutated folder either fails the check with a position, or its scene loads and runs 300 frames within a time and
// memory budget without an exception. By default a spread sample of the cases runs; LEVEL_FUZZ_NUMBERS=all runs
// every case (LEVEL_FUZZ_NUMBERS=N a sample of N).
public partial class LevelFuzzTests
{
    private const int Frames = 300;
    private const int DefaultSample = 40;
    private static readonly TimeSpan TimeBudget = TimeSpan.FromSeconds(60);
    private const long MemoryBudget = 1L << 30;
    private static readonly string[] NumberValues = ["0", "-1", "1e-30", "1e30", ".inf", "-.inf", "2147483647"];

    /// <summary>One number in a file: where it is, its text, and the field it belongs to (type and key, with its index in a vector).</summary>
    public sealed record Site(string File, int Line, int Column, string Text, string Field);

    private sealed record Levels(Dictionary<string, byte[]> Files, List<Site> Sites, Dictionary<string, string> SceneOf, List<string> BuildList);

    private static readonly Lazy<Levels> Shipped = new(Survey);

    private static int NumberSampleCount()
    {
        var all = Shipped.Value.Sites.Count * NumberValues.Length;
        var setting = Environment.GetEnvironmentVariable("LEVEL_FUZZ_NUMBERS");
        return setting == "all" ? all : int.TryParse(setting, out var n) && n > 0 ? Math.Min(n, all) : Math.Min(DefaultSample, all);
    }

    public static TheoryData<int> NumberSample()
    {
        var count = NumberSampleCount();
        // Spread evenly over sites and values, so a small sample still touches many fields and every value.
        var data = new TheoryData<int>();
        var chunk = Math.Max(1, count / 8);
        for (var start = 0; start < count; start += chunk) data.Add(start * 100_000 + Math.Min(count, start + chunk));
        return data;
    }

    /// <summary>Cases [from, to) of the sample (the block is from * 100000 + to), one theory row per block so a run shows progress.</summary>
    [Theory]
    [MemberData(nameof(NumberSample))]
    public void Every_mutated_number_fails_the_check_with_a_position_or_runs_bounded(int block)
    {
        var (from, to) = (block / 100_000, block % 100_000);
        var levels = Shipped.Value;
        var all = levels.Sites.Count * NumberValues.Length;
        var count = NumberSampleCount();
        var watch = Stopwatch.StartNew();
        var failures = new List<string>();
        int refused = 0, ran = 0;
        Parallel.For(from, to, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) }, i =>
        {
            // Case i of the sample stands for case i * all / count of all, in site-major order.
            var k = (int)((long)i * all / count);
            var site = levels.Sites[k / NumberValues.Length];
            var value = NumberValues[k % NumberValues.Length];
            var problem = RunCase(levels, site, value, out var wasRefused);
            lock (failures)
            {
                if (problem != null) failures.Add($"{site.File}:{site.Line}:{site.Column} {site.Field} = {value}: {problem}");
                else if (wasRefused) refused++;
                else ran++;
            }
        });
        output.WriteLine($"cases {from}..{to} of {count} (of {all}): {refused} refused by the check, {ran} ran {Frames} frames, {failures.Count} failed; "
            + $"{watch.Elapsed.TotalSeconds:0.0} s, peak working set {Process.GetCurrentProcess().PeakWorkingSet64 >> 20} MB");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Order()));
    }

    private static string? RunCase(Levels levels, Site site, string value, out bool refused)
    {
        refused = false;
        var text = Encoding.UTF8.GetString(levels.Files[site.File]);
        var mutated = Replace(text, site, value);
        var files = new MemoryLevelFiles();
        foreach (var (path, bytes) in levels.Files) files.Add(path, path == site.File ? Encoding.UTF8.GetBytes(mutated) : bytes);
        var scene = levels.SceneOf.GetValueOrDefault(site.File) ?? levels.BuildList[0];
        string? problem = null;
        var outcome = false;
        var thread = new Thread(() =>
        {
            try { problem = Run(files, site, scene, out outcome); }
            catch (Exception e) { problem = $"threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"; }
        }, 64 << 20) { IsBackground = true };
        thread.Start();
        if (!thread.Join(TimeBudget)) return $"did not finish within {TimeBudget.TotalSeconds} s";
        refused = outcome;
        return problem;
    }

    private static string? Run(MemoryLevelFiles files, Site site, string scene, out bool refused)
    {
        refused = false;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var world = new World(1);
        var loader = LevelLoader.Attach(world, files, Runner.Host.ProjectTypes.Registry);
        var errors = new List<LevelError>(loader.StartupErrors);
        if (site.File.StartsWith("prefabs/", StringComparison.Ordinal))
            loader.PrefabTemplate(site.File["prefabs/".Length..^".prefab.yaml".Length], errors);
        if (loader.BuildList.Contains(scene)) errors.AddRange(loader.PrepareScene(scene, out _));
        if (errors.Count > 0)
        {
            refused = true;
            foreach (var e in errors)
                if (e.Line < 1 || e.Column < 1 || (!files.Exists(e.File) && e.File is not ("assets" or "prefabs" or "scenes")))
                    return $"an error without a position: {e}";
            return null;
        }
        if (!loader.BuildList.Contains(scene)) return $"the check passed but '{scene}' left the build list";
        if (!world.SceneLoader.LoadNow(scene)) return $"the check passed but the scene did not load: {loader.LastErrors.FirstOrDefault()}";
        var session = new GameSession(world);
        var pilot = new Autopilot(world, frameTime: 1f / 60f);
        var watch = Stopwatch.StartNew();
        for (var f = 0; f < Frames && pilot.Next(out var frame); f++)
        {
            session.Run(frame);
            if (GC.GetAllocatedBytesForCurrentThread() - allocated > MemoryBudget) return $"allocated more than {MemoryBudget >> 20} MB by frame {f}";
            if (watch.Elapsed > TimeBudget) return $"took more than {TimeBudget.TotalSeconds} s by frame {f}";
        }
        if (world.Log.ExceptionCount > 0)
            return $"{world.Log.ExceptionCount} exceptions; first: {world.Log.Entries.FirstOrDefault(e => e.Level >= LogLevel.Error)}";
        return null;
    }

    private static string Replace(string text, Site site, string value)
    {
        var lines = text.Split('\n');
        var line = lines[site.Line - 1];
        lines[site.Line - 1] = line[..(site.Column - 1)] + value + line[(site.Column - 1 + site.Text.Length)..];
        return string.Join('\n', lines);
    }

    // ---------------------------------------------------------------- the shipped numbers and who reads them

    private static Levels Survey()
    {
        var root = CommandTests.RepoLevels;
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllBytes);
        var sites = new List<Site>();
        var seen = new HashSet<string>();
        foreach (var (path, bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            if (!path.EndsWith(".yaml", StringComparison.Ordinal)) continue;
            var node = LevelYaml.Parse(path, Encoding.UTF8.GetString(bytes), new List<LevelError>());
            if (node != null) Walk(node, path.EndsWith(".asset.yaml", StringComparison.Ordinal) ? "asset" : "object", null, sites, seen);
        }

        // Which scene reads each file: the scene itself, the prefabs it reads, and the assets they name, transitively.
        var world = new World(1);
        var recording = new Recording(new MemoryLevelFiles());
        foreach (var (p, b) in files) recording.Inner.Add(p, b);
        var loader = LevelLoader.Attach(world, recording, Runner.Host.ProjectTypes.Registry);
        var sceneOf = new Dictionary<string, string>();
        foreach (var scene in loader.BuildList)
        {
            recording.Read.Clear();
            loader.ForgetPrefabs();
            loader.PrepareScene(scene, out _);
            var reached = new HashSet<string>(recording.Read);
            for (var grew = true; grew;)
            {
                grew = false;
                foreach (var f in reached.ToList())
                    foreach (Match m in AssetReference().Matches(Encoding.UTF8.GetString(files[f])))
                        if (files.ContainsKey($"assets/{m.Groups[1].Value}.asset.yaml")) grew |= reached.Add($"assets/{m.Groups[1].Value}.asset.yaml");
            }
            foreach (var f in reached) sceneOf.TryAdd(f, scene);
        }
        return new Levels(files, sites, sceneOf, loader.BuildList.ToList());
    }

    [GeneratedRegex(@"asset:([A-Za-z0-9_/\-]+)")]
    private static partial Regex AssetReference();

    // One site per field (type and key, and index within a list of numbers), at its first appearance.
    private static void Walk(LevelNode node, string type, string? key, List<Site> sites, HashSet<string> seen)
    {
        switch (node)
        {
            case LevelMapping map:
                var t = map["type"] is LevelScalar { IsNull: false } ts ? ts.Value : type;
                foreach (var (k, v) in map.Entries)
                    if (k.Value != "type") Walk(v, t, k.Value, sites, seen);
                break;
            case LevelSequence seq:
                for (var i = 0; i < seq.Items.Count; i++)
                {
                    if (seq.Items[i] is LevelScalar s && IsNumber(s)) Add(s, $"{type}.{key}[{i}]");
                    else Walk(seq.Items[i], type, key, sites, seen);
                }
                break;
            case LevelScalar s when IsNumber(s):
                Add(s, $"{type}.{key}");
                break;
        }

        void Add(LevelScalar s, string field)
        {
            if (seen.Add(field)) sites.Add(new Site(s.File, s.Line, s.Column, s.Value, field));
        }
    }

    private static bool IsNumber(LevelScalar s) =>
        !s.IsQuoted && double.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private sealed class Recording(MemoryLevelFiles inner) : ILevelFiles
    {
        public MemoryLevelFiles Inner { get; } = inner;

        public HashSet<string> Read { get; } = new();

        public string Description => Inner.Description;

        public bool Exists(string path) => Inner.Exists(path);

        public string? ReadText(string path, long maxBytes, out string? error)
        {
            Read.Add(path);
            return Inner.ReadText(path, maxBytes, out error);
        }

        public byte[]? ReadBytes(string path, long maxBytes, out string? error) => Inner.ReadBytes(path, maxBytes, out error);

        public IReadOnlyList<string> List(string folder, string suffix) => Inner.List(folder, suffix);
    }
}
