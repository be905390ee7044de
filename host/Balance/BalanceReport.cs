/*
 * Reduces a flat list of plays to one row per level and skill, then lays the rows out as text.
 * Rows picks out the plays of each pairing and hands them to Row, which works out the counts,
 * means and extremes. Table and Markdown both turn a row into strings through Cells and set them
 * under Headings, so the console and the report file show the same figures.
 */
using System.Globalization;
using System.Text;

namespace Runner.Host.Balance;

/// <summary>The figures of one level at one skill over all its seeds.</summary>
public sealed record BalanceRow(
    string Level, string Skill, int Runs, int Completed, int Failed, int Unfinished,
    double? ScoreMean, int? ScoreMin, int? ScoreMax, double? FinishMean, double? FinishMin, double? FinishMax,
    double? ShareMean = null, bool CanEnd = true)
{
    /// <summary>
    /// A fraction from 0 to 1. The cast keeps the division from truncating: 3 of 4 gives 0.75, not
    /// 0.
    /// </summary>
    public double CompletionRate => Runs > 0 ? (double)Completed / Runs : 0;
}

/// <summary>The difficulty report: a row per level and skill, as a table and as a chart of the curve across the levels.</summary>
public static class BalanceReport
{
    /// <summary>One row per level and skill, in the order of the levels and skills given.</summary>
    public static List<BalanceRow> Rows(IReadOnlyList<PlayResult> results, IReadOnlyList<string> levels, IReadOnlyList<string> skills)
    {
        var rows = new List<BalanceRow>();
        // A pairing with no plays still gets a row, with zero runs; plays of a level or skill not
        // listed are left out.
        foreach (var level in levels)
            foreach (var skill in skills)
                rows.Add(Row(level, skill, results.Where(r => r.Level == level && r.Skill == skill).ToList()));
        return rows;
    }

    /// <summary>
    /// Expects plays of this one level and skill only; it labels them without checking.
    /// </summary>
    public static BalanceRow Row(string level, string skill, IReadOnlyList<PlayResult> plays)
    {
        var scores = plays.Where(p => p.Score.HasValue).Select(p => p.Score!.Value).ToList();
        var finishes = plays.Where(p => p.Outcome == LevelOutcome.Completed).Select(p => p.Seconds).ToList();
        var shares = plays.Where(p => p.Share.HasValue).Select(p => p.Share!.Value).ToList();
        // Average, Min and Max throw on an empty list of plain numbers, so each figure is null
        // when no play supplies it. One play that can end is enough for CanEnd, and an empty group
        // counts as able to end.
        return new BalanceRow(level, skill, plays.Count,
            plays.Count(p => p.Outcome == LevelOutcome.Completed),
            plays.Count(p => p.Outcome == LevelOutcome.Failed),
            plays.Count(p => p.Outcome == LevelOutcome.Unfinished),
            scores.Count > 0 ? scores.Average() : null, scores.Count > 0 ? scores.Min() : null, scores.Count > 0 ? scores.Max() : null,
            finishes.Count > 0 ? finishes.Average() : null, finishes.Count > 0 ? finishes.Min() : null, finishes.Count > 0 ? finishes.Max() : null,
            shares.Count > 0 ? shares.Average() : null, plays.Count == 0 || plays.Any(p => p.CanEnd));
    }

    /// <summary>
    /// Cells must return its strings in this order and number; the first two columns are names,
    /// which both layouts align left.
    /// </summary>
    private static readonly string[] Headings = ["level", "skill", "runs", "completed", "failed", "unfinished", "score mean", "min", "max", "share of pickups", "time to finish (mean, min-max)"];

    /// <summary>The rows as a table of aligned columns, for the console.</summary>
    public static string Table(IReadOnlyList<BalanceRow> rows)
    {
        var cells = rows.Select(Cells).ToList();
        // Each column is as wide as its longest text, heading included.
        var widths = Headings.Select((h, i) => Math.Max(h.Length, cells.Count == 0 ? 0 : cells.Max(c => c[i].Length))).ToArray();
        var text = new StringBuilder();
        void Line(string[] c)
        {
            for (var i = 0; i < c.Length; i++)
            {
                if (i > 0) text.Append("  ");
                // Names to the left, figures to the right.
                text.Append(i < 2 ? c[i].PadRight(widths[i]) : c[i].PadLeft(widths[i]));
            }
            text.Append('\n');
        }
        Line(Headings);
        foreach (var c in cells) Line(c);
        return text.ToString().Replace(" \n", "\n", StringComparison.Ordinal);
    }

    /// <summary>The rows as a Markdown table.</summary>
    public static string Markdown(IReadOnlyList<BalanceRow> rows)
    {
        var text = new StringBuilder();
        text.Append("| ").AppendJoin(" | ", Headings).Append(" |\n");
        text.Append('|').AppendJoin("|", Headings.Select((_, i) => i < 2 ? "---" : "---:")).Append("|\n");
        foreach (var c in rows.Select(Cells)) text.Append("| ").AppendJoin(" | ", c).Append(" |\n");
        return text.ToString();
    }

    private static string[] Cells(BalanceRow r)
    {
        var c = CultureInfo.InvariantCulture;
        // With 16 runs, 3 becomes "3 (19%)", from 18.75; without runs there is no percentage to
        // divide out.
        string Percent(int n) => r.Runs > 0 ? string.Create(c, $"{n} ({100.0 * n / r.Runs:0}%)") : "0";
        string Or(double? v, string format) => v is { } x ? x.ToString(format, c) : "-";
        // Row sets the mean, least and greatest together, so testing the mean covers all three.
        var finish = r.FinishMean is { } m ? string.Create(c, $"{m:0.0} s ({r.FinishMin:0.0}-{r.FinishMax:0.0})") : "-";
        return [r.Level, r.Skill, r.Runs.ToString(c), Percent(r.Completed), Percent(r.Failed), Percent(r.Unfinished),
            Or(r.ScoreMean, "0.0"), Or(r.ScoreMin, "0"), Or(r.ScoreMax, "0"), r.ShareMean is { } sh ? string.Create(c, $"{100 * sh:0}%") : "-", finish];
    }
}
