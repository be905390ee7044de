namespace Runner.Testing;

/// <summary>Measures what steady frames allocate on the test's own thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes allocated by the fewest-allocating of a few windows of <paramref name="frames"/> calls. A steady leak
    /// shows in every window; a one-off allocation by the runtime itself (a type loaded or a method recompiled
    /// while the machine is busy) shows in one window only.
    /// </summary>
    public static long Steady(Action frame, int frames, int windows = 3)
    {
        var best = long.MaxValue;
        for (var w = 0; w < windows && best > 0; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) frame();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return best;
    }

    /// <summary>
    /// The fewest bytes of a few runs of a first-time scene, each in a fresh world (so each pays the world's own
    /// first-time work), after one run that takes the process's. A world that allocates shows in every run; a
    /// one-off of the runtime's (a method recompiled, a table of its own grown in whichever thread came next) in one.
    /// </summary>
    public static long FewestOfFresh(Func<long> run, int tries = 3)
    {
        run();
        var best = long.MaxValue;
        for (var i = 0; i < tries && best > 0; i++) best = Math.Min(best, run());
        return best;
    }
}
