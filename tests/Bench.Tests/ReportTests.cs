/*
 * Covers the benchmark report from the judging of ratios up to its command line. PairedTests gives
 * fixed ratios to the verdict and checks that measuring alternates between the two sides.
 * ReportCommandTests runs the command inside the test process with the console captured, then
 * looks at exit code, text and written file. The tests that measure shorten the static
 * Paired.Batch first and put it back in a finally block, because the value would otherwise carry
 * over to later tests.
 */
using Runner.Bench.Report;

namespace Bench.Tests;

public class PairedTests
{
    [Theory]
    [InlineData(new[] { 1.00, 1.02, 1.03, 1.05, 1.04, 0.99, 1.01 }, 1.1, Paired.Verdict.Met, 1.02)]
    [InlineData(new[] { 1.20, 1.25, 1.30, 1.22, 1.21, 1.28, 1.24 }, 1.1, Paired.Verdict.NotMet, 1.24)]
    // The median alone would pass, but the middle half of the pairs lies on both sides of the limit.
    [InlineData(new[] { 0.90, 1.00, 1.05, 1.15, 1.20, 1.12, 0.95 }, 1.1, Paired.Verdict.Undecided, 1.05)]
    // One wild pair does not decide: the middle half is well under the limit.
    [InlineData(new[] { 1.00, 1.01, 1.02, 3.00, 1.03, 0.98, 1.00 }, 1.1, Paired.Verdict.Met, 1.01)]
    public void A_ratio_is_judged_on_its_median_and_is_undecided_when_its_middle_half_straddles_the_limit(double[] ratios, double limit, Paired.Verdict verdict, double median)
    {
        // The ratios come in unsorted. Sorted, the third row is 0.90, 0.95, 1.00, 1.05, 1.12,
        // 1.15, 1.20: the fourth value, 1.05, is under the limit of 1.1, but the upper part of the
        // middle half is over it, hence Undecided.
        var r = new Paired.Result("x", ratios, 1, 1);
        Assert.Equal(median, r.Median, 3);
        Assert.Equal(verdict, r.Against(limit));
        // The invariant culture keeps the decimal point, so the check does not depend on the
        // machine's language.
        Assert.Contains(r.Low.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), r.Text);
    }

    [Fact]
    public void Ours_and_the_baseline_are_timed_in_turn_and_each_pair_gives_one_ratio()
    {
        var order = new List<char>();
        var before = Paired.Batch;
        Paired.Batch = TimeSpan.FromMilliseconds(4);
        try
        {
            var r = Paired.Measure("spin",
                n => { order.Add('o'); Spin(n * 2); },
                n => { order.Add('b'); Spin(n); });
            // After each side's calibration, the timed batches alternate: ours, baseline, ours, ...
            var timed = new string([.. order]).TrimStart('o').TrimStart('b');
            // Calibration calls one side repeatedly and then the other, so a sequence such as
            // ooobbobob is cut to obob. What is left must be exactly one "ob" for each pair, which
            // also means one call per timed batch.
            Assert.Equal(string.Concat(Enumerable.Repeat("ob", Paired.Pairs)), timed);
            Assert.Equal(Paired.Pairs, r.Ratios.Length);
            // Only the shape of the measurement is checked here: how long the sides take is the machine's business.
            Assert.All(r.Ratios, x => Assert.True(double.IsFinite(x) && x > 0, $"ratio {x}"));
        }
        finally { Paired.Batch = before; }
    }

    /// <summary>
    /// Storing the sum in a static field gives the loop a visible result, so the compiler cannot
    /// drop it as dead code.
    /// </summary>
    private static double _sink;

    private static void Spin(int n)
    {
        var x = 0.0;
        for (var i = 0; i < n; i++) x += Math.Sqrt(i);
        _sink = x;
    }
}

public class ReportCommandTests
{
    /// <summary>
    /// The console writers belong to the whole process, so they are put back even when the command
    /// throws.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        // Tuple elements are evaluated from left to right, so both texts are read after the
        // command has finished.
        try { return (PerformanceReport.Run(args), o.ToString(), e.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    private static string Report()
    {
        // Climbs from the test binaries to the first folder holding Runner.slnx. The report itself
        // need not exist; the caller checks for that.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Runner.slnx"))) return Path.Combine(d.FullName, "docs", "performance.md");
        throw new InvalidOperationException("no repository above the tests");
    }

    [Fact]
    public void A_filter_that_names_nothing_lists_the_names_that_exist()
    {
        var (code, _, err) = Run("--filter", "NoSuchThing");
        Assert.Equal(2, code);
        Assert.Contains("'NoSuchThing'", err);
        Assert.Contains("PhysicsStepBench", err);
        Assert.Contains("Goal.Physics", err);
        Assert.Contains("Scaling.Agents", err);
    }

    [Fact]
    public void A_filtered_run_never_writes_over_the_whole_report()
    {
        var report = Report();
        // Null stands for a missing report, so the comparison at the end also fails if the refused
        // run creates one.
        var before = File.Exists(report) ? File.ReadAllBytes(report) : null;
        var (code, _, err) = Run("--filter", "Goal.Events", "--out", report);
        Assert.Equal(2, code);
        Assert.Contains("does not write over", err);
        Assert.Equal(before, File.Exists(report) ? File.ReadAllBytes(report) : null);
    }

    [Fact]
    public void A_filtered_run_shows_its_progress_and_writes_only_what_it_measured_to_the_file_named()
    {
        var file = Path.Combine(Path.GetTempPath(), $"report-{Guid.NewGuid():N}.md");
        var before = Paired.Batch;
        Paired.Batch = TimeSpan.FromMilliseconds(5);
        try
        {
            var (code, output, _) = Run("--filter", "Goal.Events", "--out", file);
            Assert.Equal(0, code);
            Assert.Contains("[1/1] Goal.Events, 00:00 elapsed", output);
            var md = File.ReadAllText(file);
            Assert.Contains("| event invoke <= 2x a raw delegate | event, one argument: ", md);
            // Goals left out by the filter must be absent altogether, not listed as unmeasured.
            Assert.DoesNotContain("not measured", md);
            Assert.DoesNotContain("## Figures", md);
        }
        finally
        {
            Paired.Batch = before;
            // Deleting a file that does not exist does not throw, so this also works when the run
            // failed before writing.
            File.Delete(file);
        }
    }

    [Fact]
    public void A_filtered_run_without_a_file_prints_its_figures()
    {
        var before = Paired.Batch;
        Paired.Batch = TimeSpan.FromMilliseconds(5);
        try
        {
            var (code, output, _) = Run("--filter", "Goal.Events");
            Assert.Equal(0, code);
            Assert.Contains("| event invoke <= 2x a raw delegate |", output);
            Assert.DoesNotContain("report: wrote", output);
        }
        finally { Paired.Batch = before; }
    }
}
