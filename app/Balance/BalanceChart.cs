using ScottPlot;
using SkiaSharp;

namespace Runner.App.Balance;

/// <summary>
/// The difficulty curve as a PNG: across the levels in build order, the share of runs completed (above) and
/// the mean score as a share of the level's pickups (below, so levels of any length compare; a level without pickups,
/// the arena, leaves a gap), one line per skill.
/// </summary>
public static class BalanceChart
{
    public const int Width = 1200, Height = 900;

    private const string FontName = "DejaVu Sans";

    private static readonly object FontLock = new();
    private static bool _fontAdded;

    /// <summary>Writes the chart to path (its folder is there: the command checks every output's before the runs).</summary>
    public static void Save(IReadOnlyList<BalanceRow> rows, IReadOnlyList<string> levels, IReadOnlyList<string> skills, string path)
    {
        UseBundledFont();
        var completion = Plot(rows, levels, skills, "Runs completed (%)", r => r.CompletionRate * 100);
        completion.Axes.SetLimitsY(-5, 105);
        completion.Title("Difficulty across the levels");
        var score = Plot(rows, levels, skills, "Pickups kept, mean (%)", r => r.ShareMean * 100);
        score.Axes.SetLimitsY(-5, 105);

        using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
        surface.Canvas.Clear(SKColors.White);
        // Each plot draws on a canvas of its own (a plot clears the whole canvas it is given); the two are stacked.
        var top = 0;
        foreach (var plot in new[] { completion, score })
        {
            using var part = SKSurface.Create(new SKImageInfo(Width, Height / 2));
            plot.Render(part.Canvas, Width, Height / 2);
            using var picture = part.Snapshot();
            surface.Canvas.DrawImage(picture, 0, top);
            top += Height / 2;
        }
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    private static Plot Plot(IReadOnlyList<BalanceRow> rows, IReadOnlyList<string> levels, IReadOnlyList<string> skills, string label, Func<BalanceRow, double?> value)
    {
        var plot = new Plot();
        plot.Font.Set(FontName);
        var xs = Enumerable.Range(0, levels.Count).Select(i => (double)i).ToArray();
        for (var k = 0; k < skills.Count; k++)
        {
            var skill = skills[k];
            // A level with no figure for the skill (no score kept) leaves a gap in its line.
            var ys = levels.Select(l => rows.FirstOrDefault(r => r.Level == l && r.Skill == skill) is { } r && value(r) is { } v ? v : double.NaN).ToArray();
            if (ys.All(double.IsNaN)) continue;
            var line = plot.Add.Scatter(xs, ys);
            line.LegendText = skill;
            // Skills often share a figure (every run completed): the earlier lines are drawn wider beneath the later ones, so each shows.
            var under = skills.Count - 1 - k;
            line.LineWidth = 2f + 2.5f * under;
            line.MarkerSize = 8f + 4f * under;
        }
        plot.Axes.Bottom.SetTicks(xs, levels.ToArray());
        plot.Axes.SetLimitsX(-0.4, Math.Max(levels.Count - 1, 1) + 0.4);
        plot.YLabel(label);
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    // The machine may have no fonts installed: the program's own font keeps the labels readable everywhere.
    private static void UseBundledFont()
    {
        lock (FontLock)
        {
            if (_fontAdded) return;
            var file = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf");
            if (File.Exists(file))
            {
                Fonts.AddFontFile(FontName, file, bold: false);
                Fonts.AddFontFile(FontName, file, bold: true);
            }
            _fontAdded = true;
        }
    }
}
