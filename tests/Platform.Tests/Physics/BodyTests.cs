/*
 * Checks rigid bodies against numbers that can be worked out by hand: falling, forces, drag,
 * constraints, kinematic motion, transform writes and repeatability. The scene helpers `Body`,
 * `Floor`, `Steps` and `StepOnce` build a small scene and advance it in fixed steps of 0.02 s, so
 * 50 steps make one second. Changes made to a body or its transform between steps show their
 * effect in the next step, which is why a test acts, steps and only then asserts.
 */
using static Runner.Testing.PhysicsScenes;

namespace Runner.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no bodies or gravity
    /// settings carry over from one to the next.
    /// </summary>
    private readonly World _w = new TestWorld().World;

    /// <summary>
    /// Pairs a shape name with the height of its centre when it rests on the floor, which is half
    /// the shape's height. The names must match those in `Drop`.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "box", 0.5f },
        { "sphere", 0.5f },
        { "capsule", 1f },
    };

    /// <summary>
    /// An unknown name falls through to the capsule, so a shape added to `Shapes` needs its own arm
    /// here.
    /// </summary>
    private RigidBody Drop(string shape, Vec3 at) => shape switch
    {
        "box" => Body<BoxCollider>(_w, "Box", at),
        "sphere" => Body<SphereCollider>(_w, "Ball", at),
        _ => Body<CapsuleCollider>(_w, "Pill", at),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_falling_body_lands_on_the_floor_and_comes_to_rest(string shape, float restHeight)
    {
        Floor(_w);
        var body = Drop(shape, new Vec3(0f, 3f, 0f));
        // Four seconds for the fall and the settling; the further two seconds give the resting
        // body time to fall asleep. The height is compared to one decimal, which leaves room for a
        // slight sinking into the floor.
        Steps(_w, 200);
        Assert.Equal(restHeight, body.Transform.Position.Y, 1);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Steps(_w, 100);
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void Gravity_comes_from_the_world_and_can_be_switched_off_per_body()
    {
        // Gravity along Z, with Y velocity checked to be zero, shows that the world's vector is
        // used and not a fixed downward pull. One step without gravity costs 0.2, so 9.8 still
        // lies in the range below.
        _w.Physics().Gravity = new Vec3(0f, 0f, 10f);
        var pushed = Body<SphereCollider>(_w, "Pushed", Vec3.Zero);
        var floating = Body<SphereCollider>(_w, "Floating", new Vec3(5f, 0f, 0f));
        floating.UsesGravity = false;
        Steps(_w, 50);
        // One second at 10 units/s² (the library folds gravity in from the body's second step on).
        Assert.InRange(pushed.Velocity.Z, 9.7f, 10.01f);
        Assert.Equal(0f, pushed.Velocity.Y, 3);
        Assert.Equal(Vec3.Zero, floating.Velocity);
        Assert.Equal(new Vec3(5f, 0f, 0f), floating.Transform.Position);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N / 2 kg over 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² over 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_the_velocity_by_their_rule(ForceMode mode, float expected)
    {
        var body = Body<SphereCollider>(_w, "Ball", Vec3.Zero);
        body.UsesGravity = false;
        // A mass other than 1 is what tells the modes apart: with mass 1, `Force` would equal
        // `Acceleration` and `Impulse` would equal `VelocityChange`.
        body.Mass = 2f;
        body.AngularDrag = 0f;
        StepOnce(_w);
        body.AddForce(new Vec3(10f, 0f, 0f), mode);
        StepOnce(_w);
        Assert.Equal(expected, body.Velocity.X, 4);
        // A second step without a new call must leave the velocity as it is, so a force acts for
        // one step and is then used up.
        StepOnce(_w);
        Assert.Equal(expected, body.Velocity.X, 4);
    }

    [Fact]
    public void A_force_added_before_the_first_step_acts_in_that_step()
    {
        var body = Body<SphereCollider>(_w, "Ball", Vec3.Zero);
        body.UsesGravity = false;
        // 400 × 0.02 s on a body of default mass 1 gives 8. The force has to be kept until the
        // body takes part in its first step.
        body.AddForce(new Vec3(0f, 400f, 0f));
        StepOnce(_w);
        Assert.Equal(8f, body.Velocity.Y, 3);
    }

    [Fact]
    public void Torque_spins_a_body()
    {
        var body = Body<SphereCollider>(_w, "Ball", Vec3.Zero);
        body.UsesGravity = false;
        body.AngularDrag = 0f;
        // `VelocityChange` leaves inertia out of it, so a torque of 1 gives an angular velocity of
        // 1, and zero angular drag keeps it there for both steps.
        body.AddTorque(new Vec3(0f, 1f, 0f), ForceMode.VelocityChange);
        Steps(_w, 2);
        Assert.Equal(1f, body.AngularVelocity.Y, 3);
        Assert.NotEqual(Quat.Identity, body.Transform.Rotation);
    }

    [Fact]
    public void Drag_slows_a_body_per_second()
    {
        var body = Body<SphereCollider>(_w, "Ball", Vec3.Zero);
        body.UsesGravity = false;
        body.Drag = 1f;
        body.Velocity = new Vec3(1f, 0f, 0f);
        Steps(_w, 50);
        // (1 / (1 + 0.02))^50 ≈ 0.372
        Assert.Equal(0.372f, body.Velocity.X, 2);
    }

    [Fact]
    public void Frozen_axes_do_not_move()
    {
        var body = Body<SphereCollider>(_w, "Ball", new Vec3(0f, 5f, 0f));
        // Gravity stays on, so the frozen Y axis has to hold against it as well. X is left free
        // and covers 10 × 0.02 s × 1 = 0.2.
        body.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        body.Velocity = new Vec3(1f, 0f, 0f);
        body.AddTorque(new Vec3(5f, 5f, 5f), ForceMode.VelocityChange);
        Steps(_w, 10);
        Assert.Equal(5f, body.Transform.Position.Y);
        Assert.Equal(0.2f, body.Transform.Position.X, 3);
        Assert.Equal(Quat.Identity, body.Transform.Rotation);
    }

    [Fact]
    public void A_kinematic_body_moved_with_move_position_pushes_a_dynamic_one()
    {
        Floor(_w);
        var box = Body<BoxCollider>(_w, "Box", new Vec3(0f, 0.5f, 0f));
        var pusher = Body<BoxCollider>(_w, "Pusher", new Vec3(-2f, 0.5f, 0f));
        pusher.IsKinematic = true;
        pusher.UsesGravity = false;
        Steps(_w, 20);
        for (var i = 1; i <= 50; i++)
        {
            // Targets are computed from the start position and not from the current one, so errors
            // don't add up. Each step moves 0.05, ending at -2 + 2.5 = 0.5; the pusher's front
            // face is then at 1, which puts the centre of a box of size 1 near 1.5.
            pusher.MovePosition(new Vec3(-2f + i * 0.05f, 0.5f, 0f));
            StepOnce(_w);
        }
        Assert.Equal(0.5f, pusher.Transform.Position.X, 2);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);
        Assert.True(box.Transform.Position.X > 1.2f, $"box at {box.Transform.Position}");
        // It stops when it is no longer told to move.
        StepOnce(_w);
        Assert.Equal(Vec3.Zero, pusher.Velocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Move_rotation_turns_a_body_to_the_rotation_it_is_given(bool kinematic)
    {
        var body = Body<BoxCollider>(_w, "Door", Vec3.Zero);
        body.UsesGravity = false;
        body.IsKinematic = kinematic;
        for (var i = 1; i <= 10; i++)
        {
            // Ten targets 9 degrees apart end at 90. The step after the loop has no new target,
            // and the body must then stop turning, whether kinematic or dynamic.
            body.MoveRotation(MathX.Euler(0f, 9f * i, 0f));
            StepOnce(_w);
        }
        Assert.True(MathX.Angle(MathX.Euler(0f, 90f, 0f), body.Transform.Rotation) < 0.1f, $"at {body.Transform.EulerAngles}");
        StepOnce(_w);
        Assert.True(body.AngularVelocity.Length() < 1e-4f);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces_velocity_and_gravity()
    {
        var body = Body<BoxCollider>(_w, "Box", new Vec3(0f, 2f, 0f));
        // There is no floor, so any gravity that got through would show as a drop below 2; the
        // comparison is exact.
        body.IsKinematic = true;
        body.AddForce(new Vec3(100f, 0f, 0f), ForceMode.Impulse);
        body.Velocity = new Vec3(3f, 0f, 0f);
        Steps(_w, 10);
        Assert.Equal(new Vec3(0f, 2f, 0f), body.Transform.Position);
    }

    [Fact]
    public void Switching_to_kinematic_stops_a_falling_body_where_it_is()
    {
        var body = Body<BoxCollider>(_w, "Box", new Vec3(0f, 10f, 0f));
        Steps(_w, 10);
        body.IsKinematic = true;
        // Read after the switch and before any further step, so the ten steps that follow must not
        // move the body at all. Made dynamic again, it resumes falling.
        var at = body.Transform.Position;
        Steps(_w, 10);
        Assert.Equal(at, body.Transform.Position);
        body.IsKinematic = false;
        Steps(_w, 10);
        Assert.True(body.Transform.Position.Y < at.Y);
    }

    [Fact]
    public void A_transform_moved_in_code_moves_its_body()
    {
        Floor(_w);
        var body = Body<BoxCollider>(_w, "Box", new Vec3(0f, 0.5f, 0f));
        Steps(_w, 60);
        // The box has had 1.2 s to settle. One step must both take over the new place and let
        // gravity act, so Y ends just under 5; a body moved but left asleep would stay at exactly
        // 5.
        body.Transform.Position = new Vec3(10f, 5f, 0f);
        StepOnce(_w);
        Assert.Equal(10f, body.Position.X, 4);
        Assert.True(body.Transform.Position.Y < 5f && body.Transform.Position.Y > 4.9f);
    }

    [Fact]
    public void Velocity_set_before_activation_is_kept()
    {
        RigidBody? body = null;
        _w.Build(w =>
        {
            body = Body<SphereCollider>(w, "Ball", Vec3.Zero);
            body.UsesGravity = false;
            // Set inside the `Build` callback, before the body has taken a step. The velocity must
            // already count in the first one: 2 × 0.02 s = 0.04.
            body.Velocity = new Vec3(0f, 0f, 2f);
        });
        StepOnce(_w);
        Assert.Equal(2f, body!.Velocity.Z, 4);
        Assert.Equal(0.04f, body.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_child_collider_moves_with_its_parents_body()
    {
        Floor(_w);
        var body = Body<BoxCollider>(_w, "Cart", new Vec3(0f, 3f, 0f));
        var wheel = _w.CreateObject("Wheel", body.Transform);
        wheel.Transform.LocalPosition = new Vec3(0f, -1f, 0f);
        var sphere = wheel.AddComponent<SphereCollider>();
        // The wheel has no body of its own, so its collider belongs to the parent's. The link is
        // there before any step has run.
        Assert.Same(body, sphere.AttachedRigidBody);
        Steps(_w, 150);
        // The wheel (radius 0.5, one unit below) holds the cart up.
        Assert.Equal(1.5f, body.Transform.Position.Y, 1);
    }

    [Fact]
    public void The_same_600_steps_twice_give_bit_identical_poses()
    {
        // Static, so it cannot capture `_w`: each run builds its own world and shares no state
        // with the other.
        static string Run()
        {
            var w = new TestWorld().World;
            var bodies = FallingBoxes(w, 60, columns: 4);
            for (var s = 0; s < 600; s++)
            {
                // A hard push at a fixed step stirs the boxes up, so that the runs are compared
                // over more than a quiet fall.
                if (s == 100) bodies[3].AddForce(new Vec3(50f, 200f, 0f), ForceMode.Impulse);
                StepOnce(w);
            }
            var text = new System.Text.StringBuilder();
            foreach (var b in bodies)
            {
                var p = b.Transform.Position;
                var q = b.Transform.Rotation;
                // Raw bits are compared because formatting or a tolerance could hide a difference
                // in the last digit.
                text.Append(BitConverter.SingleToInt32Bits(p.X)).Append(',')
                    .Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',')
                    .Append(BitConverter.SingleToInt32Bits(p.Z)).Append(',')
                    .Append(BitConverter.SingleToInt32Bits(q.W)).Append(';');
            }
            return text.ToString();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Non_finite_input_is_refused_and_the_rest_of_the_world_goes_on()
    {
        Floor(_w);
        var broken = Body<BoxCollider>(_w, "Broken", new Vec3(5f, 0.5f, 0f));
        var sound = Body<BoxCollider>(_w, "Sound", new Vec3(0f, 2f, 0f));
        StepOnce(_w);
        // The transform itself now holds NaN while the world steps on; the other body gets a
        // non-finite velocity, force and target. That body must still fall straight down from 2 to
        // 0.5 with X unchanged, and nothing may be logged as an error.
        broken.Transform.Position = new Vec3(float.NaN, 0f, 0f);
        sound.Velocity = new Vec3(float.PositiveInfinity, 0f, 0f);
        sound.AddForce(new Vec3(float.NaN, 0f, 0f));
        sound.MovePosition(new Vec3(0f, float.NaN, 0f));
        Steps(_w, 100);
        Assert.Equal(0.5f, sound.Transform.Position.Y, 1);
        Assert.Equal(0f, sound.Transform.Position.X, 3);
        Assert.Empty(new TestWorldLog(_w).Errors);
        // A finite position is enough to bring the body back: it falls from 3 and lands like any
        // other.
        broken.Transform.Position = new Vec3(5f, 3f, 0f);
        Steps(_w, 100);
        Assert.Equal(0.5f, broken.Transform.Position.Y, 1);
    }

    private sealed record TestWorldLog(World World)
    {
        /// <summary>
        /// Filters the log anew on each enumeration, so it reflects the entries present at that
        /// moment; entries of other levels are ignored.
        /// </summary>
        public IEnumerable<LogEntry> Errors => World.Log.Entries.Where(e => e.Level == LogLevel.Error);
    }
}
