using System.Runtime.ExceptionServices;

namespace Runner.App.Rendering;

/// <summary>
/// A piece of a frame's work handed to a pool thread while the main thread does something that does not need it
/// (drawing what was gathered first). When its result is wanted and no pool thread has taken it up yet, the main
/// thread does it itself, so a frame never waits on a thread that has not started; a fault in it is thrown where
/// it is joined, as if it had run there. Made once; starting and joining allocate nothing.
/// </summary>
public sealed class SideWork(Action work) : IThreadPoolWorkItem
{
    private const int Idle = 0, Waiting = 1, Running = 2;
    private int _state;
    private int _inQueue;
    private ExceptionDispatchInfo? _fault;

    /// <summary>False: the work runs where it is joined (a single core has no one to hand it to).</summary>
    public bool Parallel { get; init; } = Environment.ProcessorCount > 1;

    /// <summary>Where the last run happened: true when a pool thread did it.</summary>
    public bool RanAside { get; private set; }

    /// <summary>Hands the work over. Until <see cref="Join"/> returns, the caller must not touch what the work reads or writes.</summary>
    public void Start()
    {
        if (Volatile.Read(ref _state) != Idle) throw new InvalidOperationException("side work started twice before it was joined");
        Volatile.Write(ref _state, Waiting);
        // An entry still in the pool's queue (its last work done here) takes this work up when it runs: one entry
        // at a time keeps the queue from growing, and so from allocating, when the pool is slow for many frames.
        if (Parallel && Interlocked.Exchange(ref _inQueue, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Returns once the work is done, doing it here if no pool thread has begun it.</summary>
    public void Join()
    {
        if (Interlocked.CompareExchange(ref _state, Running, Waiting) == Waiting) Run(aside: false);
        else
        {
            // Taken up by a pool thread: its end is near, so spin (and yield) rather than sleep a scheduler tick.
            var spin = new SpinWait();
            while (Volatile.Read(ref _state) != Idle) spin.SpinOnce(sleep1Threshold: -1);
        }
        if (_fault is { } fault)
        {
            _fault = null;
            fault.Throw();
        }
    }

    // A queue entry left over from a frame whose work the main thread did itself finds nothing waiting, or the next
    // frame's work, which it may do as well as any.
    void IThreadPoolWorkItem.Execute()
    {
        Volatile.Write(ref _inQueue, 0);
        if (Interlocked.CompareExchange(ref _state, Running, Waiting) == Waiting) Run(aside: true);
    }

    private void Run(bool aside)
    {
        RanAside = aside;
        try
        {
            work();
        }
        catch (Exception e)
        {
            _fault = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            Volatile.Write(ref _state, Idle);
        }
    }
}
