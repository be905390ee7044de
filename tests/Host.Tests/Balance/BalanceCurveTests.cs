using Runner.Host.Balance;

namespace Host.Tests.Balance;

/// <summary>The line per level that says whether the difficulty curve holds, judged on rows made up here.</summary>
public class BalanceCurveTests
{
    private static readonly string[] Skills = ["perfect", "casual", "idle"];

    private static BalanceRow Row(string level, string skill, int completed, double? share, bool canEnd = true) =>
        new(level, skill, 4, completed, 4 - completed, 0, null, null, null, null, null, null, share, canEnd);

    /// <summary>Two runner levels and the arena: perfect, casual and idle completions and shares in each.</summary>
    private static List<BalanceRow> Rows(int[] a, int[] b, double?[] shareA, double?[] shareB) =>
    [
        .. Skills.Select((s, i) => Row("A", s, a[i], shareA[i])),
        .. Skills.Select((s, i) => Row("B", s, b[i], shareB[i])),
        .. Skills.Select((s, i) => Row("Arena", s, 4 - i, null)),
    ];

    public static TheoryData<int[], int[], double?[], double?[], string, string> Cases() => new()
    {
        // Falling from the best skill down and from one level to the next: the curve holds everywhere.
        { [4, 4, 4], [4, 2, 0], [0.9, 0.8, 0.1], [0.9, 0.5, 0.1], "A: the curve holds.", "B: the curve holds." },
        // Staying is holding too.
        { [4, 4, 4], [4, 4, 0], [0.5, 0.5, 0.5], [0.5, 0.5, 0.1], "A: the curve holds.", "B: the curve holds." },
        // A weaker skill completing more, or taking a larger share, than the one above it.
        { [2, 3, 0], [4, 2, 0], [0.9, 0.8, 0.1], [0.9, 0.5, 0.1], "A: the curve does not hold: casual completes more than perfect (75% against 50%).", "B: the curve holds." },
        { [4, 4, 0], [4, 2, 0], [0.7, 0.8, 0.1], [0.9, 0.5, 0.1], "A: the curve does not hold: casual takes a larger share than perfect (80% against 70%).", "B: the curve holds." },
        // Casual doing better in the later level than in the earlier one.
        { [4, 2, 0], [4, 3, 0], [0.9, 0.5, 0.1], [0.9, 0.6, 0.1], "A: the curve holds.", "B: the curve does not hold: casual completes more than in A; casual takes a larger share than in A." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_level_gets_a_line_that_says_whether_completion_and_share_fall_from_the_best_skill_down_and_for_casual_from_level_to_level(
        int[] a, int[] b, double?[] shareA, double?[] shareB, string lineA, string lineB)
    {
        var verdicts = BalanceCurve.Judge(Rows(a, b, shareA, shareB), ["A", "B", "Arena"], Skills);
        Assert.Equal(["A", "B", "Arena"], verdicts.Select(v => v.Level));
        Assert.StartsWith(lineA, verdicts[0].Line);
        Assert.StartsWith(lineB, verdicts[1].Line);
        Assert.Equal(verdicts[0].Faults.Count == 0, verdicts[0].Holds);
        // The arena has no pickups: judged on completion alone, and not a level casual is compared across.
        Assert.Equal("Arena: the curve holds. Completed perfect 100%, casual 75%, idle 50%.", verdicts[2].Line);
    }

    [Fact]
    public void The_line_gives_the_figures_it_judged_and_casual_is_compared_with_the_level_before()
    {
        var verdicts = BalanceCurve.Judge(Rows([4, 4, 4], [4, 2, 0], [0.9, 0.8, 0.1], [0.9, 0.5, 0.1]), ["A", "B"], Skills);
        Assert.Equal("B: the curve holds. Completed perfect 100%, casual 50%, idle 0%; share of pickups perfect 90%, casual 50%, idle 10%; "
            + "casual here 50% and 50%, in A 100% and 80%.", verdicts[1].Line);
    }

    [Fact]
    public void A_level_that_cannot_end_gets_no_line_and_is_not_the_level_before_the_next()
    {
        List<BalanceRow> rows =
        [
            .. Skills.Select(s => Row("A", s, 4, 0.2)),
            .. Skills.Select(s => Row("Demo", s, 0, null, canEnd: false)),
            .. Skills.Select(s => Row("B", s, 4, 0.2)),
        ];
        var verdicts = BalanceCurve.Judge(rows, ["A", "Demo", "B"], Skills);
        Assert.Equal(["A", "B"], verdicts.Select(v => v.Level));
        Assert.Contains("in A 100% and 20%", verdicts[1].Line);
    }
}
