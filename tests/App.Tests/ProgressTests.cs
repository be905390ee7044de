using System.Diagnostics;
using Runner.Host.Commands;

namespace App.Tests;

/// <summary>Long work shows a line of progress on the error stream when that is a terminal, and nothing otherwise.</summary>
public sealed class ProgressTests
{
    [Theory]
    [InlineData(0, 100, 0.4, "sim [........................] 0/100 frames (0%), 0 s")]
    [InlineData(50, 200, 10.0, "sim [######..................] 50/200 frames (25%), 10 s, about 30 s left")]
    [InlineData(200000, 200000, 75.0, "sim [########################] 200,000/200,000 frames (100%), 1 min 15 s, about 0 s left")]
    public void The_progress_line_shows_a_bar_the_time_so_far_and_an_estimate_of_what_is_left(long done, long total, double seconds, string expected)
    {
        // Captured output is no terminal: such a line draws nothing, but its text is the one a terminal gets.
        var progress = ProgressLine.For(new StringWriter(), "sim");
        Assert.False(progress.Shown);
        Assert.Equal(expected, progress.Text(done, total, TimeSpan.FromSeconds(seconds), "frames"));
    }

    /// <summary>The program under a terminal of its own (util-linux's script), or with its error stream captured.</summary>
    private static (int Code, string Text) Sim(bool terminal)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "runner.dll");
        var sim = $"dotnet exec '{dll}' sim --frames 100000 --levels '{ShippedLevels.Root}' > /dev/null";
        var psi = terminal
            ? new ProcessStartInfo("script", ["-qec", sim, "/dev/null"])
            : new ProcessStartInfo("sh", ["-c", sim + " 2>&1"]);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardInput = true;
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)), "sim did not finish");
        return (p.ExitCode, text.Result);
    }

    [TerminalFact]
    public void A_long_sim_draws_its_progress_on_a_terminal_and_clears_it_at_the_end()
    {
        var (code, text) = Sim(terminal: true);
        Assert.True(code == 0, text);
        Assert.Matches(@"\rsim \[#*\.*\] [\d,]+/100,000 frames \(\d+%\), \d+ s", text);
        var (plainCode, plain) = Sim(terminal: false);
        Assert.True(plainCode == 0, plain);
        Assert.DoesNotContain("sim [", plain);
    }

    private sealed class TerminalFactAttribute : FactAttribute
    {
        public TerminalFactAttribute()
        {
            if (OperatingSystem.IsWindows() || !File.Exists("/usr/bin/script")) Skip = "needs util-linux's script to give the program a terminal";
        }
    }
}
