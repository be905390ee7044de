using System.Globalization;
using System.Reflection;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Runner.Bench.Report;

/// <summary>
/// Runs every benchmark of this assembly in a short mode (in process, one launch, few iterations) and the report's
/// own paired measurements (goal ratios, scaling, level frames), showing which step of how many runs and what is
/// left, and writes a markdown report with its charts. `--filter` picks steps by name and prints their figures
/// (or writes them to the file named by `--out`), never over the whole report.
/// </summary>
public static class PerformanceReport
{
    public static int Run(string[] args)
    {
        string? output = null;
        string? filter = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                case "--filter" when i + 1 < args.Length: filter = args[++i]; break;
                default:
                    Console.Error.WriteLine($"report: unknown argument '{args[i]}' (use --out FILE, --filter TEXT)");
                    return 2;
            }
        }
        var report = Path.Combine(RepoRoot(), "docs", "performance.md");
        if (output != null) output = Path.GetFullPath(Path.IsPathRooted(output) ? output : Path.Combine(Directory.GetCurrentDirectory(), output));
        // A part of the run would leave every other goal "not measured": it never replaces the whole report.
        if (filter != null && output != null && string.Equals(output, Path.GetFullPath(report), StringComparison.Ordinal))
        {
            Console.Error.WriteLine($"report: a filtered run does not write over {report}; name another file or leave --out away to print the figures");
            return 2;
        }
        if (filter == null) output ??= report;

        var config = ManualConfig.CreateEmpty()
            .AddColumnProvider(DefaultConfig.Instance.GetColumnProviders().ToArray())
            // BenchmarkDotNet's own log goes to a file in its artifacts folder; the terminal shows the steps and the result.
            .AddLogger(BenchmarkDotNet.Loggers.NullLogger.Instance)
            .AddDiagnoser(MemoryDiagnoser.Default);
        var types = BenchmarkTypes().ToList();
        var steps = Measurements.Steps();
        bool Picked(string name) => filter == null || name.Contains(filter, StringComparison.OrdinalIgnoreCase);
        var pickedTypes = types.Where(t => Picked(t.FullName!) || Picked(t.Name)).ToList();
        var pickedSteps = steps.Where(st => Picked(st.Name)).ToList();
        if (pickedTypes.Count + pickedSteps.Count == 0)
        {
            Console.Error.WriteLine($"report: nothing is named like '{filter}'. The names are:");
            foreach (var t in types) Console.Error.WriteLine("  " + t.Name);
            foreach (var st in steps) Console.Error.WriteLine("  " + st.Name);
            return 2;
        }

        // Work in cases: a benchmark's parameter sets and methods, a measurement step counting as a few.
        var work = new List<(string Name, int Weight, Func<Summary?> Run)>();
        var measurements = new Measurements();
        foreach (var type in pickedTypes)
        {
            var info = BenchmarkConverter.TypeToBenchmarks(type, config);
            var cases = info.BenchmarksCases.Select(c => BenchmarkCase.Create(c.Descriptor, Short(c.Job), c.Parameters, c.Config)).ToArray();
            var run = new BenchmarkRunInfo(cases, type, info.Config);
            work.Add((type.Name, Math.Max(1, cases.Length), () => BenchmarkRunner.Run(run)));
        }
        foreach (var st in pickedSteps) work.Add((st.Name, 6, () => { st.Run(measurements); return null; }));

        Console.WriteLine($"report: BenchmarkDotNet's log of each benchmark is kept in {Path.GetFullPath(config.ArtifactsPath ?? DefaultConfig.Instance.ArtifactsPath)}");
        var summaries = new List<Summary>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var total = work.Sum(w => w.Weight);
        var done = 0;
        for (var i = 0; i < work.Count; i++)
        {
            var (name, weight, go) = work[i];
            var left = done == 0 ? "estimating what is left" : $"about {Clock(clock.Elapsed / done * (total - done))} left";
            Console.WriteLine($"report: [{i + 1}/{work.Count}] {name}, {Clock(clock.Elapsed)} elapsed, {left}");
            try
            {
                if (go() is { } summary) summaries.Add(summary);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"report: {name} failed: {e.Message}");
                measurements.Failed.Add(name);
            }
            done += weight;
        }
        Console.WriteLine($"report: done in {Clock(clock.Elapsed)}");

        var rows = Rows(summaries);
        var charts = new List<string>();
        if (output != null)
        {
            // The charts go beside the report they belong to.
            var folder = Path.GetDirectoryName(output)!;
            Directory.CreateDirectory(folder);
            charts.AddRange(Charts.Scaling(measurements, folder));
            if (Charts.LevelFrames(measurements, folder) is { } levelChart) charts.Add(levelChart);
        }
        var md = Markdown(rows, summaries.FirstOrDefault(), measurements, filter, output == null ? null : Path.GetDirectoryName(output));
        if (output == null)
        {
            Console.WriteLine();
            Console.WriteLine(md);
        }
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(output)!);
            File.WriteAllText(output, md);
            Console.WriteLine($"report: wrote {output}");
            foreach (var c in charts) Console.WriteLine($"report: wrote {c}");
        }
        var failed = rows.Count(r => r.Failed) + measurements.Failed.Count;
        if (failed > 0) Console.Error.WriteLine($"report: {failed} benchmark(s) or measurement(s) failed to run");
        return failed > 0 ? 1 : 0;
    }

    private static string Clock(TimeSpan t) => t.TotalHours >= 1 ? t.ToString(@"h\:mm\:ss", CultureInfo.InvariantCulture) : t.ToString(@"mm\:ss", CultureInfo.InvariantCulture);

    /// <summary>The benchmark's own job cut down: in process, one launch, at most two warm-ups and six iterations.</summary>
    private static Job Short(Job job)
    {
        var j = job.UnfreezeCopy();
        j.Infrastructure.Toolchain = InProcessEmitToolchain.Instance;
        j.Run.LaunchCount = 1;
        j.Run.WarmupCount = job.HasValue(BenchmarkDotNet.Jobs.RunMode.WarmupCountCharacteristic) ? Math.Min(job.Run.WarmupCount, 2) : 2;
        j.Run.IterationCount = job.HasValue(BenchmarkDotNet.Jobs.RunMode.IterationCountCharacteristic) ? Math.Min(job.Run.IterationCount, 6) : 6;
        return j.Freeze();
    }

    internal static IEnumerable<Type> BenchmarkTypes() =>
        typeof(PerformanceReport).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false, IsPublic: true } && t.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkAttribute>() != null))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    public sealed record Row(string Area, string Type, string Method, string Params, double? MeanNs, double? Ratio, long? BytesPerOp, bool Failed);

    private static List<Row> Rows(IEnumerable<Summary> summaries)
    {
        var rows = new List<Row>();
        foreach (var summary in summaries)
        {
            foreach (var c in summary.BenchmarksCases)
            {
                var report = summary[c];
                var type = c.Descriptor.Type;
                var area = type.Namespace?.Split('.').Last() ?? "";
                var mean = report?.ResultStatistics?.Mean;
                long? bytes = report?.GcStats.GetBytesAllocatedPerOperation(c);
                double? ratio = null;
                if (!c.Descriptor.Baseline && mean is { } m)
                {
                    var baseline = summary.BenchmarksCases.FirstOrDefault(b => b.Descriptor.Baseline && b.Descriptor.Type == type && b.Parameters.DisplayInfo == c.Parameters.DisplayInfo);
                    if (baseline != null && summary[baseline]?.ResultStatistics?.Mean is { } bm && bm > 0) ratio = m / bm;
                }
                rows.Add(new Row(area, type.Name, c.Descriptor.WorkloadMethod.Name + (c.Descriptor.Baseline ? " (baseline)" : ""),
                    c.Parameters.DisplayInfo, mean, ratio, bytes, mean is null));
            }
        }
        return rows;
    }

    private static string Markdown(List<Row> rows, Summary? any, Measurements m, string? filter, string? folder)
    {
        var inv = CultureInfo.InvariantCulture;
        var md = new StringBuilder();
        md.AppendLine("# Performance");
        md.AppendLine();
        md.AppendLine("Written by `dotnet run -c Release --project bench -- report`. Do not edit the tables by hand; run the command");
        md.AppendLine("again. Goals that are ratios are measured in alternating pairs in this process (ours, then the baseline, seven");
        md.AppendLine("times, each side timed over about 60 ms) and judged on the median pair; the spread gives the lowest and highest pair");
        md.AppendLine("and the middle half of them. When the middle half lies on both sides of the limit the run cannot decide, and says so.");
        md.AppendLine("The benchmark table below comes from every benchmark of `bench/` in a short in-process mode; \"allocated\" is bytes");
        md.AppendLine("per operation, and for the frame benchmarks one operation is one frame.");
        md.AppendLine();
        md.AppendLine(inv, $"Measured {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC on {CpuName()} ({Environment.ProcessorCount} logical cores), {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, {(any?.HostEnvironmentInfo.RuntimeVersion ?? System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription)}; one core is used.");
        md.AppendLine();
        if (filter != null)
        {
            md.AppendLine(inv, $"Only what is named like '{filter}' was run.");
            md.AppendLine();
        }

        md.AppendLine("## Goals");
        md.AppendLine();
        md.AppendLine("| goal | measured: median (lowest-highest, middle half) | met |");
        md.AppendLine("|---|---|---|");
        foreach (var goal in Goals.All)
        {
            var (measured, met) = goal.Judge(rows, m);
            // A part of the run shows only the goals it measured.
            if (filter != null && measured.Length == 0) continue;
            md.AppendLine(inv, $"| {goal.Text} | {Escape(measured)} | {met} |");
        }
        md.AppendLine();

        if (m.Scaling.Count > 0)
        {
            md.AppendLine("## Scaling");
            md.AppendLine();
            md.AppendLine("Each size measured in alternating pairs against its baseline, as the goals are; the times are the median pair's.");
            md.AppendLine();
            foreach (var name in Measurements.ScalingOrder)
            {
                if (!m.Scaling.TryGetValue(name, out var points)) continue;
                md.AppendLine(inv, $"### {name} (baseline: {Charts.BaselineName(name)})");
                md.AppendLine();
                md.AppendLine("| size | ours | baseline | ratio: median (lowest-highest, middle half) | ours per unit of size |");
                md.AppendLine("|---:|---:|---:|---|---:|");
                foreach (var p in points)
                    md.AppendLine(inv, $"| {p.Size:N0} | {Time(p.OursNs)} | {(p.BaselineNs is { } b ? Time(b) : "")} | {p.Ratio?.Text ?? ""} | {Time(p.OursNs / p.Size)} |");
                md.AppendLine();
                var chart = $"perf-scaling-{name.ToLowerInvariant()}.png";
                if (folder != null && File.Exists(Path.Combine(folder, chart))) { md.AppendLine(inv, $"![{name}]({chart})"); md.AppendLine(); }
            }
        }

        if (m.LevelFrameUs.Count > 0)
        {
            md.AppendLine("## Level frames");
            md.AppendLine();
            md.AppendLine("Every frame of each level's first 30 seconds, timed alone, five runs from a fresh load (start-up, pickups, knocks,");
            md.AppendLine("finishes and failures included).");
            md.AppendLine();
            md.AppendLine("| level | median | 90% under | 99% under | slowest | mean of the runs: median (lowest-highest) |");
            md.AppendLine("|---|---:|---:|---:|---:|---|");
            foreach (var (scene, times) in m.LevelFrameUs)
            {
                var s = times.Order().ToArray();
                var means = m.LevelRunMeansUs[scene];
                md.AppendLine(inv, $"| {scene} | {Time(s[s.Length / 2] * 1e3)} | {Time(s[(int)(s.Length * 0.9)] * 1e3)} | {Time(s[(int)(s.Length * 0.99)] * 1e3)} | {Time(s[^1] * 1e3)} | {Time(Paired.Median(means) * 1e3)} ({Time(means.Min() * 1e3)}-{Time(means.Max() * 1e3)}) |");
            }
            md.AppendLine();
            if (folder != null && File.Exists(Path.Combine(folder, "perf-level-frames.png"))) { md.AppendLine("![Level frames](perf-level-frames.png)"); md.AppendLine(); }
        }

        if (m.Ratios.Count > 0)
        {
            md.AppendLine("## Paired ratios");
            md.AppendLine();
            md.AppendLine("| ratio | ours | baseline | pairs (ours / baseline) |");
            md.AppendLine("|---|---:|---:|---|");
            foreach (var (name, r) in m.Ratios)
                md.AppendLine(inv, $"| {name} | {Time(r.OursNs)} | {Time(r.BaselineNs)} | {string.Join(", ", r.Ratios.Select(x => x.ToString("0.00", inv)))} |");
            md.AppendLine();
        }

        if (rows.Count > 0)
        {
            md.AppendLine("## Figures");
            md.AppendLine();
            md.AppendLine("| area | benchmark | method | parameters | mean | ratio | allocated |");
            md.AppendLine("|---|---|---|---|---:|---:|---:|");
            foreach (var r in rows)
                md.AppendLine(inv, $"| {r.Area} | {r.Type} | {r.Method} | {Escape(r.Params)} | {(r.Failed ? "failed" : Time(r.MeanNs!.Value))} | {(r.Ratio is { } x ? x.ToString("0.00", inv) + "x" : "")} | {(r.BytesPerOp is { } b ? Bytes(b) : "")} |");
            md.AppendLine();
        }

        var notes = Path.Combine(RepoRoot(), "bench", "Report", "notes.md");
        if (filter == null && File.Exists(notes))
        {
            md.AppendLine(File.ReadAllText(notes).TrimEnd());
            md.AppendLine();
        }
        return md.ToString();
    }

    private static string Escape(string s) => s.Replace("|", "\\|");

    public static string Time(double ns) => ns switch
    {
        >= 1e6 => (ns / 1e6).ToString("0.00", CultureInfo.InvariantCulture) + " ms",
        >= 1e3 => (ns / 1e3).ToString("0.00", CultureInfo.InvariantCulture) + " µs",
        _ => ns.ToString("0.0", CultureInfo.InvariantCulture) + " ns",
    };

    public static string Bytes(long b) => b switch
    {
        >= 1 << 20 => (b / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
        >= 1 << 10 => (b / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " KB",
        _ => b + " B",
    };

    private static string CpuName()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal)) return line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
    }

    private static string RepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Runner.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
