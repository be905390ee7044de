/*
 * Drives Zenk_DestroySelf in a simulated world to pin down when it removes its object and how
 * often its two events fire. Make builds the object and writes one journal entry per event, with
 * the object's active state at that moment; a test then lets time pass through _w and compares the
 * journal. "Before True", "After False" thus shows both the order and that deactivation happened
 * in between, while "After True" is the mark of total destruction, which waits for the end of the
 * frame. The test framework creates a new instance for each case, so world and journal start
 * fresh.
 */
using Zenk_Tools.Tools;

namespace Zenk_Tools.Tests;

public class DestroySelfTests
{
    private readonly TestWorld _w = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// The two settings are found by their names as strings, so renaming either member is not
    /// caught by the compiler. The listeners read d when the events fire, not when they are added,
    /// so they report the state at that moment.
    /// </summary>
    private Zenk_DestroySelf Make(float time, bool totally)
    {
        Zenk_DestroySelf d = null!;
        _w.World.Build(w =>
        {
            d = w.CreateObject("Shot").AddComponent<Zenk_DestroySelf>();
            SerializedMember.Find(typeof(Zenk_DestroySelf), "DestroyTime")!.Set(d, time);
            SerializedMember.Find(typeof(Zenk_DestroySelf), "DestroyTotaly")!.Set(d, totally);
            d.BeforeDestroyed.AddListener(() => _events.Add($"Before {d.Object.IsActive}"));
            d.Destroyed.AddListener(() => _events.Add($"After {d.Object.IsActive}"));
        });
        return d;
    }

    [Fact]
    public void The_object_deactivates_itself_after_its_time_with_events_around_it()
    {
        var d = Make(2f, totally: false);

        // The check stops 0.1 s short of the 2 s and then goes to 2.1 s, so the frame length does
        // not decide the result.
        _w.Run(1.9f);
        Assert.Empty(_events);
        _w.Run(0.2f);

        Assert.Equal(["Before True", "After False"], _events);
        Assert.False(d.Object.IsDestroyed);
    }

    [Fact]
    public void A_cancel_holds_across_enablings_until_the_removal_is_started_again()
    {
        var d = Make(1f, totally: false);
        _w.Run(0.5f);
        d.CancelDestroy();
        _w.Run(1f);
        Assert.Empty(_events);

        // Re-enabling the object must not bring the cancelled timer back; only DestroyStart does,
        // and it counts a full second from its own call.
        d.Object.SetActive(false);
        d.Object.SetActive(true);
        _w.Run(1.5f);
        Assert.Empty(_events);

        d.DestroyStart();
        _w.Run(1.1f);
        Assert.Equal(["Before True", "After False"], _events);
    }

    [Fact]
    public void Two_pending_removals_remove_once_since_the_first_ends_the_other()
    {
        var d = Make(1f, totally: false);
        _w.Run(0.5f);
        // The component's own timer is due at 1 s and this one at 1.5 s. The run goes past both,
        // and the count of zero routines shows that the second was ended, not left waiting.
        d.DestroyStart();

        _w.Run(3f);

        Assert.Equal(["Before True", "After False"], _events);
        Assert.Equal(0, _w.World.RunningRoutines);
    }

    [Fact]
    public void A_restarted_removal_is_not_stopped_by_disabling_the_behaviour_alone()
    {
        var d = Make(1f, totally: false);
        d.DestroyStart();
        d.Enabled = false;

        _w.Run(1.1f);

        Assert.Equal(["Before True", "After False"], _events);
    }

    [Fact]
    public void DestroyNow_with_total_destruction_fires_both_events_at_once_and_removes_at_frame_end()
    {
        var d = Make(5f, totally: true);
        // With the timer cancelled, the events below can come only from DestroyNow.
        d.CancelDestroy();

        d.DestroyNow();

        var shot = d.Object;
        Assert.Equal(["Before True", "After True"], _events);
        Assert.False(shot.IsDestroyed);
        _w.Step();
        Assert.True(shot.IsDestroyed);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void With_time_stopped_only_DestroyNow_removes()
    {
        var d = Make(0.5f, totally: false);
        // At scale 0 the half second never passes however many frames are stepped, while
        // DestroyNow does not depend on time.
        _w.Time.Scale = 0f;

        _w.Step(120);
        Assert.Empty(_events);

        d.DestroyNow();
        Assert.False(d.Object.IsActive);
    }

    [Fact]
    public void A_pooled_copy_times_out_afresh_every_time_it_is_taken()
    {
        var d = Make(1f, totally: false);
        _w.Run(1.1f);
        Assert.False(d.Object.IsActive);

        // Activation starts a full new second: the object is still there after 0.5 s and gone
        // after 1.1 s. Two rounds of two events make the four entries.
        d.Object.SetActive(true);
        _w.Run(0.5f);
        Assert.True(d.Object.IsActive);
        _w.Run(0.6f);

        Assert.False(d.Object.IsActive);
        Assert.Equal(4, _events.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_removal_asked_for_again_by_its_own_events_happens_once(bool totally)
    {
        var d = Make(1f, totally);
        var shot = d.Object;
        // Both events call back into the removal that is raising them. A second pass would add
        // entries or recurse without end, so the journal must stay at two.
        d.BeforeDestroyed.AddListener(d.DestroyNow);
        d.Destroyed.AddListener(d.DestroyNow);

        _w.Run(1.1f);

        Assert.Equal(2, _events.Count);
        Assert.True(totally ? shot.IsDestroyed : !shot.IsActive);
        Assert.Empty(_w.Errors);
    }

    [Theory]
    [InlineData("timer and restarted timer")]
    [InlineData("DestroyNow from its own event")]
    [InlineData("DestroyNow twice")]
    public void Removals_falling_due_in_the_frame_the_object_is_destroyed_raise_the_events_once(string how)
    {
        var d = Make(1f, totally: true);
        var shot = d.Object;
        switch (how)
        {
            case "timer and restarted timer":
                // Both timers run out in the same frame.
                d.DestroyStart();
                break;
            case "DestroyNow from its own event":
                d.Destroyed.AddListener(d.DestroyNow);
                break;
            default:
                // Destruction waits for the end of the frame, so the second call meets an object
                // that still exists and must not raise the events again.
                d.DestroyNow();
                d.DestroyNow();
                break;
        }
        _w.Run(1.1f);

        Assert.Equal(["Before True", "After True"], _events);
        Assert.True(shot.IsDestroyed);
        Assert.Empty(_w.Errors);
    }
}
