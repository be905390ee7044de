using System.Diagnostics;

namespace Runner.App.Hosting;

/// <summary>
/// Holds frames to the target rate: sleeps most of the remaining time, then spins the last stretch, so the
/// frame's own work can be timed apart from the wait.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _deadline;

    /// <summary>Frames per second; zero or less runs unpaced.</summary>
    public int TargetFps { get; set; } = 60;

    public double Now => _clock.Elapsed.TotalSeconds;

    public void Wait()
    {
        if (TargetFps <= 0)
        {
            _deadline = Now;
            return;
        }
        var period = 1.0 / TargetFps;
        _deadline += period;
        var now = Now;
        // A late frame is made up by the next waits, so the rate holds on average; only a long stall starts afresh.
        if (_deadline < now - 3 * period) _deadline = now;
        while (true)
        {
            var left = _deadline - Now;
            if (left <= 0) break;
            if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
            else Thread.SpinWait(64);
        }
    }
}
