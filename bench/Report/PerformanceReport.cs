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
/// Runs every benchmark of this assembly in a short mode (in process, one launch, few iterations) and writes a
/// markdown report: each figure, its ratio to its baseline, the bytes it allocates per operation, and the goals.
/// The short mode trades precision for minutes; figures within ten percent of a goal deserve a full run.
/// </summary>
public static class PerformanceReport
{
    public static int Run(string[] args)
    {
        var output = "docs/performance.md";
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
        output = Path.GetFullPath(Path.IsPathRooted(output) ? output : Path.Combine(RepoRoot(), output));

        var config = ManualConfig.CreateEmpty()
            .AddColumnProvider(DefaultConfig.Instance.GetColumnProviders().ToArray())
            .AddLogger(BenchmarkDotNet.Loggers.ConsoleLogger.Default)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .WithOptions(ConfigOptions.DisableLogFile);
        var runs = new List<BenchmarkRunInfo>();
        foreach (var type in BenchmarkTypes())
        {
            if (filter != null && !type.FullName!.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            var info = BenchmarkConverter.TypeToBenchmarks(type, config);
            var cases = info.BenchmarksCases.Select(c => BenchmarkCase.Create(c.Descriptor, Short(c.Job), c.Parameters, c.Config)).ToArray();
            runs.Add(new BenchmarkRunInfo(cases, type, info.Config));
        }
        if (runs.Count == 0)
        {
            Console.Error.WriteLine("report: no benchmark matches the filter");
            return 2;
        }
        var summaries = BenchmarkRunner.Run(runs.ToArray());
        var rows = Rows(summaries);
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        File.WriteAllText(output, Markdown(rows, summaries.FirstOrDefault(), filter));
        Console.WriteLine($"report: wrote {output}");
        var failed = rows.Count(r => r.Failed);
        if (failed > 0) Console.Error.WriteLine($"report: {failed} benchmark(s) failed to run");
        return failed > 0 ? 1 : 0;
    }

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

    private static IEnumerable<Type> BenchmarkTypes() =>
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

    private static string Markdown(List<Row> rows, Summary? any, string? filter)
    {
        var inv = CultureInfo.InvariantCulture;
        var md = new StringBuilder();
        md.AppendLine("# Performance");
        md.AppendLine();
        md.AppendLine("Written by `dotnet run -c Release --project bench -- report` (every benchmark of `bench/` in a short, in-process");
        md.AppendLine("mode). Do not edit the tables by hand; run the command again. Ratios compare with the baseline of the same");
        md.AppendLine("benchmark and parameters, measured in the same run. \"Allocated\" is bytes per operation; for the frame");
        md.AppendLine("benchmarks one operation is one frame.");
        md.AppendLine();
        if (any != null)
        {
            md.AppendLine(inv, $"Measured {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC on {CpuName()} ({Environment.ProcessorCount} logical cores), {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, {any.HostEnvironmentInfo.RuntimeVersion}; one core is used.");
            md.AppendLine();
        }
        if (filter != null)
        {
            md.AppendLine(inv, $"Only benchmarks matching '{filter}' were run.");
            md.AppendLine();
        }

        md.AppendLine("## Goals");
        md.AppendLine();
        md.AppendLine("| goal | measured | met |");
        md.AppendLine("|---|---|---|");
        foreach (var goal in Goals.All)
        {
            var (measured, met) = goal.Judge(rows);
            md.AppendLine(inv, $"| {goal.Text} | {measured} | {met} |");
        }
        md.AppendLine();

        md.AppendLine("## Figures");
        md.AppendLine();
        md.AppendLine("| area | benchmark | method | parameters | mean | ratio | allocated |");
        md.AppendLine("|---|---|---|---|---:|---:|---:|");
        foreach (var r in rows)
        {
            md.AppendLine(inv, $"| {r.Area} | {r.Type} | {r.Method} | {Escape(r.Params)} | {(r.Failed ? "failed" : Time(r.MeanNs!.Value))} | {(r.Ratio is { } x ? x.ToString("0.00", inv) + "x" : "")} | {(r.BytesPerOp is { } b ? Bytes(b) : "")} |");
        }
        md.AppendLine();

        var notes = Path.Combine(RepoRoot(), "bench", "Report", "notes.md");
        if (File.Exists(notes))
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
