/*
 * Turns the figures gathered in Measurements into PNG charts in a given folder and hands back the
 * paths it wrote. Scaling draws one chart per measured run, LevelFrames a single chart with a
 * curve per level. The plot axes themselves are linear: values are passed in as their log10, and
 * manual ticks put the real numbers back as labels. The report text looks for the charts by file
 * name, so the names here and there must agree.
 */
using System.Globalization;
using ScottPlot;

namespace Runner.Bench.Report;

/// <summary>The report's charts, drawn with ScottPlot into PNG files: the scaling runs and each level's frame times.</summary>
public static class Charts
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Time per operation against size for each scaling run, ours and the baseline, both axes in powers of ten.</summary>
    public static List<string> Scaling(Measurements m, string folder)
    {
        var written = new List<string>();
        foreach (var name in Measurements.ScalingOrder)
        {
            // A run left out by the filter has no entry, and one that failed before its first size
            // has an empty list. Neither gets a chart, and PowersOfTen below can rely on at least
            // one point.
            if (!m.Scaling.TryGetValue(name, out var points) || points.Count == 0) continue;
            var plot = new Plot();
            var xs = points.Select(p => Math.Log10(p.Size)).ToArray();
            // Times arrive in nanoseconds and are drawn in microseconds: 25,000 ns becomes 25 µs
            // and is plotted at log10(25) = 1.40.
            var ours = plot.Add.Scatter(xs, points.Select(p => Math.Log10(p.OursNs / 1e3)).ToArray());
            ours.LegendText = "ours";
            ours.LineWidth = 2;
            ours.MarkerSize = 8;
            // The baseline shares xs with our line, so it is drawn only when it has a value for
            // every size.
            if (points.All(p => p.BaselineNs != null))
            {
                var baseline = plot.Add.Scatter(xs, points.Select(p => Math.Log10(p.BaselineNs!.Value / 1e3)).ToArray());
                baseline.LegendText = BaselineName(name);
                baseline.LineWidth = 2;
                baseline.MarkerSize = 8;
                baseline.LinePattern = LinePattern.Dashed;
            }
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
                xs, points.Select(p => p.Size.ToString("N0", Inv)).ToArray());
            plot.Axes.Left.TickGenerator = PowersOfTen(plot, points);
            plot.Title($"{Title(name)}: time per {Unit(name)}");
            plot.XLabel(XLabel(name));
            plot.YLabel("microseconds (log scale)");
            plot.ShowLegend(Alignment.UpperLeft);
            // PerformanceReport builds this same name to link the chart, so a change here must be
            // made there too.
            var path = Path.Combine(folder, $"perf-scaling-{name.ToLowerInvariant()}.png");
            plot.SavePng(path, 800, 500);
            written.Add(path);
        }
        return written;
    }

    /// <summary>Each level's frame times as a distribution: the share of frames at or under a time.</summary>
    public static string? LevelFrames(Measurements m, string folder)
    {
        if (m.LevelFrameUs.Count == 0) return null;
        var plot = new Plot();
        foreach (var (scene, times) in m.LevelFrameUs)
        {
            var sorted = times.Order().ToArray();
            // At most a few hundred points: the curve, not every frame.
            var step = Math.Max(1, sorted.Length / 400);
            var xs = new List<double>();
            var ys = new List<double>();
            for (var i = 0; i < sorted.Length; i += step)
            {
                // Times under 1 µs are raised to 1, which keeps the logarithm at 0 or above, where
                // the first tick stands.
                xs.Add(Math.Log10(Math.Max(sorted[i], 1)));
                ys.Add(100.0 * (i + 1) / sorted.Length);
            }
            // The stride can jump over the last element, so the slowest frame is added by hand to
            // end the curve at 100%.
            xs.Add(Math.Log10(Math.Max(sorted[^1], 1)));
            ys.Add(100);
            var line = plot.Add.Scatter(xs.ToArray(), ys.ToArray());
            line.LegendText = scene;
            line.MarkerSize = 0;
            line.LineWidth = 2;
        }
        var ticks = new[] { 1.0, 10, 100, 1000, 10000, 100000 };
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            ticks.Select(Math.Log10).ToArray(), ticks.Select(t => t.ToString("N0", Inv) + " µs").ToArray());
        plot.Title("Headless frames of each level's first 30 seconds");
        plot.XLabel("frame time (log scale)");
        plot.YLabel("% of frames at or under");
        plot.ShowLegend(Alignment.LowerRight);
        var path = Path.Combine(folder, "perf-level-frames.png");
        plot.SavePng(path, 800, 500);
        return path;
    }

    /// <summary>
    /// Besides returning the ticks, this fixes the plot's vertical limits to whole powers of ten
    /// with a small margin. Times from 3 to 250 µs give lo = 0 and hi = 3, with ticks labelled 1,
    /// 10, 100 and 1,000.
    /// </summary>
    private static ScottPlot.TickGenerators.NumericManual PowersOfTen(Plot plot, List<Measurements.Point> points)
    {
        // A missing baseline is replaced by our own time, which leaves the range unchanged.
        var all = points.SelectMany(p => new[] { p.OursNs, p.BaselineNs ?? p.OursNs }).Select(ns => ns / 1e3).ToArray();
        var lo = (int)Math.Floor(Math.Log10(all.Min()));
        var hi = (int)Math.Ceiling(Math.Log10(all.Max()));
        var pos = new List<double>();
        var labels = new List<string>();
        for (var e = lo; e <= hi; e++)
        {
            pos.Add(e);
            // N0 would round 0.1 to 0, so negative powers use a format with decimals.
            labels.Add(Math.Pow(10, e).ToString(e < 0 ? "0.###" : "N0", Inv));
        }
        plot.Axes.SetLimitsY(lo - 0.1, hi + 0.1);
        return new ScottPlot.TickGenerators.NumericManual(pos.ToArray(), labels.ToArray());
    }

    /// <summary>
    /// LevelLoad is served by the last arm, here and in XLabel and BaselineName. A new scaling name
    /// without an arm of its own would be labelled as a level load.
    /// </summary>
    private static string Title(string name) => name switch
    {
        "Behaviours" => "Frame of updating behaviours",
        "Bodies" => "Physics step of resting boxes",
        "Agents" => "Frame of a navigation crowd",
        _ => "Load of a generated level",
    };

    private static string Unit(string name) => name == "LevelLoad" ? "load" : name == "Bodies" ? "step" : "frame";

    private static string XLabel(string name) => name switch
    {
        "Behaviours" => "behaviours",
        "Bodies" => "bodies",
        "Agents" => "agents",
        _ => "objects in the level",
    };

    public static string BaselineName(string name) => name switch
    {
        "Behaviours" => "plain loop of virtual calls",
        "Bodies" => "raw Jitter2",
        "Agents" => "separation over every pair",
        _ => "raw YAML parsing",
    };
}
