/*
 * Checks a force pusher and a rigid body switcher against the physics simulation. The pusher acts
 * on the body in rb but does so only while a gate object, given through SetObject, is set; the
 * tests push, step the world by one physics step and read the velocity. The switcher looks up a
 * body from an object and then changes its flags.
 */
using Zenk_Tools.Physic;

namespace Zenk_Physic.Tests;

public class PhysicsHelperTests
{
    private static (TestWorld, Zenk_AddForce, RigidBody, RigidBody) Rig()
    {
        var w = new TestWorld();
        w.LoadYamlClean(("scenes/Test.scene.yaml", """
            objects:
              - name: Ball
                components:
                  - type: RigidBody
                    Mass: 2
                    UsesGravity: false
                  - type: SphereCollider
              - name: Other
                position: [10, 0, 0]
                components:
                  - type: RigidBody
                    UsesGravity: false
                  - type: SphereCollider
              - name: Pusher
                components:
                  - type: Zenk_AddForce
                    Speed: 10
                    rb: /Ball
                    _Direction: [1, 0, 0]
            """));
        // Matches the 0.02 passed to Step later on, so that one such call runs one physics step
        // and the velocities can be worked out by hand.
        w.Time.FixedDelta = 0.02f;
        w.Step();
        return (w, w.Scene.FindFirst<Zenk_AddForce>()!, w.Scene.Find("Ball")!.Get<RigidBody>()!, w.Scene.Find("Other")!.Get<RigidBody>()!);
    }

    [Fact]
    public void A_plain_force_is_integrated_over_one_step_and_only_while_the_gate_is_set()
    {
        var (w, push, ball, _) = Rig();
        // No gate object has been set yet, so this push must have no effect.
        push.AddForceThis();
        w.Step(1, 0.02f);
        Assert.Equal(Vec3.Zero, ball.Velocity);
        // Any live object opens the gate; the force still goes to the body in rb.
        push.SetObject(w.Scene.Find("Pusher")!);
        push.AddForceThis();
        w.Step(1, 0.02f);
        // F / m * dt = 10 / 2 * 0.02
        Assert.Equal(0.1f, ball.Velocity.X, 3);
        // No further push is made and gravity is off, so a changed velocity here would mean that
        // the force was applied again.
        w.Step(3, 0.02f);
        Assert.Equal(0.1f, ball.Velocity.X, 3);
    }

    [Fact]
    public void A_given_direction_leaves_the_stored_one_and_a_new_gate_keeps_the_old_body()
    {
        var (w, push, ball, other) = Rig();
        // Other opens the gate but does not become the target, which is why its velocity must stay
        // zero.
        push.SetObject(other.Object);
        push.AddForceWithDirection(new Vec3(0, 0, 2));
        w.Step(1, 0.02f);
        // The direction is not normalized: 10 * 2 / 2 * 0.02 = 0.2.
        Assert.Equal(0.2f, ball.Velocity.Z, 3);
        Assert.Equal(Vec3.Zero, other.Velocity);
        Assert.Equal(new Vec3(1, 0, 0), push._Direction);
    }

    [Fact]
    public void A_destroyed_gate_object_counts_as_empty()
    {
        var (w, push, ball, _) = Rig();
        var gate = w.World.CreateObject("Gate");
        push.SetObject(gate);
        w.World.Destroy(gate);
        // Stepped after Destroy and before the pushes, which must then treat the gate as if it had
        // never been set.
        w.Step(1, 0.02f);
        push.AddForceThis();
        push.AddForceWithDirection(new Vec3(0, 0, 1));
        w.Step(1, 0.02f);
        Assert.Equal(Vec3.Zero, ball.Velocity);
    }

    [Fact]
    public void A_missing_body_ends_the_call_with_a_logged_error()
    {
        var (w, push, _, _) = Rig();
        push.rb = null;
        // With the gate closed the call would end early and never reach the missing body.
        push.SetObject(push.Object);
        var caller = w.Add<Caller>();
        // Run from a component's update, the exception lands in the world's error list; called
        // directly it would be thrown into the test.
        caller.Call = push.AddForceThis;
        w.Step();
        Assert.Contains(w.Errors, e => e.Message.Contains("NullReferenceException"));
    }

    [Fact]
    public void Rigid_body_control_picks_the_first_body_and_switches_its_flags()
    {
        var w = new TestWorld();
        var root = w.World.CreateObject("Root");
        var child = w.World.CreateObject("Child", root.Transform);
        var body = child.AddComponent<RigidBody>();
        child.AddComponent<BoxCollider>();
        var control = w.Add<Zenk_RigidbodyControl>();
        // An object with no body leaves CurrentRigidbody null.
        control.SetCurrentRigidbody(w.World.CreateObject("Empty"));
        Assert.Null(control.CurrentRigidbody);
        // Root has no body of its own, so the lookup has to go down to Child.
        control.SetCurrentRigidbody(root);
        Assert.Same(body, control.CurrentRigidbody);
        control.SetKinematic(true);
        control.SetGravity(false);
        Assert.True(body.IsKinematic);
        Assert.False(body.UsesGravity);
        // Half a second of falling would show clearly; a kinematic body without gravity stays
        // exactly where it was.
        w.Step(30);
        Assert.Equal(Vec3.Zero, child.Transform.Position);
    }
}
