/*
 * Drives an animator through triggers and checks what hooks do when a state is entered or left:
 * FinishAnim sets AnimOver on the controller, RandomAnim writes an integer parameter. A trigger
 * takes effect when the world steps, so the tests step after each one before they read a result.
 * One test calls the exit hook directly instead, on an animator that has no controller.
 */
using Zenk_Tools.AI;
using static Zenk_AI.Tests.AiRig;

namespace Zenk_AI.Tests.AnimationHooks;

public class HookTests
{
    /// <summary>Idle, A and B, each reached by its trigger from any state; the finish hook sits on A and B.</summary>
    private static (AiRig Rig, Animator Anim) Rig(string watched, bool machineMode)
    {
        var rig = new AiRig();
        // A and B share this one instance, so the hook must compare the state being left with
        // WatchedState to know whether to report.
        var hook = new FinishAnim { AssetName = "anim/Finish", WatchedState = watched, SubMachineMode = machineMode };
        var anim = rig.AddAnimator((ctrl, root) =>
        {
            ctrl.AddParameter("ToA", AnimatorParameterType.Trigger);
            ctrl.AddParameter("ToB", AnimatorParameterType.Trigger);
            ctrl.AddParameter("ToIdle", AnimatorParameterType.Trigger);
            root.AddState("Idle");
            root.AddState("A").Hooks.Add(hook);
            root.AddState("B").Hooks.Add(hook);
            root.AddAnyStateTransition("A").When("ToA");
            root.AddAnyStateTransition("B").When("ToB");
            root.AddAnyStateTransition("Idle").When("ToIdle");
        });
        rig.C.currentstate = StateOf("S");
        rig.W.Step();
        return (rig, anim);
    }

    [Theory]
    [InlineData("A", false, "ToA", "ToIdle", true)]   // leaving the watched state reports its end
    [InlineData("A", false, "ToB", "ToIdle", false)]  // leaving another state does not
    [InlineData("A", true, "ToA", "ToIdle", false)]   // nor anything in sub-state-machine mode
    public void Finish_hook_sets_anim_over_when_its_state_is_left(string watched, bool machineMode, string enter, string leave, bool over)
    {
        var (rig, anim) = Rig(watched, machineMode);
        anim.SetTrigger(enter);
        rig.W.Step();
        // Entering a state must not raise the flag, even the watched one; only leaving it may.
        Assert.False(rig.C.AnimOver);
        anim.SetTrigger(leave);
        rig.W.Step();
        // This proves that the state was really left. Without it, an expected false could also
        // come from a transition that never happened.
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(over, rig.C.AnimOver);
    }

    [Fact]
    public void A_finish_hook_no_controller_bound_reports_nothing()
    {
        var hook = new FinishAnim { WatchedState = "A" };
        var w = new TestWorld();
        var a = w.Add<Animator>("Lone");
        hook.OnStateExit(a, default, 0); // no controller: nothing to tell, no failure
        Assert.Null(hook.controller);
    }

    [Fact]
    public void Random_anim_draws_from_min_below_max_on_every_entry()
    {
        var rig = new AiRig();
        var anim = rig.AddAnimator((ctrl, root) =>
        {
            ctrl.AddParameter("Hit", AnimatorParameterType.Trigger);
            ctrl.AddParameter(RandomAnim.Parameter, AnimatorParameterType.Int);
            root.AddState("Idle");
            root.AddState("Hit").Hooks.Add(new RandomAnim { AssetName = "anim/Random", Min = 0, Max = 3 });
            // Without this, a trigger set while Hit is playing would not enter the state again,
            // and the hook would draw only once.
            root.AddAnyStateTransition("Hit").When("Hit").CanTransitionToSelf = true;
        });
        rig.W.Step();
        var seen = new HashSet<int>();
        // Max is excluded, so the possible values are 0, 1 and 2. With 200 even draws, the chance
        // that one of them never turns up is negligible.
        for (var i = 0; i < 200; i++)
        {
            anim.SetTrigger("Hit");
            rig.W.Step();
            // The parameter is added through the constant but read by its literal name, so
            // changing the constant's value breaks this test.
            seen.Add(anim.GetInteger("RandomDamage"));
        }
        Assert.Equal([0, 1, 2], seen.Order());
    }

    [Fact]
    public void Random_anim_on_a_sub_state_machine_draws_when_the_machine_is_entered()
    {
        var rig = new AiRig();
        var anim = rig.AddAnimator((ctrl, root) =>
        {
            ctrl.AddParameter("Go", AnimatorParameterType.Trigger);
            ctrl.AddParameter(RandomAnim.Parameter, AnimatorParameterType.Int);
            root.AddState("Idle");
            var combat = root.AddStateMachine("Combat");
            combat.AddState("Swing");
            // The hook sits on the machine and not on Swing, so only entering the machine can run
            // it. With Max excluded, 5 to 6 leaves 5 as the only result, which also differs from
            // an integer parameter's initial 0.
            combat.Hooks.Add(new RandomAnim { AssetName = "anim/Random", Min = 5, Max = 6 });
            root.AddAnyStateTransition("Combat").When("Go");
        });
        rig.W.Step();
        anim.SetTrigger("Go");
        rig.W.Step();
        Assert.Equal("Swing", anim.CurrentStateName);
        Assert.Equal(5, anim.GetInteger("RandomDamage"));
    }
}
