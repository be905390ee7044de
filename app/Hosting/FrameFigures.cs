using Raylib_cs;
using Runner.App.Overlay;

namespace Runner.App.Hosting;

/// <summary>
/// The window's frame figures: work and interval times and what frames allocate, all frames and the steady ones
/// after the warm-up, for the overlay and for `--report`.
/// </summary>
public sealed class FrameFigures
{
    /// <summary>Frames left out of the report: they load fonts, compile shaders and code paths and fill caches.</summary>
    public const int WarmUpFrames = 60;

    private readonly FrameStats _work = new();
    private readonly FrameStats _intervals = new();
    private readonly FrameStats _allIntervals = new();
    private long _worldBytesTotal, _drawBytesTotal;
    private int _frames, _steadyFrames, _largestFrame, _longestFrame;
    private long _largestBytes;
    private float _longestWork;
    private bool _afterLoad;
    private double _start, _lastStart;

    /// <summary>The work of every frame so far (the overlay's graph).</summary>
    public FrameStats AllWork { get; } = new();

    /// <summary>What the last frame allocated.</summary>
    public FrameCost LastCost { get; private set; }

    public void Starting(double now)
    {
        _start = now;
        if (_frames > 0) _allIntervals.Add((float)((now - _lastStart) * 1000));
        if (_frames > WarmUpFrames) _intervals.Add((float)((now - _lastStart) * 1000));
        _lastStart = now;
    }

    public void Ended(double now, in FrameCost cost)
    {
        LastCost = cost;
        // Steady state only: the first frames load fonts, compile code paths and fill caches.
        if (_frames >= WarmUpFrames)
        {
            _worldBytesTotal += cost.WorldBytes;
            _drawBytesTotal += cost.DrawBytes;
            _steadyFrames++;
            if (!cost.Load && cost.WorldBytes + cost.DrawBytes > _largestBytes)
            {
                _largestBytes = cost.WorldBytes + cost.DrawBytes;
                _largestFrame = _frames;
            }
        }
        var work = (float)((now - _start) * 1000);
        // A hitch hides in a mean and even in the 99th percentile of a long run: the longest frame of play is named
        // with its frame, level loads apart, and the first frame drawn after one, which uploads the new level.
        if (_frames >= WarmUpFrames && !cost.Load && !_afterLoad && work > _longestWork)
        {
            _longestWork = work;
            _longestFrame = _frames;
        }
        _afterLoad = cost.Load;
        _frames++;
        AllWork.Add(work);
        if (_frames > WarmUpFrames) _work.Add(work);
    }

    public void WriteReport(TextWriter output, int frames, string scene)
    {
        // A short run has no steady part: its figures then cover every frame.
        var steady = _work.Count > 0;
        var work = steady ? _work : AllWork;
        var intervals = steady ? _intervals : _allIntervals;
        var span = steady ? $"the {work.Count} frames after the first {WarmUpFrames}" : $"all {work.Count} frames";
        var fps = intervals.Mean > 0 ? 1000f / intervals.Mean : 0;
        output.WriteLine($"frames: {frames} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, scene: {scene}; figures over {span}");
        output.WriteLine($"frame time (work, before pacing): mean {work.Mean:0.00} ms, p99 {work.P99:0.00} ms, max rate {(work.Mean > 0 ? 1000f / work.Mean : 0):0} fps");
        output.WriteLine($"frame interval (paced): mean {intervals.Mean:0.00} ms, p99 {intervals.P99:0.00} ms, {fps:0.0} fps");
        if (_longestWork > 0) output.WriteLine($"longest frame of play: {_longestWork:0.00} ms, frame {_longestFrame}");
        if (_steadyFrames > 0)
        {
            output.WriteLine($"allocated per frame: world {_worldBytesTotal / _steadyFrames} B, drawing {_drawBytesTotal / _steadyFrames} B");
            // One large frame hides in a mean: the largest outside level loads is named, with its frame.
            output.WriteLine(_largestBytes > 0 ? $"largest frame: {_largestBytes} B, frame {_largestFrame}" : "largest frame: 0 B");
        }
    }
}
