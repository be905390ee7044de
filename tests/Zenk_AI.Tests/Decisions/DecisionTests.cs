/*
 * Checks the decisions that a state's transitions ask, mostly by calling Decide directly on the
 * controller of a fresh AiRig, so that the answer depends on what the test has just set. At builds
 * the rig for the plain distance tests and WithAnimations the one for named animation states.
 * Where timing or the rest of the frame matters, the decision is wired into a state with StateOf
 * and To, and stepping the world makes the controller ask it.
 */
using Zenk_Tools.AI;
using static Zenk_AI.Tests.AiRig;

namespace Zenk_AI.Tests.Decisions;

public class DecisionTests
{
    /// <summary>
    /// Moves just the player's centre along x, so the argument is the distance the decisions
    /// measure from the character; rig.Player stays where the rig put it.
    /// </summary>
    private static AiRig At(float distance)
    {
        var rig = new AiRig();
        rig.Centre.Position = new Vec3(distance, 0, 0);
        return rig;
    }

    [Theory]
    [InlineData(4.9f, true, false)]
    [InlineData(5f, true, false)]
    [InlineData(5.1f, false, true)]
    public void Attack_range_includes_its_bound_and_greater_excludes_it(float d, bool inRange, bool greater)
    {
        // Both decisions get the bound 5 and must split the range without gap or overlap: exactly
        // 5 is in range and not greater, 5.1 the reverse.
        var rig = At(d);
        Assert.Equal(inRange, new DistanceAttackRange { Distance = 5 }.Decide(rig.C));
        Assert.Equal(greater, new DistanceGreater { GreaterDistance = 5 }.Decide(rig.C));
    }

    /// <summary>
    /// LowerDistance is the upper limit and GreaterDistance the lower one: the distance must be
    /// lower than 10 and greater than 5, so 7 passes while 5, 10 and 3 fail.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(7f, true)]
    [InlineData(10f, false)]
    [InlineData(3f, false)]
    public void Between_excludes_both_bounds(float d, bool expected) =>
        Assert.Equal(expected, new DistanceLowAndGrtr { LowerDistance = 10, GreaterDistance = 5 }.Decide(At(d).C));

    [Theory]
    [InlineData(8, 8, false)] // a friend on the line blocks the view
    [InlineData(9, 8, true)]  // the same wall on another layer does not
    public void Lower_needs_a_clear_line_past_friendly_layers(int wallLayer, int friendly, bool expected)
    {
        var rig = new AiRig();
        rig.Player.Transform.Position = new Vec3(0, 1, 4);
        rig.Centre.Position = new Vec3(0, 1, 4);
        var eyes = rig.W.World.CreateObject("Eyes", rig.Character.Transform);
        eyes.Transform.LocalPosition = new Vec3(0, 1, 0);
        rig.C.LineCastPosition = eyes.Transform;
        // The wall is 0.5 deep around z 2, so it fills 1.75 to 2.25 and cuts the line between the
        // player at z 4 and the eyes at z 0, both at height 1.
        var wall = rig.W.World.CreateObject("Wall");
        wall.Layer = wallLayer;
        wall.Transform.Position = new Vec3(0, 1, 2);
        wall.AddComponent<BoxCollider>().Size = new Vec3(4, 2, 0.5f);
        rig.W.Step();
        // The mask has just the bit of layer 8 set, so a wall on layer 8 matches it and one on
        // layer 9 is passed over.
        var d = new DistanceLower { LowerDistance = 6, FriendlyLayer = new LayerBits(1u << friendly) };
        Assert.Equal(expected, d.Decide(rig.C));
        // A blocked cast leaves its hit in LastHit, so a collider must be there exactly when the
        // answer is false.
        Assert.Equal(!expected, d.LastHit.Collider != null);
    }

    [Fact]
    public void Lower_is_false_at_its_bound_without_casting()
    {
        var rig = At(6);
        rig.C.Player = null; // not needed when the distance test fails
        // The comparison is strict: 6 is not lower than 6, so the answer is false before Player is
        // needed.
        Assert.False(new DistanceLower { LowerDistance = 6 }.Decide(rig.C));
    }

    [Fact]
    public void Distance_decisions_need_the_players_centre()
    {
        var rig = new AiRig();
        rig.C.PlayerCenterPosition = null;
        Assert.Throws<MissingReferenceException>(() => new DistanceGreater().Decide(rig.C));
    }

    /// <summary>
    /// The elapsed time is tested before the frame's own time is added. With a wait of 1 and frames
    /// of 0.25, four evaluations bring the count to 1 and the fifth answers true, then the count
    /// starts again from zero. With 0.5 and 0.2 the count is 0.6 after three, so the fourth is
    /// true.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, new[] { false, false, false, false, true, false })]
    [InlineData(0f, 0.25f, new[] { true, true, true })]
    [InlineData(0.5f, 0.2f, new[] { false, false, false, true })]
    public void Wait_time_answers_once_earlier_evaluations_have_counted_its_time(float wait, float dt, bool[] answers)
    {
        var rig = new AiRig();
        var d = new WaitTime { WaitTimer = wait };
        var got = new List<bool>();
        // The wrapper records the wait's answer but returns false itself, so the controller takes
        // the remain state and stays in S, asking once per frame.
        rig.C.currentstate = StateOf("S", transitions: To(new Answer { By = c => { got.Add(d.Decide(c)); return false; } }, null, rig.C.remainState));
        rig.W.Step(answers.Length, dt);
        Assert.Equal(answers, got);
    }

    [Fact]
    public void Two_controllers_asking_one_wait_share_its_timer()
    {
        var a = new AiRig();
        var b = new StateController();
        a.W.World.CreateObject("Other").AddComponent(b);
        // The timer lives in the decision, not in the controller. One step fixes the frame time at
        // 0.25, and each Decide adds it whoever asks: a, b, a, b make 1, so the fifth call is
        // true.
        var d = new WaitTime { WaitTimer = 1 };
        a.W.Step(1, 0.25f);
        Assert.False(d.Decide(a.C));
        Assert.False(d.Decide(b));
        Assert.Equal(0.5f, d.Elapsed);
        Assert.False(d.Decide(a.C));
        Assert.False(d.Decide(b));
        Assert.True(d.Decide(a.C));
        Assert.Equal(0f, d.Elapsed); // cleared for both
    }

    /// <summary>
    /// Full means equal to Count, not at least Count: three characters against a Count of 2 are not
    /// full, while zero against zero is both empty and full.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 0, false, false)]
    [InlineData(2, 2, false, true)]
    [InlineData(3, 2, false, false)]
    public void List_decisions_count_the_characters(int count, int full, bool empty, bool isFull)
    {
        var rig = new AiRig();
        for (var i = 0; i < count; i++) rig.C.Characters.Add(rig.W.World.CreateObject("C" + i));
        Assert.Equal(empty, new ListEmptyCheckDecision().Decide(rig.C));
        Assert.Equal(isFull, new ListFullCheckDecision { Count = full }.Decide(rig.C));
    }

    [Fact]
    public void Dead_reads_the_health_death_flag()
    {
        var rig = new AiRig();
        var health = rig.Character.AddComponent<Zenk_Health>();
        rig.C.Health = health;
        Assert.False(new DeadDecision().Decide(rig.C));
        // The flag is set by hand, without damage, to show that the decision depends on isDead and
        // not on the health value.
        health.isDead = true;
        Assert.True(new DeadDecision().Decide(rig.C));
        rig.C.Health = null;
        Assert.Throws<MissingReferenceException>(() => new DeadDecision().Decide(rig.C));
    }

    [Fact]
    public void Disable_self_with_no_time_deactivates_at_the_first_evaluation_and_the_frame_still_completes()
    {
        var rig = new AiRig();
        var after = new Answer();
        var gone = StateOf("Gone");
        // The second transition shows that the frame goes on after the first has deactivated the
        // character and changed the state: it is still asked once, and its remain state leaves
        // Gone in place.
        rig.C.currentstate = StateOf("S", transitions: [To(new DisableSelfDecision(), gone, null), To(after, null, rig.C.remainState)]);
        rig.W.Step();
        Assert.False(rig.Character.IsActive);
        Assert.Same(gone, rig.C.currentstate);
        Assert.Equal(1, after.Asked);
    }

    [Fact]
    public void Disable_self_into_the_remain_state_deactivates_again_at_once_after_reactivation()
    {
        var rig = new AiRig();
        var d = new DisableSelfDecision { ResetWithTimer = 0.5f };
        rig.C.currentstate = StateOf("S", transitions: To(d, rig.C.remainState, rig.C.remainState));
        rig.W.Step(1, 0.25f);
        Assert.True(rig.Character.IsActive);
        // The second frame brings the count to 0.5, and the character goes off within that same
        // frame.
        rig.W.Step(1, 0.25f);
        Assert.False(rig.Character.IsActive);
        rig.W.Step(2, 0.25f);
        rig.Character.SetActive(true);
        // A single frame of 0.25 could not reach 0.5 from zero, so this passes because the count
        // survives the deactivation.
        rig.W.Step(1, 0.25f);
        Assert.False(rig.Character.IsActive);
    }

    private static AiRig WithAnimations()
    {
        var rig = new AiRig();
        rig.AddAnimator((_, root) =>
        {
            root.AddState("Idle", 1f, loop: true);
            root.AddState("Attack", 2f, tag: "Attack");
        });
        rig.W.Step();
        return rig;
    }

    /// <summary>
    /// The time is a share of the state's length, and 0.9 itself counts as finished. Idle at 1.5
    /// fails because the name differs, and the name may carry its layer, as in Base.Attack.
    /// </summary>
    [Theory]
    [InlineData("Attack", "Attack", 0.89f, false)]
    [InlineData("Attack", "Attack", 0.9f, true)]
    [InlineData("Idle", "Attack", 1.5f, false)]
    [InlineData("Attack", "Base.Attack", 0.95f, true)]
    public void Anim_finish_needs_the_named_state_at_ninety_percent(string playing, string asked, float time, bool expected)
    {
        var rig = WithAnimations();
        // No step follows Play, so the time read is exactly the one given, which the rows at 0.89
        // and 0.9 rely on.
        rig.C.Anim!.Play(playing, 0, time);
        Assert.Equal(expected, new AnimFinishDecision { AnimName = asked }.Decide(rig.C));
    }

    [Fact]
    public void Anim_finish_check_reads_the_flag()
    {
        var rig = new AiRig();
        Assert.False(new AnimFinishCheckDecision().Decide(rig.C));
        rig.C.AnimOver = true;
        Assert.True(new AnimFinishCheckDecision().Decide(rig.C));
        // This rig has no animator, so asking for a named state throws, while the flag check above
        // works without one.
        Assert.Throws<MissingReferenceException>(() => new AnimFinishDecision { AnimName = "x" }.Decide(rig.C));
    }
}
