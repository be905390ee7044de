using System.Globalization;
using static Runner.Bench.Report.PerformanceReport;

namespace Runner.Bench.Report;

/// <summary>
/// The performance goals, each judged from one run: what was measured and whether it is met ("not measured" when
/// the run left it out). Ratios are judged on the median of alternating pairs, and a spread whose middle half
/// lies on both sides of the limit is reported as too wide to decide.
/// </summary>
public sealed record Goals(string Text, Func<List<Row>, Measurements, (string Measured, string Met)> Judge)
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private const double FrameBudgetUs = 500;

    public static readonly Goals[] All =
    [
        new("0 B allocated per steady-state frame in every level", (rows, _) =>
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
        new("physics step through our layer <= 1.1x raw Jitter2", (_, m) => Ratios(m, "physics", 1.1)),
        new("event invoke <= 2x a raw delegate", (_, m) => Ratios(m, "event", 2.0)),
        new("level load <= 3x raw YAML parsing of the files it reads", (_, m) => Ratios(m, "load ", 3.0)),
        new("a frame of a tower of 100 carried figures <= 12x one of 10 (linear in its height)", (_, m) => Ratios(m, "tower", 12.0)),
        new("headless Level04 with its decorations <= 1.15x the same level stripped of them", (_, m) => Ratios(m, "decorations", 1.15)),
        new("navigation: a frame of 4,000 agents <= 5x a frame of 1,000", (_, m) => Ratios(m, "navigation", 5.0)),
        new("headless frame of the longest level < 0.5 ms", (_, m) =>
        {
            // Each level's first 30 seconds, played five times from a fresh load: the median run's mean frame.
            if (m.LevelRunMeansUs.Count == 0) return ("", NotMeasured);
            var slowest = m.LevelRunMeansUs.MaxBy(kv => Paired.Median(kv.Value));
            var median = Paired.Median(slowest.Value);
            var low = slowest.Value.Min();
            var high = slowest.Value.Max();
            var text = $"slowest {slowest.Key}: {median.ToString("0.0", Inv)} µs a frame (runs {low.ToString("0.0", Inv)}-{high.ToString("0.0", Inv)}), {(1e6 / 60 / median).ToString("0", Inv)}x faster than real time at 60 fps";
            var met = high < FrameBudgetUs ? "yes" : low >= FrameBudgetUs ? "**no**" : median < FrameBudgetUs ? "yes (on the median; some runs were slower)" : "**no** (on the median)";
            return (text, met);
        }),
    ];

    private static List<Row> Of(List<Row> rows, string type, string method) =>
        rows.Where(r => r.Type == type && r.Method == method && !r.Failed).ToList();

    private static string Param(Row r) => r.Params.Contains('=') ? r.Params[(r.Params.IndexOf('=') + 1)..].Trim(' ', ']') : r.Params;

    private const string NotMeasured = "not measured";

    /// <summary>Every paired ratio whose name starts with the prefix, each judged; the goal takes the worst verdict.</summary>
    private static (string, string) Ratios(Measurements m, string prefix, double limit)
    {
        var with = m.Ratios.Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        if (with.Count == 0) return ("", NotMeasured);
        var verdicts = with.Select(kv => kv.Value.Against(limit)).ToList();
        var worst = verdicts.Contains(Paired.Verdict.NotMet) ? Paired.Verdict.NotMet
            : verdicts.Contains(Paired.Verdict.Undecided) ? Paired.Verdict.Undecided : Paired.Verdict.Met;
        var text = string.Join("; ", with.Select(kv => $"{kv.Key}: {kv.Value.Text}{(kv.Value.Against(limit) == Paired.Verdict.Undecided ? " undecided" : "")}"));
        return (text, Paired.Text(worst));
    }
}
