using System.Runtime.ExceptionServices;

namespace Runner.App.Rendering;

/// <summary>
/// A piece of a frame's work handed to a helper thread of its own while the main thread does something that does
/// not need it (drawing what was gathered first). When its result is wanted and the helper has not taken it up yet,
/// the main thread does it itself, so a frame never waits on a thread that has not started; a fault in it is thrown
/// where it is joined, as if it had run there. The helper is made with the object, before any frame of play: the
/// runtime's pool, used instead, grew a thread in a frame of play (16 KB on the main thread) the first time a typeface
/// atlas kept one of its threads busy. Starting and joining allocate nothing.
/// </summary>
public sealed class SideWork : IDisposable
{
    private const int Idle = 0, Waiting = 1, Running = 2;
    private readonly Action _work;
    private readonly SemaphoreSlim? _wake;
    private int _state;
    private volatile bool _stopping;
    // 1 while the helper, woken, watches for the work; the start wakes it only when it does not.
    private int _listening;
    private ExceptionDispatchInfo? _fault;

    /// <param name="aside">False: the work runs where it is joined (so it does on a single core, with no one to hand it to).</param>
    public SideWork(Action work, bool aside = true)
    {
        _work = work;
        if (!aside || Environment.ProcessorCount < 2) return;
        _wake = new SemaphoreSlim(0);
        new Thread(Serve) { IsBackground = true, Name = "side work" }.Start();
    }

    /// <summary>Where the last run happened: true when the helper did it.</summary>
    public bool RanAside { get; private set; }

    /// <summary>
    /// Wakes the helper ahead of <see cref="Start"/>, a little earlier in the frame: a thread woken from its wait takes
    /// a while to run, and the helper spends it before the work is there instead of after. It waits for the work a
    /// few milliseconds at most.
    /// </summary>
    public void WakeAhead()
    {
        if (_wake is not null) Wake(_wake);
    }

    // One wake pending at most: the helper never owes more than one round of watching.
    private static void Wake(SemaphoreSlim wake)
    {
        if (wake.CurrentCount == 0) wake.Release();
    }

    /// <summary>Hands the work over. Until <see cref="Join"/> returns, the caller must not touch what the work reads or writes.</summary>
    public void Start()
    {
        if (Volatile.Read(ref _state) != Idle) throw new InvalidOperationException("side work started twice before it was joined");
        // A full fence between handing over and asking whether the helper watches: either it sees the work, or
        // this sees that it stopped watching and wakes it.
        Interlocked.Exchange(ref _state, Waiting);
        if (_wake is not null && Volatile.Read(ref _listening) == 0) Wake(_wake);
    }

    /// <summary>Returns once the work is done, doing it here if the helper has not begun it.</summary>
    public void Join()
    {
        if (Interlocked.CompareExchange(ref _state, Running, Waiting) == Waiting) Run(aside: false);
        else
        {
            // Taken up by the helper: its end is near, so spin (and yield) rather than sleep a scheduler tick.
            var spin = new SpinWait();
            while (Volatile.Read(ref _state) != Idle) spin.SpinOnce(sleep1Threshold: -1);
        }
        if (_fault is { } fault)
        {
            _fault = null;
            fault.Throw();
        }
    }

    public void Dispose()
    {
        if (_wake is null || _stopping) return;
        _stopping = true;
        _wake.Release();
    }

    // A wake-up left over from a frame whose work the main thread did itself finds nothing waiting, or the next
    // frame's work, which the helper may do as well as any.
    private void Serve()
    {
        while (true)
        {
            _wake!.Wait();
            // Woken ahead: the work follows within the frame; woken by the start, it is there already. A start that
            // comes after the watch ends (a slow or failed frame) wakes the helper again itself.
            Interlocked.Exchange(ref _listening, 1);
            var until = Environment.TickCount64 + WaitAheadMs;
            while (!_stopping && Volatile.Read(ref _state) != Waiting && Environment.TickCount64 < until) Thread.SpinWait(20);
            Interlocked.Exchange(ref _listening, 0);
            if (_stopping) return;
            if (Interlocked.CompareExchange(ref _state, Running, Waiting) == Waiting) Run(aside: true);
        }
    }

    private const int WaitAheadMs = 4;

    private void Run(bool aside)
    {
        RanAside = aside;
        try
        {
            _work();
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
