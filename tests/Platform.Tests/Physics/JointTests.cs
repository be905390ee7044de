/*
 * Checks that a FixedJoint holds a body in place, breaks under too much load and drags a second
 * body along. Hanging supplies a sphere in mid-air with a joint and a recorder; without a
 * connected body the joint holds it to a fixed spot in the world.
 */
using static Runner.Testing.PhysicsScenes;

namespace Runner.Platform.Tests.Physics;

public class JointTests
{
    private readonly World _w = new TestWorld().World;

    private (RigidBody Body, FixedJoint Joint, ContactRecorder Heard) Hanging(float breakForce, float mass = 1f)
    {
        var body = Body<SphereCollider>(_w, "Lamp", new Vec3(0f, 5f, 0f));
        body.Mass = mass;
        var joint = body.Object.AddComponent<FixedJoint>();
        joint.BreakForce = breakForce;
        return (body, joint, body.Object.AddComponent<ContactRecorder>());
    }

    [Fact]
    public void A_fixed_joint_holds_its_body_against_gravity()
    {
        var (body, joint, heard) = Hanging(float.PositiveInfinity);
        Steps(_w, 100);
        Assert.Equal(5f, body.Transform.Position.Y, 1);
        // The force carried is the weight, 1 * 9.81. With zero decimals both sides round to 10, so
        // roughly 9.5 to 10.5 passes.
        Assert.Equal(9.81f, joint.CurrentForce, 0);
        Assert.Empty(heard.Heard);
    }

    /// <summary>
    /// The load is mass * 9.81: 9.81 breaks a limit of 5 but not 15, and a mass of 2 makes 19.62,
    /// which breaks 15.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, true)]
    [InlineData(15f, 1f, false)]
    [InlineData(15f, 2f, true)]
    public void A_pull_above_the_break_force_breaks_the_joint_and_tells_the_object(float breakForce, float mass, bool breaks)
    {
        var (body, joint, heard) = Hanging(breakForce, mass);
        Steps(_w, 60);
        // The joint is destroyed when it breaks, yet the reference held here can still be asked
        // for IsBroken.
        Assert.Equal(breaks, joint.IsBroken);
        Assert.Equal(breaks, joint.IsDestroyed);
        Assert.Equal(breaks ? 1 : 0, heard.Count("break"));
        Assert.Equal(breaks, body.Transform.Position.Y < 4f);
        if (breaks) Assert.Null(body.Object.Get<FixedJoint>());
    }

    [Fact]
    public void A_joint_between_two_bodies_carries_the_second_one()
    {
        var carrier = Body<BoxCollider>(_w, "Carrier", new Vec3(0f, 5f, 0f));
        carrier.IsKinematic = true;
        var load = Body<SphereCollider>(_w, "Load", new Vec3(0f, 3.5f, 0f));
        var joint = load.Object.AddComponent<FixedJoint>();
        joint.ConnectedBody = carrier;
        for (var i = 1; i <= 50; i++)
        {
            // The target is set before every step and adds up to 50 * 0.04 = 2; the load has to
            // follow sideways and stay 1.5 below.
            carrier.MovePosition(new Vec3(i * 0.04f, 5f, 0f));
            StepOnce(_w);
        }
        Assert.Equal(2f, load.Transform.Position.X, 1);
        Assert.Equal(3.5f, load.Transform.Position.Y, 1);
    }
}
