/*
 * Checks the components that raise events: on lifecycle changes, after a delay, on a countdown,
 * repeatedly, on demand, at random times and when a joint breaks. Most tests add a component to a
 * fresh world, attach a counter through Listen, advance frames and compare the hits. Step advances
 * by frames and Run by seconds, and the tests vary the time scale, the Enabled flag and the
 * object's active state, because the emitters react differently to each.
 */
using Zenk_Tools.Bridge;
using Zenk_Tools.Events;

namespace Zenk_Events.Tests;

public class EmitterTests
{
    private sealed class Counter
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    /// <summary>
    /// Each call makes its own counter, so several events in one test are counted apart.
    /// </summary>
    private static Counter Listen(MulticastEvent e)
    {
        var c = new Counter();
        e.AddListener(c.Hit);
        return c;
    }

    [Fact]
    public void Lifecycle_emitters_raise_at_creation_enable_disable_and_every_frame()
    {
        var w = new TestWorld();
        var o = w.World.CreateObject("E");
        // The object is switched off before the components are added, so their awake and enable
        // events wait until listeners are attached.
        o.SetActive(false);
        var awake = o.AddComponent<AwakeEvent>();
        var enable = o.AddComponent<OnEnableEvent>();
        var disable = o.AddComponent<OnDisableEvent>();
        var update = o.AddComponent<UpdateEvent>();
        var (a, e, d, u) = (Listen(awake.AwakeEvents), Listen(enable.OnEnableEvents), Listen(disable.OnDisableEvents), Listen(update.UpdateEvents));
        o.SetActive(true);
        w.Step(3);
        update.Enabled = false;
        w.Step(2);
        o.SetActive(false);
        o.SetActive(true);
        // Awake is raised once although the object is activated twice, enable twice, disable once,
        // and update in the 3 frames before it was disabled but not in the 2 after.
        Assert.Equal((1, 2, 1, 3), (a.Hits, e.Hits, d.Hits, u.Hits));
    }

    [Fact]
    public void Real_time_wait_runs_out_while_the_game_is_paused()
    {
        var w = new TestWorld();
        var e = w.Add<WaitAndRaiseEvent>();
        e.WaitTime = 2f;
        var c = Listen(e.OnRaiseEvents);
        w.Step();
        w.Time.Scale = 0f;
        e.WaitAndRaise();
        // A second call does not replace the first wait; both run, which is why 2 hits are
        // expected.
        e.WaitAndRaise();
        // The 2 seconds have to end between the 110th and the 125th frame, even though scaled time
        // stands still.
        w.Step(110);
        Assert.Equal(0, c.Hits);
        w.Step(15);
        Assert.Equal(2, c.Hits);
    }

    [Fact]
    public void Delayed_emitters_end_silently_when_their_object_is_deactivated_but_not_when_disabled()
    {
        var w = new TestWorld();
        var a = w.Add<WaitAndRaiseEvent>("A");
        var b = w.Add<WaitAndRaiseEvent>("B");
        a.WaitTime = b.WaitTime = 0.5f;
        var (ca, cb) = (Listen(a.OnRaiseEvents), Listen(b.OnRaiseEvents));
        w.Step();
        a.WaitAndRaise();
        b.WaitAndRaise();
        // Deactivating the object drops its wait for good: activating it again later does not
        // bring the event back. Clearing Enabled on the other component leaves its wait running.
        a.Object.SetActive(false);
        b.Enabled = false;
        w.Run(1f);
        a.Object.SetActive(true);
        w.Run(1f);
        Assert.Equal((0, 1), (ca.Hits, cb.Hits));
    }

    [Fact]
    public void Next_frame_emitter_raises_at_the_end_of_the_same_frame_and_not_when_inactive()
    {
        var w = new TestWorld();
        var e = w.Add<WaitForNextFrameEvent>();
        var c = Listen(e.OnRaiseEvents);
        var u = w.Add<UpdateEvent>("Caller");
        // Makes the call from inside frame 2, the last one stepped, so a hit right after the step
        // means the event came in that same frame.
        u.UpdateEvents.AddListener(() => { if (w.Time.FrameCount == 2) e.WaitAndRaise(); });
        w.Step(2);
        Assert.Equal(1, c.Hits);
        e.Object.SetActive(false);
        // A call on an inactive object is dropped, not postponed until it is active again.
        e.WaitAndRaise();
        e.Object.SetActive(true);
        w.Step(2);
        Assert.Equal(1, c.Hits);
        // TestNow raises directly, with no frame in between.
        e.TestNow();
        Assert.Equal(2, c.Hits);
    }

    [Fact]
    public void The_countdown_pauses_resumes_and_fires_once()
    {
        var w = new TestWorld();
        var t = w.Add<WaitAndRaiseTimerEvent>();
        t.Timer = 3f;
        var c = Listen(t.OnRaiseEvents);
        w.Step();
        t.WaitAndRaiseTimer();
        w.Run(2f);
        t.PauseTimer();
        // Paused time is not counted, so about 2 seconds stay on the clock. Resuming adds 0.9 for
        // 2.9, still short of 3, and the next 0.2 passes it.
        w.Run(5f);
        Assert.Equal(0, c.Hits);
        Assert.InRange(t.Counted, 1.95f, 2.05f);
        t.WaitAndRaiseTimer();
        w.Run(0.9f);
        Assert.Equal(0, c.Hits);
        w.Run(0.2f);
        Assert.Equal(1, c.Hits);
        Assert.False(t.IsCounting);
        Assert.Equal(0f, t.Counted);
        w.Run(5f);
        Assert.Equal(1, c.Hits);
    }

    [Fact]
    public void A_listener_that_restarts_the_countdown_makes_it_repeat_from_zero()
    {
        var w = new TestWorld();
        var t = w.Add<WaitAndRaiseTimerEvent>();
        t.Timer = 0.5f;
        var c = Listen(t.OnRaiseEvents);
        // The restart happens while the event is being raised, so finishing the countdown must not
        // undo it afterwards.
        t.OnRaiseEvents.AddListener(t.WaitAndRaiseTimer);
        // Raises the cap on frame length so that steps of 0.3 seconds count in full.
        w.Time.MaxDelta = 1f;
        w.Step();
        t.WaitAndRaiseTimer();
        // The count goes 0.3, 0.6 and fires, 0.3, 0.6 and fires, 0.3. The extra 0.1 is discarded
        // at each restart.
        w.Step(5, 0.3f);
        Assert.Equal(2, c.Hits);
        Assert.True(t.IsCounting);
        Assert.Equal(0.3f, t.Counted, 4);
    }

    [Fact]
    public void The_countdown_stands_still_while_inactive_and_fires_at_once_with_zero()
    {
        var w = new TestWorld();
        var t = w.Add<WaitAndRaiseTimerEvent>();
        var c = Listen(t.OnRaiseEvents);
        w.Step();
        t.WaitAndRaiseTimer();
        // Inactive frames do not advance the countdown, but it is not cancelled either: it fires
        // in the first frame after reactivation.
        t.Object.SetActive(false);
        w.Step(5);
        Assert.Equal(0, c.Hits);
        t.Object.SetActive(true);
        w.Step();
        Assert.Equal(1, c.Hits);
    }

    /// <summary>
    /// A repeat time of 0 means a single launch. Starting at 0.5 and repeating every 0.25 launches
    /// at 0.5, 0.75 and 1.0 within 1.2 seconds; starting at 0 with 0.5 launches at 0, 0.5 and 1.0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 1.2f, 1)]
    [InlineData(0.5f, 0.25f, 1.2f, 3)]
    [InlineData(0f, 0.5f, 1.2f, 3)]
    public void Repeated_launches_in_scaled_time(float start, float repeat, float seconds, int launches)
    {
        var w = new TestWorld();
        var r = w.Add<CustomInvokeRepeatEvent>();
        r.StartTime = start;
        r.RepeatTime = repeat;
        var c = Listen(r.LaunchEvent);
        w.Step();
        r.StartInvoke();
        w.Run(seconds, 0.05f);
        Assert.Equal(launches, c.Hits);
    }

    /// <summary>
    /// A refused repeat time also cancels the first launch, so nothing is raised at all.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(0.000005f)]
    public void A_repeat_time_too_small_is_refused_with_an_error(float repeat)
    {
        var w = new TestWorld();
        var r = w.Add<CustomInvokeRepeatEvent>();
        r.RepeatTime = repeat;
        var c = Listen(r.LaunchEvent);
        r.StartInvoke();
        w.Run(1f);
        Assert.Equal(0, c.Hits);
        Assert.Contains(w.Errors, e => e.Message.Contains("must be above 0.00001"));
    }

    [Fact]
    public void Stopping_cancels_every_schedule_and_raises_the_stop_event_even_unstarted()
    {
        var w = new TestWorld();
        var r = w.Add<CustomInvokeRepeatEvent>();
        r.RepeatTime = 0.1f;
        var (launch, stop) = (Listen(r.LaunchEvent), Listen(r.StopInvokeEvent));
        r.StopInvoke();
        Assert.Equal(1, stop.Hits);
        r.StartInvoke();
        // Starting twice sets up two schedules side by side. One schedule could launch at most 4
        // times in this run, at 0, 0.1, 0.2 and 0.3, so 5 or more hits prove that both are
        // running, and one StopInvoke must end both.
        r.StartInvoke();
        w.Run(0.32f, 0.05f);
        var before = launch.Hits;
        Assert.InRange(before, 5, 8);
        r.StopInvoke();
        w.Run(1f);
        Assert.Equal(before, launch.Hits);
        Assert.Equal(2, stop.Hits);
    }

    [Fact]
    public void On_demand_emitters_need_an_active_object_except_the_numbered_one()
    {
        var w = new TestWorld();
        var o = w.World.CreateObject("E");
        var three = o.AddComponent<CustomEvent3>();
        three.CustomEvents3 = new MulticastEvent();
        var twenty = o.AddComponent<CustomEvent20>();
        var (c3, c7, c8) = (Listen(three.CustomEvents3), Listen(twenty.Open07Event), Listen(twenty.Open08Event));
        three.CustomEmitterFunc3();
        o.SetActive(false);
        three.CustomEmitterFunc3();
        twenty.Open07();
        // The inactive object blocks the second CustomEmitterFunc3 call but not Open07, and Open07
        // leaves its neighbour Open08 untouched.
        Assert.Equal((1, 1, 0), (c3.Hits, c7.Hits, c8.Hits));
        // Unbound level-data events raise nothing rather than failing.
        o.SetActive(true);
        o.AddComponent<CustomEvent>().CustomEmitterFunc();
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Log_helpers_write_the_text_and_the_labelled_number()
    {
        var w = new TestWorld();
        var e = w.Add<CustomEvent2>();
        e.OnPrint("hello");
        e.OnPrintFloat(2.5f);
        Assert.True(w.Logged("hello"));
        Assert.True(w.Logged("Float Değeri : 2.5"));
    }

    [Fact]
    public void Random_start_waits_its_real_time_delay_once_and_random_enable_on_every_enabling()
    {
        var w = new TestWorld();
        var s = w.Add<CustomRandomStart>("S");
        // Equal bounds turn the random delay into exactly 1 second.
        s.RandomStartTime = new Vec2(1, 1);
        s.StartEvent = new MulticastEvent();
        var cs = Listen(s.StartEvent);
        var en = w.World.CreateObject("N");
        en.SetActive(false);
        var r = en.AddComponent<CustomRandomEnable>();
        r.RandomStartTime = new Vec2(0.2f, 0.4f);
        r.StartEvent = new MulticastEvent();
        var cr = Listen(r.StartEvent);
        en.SetActive(true);
        // Disabling does not cancel the wait begun by the activation, and enabling starts another,
        // so this emitter ends with 2 hits.
        r.Enabled = false;
        r.Enabled = true;
        w.Time.Scale = 0f;
        w.Step(58);
        Assert.Equal(0, cs.Hits);
        w.Step(4);
        Assert.Equal(1, cs.Hits);
        Assert.Equal(2, cr.Hits);
        w.Step(120);
        Assert.Equal(1, cs.Hits);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_breaking_joint_is_reported_with_its_force_only_while_enabled(bool enabled, int reports)
    {
        var w = new TestWorld();
        var body = PhysicsScenes.Body<SphereCollider>(w.World, "Lamp", new Vec3(0f, 5f, 0f));
        // The limit is low enough for the joint to give way during the one-second run.
        body.Object.AddComponent<FixedJoint>().BreakForce = 5f;
        var e = body.Object.AddComponent<JointBreakEvent>();
        e.BreakEvent = new ZenkEventFloat();
        var forces = new List<float>();
        e.BreakEvent.AddListener(forces.Add);
        e.Enabled = enabled;
        w.Run(1f);
        // Checked in both cases, so that zero reports while disabled cannot simply mean that the
        // joint held.
        Assert.True(body.Object.Get<FixedJoint>() is null, "the joint broke");
        Assert.Equal(reports, forces.Count);
        Assert.All(forces, f => Assert.True(f > 5f, $"force {f}"));
    }
}
