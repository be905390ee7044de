/*
 * Checks how the frame loop resumes routines, which are iterators yielding Wait values, and what
 * ends them early. A Runner starts its Body in OnStart, so a routine begins in the first frame,
 * and notes marks with the frame number, such as "done@31". The tests step a TestWorld and compare
 * those marks or look at the routine's handle.
 */
namespace Runner.Platform.Tests.Loop;

public class RoutineTests
{
    private sealed class Runner : SceneBehaviour
    {
        public readonly List<string> Marks = new();
        public Func<Runner, IEnumerator<Wait>>? Body;
        public Routine? Handle;

        protected override void OnStart()
        {
            // Without a Body no routine is started and Handle stays null; with one, Handle is set
            // during the first Step and not before.
            if (Body != null) Handle = StartRoutine(Body(this));
        }

        protected override void OnUpdate() => Marks.Add($"update@{Time.FrameCount}");

        protected override void OnLateUpdate() => Marks.Add($"late@{Time.FrameCount}");
    }

    private static Runner Start(TestWorld w, Func<Runner, IEnumerator<Wait>> body)
    {
        var r = w.Add<Runner>("R");
        // Setting Body after Add is in time, because OnStart waits for the first Step.
        r.Body = body;
        return r;
    }

    private static IEnumerator<Wait> WaitThen(Runner r, Wait wait, string mark)
    {
        // The code after this line runs when the wait is over, so the mark holds the frame of the
        // resumption.
        yield return wait;
        r.Marks.Add($"{mark}@{r.Time.FrameCount}");
    }

    /// <summary>
    /// The wait begins in frame 1. At 1/60 s a frame, 0.5 s takes 30 frames, which gives frame 31;
    /// at scale 0.5 each frame adds 1/120 s, so it takes 60 and ends in frame 61. At scale 0 scaled
    /// time stands still, and just the real-time wait is tried.
    /// </summary>
    [Theory]
    // Scaled seconds stretch with the time scale; real-time seconds do not.
    [InlineData(1f, false, 31)]
    [InlineData(0.5f, false, 61)]
    [InlineData(0.5f, true, 31)]
    [InlineData(0f, true, 31)]
    public void Waits_in_scaled_and_real_time(float scale, bool realtime, int expectedFrame)
    {
        var w = new TestWorld();
        w.Time.Scale = scale;
        var r = Start(w, r => WaitThen(r, realtime ? Wait.Realtime(0.5f) : Wait.Seconds(0.5f), "done"));
        w.Step(100, 1f / 60f);
        var done = r.Marks.Single(m => m.StartsWith("done"));
        Assert.Equal($"done@{expectedFrame}", done);
    }

    [Fact]
    public void End_of_frame_resumes_after_the_late_calls_of_the_same_frame()
    {
        var w = new TestWorld();
        var r = Start(w, r => WaitThen(r, Wait.EndOfFrame, "eof"));
        w.Step();
        Assert.Equal(new[] { "update@1", "late@1", "eof@1" }, r.Marks);
    }

    [Fact]
    public void Next_frame_and_nested_routines()
    {
        var w = new TestWorld();
        static IEnumerator<Wait> Inner(Runner r)
        {
            yield return Wait.NextFrame;
            r.Marks.Add($"inner@{r.Time.FrameCount}");
        }
        static IEnumerator<Wait> Outer(Runner r)
        {
            // Inner starts in frame 1 and ends in frame 2; Outer goes on in that same frame, so
            // nesting costs no extra frame.
            yield return Wait.For(Inner(r));
            r.Marks.Add($"outer@{r.Time.FrameCount}");
            // The condition first holds in frame 5, and the routine resumes in that frame, not the
            // one after.
            yield return Wait.Until(() => r.Time.FrameCount >= 5);
            r.Marks.Add($"until@{r.Time.FrameCount}");
        }
        var r = Start(w, Outer);
        w.Step(6);
        Assert.Contains("inner@2", r.Marks);
        Assert.Contains("outer@2", r.Marks);
        Assert.Contains("until@5", r.Marks);
    }

    [Fact]
    public void Stop_through_the_handle_ends_it()
    {
        var w = new TestWorld();
        var r = Start(w, r => WaitThen(r, Wait.Seconds(0.1f), "never"));
        // Runs OnStart, without which Handle would still be null on the next line.
        w.Step();
        r.Handle!.Stop();
        w.Step(30);
        Assert.False(r.Handle.IsRunning);
        Assert.DoesNotContain(r.Marks, m => m.StartsWith("never"));
        Assert.Equal(0, w.World.RunningRoutines);
    }

    [Theory]
    [InlineData("disable", true)]
    [InlineData("deactivate", false)]
    [InlineData("deactivate-parent", false)]
    [InlineData("destroy", false)]
    public void Only_disabling_the_behaviour_keeps_its_routines(string how, bool survives)
    {
        var w = new TestWorld();
        var parent = w.World.CreateObject("P");
        var o = w.World.CreateObject("R", parent.Transform);
        var r = o.AddComponent<Runner>();
        r.Body = r => WaitThen(r, Wait.Seconds(0.2f), "resumed");
        w.Step();
        switch (how)
        {
            case "disable": r.Enabled = false; break;
            case "deactivate": o.SetActive(false); break;
            case "deactivate-parent": parent.SetActive(false); break;
            default: w.World.Destroy(o); break;
        }
        w.Step(30);
        // Switching the object back on and giving it more frames shows that its routine was ended,
        // not paused.
        if (how.StartsWith("deactivate")) { (how == "deactivate" ? o : parent).SetActive(true); w.Step(30); }
        Assert.Equal(survives, r.Marks.Any(m => m.StartsWith("resumed")));
        // True of every case for different reasons: after "disable" the routine ran to its end, in
        // the others it was stopped.
        Assert.False(r.Handle!.IsRunning);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended()
    {
        var w = new TestWorld();
        static IEnumerator<Wait> Bad(Runner r)
        {
            // Yielding first moves the throw to a later resumption by the scheduler, away from the
            // StartRoutine call.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
        var r = Start(w, Bad);
        w.Step(3);
        Assert.False(r.Handle!.IsRunning);
        Assert.Contains(w.Errors, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void Fixed_step_waits_resume_inside_the_next_physics_step()
    {
        var w = new TestWorld();
        w.Time.FixedDelta = 0.02f;
        static IEnumerator<Wait> Body(Runner r)
        {
            yield return Wait.FixedStep;
            // Inside a fixed step Delta reads the fixed length of 0.02 and not the frame's 0.01.
            r.Marks.Add($"fixed@{r.Time.FrameCount} dt={r.Time.Delta} in={r.Time.InFixedStep}");
        }
        var r = Start(w, Body);
        // The first 0.01 s fills half of a 0.02 s fixed step, so none runs; the second frame
        // completes it, hence "fixed@2".
        w.Step(1, 0.01f);
        Assert.DoesNotContain(r.Marks, m => m.StartsWith("fixed"));
        w.Step(1, 0.01f);
        Assert.Contains("fixed@2 dt=0.02 in=True", r.Marks);
    }
}
