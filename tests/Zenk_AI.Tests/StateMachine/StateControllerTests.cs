/*
 * Drives a state controller frame by frame and checks when its states' actions, transitions and
 * one-shots run. A test builds a fresh AiRig, assembles states with StateOf and To, gives one to
 * rig.C, and then advances the world through rig.W.Step. Probe actions record the frame and state
 * of their runs, while Answer decisions return a fixed Value or run a By callback, which also lets
 * a test call the controller from inside a frame. Expected values rest on the order within a
 * frame: per-frame actions, then transitions, then pending one-shots.
 */
using Zenk_Tools.AI;
using static Zenk_AI.Tests.AiRig;

namespace Zenk_AI.Tests.StateMachine;

public class StateControllerTests
{
    [Fact]
    public void Per_frame_actions_then_transitions_then_the_one_shots_at_the_end_of_the_first_frame()
    {
        var rig = new AiRig();
        var order = new List<string>();
        var each = new Probe { Then = _ => order.Add("each") };
        var once = new Probe { Then = _ => order.Add("once") };
        var ask = new Answer { By = _ => { order.Add("ask"); return false; } };
        // Both targets are the remain state, so the answer cannot cause a change and the one-shots
        // still belong to this state when the frame ends.
        rig.C.currentstate = StateOf("Idle", [each], [once], To(ask, rig.C.remainState, rig.C.remainState));

        rig.W.Step();
        Assert.Equal(["each", "ask", "once"], order);
        rig.W.Step();
        // The list is never cleared, so the second frame adds only "each" and "ask"; a second
        // "once" would mean the one-shots had repeated.
        Assert.Equal(["each", "ask", "once", "each", "ask"], order);
    }

    [Fact]
    public void Leaving_the_initial_state_in_the_first_frame_runs_the_new_states_one_shots_instead()
    {
        var rig = new AiRig();
        var oldOnce = new Probe();
        var newOnce = new Probe();
        var next = StateOf("Next", once: [newOnce]);
        // The change happens in the transition phase, before the one-shots are due, so those of
        // the state held at the end of the frame run. The null target is never taken because the
        // answer is true.
        rig.C.currentstate = StateOf("First", once: [oldOnce], transitions: To(new Answer { Value = true }, next, null));

        rig.W.Step();
        Assert.Same(next, rig.C.currentstate);
        Assert.Empty(oldOnce.Runs);
        // Each run is a pair of frame number and state name, so the new state's one-shot ran in
        // frame 1, the same frame as the change.
        Assert.Equal([(1, "Next")], newOnce.Runs);
    }

    [Fact]
    public void Every_transition_is_asked_and_the_last_real_change_decides_where_the_frame_ends()
    {
        var rig = new AiRig();
        var a = StateOf("A");
        var b = StateOf("B");
        var raised = new List<Decision>();
        rig.C.StateChange.AddListener(raised.Add);
        var first = new Answer { Value = true };
        var second = new Answer { Value = true };
        // Start's transitions are walked to the end even after the first has moved the controller
        // to A. The second then moves it from A to B, which is why previousState is A and not
        // Start, and why both decisions reach the event in list order.
        rig.C.currentstate = StateOf("Start", transitions: [To(first, a, null), To(second, b, null)]);

        rig.W.Step();
        Assert.Same(b, rig.C.currentstate);
        Assert.Same(a, rig.C.previousState);
        Assert.Equal<Decision>([first, second], raised);
    }

    [Fact]
    public void A_true_answer_into_the_remain_state_raises_the_event_and_changes_nothing()
    {
        var rig = new AiRig();
        var once = new Probe();
        // The count-down call is there for its side effect, adding the frame's time to
        // stateTimeElapsed; "|| true" makes the answer true whatever it returns. Three frames of
        // 0.25 leave 0.75, which a state change would have reset.
        var stay = new Answer { By = c => c.CheckIfCountDownElapsed(100) || true };
        var s = StateOf("S", once: [once], transitions: To(stay, rig.C.remainState, null));
        rig.C.currentstate = s;
        var raised = 0;
        rig.C.StateChange.AddListener(_ => raised++);

        rig.W.Step(3, 0.25f);
        Assert.Same(s, rig.C.currentstate);
        Assert.Null(rig.C.previousState);
        // The event follows a true answer, not a change of state, so it comes in each of the three
        // frames.
        Assert.Equal(3, raised);
        Assert.Equal(0.75f, rig.C.stateTimeElapsed, 5);
        Assert.Single(once.Runs);
    }

    [Fact]
    public void A_state_without_transitions_runs_its_one_shots_once_and_is_never_left()
    {
        var rig = new AiRig();
        var once = new Probe();
        var s = StateOf("Alone", once: [once]);
        rig.C.currentstate = s;
        rig.W.Step(5);
        Assert.Same(s, rig.C.currentstate);
        Assert.Equal([(1, "Alone")], once.Runs);
    }

    [Fact]
    public void A_transition_to_the_current_state_resets_its_timers_and_flags_and_reruns_its_one_shots()
    {
        var rig = new AiRig();
        var once = new Probe();
        var again = new Answer();
        var s = StateOf("Loop", once: [once]);
        // The first decision only advances the elapsed time and answers false; the second loops
        // back to S. Their order matters: the time is added before the reset, so the looping frame
        // ends at 0. Swapped, the count would run after the reset and leave 0.5.
        s.transitions = [To(new Answer { By = c => { c.CheckIfCountDownElapsed(9); return false; } }, null, rig.C.remainState), To(again, s, rig.C.remainState)];
        rig.C.currentstate = s;
        // Equal bounds leave one possible draw, so the wait timer can be compared with exactly 3
        // after the loop.
        rig.C.RandomWaitTimer = new Vec2(3, 3);
        rig.W.Step(2, 0.5f);
        // Raised by hand between frames, so finding both flags lowered afterwards proves that the
        // transition cleared them.
        rig.C.AnimOver = rig.C.OneTimeAnim = true;
        Assert.Equal(1f, rig.C.stateTimeElapsed, 5);

        again.Value = true;
        rig.W.Step(1, 0.5f);
        Assert.Same(s, rig.C.currentstate);
        Assert.Same(s, rig.C.previousState);
        Assert.Equal(0f, rig.C.stateTimeElapsed);
        Assert.False(rig.C.AnimOver);
        Assert.False(rig.C.OneTimeAnim);
        Assert.Equal(3f, rig.C.CurrentWaitTimer);
        // Frames 1 and 2 stay in S and frame 3 re-enters it; the one-shots run again in that same
        // frame, not in the one after.
        Assert.Equal([1, 3], once.Runs.Select(r => r.Frame));
    }

    [Fact]
    public void The_exit_resets_the_last_fired_trigger_on_the_animator()
    {
        var rig = new AiRig();
        var anim = rig.AddAnimator((ctrl, root) =>
        {
            ctrl.AddParameter("Attack", AnimatorParameterType.Trigger);
            root.AddState("Idle");
        });
        var go = new Answer();
        var s = StateOf("S");
        s.transitions = [To(go, s, rig.C.remainState)];
        rig.C.currentstate = s;
        rig.W.Step();
        rig.C.previousAnim = "Attack";
        // The animator has one state and no transition that could consume the trigger, so if it is
        // off after the step, the controller's exit has reset it by the name in previousAnim.
        anim.SetTrigger("Attack");
        go.Value = true;
        rig.C.Anim = anim;
        rig.W.Step();
        Assert.False(anim.GetTrigger("Attack"));
    }

    [Fact]
    public void Random_wait_answers_at_once_before_any_transition_then_after_the_drawn_time_on_the_fifth_check()
    {
        var rig = new AiRig();
        rig.C.RandomWaitTimer = new Vec2(2, 2);
        var answers = new List<bool>();
        var leave = new Answer();
        var s = StateOf("S");
        var check = new Answer { By = c => { var r = c.RandomWait(); answers.Add(r); return false; } };
        var waiting = StateOf("Wait", transitions: To(check, null, rig.C.remainState));
        // The random wait decision has the remain state on both sides, so it can never leave S;
        // only the second transition, once leave is true, moves on to Wait.
        s.transitions = [To(new RandomWaitTimeDecision(), rig.C.remainState, rig.C.remainState), To(leave, waiting, rig.C.remainState)];
        rig.C.currentstate = s;

        // No transition has drawn a wait time yet, so the check is true straight away. The first
        // real draw comes with the change to Wait below, where equal bounds make it 2.
        Assert.True(rig.C.RandomWait());
        leave.Value = true;
        rig.W.Step(1, 0.5f);
        Assert.Same(waiting, rig.C.currentstate);
        Assert.Equal(2f, rig.C.CurrentWaitTimer);
        // Earlier checks may have added time, so the count is put back to zero for the five checks
        // that follow.
        rig.C.RandomWaitElapsed = 0f;
        rig.W.Step(5, 0.5f);
        // Four frames of 0.5 make up the drawn 2 seconds and still answer false; the fifth answers
        // true and sets the elapsed time back to zero.
        Assert.Equal([false, false, false, false, true], answers);
        Assert.Equal(0f, rig.C.RandomWaitElapsed);
    }

    /// <summary>
    /// The frame's time is added before the comparison, and reaching the duration is enough. A
    /// duration of 0 is over at the first call, 1 at 0.25 per frame at the fourth, and 0.5 at 0.2
    /// per frame at the third, where the sum is 0.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, 1)]
    [InlineData(1f, 0.25f, 4)]
    [InlineData(0.5f, 0.2f, 3)]
    public void The_count_down_includes_the_current_frame(float duration, float dt, int trueAtCall)
    {
        var rig = new AiRig();
        var calls = new List<bool>();
        rig.C.currentstate = StateOf("S", transitions: To(new Answer { By = c => { calls.Add(c.CheckIfCountDownElapsed(duration)); return false; } }, null, rig.C.remainState));
        rig.W.Step(trueAtCall, dt);
        // Builds false for each call but the last, for example false, false, false, true when
        // trueAtCall is 4.
        Assert.Equal(Enumerable.Range(1, trueAtCall).Select(i => i == trueAtCall), calls);
    }

    [Fact]
    public void Nothing_runs_while_the_ai_is_inactive_or_the_controller_is_disabled_and_it_resumes_in_its_state()
    {
        var rig = new AiRig();
        var each = new Probe();
        var ask = new Answer();
        var s = StateOf("S", [each], transitions: To(ask, null, rig.C.remainState));
        rig.C.currentstate = s;
        rig.C.IsAiActive = false;
        rig.W.Step(3);
        Assert.Empty(each.Runs);
        Assert.Equal(0, ask.Asked);
        // The one-shots must stay pending while the AI is inactive, or the state would lose them
        // before its first real frame.
        Assert.False(rig.C.HasRunOnce);

        rig.C.IsAiActive = true;
        rig.W.Step();
        rig.C.Enabled = false;
        rig.W.Step(2);
        rig.C.Enabled = true;
        rig.W.Step();
        // Of the seven frames only two count: the one after activation and the one after the
        // controller is enabled again.
        Assert.Equal(2, each.Runs.Count);
        Assert.Same(s, rig.C.currentstate);
    }

    [Fact]
    public void Without_a_current_state_nothing_runs_and_it_is_said_once()
    {
        var rig = new AiRig();
        rig.W.Step(4);
        // Four frames without a state give one log entry, and it is not an error.
        Assert.Single(rig.W.Log.Entries, e => e.Message.Contains("has no current state"));
        Assert.Empty(rig.W.Errors);
    }

    [Fact]
    public void A_missing_target_with_a_remain_state_set_leaves_the_controller_in_no_state()
    {
        var rig = new AiRig();
        var each = new Probe();
        // The remain state is set, so a null target is not taken as "stay"; it is entered like any
        // other target and leaves currentstate null. The per-frame action therefore runs in the
        // first frame only.
        rig.C.currentstate = StateOf("S", [each], transitions: To(new Answer { Value = true }, null, null));
        rig.W.Step(3);
        Assert.Null(rig.C.currentstate);
        Assert.Single(each.Runs);

        // The entry into no state left the one-shots pending: a state given later still gets them.
        var once = new Probe();
        rig.C.currentstate = StateOf("Later", once: [once]);
        rig.W.Step(2);
        Assert.Single(once.Runs);
    }

    [Fact]
    public void Without_a_remain_state_a_missing_target_means_stay()
    {
        var rig = new AiRig();
        rig.C.remainState = null;
        // With remainState null too, the false target equals it, so the transition counts as
        // staying; the null previousState shows that no exit took place.
        var s = StateOf("S", transitions: To(new Answer { Value = false }, null, null));
        rig.C.currentstate = s;
        rig.W.Step(2);
        Assert.Same(s, rig.C.currentstate);
        Assert.Null(rig.C.previousState);
    }

    [Fact]
    public void An_empty_slot_ends_the_cycle_there_and_keeps_the_one_shots_waiting()
    {
        var rig = new AiRig();
        var after = new Probe();
        var once = new Probe();
        var ask = new Answer();
        // The null comes first in the actions, so everything that would follow in the frame is cut
        // off: the second action, the transition and the one-shot.
        rig.C.currentstate = new State { AssetName = "Broken", actions = [null, after], ActionOnce = [once], transitions = [To(ask, null, rig.C.remainState)] };
        rig.W.Step(2);
        Assert.Empty(after.Runs);
        Assert.Equal(0, ask.Asked);
        Assert.Empty(once.Runs);
        Assert.False(rig.C.HasRunOnce);
        // Two broken frames report a single error. Message and detail are joined below so the test
        // does not depend on which one names the slot.
        var error = Assert.Single(rig.W.Errors);
        Assert.Contains("actions[0] is empty", error.Message + error.Detail);
    }

    [Fact]
    public void Forcing_a_state_from_a_one_shot_list_skips_its_one_shots_and_resets_nothing()
    {
        var rig = new AiRig();
        var forcedOnce = new Probe();
        var forced = StateOf("Forced", once: [forcedOnce]);
        var change = new ChangeStateAction { Target = forced };
        // Puts 0.5 on the elapsed time before the one-shot forces the change, so a reset would be
        // visible.
        var counted = new Answer { By = c => { c.CheckIfCountDownElapsed(9); return false; } };
        rig.C.currentstate = StateOf("S", once: [change], transitions: To(counted, null, rig.C.remainState));
        rig.C.AnimOver = rig.C.OneTimeAnim = true;

        rig.W.Step(1, 0.5f);
        Assert.Same(forced, rig.C.currentstate);
        Assert.Null(rig.C.previousState);
        Assert.Equal(0.5f, rig.C.stateTimeElapsed);
        // HasRunOnce stays true across a forced change, which is why the forced state's own
        // one-shots do not run in the later frames either.
        Assert.True(rig.C.AnimOver && rig.C.OneTimeAnim && rig.C.HasRunOnce);
        rig.W.Step(2);
        Assert.Empty(forcedOnce.Runs);
    }

    [Fact]
    public void Forcing_a_state_from_the_per_frame_list_still_asks_the_old_states_transitions()
    {
        var rig = new AiRig();
        var forced = StateOf("Forced");
        var oldAsk = new Answer();
        // The change comes in the action phase, yet the same frame goes on with the transitions of
        // S, whose decision is asked once.
        rig.C.currentstate = StateOf("S", [new ChangeStateAction { Target = forced }], transitions: To(oldAsk, null, rig.C.remainState));
        rig.W.Step();
        Assert.Same(forced, rig.C.currentstate);
        Assert.Equal(1, oldAsk.Asked);
    }

    [Fact]
    public void Before_the_first_frame_the_finish_hooks_of_its_animator_are_bound_to_it()
    {
        var rig = new AiRig();
        // One hook asset is attached in two places, and the animator makes a copy for each, so the
        // controller finds two hooks.
        var hook = new FinishAnim { AssetName = "anim/Finish", WatchedState = "Hit" };
        rig.AddAnimator((_, root) =>
        {
            root.AddState("Idle");
            root.AddStateMachine("Combat").Hooks.Add(hook);
            root.AddState("Hit").Hooks.Add(hook);
        });
        rig.C.currentstate = StateOf("S");
        rig.W.Step();
        Assert.Equal(2, rig.C.FinishAnim.Length);
        Assert.All(rig.C.FinishAnim, h => Assert.Same(rig.C, h.controller));
        Assert.Null(hook.controller); // the asset itself is only the template of the animator's copies
    }

    /// <summary>
    /// Records spheres with the colour in force when they were drawn, because the drawer sets the
    /// colour separately from the shape; lines and cubes are ignored.
    /// </summary>
    private sealed class Shapes : IShapeDrawer
    {
        public readonly List<(Rgba Colour, Vec3 Centre, float Radius)> Spheres = new();
        public Rgba Colour { get; set; }
        public void Line(Vec3 from, Vec3 to) { }
        public void WireSphere(Vec3 centre, float radius) => Spheres.Add((Colour, centre, radius));
        public void WireCube(Vec3 centre, Vec3 size) { }
    }

    [Fact]
    public void The_debug_sphere_shows_the_current_states_colour_only_with_a_player()
    {
        var rig = new AiRig();
        var s = StateOf("S");
        rig.C.currentstate = s;
        rig.Character.Transform.Position = new Vec3(1, 2, 3);
        var shapes = new Shapes();
        rig.W.World.DrawShapes(shapes);
        Assert.Equal([(new Rgba(1f, 235f / 255f, 4f / 255f, 1f), new Vec3(1, 2, 3), 1f)], shapes.Spheres);

        rig.C.Player = null;
        rig.W.World.DrawShapes(shapes);
        // The list still holds the sphere from the first draw, so a count of one means the second
        // draw, without a player, added none.
        Assert.Single(shapes.Spheres);
    }
}
