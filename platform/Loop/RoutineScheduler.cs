/*
 * Drives iterator-based routines through three lists: one for frame waits, one for end-of-frame
 * waits and one for fixed-step waits. Start runs a body at once up to its first wait, File lists
 * the routine under that wait, and a later RunFrame, RunEndOfFrame or RunFixed advances it again.
 * Stopping through the handle or StopAll disposes the bodies but leaves the entry listed; the next
 * pass over that list drops it and lowers the owner's RoutineCount through Finish.
 */
namespace Runner.Platform;

/// <summary>Resumes routines at the points of the frame their waits name.</summary>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    // Room for the routines a level has waiting at once, so the first ones started in play do not grow the lists.
    private readonly List<Routine> _frame = new(64);
    private readonly List<Routine> _endOfFrame = new(64);
    private readonly List<Routine> _fixed = new(64);

    public RoutineScheduler(World world) => _world = world;

    /// <summary>
    /// Includes stopped routines that no pass has dropped yet.
    /// </summary>
    public int Running => _frame.Count + _endOfFrame.Count + _fixed.Count;

    public Routine Start(SceneBehaviour owner, IEnumerator<Wait> body, Routine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine r;
        // A stopped handle stays Filed until its list is next run; rearming it earlier would list
        // one routine twice. The caller must therefore keep the returned handle, which may be a
        // new one.
        if (reuse != null && reuse.Owner == owner && reuse.CanRearm)
        {
            reuse.Rearm(body);
            r = reuse;
        }
        else r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.Object.IsActiveInHierarchy)
        {
            _world.Log.Warning($"Routine not started: '{owner.Object.Name}' is inactive.", owner);
            r.Stop();
            return r;
        }
        // Counted before advancing, because a body without waits reaches Finish inside this call.
        owner.RoutineCount++;
        Advance(r);
        return r;
    }

    public void StopAll(SceneBehaviour owner)
    {
        if (owner.RoutineCount == 0) return;
        StopIn(_frame, owner);
        StopIn(_endOfFrame, owner);
        StopIn(_fixed, owner);
    }

    private static void StopIn(List<Routine> list, SceneBehaviour owner)
    {
        // Stop runs the bodies' finally blocks, which may start routines and grow this list; an
        // index loop tolerates that.
        for (var i = 0; i < list.Count; i++)
            if (list[i].Owner == owner) list[i].Stop();
    }

    public void StopEverything()
    {
        foreach (var l in new[] { _frame, _endOfFrame, _fixed })
        {
            foreach (var r in l)
            {
                r.Stop();
                // No later pass will see this entry, so Filed is cleared here to let the handle be
                // rearmed.
                r.Filed = false;
            }
            l.Clear();
        }
    }

    /// <summary>Runs the routine until its next wait, then files it where that wait resumes.</summary>
    private void Advance(Routine r)
    {
        r.Advancing = true;
        try { AdvanceBody(r); }
        finally { r.Advancing = false; }
    }

    private void AdvanceBody(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested body ends the whole routine; the outer bodies are
                // disposed, not resumed.
                _world.Log.Exception(e, r.Owner, "routine");
                Finish(r);
                return;
            }
            // The body may have stopped its own handle, which has already emptied the stack.
            if (!r.IsRunning) { Finish(r); return; }
            if (!moved)
            {
                r.Stack.Pop();
                top.Dispose();
                if (r.Stack.Count == 0) { Finish(r); return; }
                continue;
            }
            var w = top.Current;
            if (w.Kind == Wait.WaitKind.Nested)
            {
                // The nested body starts in this same call, and its parent continues in the call
                // that ends it. A null body is skipped.
                if (w.Routine != null) r.Stack.Push(w.Routine);
                continue;
            }
            File(r, w);
            return;
        }
        // Reached when the routine was stopped before entry, for example by Check after its
        // predicate threw.
        Finish(r);
    }

    private void Finish(Routine r)
    {
        // Counted keeps a second Finish for the same start from lowering the count again.
        if (r.Owner.RoutineCount > 0 && !r.Counted)
        {
            r.Counted = true;
            r.Owner.RoutineCount--;
        }
        r.Stop();
    }

    private void File(Routine r, Wait w)
    {
        var time = _world.Time;
        r.Waiting = w.Kind;
        r.Predicate = w.Predicate;
        r.QueuedFrame = time.FrameCount;
        r.Filed = true;
        switch (w.Kind)
        {
            case Wait.WaitKind.EndOfFrame:
                _endOfFrame.Add(r);
                break;
            case Wait.WaitKind.FixedStep:
                _fixed.Add(r);
                break;
            case Wait.WaitKind.Seconds:
                r.ResumeAt = time.Elapsed + w.Duration;
                _frame.Add(r);
                break;
            case Wait.WaitKind.Realtime:
                r.ResumeAt = time.UnscaledElapsed + w.Duration;
                _frame.Add(r);
                break;
            default:
                _frame.Add(r);
                break;
        }
    }

    public void RunFrame() => Run(_frame, checkDue: true);

    public void RunEndOfFrame() => Run(_endOfFrame, checkDue: false);

    public void RunFixed() => Run(_fixed, checkDue: false);

    private void Run(List<Routine> list, bool checkDue)
    {
        // Only the first n entries run in this pass, so a routine that waits for the same point
        // again resumes in the next one.
        var n = list.Count;
        if (n == 0) return;
        var w = 0;
        for (var i = 0; i < n; i++)
        {
            var r = list[i];
            if (!r.IsRunning) { r.Filed = false; Finish(r); continue; }
            if (checkDue && !IsDue(r)) { list[w++] = r; continue; }
            r.Filed = false;
            // Advance may append to this list; those entries sit past n and are kept below.
            Advance(r);
        }
        var appended = list.Count - n;
        // Closes the gap: with n = 4, two kept and one appended, entry 4 moves to slot 2 and slots
        // 3 and 4 are removed.
        for (var i = 0; i < appended; i++) list[w + i] = list[n + i];
        list.RemoveRange(w + appended, list.Count - (w + appended));
    }

    /// <summary>
    /// A wait of zero seconds filed in frame 7 is refused during frame 7 and due in frame 8.
    /// </summary>
    private bool IsDue(Routine r)
    {
        var time = _world.Time;
        // Nothing filed during a frame resumes in that same frame.
        if (r.QueuedFrame >= time.FrameCount) return false;
        switch (r.Waiting)
        {
            case Wait.WaitKind.Seconds: return time.Elapsed >= r.ResumeAt;
            case Wait.WaitKind.Realtime: return time.UnscaledElapsed >= r.ResumeAt;
            case Wait.WaitKind.Until: return Check(r, true);
            case Wait.WaitKind.While: return Check(r, false);
            default: return true;
        }
    }

    private bool Check(Routine r, bool resumeWhen)
    {
        try { return r.Predicate!() == resumeWhen; }
        catch (Exception e)
        {
            _world.Log.Exception(e, r.Owner, "routine wait");
            r.Stop();
            // Reports the stopped routine as due, so Run passes it to Advance and it is finished
            // in this pass.
            return true;
        }
    }
}
