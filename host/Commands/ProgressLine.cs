using System.Diagnostics;
using System.Globalization;

namespace Runner.Host.Commands;

/// <summary>
/// A line of progress on the error stream, redrawn in place: shown only when that stream is a terminal, and
/// only once the work has taken a moment, so short runs and piped or captured output stay as they were.
/// </summary>
public sealed class ProgressLine
{
    private static readonly TimeSpan ShowAfter = TimeSpan.FromSeconds(0.7);
    private static readonly TimeSpan Every = TimeSpan.FromSeconds(0.1);

    private readonly TextWriter? _terminal;
    private readonly string _what;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan? _last;
    private int _width;

    private ProgressLine(TextWriter? terminal, string what)
    {
        _terminal = terminal;
        _what = what;
    }

    /// <summary>A progress line on errors when it is the console's own error stream and that is a terminal; else one that shows nothing.</summary>
    public static ProgressLine For(TextWriter errors, string what) =>
        new(ReferenceEquals(errors, Console.Error) && !Console.IsErrorRedirected ? errors : null, what);

    /// <summary>Whether anything is drawn.</summary>
    public bool Shown => _terminal != null;

    /// <summary>Redraws the line for done of total (throttled), with a bar, the time so far and an estimate of what is left.</summary>
    public void Report(long done, long total, string unit = "")
    {
        if (_terminal is null) return;
        var now = _clock.Elapsed;
        if (now < ShowAfter || (_last is { } last && now - last < Every)) return;
        _last = now;
        Draw(Text(done, total, now, unit));
    }

    /// <summary>Clears the line, so what is written next starts on a clean line.</summary>
    public void Clear()
    {
        if (_terminal is null || _width == 0) return;
        _terminal.Write('\r' + new string(' ', _width) + '\r');
        _terminal.Flush();
        _width = 0;
    }

    /// <summary>The text of the line: "what [#####.....] done/total unit, 12 s, about 30 s left".</summary>
    public string Text(long done, long total, TimeSpan elapsed, string unit = "")
    {
        var fraction = total > 0 ? Math.Clamp((double)done / total, 0, 1) : 0;
        const int bar = 24;
        var filled = (int)(fraction * bar);
        var left = fraction > 0 ? elapsed.TotalSeconds * (1 - fraction) / fraction : double.NaN;
        var c = CultureInfo.InvariantCulture;
        var text = string.Create(c, $"{_what} [{new string('#', filled)}{new string('.', bar - filled)}] {done:N0}/{total:N0}{(unit.Length > 0 ? " " + unit : "")} ({fraction * 100:0}%), {Seconds(elapsed.TotalSeconds)}");
        return double.IsNaN(left) ? text : text + $", about {Seconds(left)} left";
    }

    private static string Seconds(double s) =>
        s < 60 ? string.Create(CultureInfo.InvariantCulture, $"{s:0} s") : string.Create(CultureInfo.InvariantCulture, $"{(int)(s / 60)} min {(int)(s % 60):00} s");

    private void Draw(string text)
    {
        var pad = Math.Max(0, _width - text.Length);
        _terminal!.Write('\r' + text + new string(' ', pad));
        _terminal.Flush();
        _width = text.Length;
    }
}
