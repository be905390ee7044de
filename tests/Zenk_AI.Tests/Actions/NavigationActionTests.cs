/*
 * Exercises the navigation actions by calling Act on a rig's controller and reading the agent's
 * properties back. OnMesh gives a character with an agent, either on the floor or beyond its edge,
 * after one world step. The move-anim tests go another way: they put the action in the
 * controller's state and let world steps run it. Each test builds its own rig, so nothing carries
 * over between them.
 */
using Zenk_Tools.AI;
using static Zenk_AI.Tests.AiRig;

namespace Zenk_AI.Tests.Actions;

public class NavigationActionTests
{
    /// <summary>
    /// The position is changed before the first step, so the agent starts off the floor instead of
    /// being carried off it later.
    /// </summary>
    private static AiRig OnMesh(bool on = true)
    {
        var rig = new AiRig(agent: true);
        // Off the mesh: well outside the 40 x 40 floor.
        if (!on) rig.Character.Transform.Position = new Vec3(100, 0, 100);
        rig.W.Step();
        return rig;
    }

    [Fact]
    public void Chase_heads_for_the_players_centre_at_its_speed()
    {
        var rig = OnMesh();
        rig.Centre.Position = new Vec3(3, 1, 6);
        // Stopping the agent first makes the later IsStopped check prove that Act itself clears
        // the flag.
        rig.Agent.IsStopped = true;
        var chase = new ChaseAction { ChaseSpeed = 5 };
        chase.Act(rig.C);
        Assert.Equal(new Vec3(3, 1, 6), chase.LastDestination);
        Assert.Equal(new Vec3(3, 1, 6), rig.Agent.Destination);
        Assert.False(rig.Agent.IsStopped);
        Assert.Equal(5f, rig.Agent.Speed);
        rig.W.Run(3f);
        // The target is at height 1 but the agent walks on the floor, so arrival is measured at y
        // 0. The way is about 6.7 units, which at speed 5 fits well into 3 seconds.
        Assert.True(Vec3.Distance(rig.Character.Transform.Position, new Vec3(3, 0, 6)) < 0.1f);
    }

    [Fact]
    public void Off_the_mesh_chase_stop_and_idle_leave_the_agent_alone_without_failing()
    {
        var rig = OnMesh(on: false);
        var chase = new ChaseAction();
        chase.Act(rig.C);
        new IdleAction().Act(rig.C);
        new NavMeshIsStop { Stop = true }.Act(rig.C);
        // The player's centre is at z 20, so a zero here means that no destination was taken, not
        // that the target was the origin.
        Assert.Equal(Vec3.Zero, chase.LastDestination);
        Assert.False(rig.Agent.IsStopped);
        Assert.Equal(3.5f, rig.Agent.Speed);
        Assert.Empty(rig.W.Errors);
    }

    [Fact]
    public void Idle_without_an_agent_does_nothing_while_the_others_need_one()
    {
        var rig = OnMesh();
        // Only the controller's reference is cleared. The agent component stays on the character,
        // so the exceptions show that the actions rely on this field and don't look the component
        // up.
        rig.C.navMeshAgent = null;
        new IdleAction().Act(rig.C);
        Assert.Throws<MissingReferenceException>(() => new ChaseAction().Act(rig.C));
        Assert.Throws<MissingReferenceException>(() => new NavMeshSpeedAction().Act(rig.C));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stop_idle_and_the_flag_setters_reach_the_agent(bool flag)
    {
        var rig = OnMesh();
        new NavMeshIsStop { Stop = flag }.Act(rig.C);
        Assert.Equal(flag, rig.Agent.IsStopped);
        new NavmeshRotationAction { Rotate = flag }.Act(rig.C);
        Assert.Equal(flag, rig.Agent.UpdateRotation);
        new NavMeshSpeedAction { Speed = flag ? 7 : 0 }.Act(rig.C);
        Assert.Equal(flag ? 7f : 0f, rig.Agent.Speed);
        new NavOnOffAction { On = flag }.Act(rig.C);
        Assert.Equal(flag, rig.Agent.Enabled);
        // By now one of the flags is in the way: with true the agent is already stopped, with
        // false it is disabled. Both are put back so that the last check can only pass through
        // IdleAction.
        rig.Agent.Enabled = true;
        rig.Agent.IsStopped = false;
        new IdleAction().Act(rig.C);
        Assert.True(rig.Agent.IsStopped);
    }

    [Fact]
    public void Speed_on_off_and_rotation_act_off_the_mesh_too()
    {
        // Unlike chase, idle and stop, these three only write agent settings and must work without
        // a floor beneath.
        var rig = OnMesh(on: false);
        new NavMeshSpeedAction { Speed = 9 }.Act(rig.C);
        new NavmeshRotationAction { Rotate = false }.Act(rig.C);
        new NavOnOffAction { On = false }.Act(rig.C);
        Assert.Equal(9f, rig.Agent.Speed);
        Assert.False(rig.Agent.UpdateRotation);
        Assert.False(rig.Agent.Enabled);
    }

    [Fact]
    public void Move_anim_feeds_the_wanted_velocity_in_the_characters_own_axes()
    {
        var rig = new AiRig(agent: true);
        var anim = rig.AddAnimator((ctrl, root) =>
        {
            ctrl.AddParameter("Forward", AnimatorParameterType.Float);
            ctrl.AddParameter("Side", AnimatorParameterType.Float);
            root.AddState("Move");
        });
        var move = new MoveAnimAction();
        move.Set("Forward", "Side", rotate: false);
        rig.C.currentstate = StateOf("Walk", [move]);
        rig.Character.Transform.Rotation = MathX.Euler(0, 90, 0); // facing +x
        rig.W.Step();
        // The character faces +x, so a velocity along world +z has no forward part and a negative
        // side part.
        rig.Agent.SetDestination(new Vec3(0, 0, 15));               // walking along world +z: the character's left
        rig.W.Run(1f);

        // Passing rotate false keeps the agent from turning the character along its path. Without
        // that it would soon face +z, and the speed would show up in Forward instead of Side.
        Assert.False(rig.Agent.UpdateRotation);
        Assert.True(anim.GetFloat("Side") < -2f, anim.GetFloat("Side").ToString());
        Assert.InRange(anim.GetFloat("Forward"), -0.1f, 0.1f);
    }

    [Fact]
    public void Move_anim_skips_a_parameter_without_a_name()
    {
        var rig = new AiRig(agent: true);
        var anim = rig.AddAnimator((ctrl, root) =>
        {
            ctrl.AddParameter("Forward", AnimatorParameterType.Float);
            root.AddState("Move");
        });
        var move = new MoveAnimAction();
        // Side gets no name and the animator has no such parameter. The unrotated character faces
        // +z, so the whole walk shows up in Forward.
        move.Set("Forward", null, rotate: true);
        rig.C.currentstate = StateOf("Walk", [move]);
        rig.W.Step();
        rig.Agent.SetDestination(new Vec3(0, 0, 15));
        rig.W.Run(1f);
        Assert.True(anim.GetFloat("Forward") > 2f);
        Assert.True(rig.Agent.UpdateRotation);
        // An entry of any level other than Info fails the test, so a warning about the unnamed
        // parameter would be caught too.
        Assert.DoesNotContain(rig.W.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
