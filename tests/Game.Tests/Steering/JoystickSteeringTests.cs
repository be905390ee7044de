/*
 * Checks the joystick steering, which moves a transform each frame along its own axes and keeps x
 * within limits. The rig joins a joystick to a player, and tests feed input to the stick, step
 * fixed frames and compare positions. Travel is speed times input times elapsed time, where ten
 * frames make 0.2 seconds. Both the movement and the clamp depend on the start flag.
 */
using Runner.Game;

namespace Game.Tests.Steering;

public class JoystickSteeringTests
{
    private const float Frame = 0.02f;

    /// <summary>
    /// The yaw is given in degrees and turned into radians here.
    /// </summary>
    private static (TestWorld, MoveLimit, Joystick) Rig(float minX, float maxX, bool started = true, float yaw = 0f)
    {
        var w = new TestWorld();
        var stick = w.World.CreateObject("Stick").AddComponent<Joystick>();
        var o = w.World.CreateObject("Player");
        o.Transform.Rotation = Quat.CreateFromAxisAngle(MathX.Up, yaw * MathF.PI / 180f);
        var m = o.AddComponent<MoveLimit>();
        m.Controller = stick;
        // The y and z limits are deliberately the wrong way round, so a clamp on either axis would
        // throw the position far off.
        m.MinLimit = new Vec3(minX, 50, 50);
        m.MaxLimit = new Vec3(maxX, -50, -50); // only x counts
        m.StartGame = started;
        return (w, m, stick);
    }

    /// <summary>
    /// First row: 1 x 2 x 0.2 s = 0.4 sideways and 3 x 0.2 s = 0.6 forward. In the third, 10 units
    /// of travel are cut to the limit of 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 10, -5f, 5f, 0.4f, 0.6f)]
    [InlineData(-0.5f, 2f, 0f, 10, -5f, 5f, -0.2f, 0f)]
    [InlineData(1f, 10f, 1f, 50, -1f, 1f, 1f, 1f)]   // held at the upper limit
    [InlineData(-1f, 10f, 1f, 50, -1f, 1f, -1f, 1f)]
    [InlineData(1f, 10f, 1f, 5, 0f, 0f, 0f, 0.1f)]   // default limits hold x at 0 while running
    public void MoveLimit_runs_forward_and_sideways_from_the_joystick_within_its_x_limits(
        float h, float xSpeed, float forward, int frames, float min, float max, float x, float z)
    {
        var (w, m, stick) = Rig(min, max);
        m.XSpeed = xSpeed;
        m.ForwardSpeed = forward;
        stick.SetInput(new Vec2(h, 0));
        w.Step(frames, Frame);
        Assert.Equal(x, m.Transform.Position.X, 3);
        Assert.Equal(z, m.Transform.Position.Z, 3);
        Assert.Equal(0f, m.Transform.Position.Y);
    }

    [Fact]
    public void MoveLimit_while_stopped_neither_moves_nor_clamps_and_moves_along_its_own_axes_when_started()
    {
        var (w, m, stick) = Rig(0f, 0f, started: false, yaw: 90f);
        // Outside the limits of 0 to 0, so a clamp running while stopped would pull it back.
        m.Transform.Position = new Vec3(3, 0, 0);
        m.ForwardSpeed = 1f;
        stick.SetInput(new Vec2(1, 0));
        w.Step(5, Frame);
        Assert.Equal(new Vec3(3, 0, 0), m.Transform.Position);

        m.StartGameFunc(true);
        // Widened before the next frame; otherwise the first started frame would clamp x to 0.
        m.MinLimit = new Vec3(-10, 0, 0);
        m.MaxLimit = new Vec3(10, 0, 0);
        w.Step(10, Frame);
        // Turned a quarter to the right: its forward is world +x, its right world -z.
        Assert.Equal(3.2f, m.Transform.Position.X, 3);
        Assert.Equal(0f, m.Transform.Position.Z, 3);
    }

    [Fact]
    public void MoveLimit_AddForce_translates_by_the_direction_times_the_frame_time_and_Test_logs_the_value()
    {
        var (w, m, _) = Rig(-10f, 10f, started: false);
        // One frame has to pass first so that there is a frame time of 0.02 to use: 10 x 0.02 =
        // 0.2.
        w.Step(1, Frame);
        m.AddForce(new Vec3(0, 0, 10)); // outside a frame the frame time is the last frame's
        Assert.Equal(0.2f, m.Transform.Position.Z, 4);
        m.Test(1.5f);
        Assert.True(w.Logged("1.5"));
    }

    [Fact]
    public void MoveLimit_without_a_joystick_does_nothing_in_a_started_frame()
    {
        var w = new TestWorld();
        var m = w.Add<MoveLimit>("Player");
        m.Transform.Position = new Vec3(4, 0, 0);
        m.ForwardSpeed = 5f;
        m.StartGame = true;
        w.Step(3, Frame);
        // x stays at 4 although the default limits would hold it at 0, so the clamp is skipped
        // along with the movement.
        Assert.Equal(new Vec3(4, 0, 0), m.Transform.Position);
        Assert.Contains(w.Errors, e => e.Message.Contains("joystick"));
    }

    [Fact]
    public void MoveLimit_reads_the_joystick_with_its_snapping()
    {
        var (w, m, stick) = Rig(-10f, 10f);
        stick.SnapX = true;
        m.XSpeed = 1f;
        stick.SetInput(new Vec2(0.3f, 0));
        w.Step(10, Frame);
        // Full deflection gives 1 x 1 x 0.2 s = 0.2; the raw 0.3 would give only 0.06.
        Assert.Equal(0.2f, m.Transform.Position.X, 3); // snapped to full deflection
    }
}
