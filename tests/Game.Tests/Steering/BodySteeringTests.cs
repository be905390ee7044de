/*
 * Checks three steering components that move a rigid body in physics steps: one sets its velocity
 * from the pointer drag, the other two move its position by a stored value. The generic rig builds
 * a player with a body and the component under test, then runs one frame so that first-frame calls
 * are done. After that each frame is exactly one physics step, so expected values are a step count
 * times a per-step amount.
 */
using Runner.Game;

namespace Game.Tests.Steering;

/// <summary>The velocity and move-position steering, one physics step per frame.</summary>
public class BodySteeringTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// Gravity is off so that height and vertical velocity stay at zero. The velocity steering gets
    /// a dynamic body, the position steering a kinematic one.
    /// </summary>
    private static (TestWorld, T, RigidBody) Rig<T>(bool kinematic, Vec3 at = default) where T : SceneBehaviour, new()
    {
        var w = new TestWorld();
        var o = w.World.CreateObject("Player");
        o.Transform.Position = at;
        var body = o.AddComponent<RigidBody>();
        body.UsesGravity = false;
        body.IsKinematic = kinematic;
        var steer = o.AddComponent<T>();
        w.Step(1, Step); // first-frame calls run after this frame's physics
        return (w, steer, body);
    }

    /// <summary>
    /// Sideways velocity is drag x swerveSpeed x step: 40 x 0.5 x 0.02 = 0.4, while -300 gives -3
    /// and is clamped to -1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 100f, 1f)]
    [InlineData(0.5f, 1f, 40f, 0.4f)]
    [InlineData(0.5f, 1f, -300f, -1f)]
    [InlineData(2f, 3f, 50f, 2f)]
    public void SwerveMovement_sets_the_sideways_velocity_clamped_and_the_forward_velocity_times_the_step(
        float swerveSpeed, float max, float drag, float sideways)
    {
        var (w, s, body) = Rig<SwerveMovement>(kinematic: false);
        s.swerveSpeed = swerveSpeed;
        s.maxSwerveAmount = max;
        // Wide enough that the position clamp plays no part in the velocities checked here.
        s.ClampPositionX = new Vec2(-100, 100);
        s.GameStartFunc(true);
        w.Press(500, 300).Step(1, Step);
        w.MoveTo(500 + drag, 300).Step(1, Step);
        Assert.Equal(sideways, body.Velocity.X, 4);
        Assert.Equal(0f, body.Velocity.Y);
        Assert.Equal(5f * Step, body.Velocity.Z, 5); // 0.1 units per second, not 5
        Assert.Equal(drag, s.MoveFactorX);
    }

    [Fact]
    public void SwerveMovement_with_the_default_clamp_holds_x_at_0_running_or_not_and_the_stop_zeroes_the_velocity()
    {
        var (w, s, body) = Rig<SwerveMovement>(kinematic: false, at: new Vec3(3, 0, 0));
        Assert.False(s.GameStart);
        w.Step(1, Step);
        // The default clamp pulls x from 3 to 0 even though the game has not started.
        Assert.Equal(0f, s.Transform.Position.X);

        s.GameStartFunc(true);
        w.Press(500, 300).Step(1, Step);
        w.MoveTo(600, 300).Step(1, Step);
        Assert.Equal(0f, s.Transform.Position.X);
        s.GameStartFunc(false);
        // Checked with no step in between: the stop call itself clears the velocity.
        Assert.Equal(Vec3.Zero, body.Velocity);
    }

    [Theory]
    [InlineData(1f, 3, 6f)]   // gain 2: 2 units a step
    [InlineData(1f, 8, 10f)]  // up to the clamp
    [InlineData(-0.5f, 4, -4f)]
    public void SwervingController_drifts_by_the_value_every_step_until_the_clamp(float valueX, int steps, float x)
    {
        var (w, c, _) = Rig<SwervingController>(kinematic: true);
        c.ClampPositionX = new Vec2(-10, 10);
        // Only x of the vector is used; the 99s would show up in the position if y or z counted.
        c.DeltaCal(new Vec3(valueX, 99, 99));
        c.StartGameFunc(true);
        w.Step(steps, Step);
        Assert.Equal(x, c.Transform.Position.X, 3);
        // Forward travel is 5 x 0.02 = 0.1 a step, unaffected by the sideways clamp.
        Assert.Equal(steps * 5f * Step, c.Transform.Position.Z, 3);
    }

    [Fact]
    public void SwervingController_keeps_its_value_across_stops_until_reset_and_does_nothing_while_stopped()
    {
        var (w, c, _) = Rig<SwervingController>(kinematic: true);
        c.ClampPositionX = new Vec2(-10, 10);
        // 0.5 with gain 2 is 1 unit a step, so one step before the stop and one after it make 2.
        c.DeltaCal(new Vec3(0.5f, 0, 0));
        w.Step(3, Step);
        Assert.Equal(Vec3.Zero, c.Transform.Position); // gate closed

        c.StartGameFunc(true);
        w.Step(1, Step);
        c.StartGameFunc(false);
        c.StartGameFunc(true);
        w.Step(1, Step);
        Assert.Equal(2f, c.Transform.Position.X, 3);

        c.ResetCurrent();
        w.Step(2, Step);
        Assert.Equal(2f, c.Transform.Position.X, 3);
        // Four started steps in all: the reset ends the sideways drift but not the forward run.
        Assert.Equal(4 * 5f * Step, c.Transform.Position.Z, 3);
    }

    [Fact]
    public void Test_moves_from_the_first_step_without_a_gate_with_its_own_gain()
    {
        var (w, t, _) = Rig<Test>(kinematic: true);
        Assert.Equal(0.1f, t.Multiply);
        t.ClampPositionX = new Vec2(-1, 1);
        t.DeltaCal(new Vec3(2, 0, 0)); // 0.2 a step
        w.Step(3, Step);
        Assert.Equal(0.6f, t.Transform.Position.X, 3);
        // Ten more steps at 0.2 would reach 2.6; the clamp holds it at 1.
        w.Step(10, Step);
        Assert.Equal(1f, t.Transform.Position.X, 3);
    }

    [Fact]
    public void Without_a_rigid_body_the_started_step_moves_nothing_but_SwerveMovement_still_samples_and_clamps()
    {
        var w = new TestWorld();
        var o = w.World.CreateObject("Player");
        o.Transform.Position = new Vec3(5, 0, 0);
        var s = o.AddComponent<SwerveMovement>();
        s.GameStart = true;
        var c = w.World.CreateObject("Other").AddComponent<SwervingController>();
        c.StartGame = true;
        c.CurrentValue = 1f;
        w.Step(1, Step);
        w.Press(100, 100).Step(1, Step);
        w.MoveTo(130, 100).Step(1, Step);
        Assert.Equal(30f, s.MoveFactorX);
        // x goes from 5 to 0 through the default clamp, which works on the transform and needs no
        // body.
        Assert.Equal(0f, o.Transform.Position.X);
        Assert.Equal(Vec3.Zero, c.Transform.Position);
        Assert.Contains(w.Errors, e => e.Message.Contains("rigid body"));
    }
}
