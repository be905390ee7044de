/*
 * Drives animators through a test world and checks what they report, move and log. The controllers
 * are built in code as layers, states, transitions and clips; Spawn attaches one to a new object,
 * and stepping the world advances playback. Parameters set between steps take effect in the next
 * step, so the order of setting, stepping and asserting is part of what is tested. Recording hooks
 * and clip events write to the AnimJournal on the same object, which makes the order of callbacks
 * comparable as a list of strings.
 */
namespace Runner.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Collects what hooks and clip events report, so tests can read the order.</summary>
    public sealed class AnimJournal : SceneBehaviour
    {
        /// <summary>
        /// Hooks and clip events on one object share this list, so its order is the call order.
        /// Tests clear it before a step to compare only what that step caused.
        /// </summary>
        public readonly List<string> Lines = new();

        /// <summary>
        /// Clip events find this method and the two below by name, so renaming one breaks the clip
        /// event test without a compile error.
        /// </summary>
        public void Footstep() => Lines.Add("footstep");

        public void Hit(float strength) => Lines.Add($"hit {strength}");

        public void Whisper(string text) => Lines.Add($"whisper {text}");
    }

    /// <summary>Writes every call it gets into the journal on the animator's object.</summary>
    public sealed class RecordingHook : StateHook
    {
        /// <summary>
        /// Set on the template in the controller. The lines expected in the tests carry it because
        /// each animator's copy of a hook takes over the template's field values.
        /// </summary>
        public string Label = "";
        /// <summary>
        /// Off by default, which keeps per-frame lines out of the journal so that exact comparisons
        /// see only enters and exits.
        /// </summary>
        public bool Updates;

        /// <summary>
        /// Looks the journal up through the animator at the time of the call, so the object must
        /// carry an AnimJournal; Spawn adds it.
        /// </summary>
        private void Write(Animator a, string line) => a.Get<AnimJournal>()!.Lines.Add($"{Label}: {line}");

        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => Write(animator, $"enter {state.Name}");

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex)
        {
            if (Updates) Write(animator, $"update {state.Name}");
        }

        public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) => Write(animator, $"exit {state.Name}");

        public override void OnStateMachineEnter(Animator animator, string machinePath, int layerIndex) => Write(animator, $"machine enter {machinePath}");

        public override void OnStateMachineExit(Animator animator, string machinePath, int layerIndex) => Write(animator, $"machine exit {machinePath}");
    }

    /// <summary>
    /// Counts on from whatever value the template held, which lets a test tell a copied hook from a
    /// newly constructed one.
    /// </summary>
    public sealed class EnterCountingHook : StateHook
    {
        public int Entered;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => Entered++;
    }

    /// <summary>
    /// xUnit constructs the class anew for each test case, so objects and log counts do not carry
    /// over between tests.
    /// </summary>
    private readonly TestWorld _w = new();

    /// <summary>
    /// Does not step the world, so the start state is entered only in the test's first step and
    /// parameters can be set before it.
    /// </summary>
    private (Animator Animator, AnimJournal AnimJournal) Spawn(AnimationController controller, string name = "Char")
    {
        var o = _w.World.CreateObject(name);
        var journal = o.AddComponent<AnimJournal>();
        var a = o.AddComponent<Animator>();
        a.Controller = controller;
        return (a, journal);
    }

    /// <summary>Idle (looping, 1 s) and Touch (0.5 s) reached on the trigger "Touch", back to Idle at its end.</summary>
    private static AnimationController TouchController()
    {
        var c = new AnimationController { AssetName = "anim/Player" };
        c.AddParameter("Touch", AnimatorParameterType.Trigger);
        var root = c.AddLayer("Base");
        // No default state is named here; the first state added is the one the layer starts in.
        var idle = root.AddState("Idle", 1f, loop: true, tag: "Idle");
        var touch = root.AddState("Touch", 0.5f, tag: "Touch");
        idle.AddTransition("Touch").When("Touch");
        // Exit time is in normalised units: 1 means one full pass, which is 0.5 s for this state.
        touch.AddTransition("Idle").AfterExitTime(1f);
        return c;
    }

    [Fact]
    public void A_trigger_moves_to_its_state_which_reports_name_tag_and_normalised_time()
    {
        var (a, _) = Spawn(TouchController());

        // Two steps of 0.25 s in a 1 s state give 0.5, so the step that enters the start state
        // also advances it.
        _w.Step(2, 0.25f);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(0.5f, a.NormalizedTime, 4);

        a.SetTrigger("Touch");
        _w.Step(1, 0.25f);
        var info = a.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Touch"));
        Assert.True(info.IsName("Base.Touch"));
        Assert.True(info.IsTag("Touch"));
        // A state reached by an unblended transition starts at 0; the step that took the
        // transition does not add its 0.25 s. That step also consumes the trigger.
        Assert.Equal(0f, info.NormalizedTime);
        Assert.False(a.GetTrigger("Touch"));

        _w.Step(1, 0.25f);
        Assert.Equal(0.5f, a.NormalizedTime, 4);
        _w.Step(1, 0.25f); // reaches 1.0: back to Idle
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal("Idle", a.CurrentStateTag);
    }

    /// <summary>
    /// All 28 frames together last 0.28 s, well inside the first pass of the 1 s Idle, so time only
    /// rises and any difference between neighbours marks an evaluation. With n = 7 that allows 3 or
    /// 4 changes; the range leaves open on which frame of the group the evaluation falls.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(7)]
    public void An_animator_evaluated_one_frame_in_n_keeps_the_same_time_and_changes_only_on_those_frames(int every)
    {
        var (a, _) = Spawn(TouchController());
        a.EvaluateEvery = every;
        var seen = new List<float>();
        for (var i = 0; i < 28; i++)
        {
            _w.Step(1, 0.01f);
            seen.Add(a.NormalizedTime);
        }
        // Changes on one frame in n; between them it holds.
        Assert.InRange(seen.Zip(seen.Skip(1), (x, y) => y != x).Count(c => c), 28 / every - 1, 28 / every);
        // No time is lost: the frames held back are counted in at the next evaluation.
        _w.Step(every, 0.01f);
        // The extra n frames are sure to contain one more evaluation, which must bring the time to
        // at least 0.28. For n = 7 the upper bound is 0.35, the total time stepped.
        Assert.InRange(a.NormalizedTime, 28 * 0.01f - 1e-4f, (28 + every) * 0.01f + 1e-4f);
    }

    /// <summary>
    /// Ten steps of 0.25 s make 2.5 s in a 1 s loop. The result is 2.5 and not 0.5: the whole part
    /// counts finished passes.
    /// </summary>
    [Fact]
    public void Normalised_time_counts_passes_of_a_looping_state()
    {
        var (a, _) = Spawn(TouchController());

        _w.Step(10, 0.25f);

        Assert.Equal(2.5f, a.NormalizedTime, 4);
    }

    /// <summary>
    /// A trigger is a flag and not a counter, so two sets before a step are used up by one
    /// transition, and a reset before the step leaves nothing to act on.
    /// </summary>
    [Fact]
    public void A_trigger_set_twice_fires_one_transition_and_reset_clears_it()
    {
        var (a, _) = Spawn(TouchController());
        _w.Step();

        a.SetTrigger("Touch");
        a.ResetTrigger("Touch");
        _w.Step();
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetTrigger("Touch");
        a.SetTrigger("Touch");
        _w.Step();
        Assert.Equal("Touch", a.CurrentStateName);
        Assert.False(a.GetTrigger("Touch"));
    }

    /// <summary>
    /// Setting and resetting the same unknown name share one warning over 100 rounds, and the empty
    /// name adds none.
    /// </summary>
    [Fact]
    public void Unknown_and_empty_trigger_names_are_ignored_without_flooding_the_log()
    {
        var (a, _) = Spawn(TouchController());

        for (var i = 0; i < 100; i++)
        {
            a.SetTrigger("Nope");
            a.ResetTrigger("Nope");
            a.ResetTrigger("");
            a.SetTrigger("");
        }
        _w.Step();

        Assert.Equal(1, _w.Log.WarningCount);
        Assert.True(_w.Logged("'Nope'"));
        Assert.Equal("Idle", a.CurrentStateName);
    }

    /// <summary>
    /// The rows with equal values pin down that Greater and Less are strict. All values travel as
    /// floats: Int rows are cast, and for Bool anything but 0 is true.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Float, ConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorParameterType.Float, ConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterType.Float, ConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.EqualTo, 2f, 2f, true)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.EqualTo, 2f, 3f, false)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.NotEqualTo, 2f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.Greater, 2f, 2f, false)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.Less, 2f, 1f, true)]
    [InlineData(AnimatorParameterType.Bool, ConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Bool, ConditionMode.IfNot, 0f, 1f, false)]
    public void Parameter_conditions(AnimatorParameterType type, ConditionMode mode, float threshold, float value, bool moves)
    {
        var c = new AnimationController();
        c.AddParameter("P", type);
        var root = c.AddLayer("Base");
        // "B" is named before it exists. Targets are looked up by name later, so states may be
        // added in any order.
        root.AddState("A").AddTransition("B").When("P", mode, threshold);
        root.AddState("B");
        var (a, _) = Spawn(c);

        switch (type)
        {
            case AnimatorParameterType.Float: a.SetFloat("P", value); break;
            case AnimatorParameterType.Int: a.SetInteger("P", (int)value); break;
            default: a.SetBool("P", value != 0f); break;
        }
        // One step is enough both to enter A and to take its transition, because the parameter was
        // set beforehand.
        _w.Step();

        Assert.Equal(moves ? "B" : "A", a.CurrentStateName);
    }

    /// <summary>Idle, and a sub-state machine Combat (Attack, then Recover, then out through Exit).</summary>
    private static AnimationController CombatController()
    {
        var c = new AnimationController { AssetName = "anim/Fighter" };
        c.AddParameter("Fight", AnimatorParameterType.Trigger);
        c.AddParameter("Next", AnimatorParameterType.Trigger);
        c.AddParameter("Done", AnimatorParameterType.Trigger);
        var root = c.AddLayer("Base");
        var idle = root.AddState("Idle", 1f, loop: true);
        idle.Hooks.Add(new RecordingHook { Label = "I" });
        idle.AddTransition("Combat").When("Fight");
        // Combat names no default state, so entering it starts Attack, the first state added to
        // it.
        var combat = root.AddStateMachine("Combat");
        combat.Hooks.Add(new RecordingHook { Label = "M" });
        var attack = combat.AddState("Attack");
        attack.Hooks.Add(new RecordingHook { Label = "A" });
        attack.AddTransition("Recover").When("Next");
        var recover = combat.AddState("Recover");
        recover.Hooks.Add(new RecordingHook { Label = "R" });
        // "Exit" is not a state of this machine but the way out of it. Nothing in the root says
        // what follows, so the layer returns to its start state, Idle.
        recover.AddTransition("Exit").When("Done");
        return c;
    }

    [Fact]
    public void Hooks_hear_states_and_the_sub_state_machine_in_order()
    {
        var (a, j) = Spawn(CombatController());
        _w.Step();
        Assert.Equal(["I: enter Idle"], j.Lines);

        j.Lines.Clear();
        a.SetTrigger("Fight");
        _w.Step();
        // A hook on the machine hears the states inside it too, and before the state's own hook.
        // The machine's enter comes after the old state's exit and before the first inner enter.
        Assert.Equal(["I: exit Idle", "M: machine enter Combat", "M: enter Attack", "A: enter Attack"], j.Lines);
        Assert.Equal("Base.Combat.Attack", a.GetCurrentStateInfo(0).FullPath);

        j.Lines.Clear();
        a.SetTrigger("Next");
        _w.Step();
        Assert.Equal(["M: exit Attack", "A: exit Attack", "M: enter Recover", "R: enter Recover"], j.Lines);

        j.Lines.Clear();
        a.SetTrigger("Done");
        _w.Step();
        // Leaving mirrors entering: the inner state exits first, then the machine, and only then
        // is Idle entered.
        Assert.Equal(["M: exit Recover", "R: exit Recover", "M: machine exit Combat", "I: enter Idle"], j.Lines);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void Every_animator_gets_its_own_hook_copies()
    {
        var c = new AnimationController();
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        var root = c.AddLayer("Base");
        // A starting value other than 0 shows that copies take over field values and that counting
        // in a copy leaves the template at 5.
        var template = new EnterCountingHook { Entered = 5 };
        var a1 = root.AddState("A");
        a1.Hooks.Add(template);
        a1.AddTransition("B").When("Go");
        root.AddState("B").AddTransition("A").When("Go");
        var (first, _) = Spawn(c, "First");
        var (second, _) = Spawn(c, "Second");
        _w.Step();

        first.SetTrigger("Go");
        _w.Step();
        first.SetTrigger("Go");
        _w.Step();

        var h1 = first.GetHook<EnterCountingHook>()!;
        var h2 = second.GetHook<EnterCountingHook>()!;
        Assert.NotSame(h1, h2);
        Assert.NotSame(template, h1);
        Assert.Same(template, h1.Template);
        Assert.Same(first, h1.Animator);
        Assert.Equal(7, h1.Entered); // copied 5, entered at start and on return
        // The second animator got no trigger, so it has only the copied 5 and the enter at the
        // start.
        Assert.Equal(6, h2.Entered);
        Assert.Equal(5, template.Entered);
        Assert.Single(first.GetHooks<EnterCountingHook>());
    }

    /// <summary>
    /// The events at 0.8 and 0.9 lie between step boundaries, so they fire only if the whole span
    /// of a step is searched. The third pass stops at 0.25, before the first event at 0.5.
    /// </summary>
    [Fact]
    public void Clip_events_call_methods_by_name_on_the_objects_behaviours_once_per_pass()
    {
        var c = new AnimationController();
        var root = c.AddLayer("Base");
        var walk = root.AddState("Walk", 1f, loop: true);
        walk.Clip.AddEvent(0.5f, "Footstep");
        walk.Clip.AddEvent(0.75f, "Hit").With(2.5f);
        walk.Clip.AddEvent(0.8f, "Whisper").With("psst");
        // No behaviour has this method. It is passed twice but logged once, and not as an error.
        walk.Clip.AddEvent(0.9f, "NobodyHasThis");
        var (_, j) = Spawn(c);

        _w.Step(9, 0.25f); // 2.25 s: two passes through every event time

        Assert.Equal(["footstep", "hit 2.5", "whisper psst", "footstep", "hit 2.5", "whisper psst"], j.Lines);
        Assert.Equal(1, _w.Log.CountOf("NobodyHasThis"));
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Curves_drive_the_object_and_its_children()
    {
        var c = new AnimationController();
        var root = c.AddLayer("Base");
        var s = root.AddState("Sway", 1f, loop: true);
        s.Clip.AddCurve(AnimatedProperty.PositionX).Key(0f, 0f).Key(1f, 10f);
        s.Clip.AddCurve(AnimatedProperty.RotationY, "Head").Key(0f, 0f).Key(1f, 90f);
        // With Step interpolation a key's value holds until the next key, so at 0.5 s the scale is
        // already the full 3 and not a mix.
        s.Clip.AddCurve(AnimatedProperty.ScaleY, "Head").Key(0f, 1f).Key(0.5f, 3f).Interpolation = CurveInterpolation.Step;
        var (a, _) = Spawn(c);
        // Only X has a curve, so the 7 in Y must survive; a curve writes its own component and
        // leaves the others alone.
        a.Transform.LocalPosition = new Vec3(0, 7, 0);
        // The curves address this child by its name relative to the animator's object, so it must
        // be created before the steps that are checked.
        var head = _w.World.CreateObject("Head", a.Transform);

        _w.Step(2, 0.25f);

        Assert.Equal(new Vec3(5, 7, 0), a.Transform.LocalPosition);
        Assert.Equal(45f, head.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vec3(1, 3, 1), head.Transform.LocalScale);
    }

    [Fact]
    public void A_blended_transition_mixes_both_clips_and_exits_the_old_state_when_it_ends()
    {
        var c = new AnimationController();
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        var root = c.AddLayer("Base");
        var from = root.AddState("From", 1f, loop: true);
        from.Clip.AddCurve(AnimatedProperty.PositionX).Key(0f, 0f);
        from.Hooks.Add(new RecordingHook { Label = "F" });
        from.AddTransition("To").When("Go").Blend(0.5f);
        var to = root.AddState("To", 1f, loop: true);
        to.Clip.AddCurve(AnimatedProperty.PositionX).Key(0f, 10f);
        to.Hooks.Add(new RecordingHook { Label = "T" });
        var (a, j) = Spawn(c);
        _w.Step();
        j.Lines.Clear();

        a.SetTrigger("Go");
        // The step that takes the trigger only begins the blend, at weight 0; the next one brings
        // it to 0.25 of 0.5, which mixes 0 and 10 into 5.
        _w.Step(1, 0.25f); // blend begins
        _w.Step(1, 0.25f); // halfway
        Assert.True(a.IsInTransition(0));
        Assert.Equal("From", a.CurrentStateName);
        Assert.Equal("To", a.GetNextStateInfo(0).Name);
        Assert.Equal(5f, a.Transform.LocalPosition.X, 3);
        // The new state is entered when the blend begins, while the old one stays current and has
        // not exited. This reverses the exit-then-enter order of an unblended transition.
        Assert.Equal(["T: enter To"], j.Lines);

        _w.Step(1, 0.25f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("To", a.CurrentStateName);
        // The target played during the blend: two steps of 0.25 s since it began give 0.5.
        Assert.Equal(0.5f, a.NormalizedTime, 4);
        Assert.Equal(10f, a.Transform.LocalPosition.X, 3);
        Assert.Equal(["T: enter To", "F: exit From"], j.Lines);
    }

    [Fact]
    public void Any_state_transitions_leave_every_state_but_not_their_own_target()
    {
        var c = TouchController();
        c.AddParameter("Die", AnimatorParameterType.Trigger);
        c.Layers[0].StateMachine.AddState("Dead").Hooks.Add(new EnterCountingHook());
        c.Layers[0].StateMachine.AddAnyStateTransition("Dead").When("Die");
        var (a, _) = Spawn(c);
        _w.Step();
        // Going to Touch first shows the any-state transition leaving a state other than the start
        // state.
        a.SetTrigger("Touch");
        _w.Step();

        a.SetTrigger("Die");
        _w.Step();
        Assert.Equal("Dead", a.CurrentStateName);
        a.SetTrigger("Die");
        _w.Step();

        Assert.Equal(1, a.GetHook<EnterCountingHook>()!.Entered);
        // No transition was taken, so nothing consumed the second "Die" and the trigger stays set.
        Assert.True(a.GetTrigger("Die"));
    }

    /// <summary>
    /// The exit time has to be crossed again in a pass where the condition holds; having passed it
    /// earlier is not enough. "Ready" is set at 0.75, so 1.0 and 1.25 stay in Loop and 1.5 leaves
    /// it.
    /// </summary>
    [Fact]
    public void An_exit_time_below_one_on_a_looping_state_fires_in_the_pass_where_the_condition_holds()
    {
        var c = new AnimationController();
        c.AddParameter("Ready", AnimatorParameterType.Bool);
        var root = c.AddLayer("Base");
        root.AddState("Loop", 1f, loop: true).AddTransition("Out").When("Ready").AfterExitTime(0.5f);
        root.AddState("Out");
        var (a, _) = Spawn(c);
        _w.Step(3, 0.25f); // 0.75: past this pass's exit time
        a.SetBool("Ready", true);

        _w.Step(2, 0.25f); // 1.25
        Assert.Equal("Loop", a.CurrentStateName);
        _w.Step(1, 0.25f); // 1.5
        Assert.Equal("Out", a.CurrentStateName);
    }

    [Fact]
    public void Speed_disabled_animators_and_speed_parameters()
    {
        var c = TouchController();
        c.AddParameter("Pace", AnimatorParameterType.Float).DefaultFloat = 1f;
        // States are indexed in the order they were added, so 0 is Idle.
        c.Layers[0].StateMachine.States[0].SpeedParameter = "Pace";
        var (a, _) = Spawn(c);
        a.Speed = 2f;
        _w.Step(1, 0.25f);
        // The animator's speed and the state's speed parameter multiply: 0.25 s × 2 × 1 = 0.5.
        Assert.Equal(0.5f, a.NormalizedTime, 4);

        a.Enabled = false;
        _w.Step(4, 0.25f);
        // The second spent disabled is dropped and not made up later.
        Assert.Equal(0.5f, a.NormalizedTime, 4);

        a.Enabled = true;
        a.SetFloat("Pace", 0.5f);
        _w.Step(1, 0.25f);
        // With Pace at 0.5 the step adds 0.25 × 2 × 0.5 = 0.25 to the 0.5 held while disabled.
        Assert.Equal(0.75f, a.NormalizedTime, 4);
    }

    [Fact]
    public void A_damped_float_approaches_its_target_over_frames()
    {
        var c = new AnimationController();
        c.AddParameter("Walk", AnimatorParameterType.Float);
        c.AddLayer("Base").AddState("Idle");
        var (a, _) = Spawn(c);

        var seen = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            // The world is not stepped here: the call itself moves the value by the time passed
            // in, so it must be repeated every frame to reach the target.
            a.SetFloat("Walk", 1f, 0.1f, 1f / 60f);
            seen.Add(a.GetFloat("Walk"));
        }

        Assert.True(seen[0] is > 0f and < 0.2f);
        Assert.True(seen[29] > 0.95f && seen[29] <= 1f);
        for (var i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
    }

    /// <summary>
    /// The bad transition comes second in Idle, after the good one on the same trigger. Two
    /// animators share the controller, yet the missing name is logged once.
    /// </summary>
    [Fact]
    public void A_transition_to_a_missing_state_is_reported_once_and_the_rest_still_plays()
    {
        var c = TouchController();
        c.Layers[0].StateMachine.States[0].AddTransition("Tuch").When("Touch");
        c.AssetName = "anim/Broken";
        var (a, _) = Spawn(c, "One");
        var (b, _) = Spawn(c, "Two");

        a.SetTrigger("Touch");
        _w.Step(2);

        Assert.Equal(1, _w.Log.CountOf("'Tuch'"));
        Assert.True(_w.Logged("Did you mean 'Touch'?"));
        Assert.Equal("Touch", a.CurrentStateName);
        // Parameters belong to the animator and not to the shared controller, so the trigger set
        // on the first leaves this one in Idle.
        Assert.Equal("Idle", b.CurrentStateName);
    }

    [Fact]
    public void Hooks_can_set_parameters_on_entering_a_sub_state_machine()
    {
        var c = new AnimationController();
        c.AddParameter("Hurt", AnimatorParameterType.Trigger);
        c.AddParameter("RandomDamage", AnimatorParameterType.Int);
        var root = c.AddLayer("Base");
        root.AddState("Idle").AddTransition("Damage").When("Hurt");
        var damage = root.AddStateMachine("Damage");
        damage.Hooks.Add(new PickDamageHook());
        damage.AddState("Pick");
        var (a, _) = Spawn(c);
        _w.Step();

        a.SetTrigger("Hurt");
        _w.Step();

        Assert.Equal("Pick", a.CurrentStateName);
        Assert.Equal(4, a.GetInteger("RandomDamage"));
    }

    /// <summary>
    /// The entry transition is tried first and the default state is the fallback, so 1 gives Heavy
    /// while 0 and 7 match nothing and give Light.
    /// </summary>
    [Theory]
    [InlineData(0, "Light")]
    [InlineData(1, "Heavy")]
    [InlineData(7, "Light")]
    public void Entry_transitions_choose_the_state_a_sub_state_machine_starts_in(int damage, string expected)
    {
        var c = new AnimationController();
        c.AddParameter("Hurt", AnimatorParameterType.Trigger);
        c.AddParameter("RandomDamage", AnimatorParameterType.Int);
        var root = c.AddLayer("Base");
        root.AddState("Idle").AddTransition("Damage").When("Hurt");
        var damageMachine = root.AddStateMachine("Damage");
        damageMachine.DefaultState = "Light";
        damageMachine.EntryTransitions.Add(new AnimatorTransition { To = "Heavy" }.When("RandomDamage", ConditionMode.EqualTo, 1));
        damageMachine.AddState("Light");
        damageMachine.AddState("Heavy");
        var (a, _) = Spawn(c);
        a.SetInteger("RandomDamage", damage);
        a.SetTrigger("Hurt");

        // This single step enters Idle, takes the transition and picks the inner state, since both
        // parameters are already set.
        _w.Step();

        Assert.Equal(expected, a.CurrentStateName);
        Assert.Equal($"Base.Damage.{expected}", a.GetCurrentStateInfo(0).FullPath);
    }

    /// <summary>
    /// Keeps only the latest value for each name, which is enough to read back what the curve wrote
    /// last.
    /// </summary>
    public sealed class GlowMaterial : SceneBehaviour, IAnimatedMaterial
    {
        public readonly Dictionary<string, float> Values = new();

        public void SetAnimatedValue(string name, float value) => Values[name] = value;
    }

    [Fact]
    public void Curves_drive_material_values_and_play_jumps_to_a_state()
    {
        var c = new AnimationController();
        var root = c.AddLayer("Base");
        root.AddState("Off");
        var glow = root.AddState("Glow", 2f);
        glow.Clip.AddCurve(AnimatedProperty.MaterialValue, name: "Emission").Key(0f, 0f).Key(2f, 4f);
        var (a, j) = Spawn(c);
        var material = a.Object.AddComponent<GlowMaterial>();
        _w.Step();

        // The last argument is a normalised start time: 0.25 of 2 s is 0.5 s. The step below adds
        // 0.25 s, giving 0.75 s or 0.375 of the state, where the curve from 0 to 4 stands at 1.5.
        a.Play("Glow", 0, 0.25f);
        _w.Step(1, 0.5f / 2f);

        Assert.Equal("Glow", a.CurrentStateName);
        Assert.Equal(0.375f, a.NormalizedTime, 4);
        Assert.Equal(1.5f, material.Values["Emission"], 4);
    }

    [Fact]
    public void A_later_layer_blends_over_the_base_by_its_weight_and_keys_may_come_in_any_order()
    {
        var c = new AnimationController();
        c.AddLayer("Base").AddState("Stand").Clip.AddCurve(AnimatedProperty.PositionX).Key(0f, 2f);
        var upper = c.AddLayer("Upper", weight: 0.5f);
        // The keys are added last first. At 0.5 s the curve must still read 15, halfway between 10
        // and 20.
        upper.AddState("Lean", 1f, loop: true).Clip.AddCurve(AnimatedProperty.PositionX).Key(1f, 20f).Key(0f, 10f);
        var (a, _) = Spawn(c);

        _w.Step(2, 0.25f);

        Assert.Equal(2, a.LayerCount);
        Assert.Equal("Lean", a.GetCurrentStateInfo(1).Name);
        // An index past the last layer gives an invalid info with an empty path instead of
        // throwing.
        Assert.False(a.GetCurrentStateInfo(2).IsValid);
        Assert.Equal("", a.GetCurrentStateInfo(2).FullPath);
        // Weight 0.5 mixes the base's 2 and the upper layer's 15 evenly, to 8.5.
        Assert.Equal((2f + 15f) / 2f, a.Transform.LocalPosition.X, 4);
    }

    public sealed class ThrowingHook : StateHook
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) =>
            throw new InvalidOperationException("hook failed");
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_state_machine_goes_on()
    {
        var c = TouchController();
        // States[1] is Touch. The throwing hook goes in before the recording one, so the journal
        // line proves that later hooks still run.
        c.Layers[0].StateMachine.States[1].Hooks.Add(new ThrowingHook());
        c.Layers[0].StateMachine.States[1].Hooks.Add(new RecordingHook { Label = "after" });
        var (a, j) = Spawn(c);
        _w.Step();

        a.SetTrigger("Touch");
        _w.Step();

        Assert.Equal("Touch", a.CurrentStateName);
        Assert.Contains("after: enter Touch", j.Lines);
        Assert.Single(_w.Errors);
        Assert.True(_w.Logged("hook failed"));
    }

    /// <summary>
    /// Loop starts in Inner and Inner starts in Loop, so the search for a state to enter never
    /// reaches one. It must give up and leave the animator in Idle.
    /// </summary>
    [Fact]
    public void Machines_whose_entries_lead_back_into_themselves_do_not_hang()
    {
        var c = new AnimationController();
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        var root = c.AddLayer("Base");
        root.AddState("Idle").AddTransition("Loop").When("Go");
        var loop = root.AddStateMachine("Loop");
        loop.DefaultState = "Inner";
        loop.AddStateMachine("Inner").DefaultState = "Loop";
        var (a, _) = Spawn(c);
        _w.Step();

        a.SetTrigger("Go");
        _w.Step(3);

        Assert.Equal("Idle", a.CurrentStateName);
    }

    /// <summary>
    /// Covers a layer without states, a controller without layers and no controller at all. Reads
    /// give empty or zero values, and setting a trigger logs nothing.
    /// </summary>
    [Fact]
    public void A_controller_without_layers_or_states_plays_nothing_quietly()
    {
        var empty = new AnimationController();
        empty.AddLayer("Base");
        var (a, _) = Spawn(empty);
        var (b, _) = Spawn(new AnimationController(), "Other");
        var (none, _) = Spawn(null!, "None");

        _w.Step(3);
        b.SetTrigger("");
        none.SetTrigger("Touch");

        Assert.Equal("", a.CurrentStateName);
        Assert.False(a.GetCurrentStateInfo(0).IsValid);
        Assert.Equal(0, b.LayerCount);
        Assert.Equal(0f, none.NormalizedTime);
        Assert.Empty(_w.Log.Entries);
    }

    public sealed class PickDamageHook : StateHook
    {
        /// <summary>
        /// "Damage" has 6 letters, so the 4 the test expects also proves that the path comes
        /// without the "Base." prefix; any other length would store -1.
        /// </summary>
        public override void OnStateMachineEnter(Animator animator, string machinePath, int layerIndex) =>
            animator.SetInteger("RandomDamage", machinePath.Length == 6 ? 4 : -1);
    }
}
