using System.Globalization;

namespace Runner.Host.Balance;

/// <summary>Whether a level keeps to the difficulty curve, and the figures that say so.</summary>
public sealed record CurveVerdict(string Level, bool Holds, string Figures, IReadOnlyList<string> Faults)
{
    public string Line => $"{Level}: {(Holds ? "the curve holds" : "the curve does not hold: " + string.Join("; ", Faults))}. {Figures}";
}

/// <summary>
/// Judges the difficulty curve a line per level: from the best skill to the weakest, completion and the score's share
/// of the pickups fall or stay; and at one skill (casual) they fall or stay from each level to the next one scored
/// the same way (a level with a share of pickups after another with one). Levels that cannot end are left out.
/// </summary>
public static class BalanceCurve
{
    public const string AcrossLevels = "casual";

    // Means of a few runs: a difference below this is no difference.
    private const double Tolerance = 1e-9;

    public static List<CurveVerdict> Judge(IReadOnlyList<BalanceRow> rows, IReadOnlyList<string> levels, IReadOnlyList<string> skills)
    {
        var verdicts = new List<CurveVerdict>();
        BalanceRow? before = null;
        foreach (var level in levels)
        {
            var mine = skills.Select(s => rows.FirstOrDefault(r => r.Level == level && r.Skill == s)).OfType<BalanceRow>().ToList();
            if (mine.Count == 0 || !mine[0].CanEnd) continue;
            var faults = new List<string>();
            for (var i = 1; i < mine.Count; i++)
            {
                var (a, b) = (mine[i - 1], mine[i]);
                if (b.CompletionRate > a.CompletionRate + Tolerance)
                    faults.Add($"{b.Skill} completes more than {a.Skill} ({Percent(b.CompletionRate)} against {Percent(a.CompletionRate)})");
                if (b.ShareMean > a.ShareMean + Tolerance)
                    faults.Add($"{b.Skill} takes a larger share than {a.Skill} ({Percent(b.ShareMean)} against {Percent(a.ShareMean)})");
            }
            var figures = $"Completed {string.Join(", ", mine.Select(r => $"{r.Skill} {Percent(r.CompletionRate)}"))}";
            if (mine.Any(r => r.ShareMean.HasValue)) figures += $"; share of pickups {string.Join(", ", mine.Select(r => $"{r.Skill} {Percent(r.ShareMean)}"))}";
            if (mine.FirstOrDefault(r => r.Skill == AcrossLevels) is { ShareMean: not null } across)
            {
                if (before != null)
                {
                    figures += $"; {AcrossLevels} here {Percent(across.CompletionRate)} and {Percent(across.ShareMean)}, in {before.Level} {Percent(before.CompletionRate)} and {Percent(before.ShareMean)}";
                    if (across.CompletionRate > before.CompletionRate + Tolerance)
                        faults.Add($"{AcrossLevels} completes more than in {before.Level}");
                    if (across.ShareMean > before.ShareMean + Tolerance)
                        faults.Add($"{AcrossLevels} takes a larger share than in {before.Level}");
                }
                before = across;
            }
            verdicts.Add(new CurveVerdict(level, faults.Count == 0, figures + ".", faults));
        }
        return verdicts;
    }

    private static string Percent(double? v) => v is { } x ? string.Create(CultureInfo.InvariantCulture, $"{100 * x:0}%") : "-";
}
