using System.Globalization;
using static Runner.Bench.Report.PerformanceReport;

namespace Runner.Bench.Report;

/// <summary>The performance goals, each judged from the rows of one run: what was measured and whether it is met (null: not measured).</summary>
public sealed record Goals(string Text, Func<List<Row>, (string Measured, string Met)> Judge)
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private const double FrameBudgetNs = 0.5e6;

    public static readonly Goals[] All =
    [
        new("0 B allocated per steady-state frame in every level", rows =>
        {
            var levels = Of(rows, "LevelFrameBench", "Frame");
            if (levels.Count == 0) return ("", NotMeasured);
            // The frame's own thread decides; the process-wide figure also holds the runtime's background work.
            var parts = new List<string>();
            var allZero = true;
            var quietZero = true;
            foreach (var r in levels)
            {
                if (!Levels.LevelFrameBench.Allocations.TryGetValue(Param(r), out var a)) { parts.Add($"{Param(r)} ?"); allZero = quietZero = false; continue; }
                var quiet = a.QuietFrames == 0 ? 0 : a.QuietBytes / (double)a.QuietFrames;
                var text = $"{Param(r)}: quiet frames {quiet.ToString("0.#", Inv)} B";
                if (a.QuietAllocating > 0) text += $" ({a.QuietAllocating} of {a.QuietFrames} allocate, {Bytes(a.QuietBytes)} in all)";
                if (a.EventFrames > 0) text += $", {a.EventFrames} frames with a game event {Bytes(a.EventBytes)} in all";
                if (Levels.LevelFrameBench.Ended.Contains(Param(r))) text += ", the level ended inside the measured frames";
                parts.Add(text);
                if (a.QuietBytes != 0) quietZero = false;
                if (a.QuietBytes != 0 || a.EventBytes != 0) allZero = false;
            }
            return (string.Join("; ", parts), allZero ? "yes" : quietZero ? "quiet frames only" : "**no**");
        }),
        new("physics step through our layer <= 1.3x raw Jitter2", rows =>
            Ratios([.. rows.Where(r => r.Area == "Physics" && r.Method == "OurLayer" && !r.Failed)], 1.3, withType: true)),
        new("event invoke <= 2x a raw delegate", rows =>
        {
            var bound = Of(rows, "EventBench", "BoundInvoke");
            var noArgs = Of(rows, "EventBench", "BoundInvokeNoArgs");
            var rawNoArgs = Of(rows, "EventBench", "RawDelegateNoArgs");
            if (bound.Count == 0) return ("", NotMeasured);
            var ratios = new List<(string, double)>();
            foreach (var r in bound) if (r.Ratio is { } x) ratios.Add(("one argument", x));
            if (noArgs.Count == 1 && rawNoArgs.Count == 1 && noArgs[0].MeanNs is { } a && rawNoArgs[0].MeanNs is { } b && b > 0) ratios.Add(("no arguments", a / b));
            if (ratios.Count == 0) return ("", NotMeasured);
            return (string.Join(", ", ratios.Select(t => $"{t.Item1} {t.Item2.ToString("0.00", Inv)}x")), Met(ratios.All(t => t.Item2 <= 2.0)));
        }),
        new("level load <= 3x raw YAML parsing of the files it reads", rows => Ratios(Of(rows, "LevelLoadBench", "LoadScene"), 3.0)),
        new("headless frame of the longest level < 0.5 ms", rows =>
        {
            // Judged on the slower of a steady frame and a frame of the level's first 30 seconds, level by level.
            var levels = Of(rows, "LevelFrameBench", "Frame").Concat(Of(rows, "LevelPlayBench", "PlayFrames")).Where(r => r.MeanNs != null).ToList();
            if (levels.Count == 0) return ("", NotMeasured);
            var slowest = levels.MaxBy(r => r.MeanNs)!;
            var ns = slowest.MeanNs!.Value;
            var kind = slowest.Type == "LevelPlayBench" ? "first 30 s" : "steady";
            return ($"slowest {Param(slowest)} ({kind}) {Time(ns)}, {(1e9 / 60 / ns).ToString("0", Inv)}x faster than real time at 60 fps", Met(ns < FrameBudgetNs));
        }),
    ];

    private static List<Row> Of(List<Row> rows, string type, string method) =>
        rows.Where(r => r.Type == type && r.Method == method && !r.Failed).ToList();

    private static string Param(Row r) => r.Params.Contains('=') ? r.Params[(r.Params.IndexOf('=') + 1)..].Trim(' ', ']') : r.Params;

    private const string NotMeasured = "not measured";

    private static string Met(bool met) => met ? "yes" : "**no**";

    private static (string, string) Ratios(List<Row> rows, double limit, bool withType = false)
    {
        var with = rows.Where(r => r.Ratio != null).ToList();
        if (with.Count == 0) return ("", NotMeasured);
        return (string.Join(", ", with.Select(r => $"{(withType ? r.Type + " " : "")}{r.Params} {r.Ratio!.Value.ToString("0.00", Inv)}x")), Met(with.All(r => r.Ratio <= limit)));
    }
}
