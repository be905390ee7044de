using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Runner.Host.Hosting;
using Runner.Host.Input;

namespace Host.Tests;

// Values: every number written in the shipped levels set to 0, negative, tiny, huge, infinite and the ends of a whole
// number; every text set to an empty, a missing and a very long one; every list grown ten and a thousand times over
// (rows, points, candies, curves, events...); every spline given the most samples a span. Each mutated folder either
// fails the check with a position, or its scene loads and runs 600 frames within a time and memory budget without an
// exception. By default a spread sample of the cases runs; LEVEL_FUZZ_NUMBERS=all runs every case
// (LEVEL_FUZZ_NUMBERS=N a sample of N).
public partial class LevelFuzzTests
{
    private const int Frames = 600;
    private const int DefaultSample = 40;
    private static readonly TimeSpan TimeBudget = TimeSpan.FromSeconds(60);
    private const long MemoryBudget = 1L << 30;
    private static readonly string[] NumberValues = ["0", "-1", "1e-30", "1e30", ".inf", "-.inf", "2147483647", "-2147483648"];
    private static readonly string[] TextValues = ["\"\"", "~", new('x', 5000)];
    private static readonly int[] Growth = [10, 1000];

    /// <summary>One value in a file: where it is, its text, and the field it belongs to (type and key, with its index in a vector).</summary>
    public sealed record Site(string File, int Line, int Column, string Text, string Field);

    /// <summary>One mutation: the text at a site replaced with another.</summary>
    public sealed record Case(Site Site, string Value)
    {
        public override string ToString() => $"{Site.File}:{Site.Line}:{Site.Column} {Site.Field} = {(Value.Length > 60 ? Value[..60] + $"... ({Value.Length} characters)" : Value)}";
    }

    private sealed record Levels(Dictionary<string, byte[]> Files, List<Case> Cases, Dictionary<string, string> SceneOf, List<string> BuildList);

    private static readonly Lazy<Levels> Shipped = new(Survey);

    private static int NumberSampleCount()
    {
        var all = Shipped.Value.Cases.Count;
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
        var all = levels.Cases.Count;
        var count = NumberSampleCount();
        var watch = Stopwatch.StartNew();
        var failures = new List<string>();
        int refused = 0, ran = 0;
        Parallel.For(from, to, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) }, i =>
        {
            // Case i of the sample stands for case i * all / count of all, in site-major order.
            var c = levels.Cases[(int)((long)i * all / count)];
            var problem = RunCase(levels, c.Site, c.Value, out var wasRefused);
            lock (failures)
            {
                if (problem != null) failures.Add($"{c}: {problem}");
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
        var cases = new List<Case>();
        var seen = new HashSet<string>();
        foreach (var (path, bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            if (!path.EndsWith(".yaml", StringComparison.Ordinal)) continue;
            var text = Encoding.UTF8.GetString(bytes);
            var node = LevelYaml.Parse(path, text, new List<LevelError>());
            if (node != null) Walk(node, path.EndsWith(".asset.yaml", StringComparison.Ordinal) ? "asset" : "object", null, cases, seen, text.Split('\n'));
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
        return new Levels(files, cases, sceneOf, loader.BuildList.ToList());
    }

    [GeneratedRegex(@"asset:([A-Za-z0-9_/\-]+)")]
    private static partial Regex AssetReference();

    // The cases of one field (type and key, and index within a list of numbers), at its first appearance: a number
    // set to each number value, a text to each text value, a list written on one line grown, a spline's samples raised.
    private static void Walk(LevelNode node, string type, string? key, List<Case> cases, HashSet<string> seen, string[] lines)
    {
        switch (node)
        {
            case LevelMapping map:
                var t = map["type"] is LevelScalar { IsNull: false } ts ? ts.Value : type;
                if (t == "Spline" && map.KeyNode("Points") is { } points && seen.Add("Spline.SamplesPerSpan"))
                    cases.Add(new Case(new Site(points.File, points.Line, 1, "", "Spline.SamplesPerSpan"), new string(' ', points.Column - 1) + "SamplesPerSpan: 4096\n"));
                foreach (var (k, v) in map.Entries)
                    if (k.Value != "type") Walk(v, t, k.Value, cases, seen, lines);
                break;
            case LevelSequence seq:
                Grow(seq, $"{type}.{key}", cases, seen, lines);
                for (var i = 0; i < seq.Items.Count; i++)
                {
                    if (seq.Items[i] is LevelScalar s && IsNumber(s)) Numbers(s, $"{type}.{key}[{i}]");
                    else Walk(seq.Items[i], type, key, cases, seen, lines);
                }
                break;
            case LevelScalar s when IsNumber(s):
                Numbers(s, $"{type}.{key}");
                break;
            case LevelScalar { IsNull: false } s when key != null && !s.IsQuoted && s.Value.Length > 0 && lines[s.Line - 1].AsSpan(s.Column - 1).StartsWith(s.Value):
                if (seen.Add($"{type}.{key}"))
                    foreach (var v in TextValues) cases.Add(new Case(new Site(s.File, s.Line, s.Column, s.Value, $"{type}.{key}"), v));
                break;
        }

        void Numbers(LevelScalar s, string field)
        {
            if (seen.Add(field))
                foreach (var v in NumberValues) cases.Add(new Case(new Site(s.File, s.Line, s.Column, s.Value, field), v));
        }
    }

    // A list grown by writing its items again and again: one written on one line, [a, b, c], inside its brackets;
    // one written an item a line (rows, curves, events...) by writing its lines again above it.
    private static void Grow(LevelSequence seq, string field, List<Case> cases, HashSet<string> seen, string[] lines)
    {
        if (seq.Items.Count == 0 || !seen.Add(field + "[]")) return;
        var line = lines[seq.Line - 1];
        var open = seq.Column - 1;
        if (open < line.Length && line[open] == '[')
        {
            var depth = 0;
            for (var i = open; i < line.Length; i++)
            {
                if (line[i] == '[') depth++;
                else if (line[i] == ']' && --depth == 0)
                {
                    var text = line[open..(i + 1)];
                    var inner = text[1..^1].Trim();
                    foreach (var n in Growth)
                        cases.Add(new Case(new Site(seq.File, seq.Line, seq.Column, text, field + "[]"), "[" + string.Join(", ", Enumerable.Repeat(inner, n)) + "]"));
                    return;
                }
            }
            return;
        }
        var first = seq.Items[0].Line - 1;
        var dash = lines[first].Length - lines[first].TrimStart().Length;
        if (dash >= lines[first].Length || lines[first][dash] != '-') return;
        var last = first;
        while (last + 1 < lines.Length && lines[last + 1].Length > dash && lines[last + 1][..dash].Trim().Length == 0 && lines[last + 1][dash] == '-') last++;
        // Only lists whose every item is one line; an item of several lines is an object, grown by the random edits.
        if (last - first + 1 != seq.Items.Count) return;
        var block = string.Join("\n", lines[first..(last + 1)]);
        foreach (var n in Growth)
            cases.Add(new Case(new Site(seq.File, first + 1, 1, lines[first], field + "[]"), string.Concat(Enumerable.Repeat(block + "\n", n - 1)) + lines[first]));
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
