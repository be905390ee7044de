using Runner.Host.Input;

namespace Runner.Host.Hosting;

/// <summary>What a frame allocated in the world's work and in drawing; <paramref name="Load"/> when a level load fell in it.</summary>
public readonly record struct FrameCost(long WorldBytes, long DrawBytes, bool Load = false);

/// <summary>
/// What shows a run's frames: nothing when headless, a window, an offscreen picture. The loop calls it at the same
/// points of every frame and never asks which it is.
/// </summary>
public interface IFramePresenter
{
    /// <summary>A frame starts, before its input is read.</summary>
    void Starting();

    /// <summary>Draws the frame the world is in: after its update, before its end, as the frame order asks.</summary>
    void Draw(GameSession session, bool last);

    /// <summary>The frame has ended; false stops the run.</summary>
    bool Ended(GameSession session, in FrameCost cost);
}

/// <summary>Draws nothing: the headless commands and tests.</summary>
public sealed class NoPresenter : IFramePresenter
{
    public void Starting() { }

    public void Draw(GameSession session, bool last) { }

    public bool Ended(GameSession session, in FrameCost cost) => true;
}

/// <summary>How long a run goes and what it reports as it goes.</summary>
public sealed record FrameLoopOptions
{
    /// <summary>Stop after this many frames; null runs until the source or the presenter stops.</summary>
    public int? Frames { get; init; }

    /// <summary>Asked before each frame: true stops the run (a balance run stops when its level ends).</summary>
    public Func<bool>? StopWhen { get; init; }

    /// <summary>Told the number of frames run after each frame (a progress line).</summary>
    public Action<int>? Done { get; init; }
}

/// <summary>
/// The one frame loop every command runs: the source's input into the session (recorded when the session
/// records), the world's frame, the presenter's drawing between the world's update and its end, then the presenter's
/// end of frame.
/// </summary>
public static class FrameLoop
{
    /// <summary>Runs frames until the options, the source or the presenter stop; returns how many ran.</summary>
    public static int Run(GameSession session, IFrameSource source, IFramePresenter presenter, FrameLoopOptions? options = null)
    {
        options ??= Default;
        var frames = 0;
        while (options.Frames is not { } limit || frames < limit)
        {
            if (options.StopWhen?.Invoke() == true) break;
            presenter.Starting();
            if (!source.Next(out var input)) break;
            session.Recorder?.Write(input);
            var t0 = GC.GetAllocatedBytesForCurrentThread();
            session.Begin(input);
            var t1 = GC.GetAllocatedBytesForCurrentThread();
            presenter.Draw(session, last: options.Frames is { } n && frames == n - 1);
            var t2 = GC.GetAllocatedBytesForCurrentThread();
            session.End();
            var t3 = GC.GetAllocatedBytesForCurrentThread();
            frames++;
            options.Done?.Invoke(frames);
            if (!presenter.Ended(session, new FrameCost((t1 - t0) + (t3 - t2), t2 - t1, !session.Allocations.LastWasPlay))) break;
        }
        return frames;
    }

    private static readonly FrameLoopOptions Default = new();
}
