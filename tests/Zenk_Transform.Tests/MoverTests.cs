/*
 * Checks the components that test angle and distance, move an object toward a target, translate it
 * along its axes, or place it at a pose. Most tests call the component's method directly, so one
 * call is one evaluation and the events can be counted exactly. The speed test instead hands
 * UpdateThis to a Stepper, which calls it each frame while the world runs. Where a component
 * raises events, listeners collect them for comparison with the expected sequence.
 */
using Zenk_Tools.Transforms;

namespace Zenk_Tools.Transforms.Tests;

public class MoverTests
{
    /// <summary>
    /// Note returns an action that appends its word when the event fires, not when the listener is
    /// registered. Sharing one list keeps the order between the two events.
    /// </summary>
    private sealed class Tally
    {
        public readonly List<string> Seen = new();
        public Action Note(string what) => () => Seen.Add(what);
    }

    /// <summary>
    /// Source and target both start at the origin, and the source is unrotated, so it looks along
    /// +Z. The default angle of 180 admits any direction except straight behind, because an angle
    /// equal to the limit is out.
    /// </summary>
    private static (TestWorld, Zenk_AngleCheck, Tally) AngleRig(float maxDistance, float maxAngle = 180f)
    {
        var w = new TestWorld();
        var check = w.Add<Zenk_AngleCheck>("Check");
        check.Source = w.World.CreateObject("Source").Transform;
        check.Target = w.World.CreateObject("Target").Transform;
        check.MaxDistance = maxDistance;
        check.MaxAngle = maxAngle;
        var t = new Tally();
        check.InAngleTrue.AddListener(t.Note("true"));
        check.InAngleFalse.AddListener(t.Note("false"));
        return (w, check, t);
    }

    [Fact]
    public void Angle_check_reports_each_change_once()
    {
        var (_, check, t) = AngleRig(10f);
        check.Target!.Position = new Vec3(0, 0, 5);
        check.UpdateThis();
        check.UpdateThis();
        // At 5 units the target is still within range 10, but it is exactly 180 degrees off, which
        // is not below the limit, so the state turns false.
        check.Target.Position = new Vec3(0, 0, -5);
        check.UpdateThis();
        check.UpdateThis();
        check.Target.Position = new Vec3(1, 0, 5);
        check.UpdateThis();
        Assert.Equal(new[] { "true", "false", "true" }, t.Seen);
        Assert.Equal(MathF.Sqrt(26), check.LastDistance, 4);
    }

    /// <summary>
    /// The angle is measured from +Z: 5 across and 5 ahead is exactly 45 degrees, while 4.9 across
    /// is about 44.4. Those rows allow a distance of 100 so that the angle alone decides.
    /// </summary>
    [Theory]
    // Target at (x, z) from a source at the origin looking along +Z.
    [InlineData(0, 5, 0, 180, "false")]            // zero range: only the very same place counts
    [InlineData(0, 0, 0, 180, "true")]
    [InlineData(5, 5, 100, 45, "false")]           // exactly at the angle is out
    [InlineData(4.9f, 5, 100, 45, "true")]
    [InlineData(0, 10, 10, 180, "true")]           // exactly at the distance is in
    [InlineData(0, -5, 100, 180, "false")]         // straight behind
    public void Angle_and_distance_bounds(float x, float z, float maxDistance, float maxAngle, string expected)
    {
        var (_, check, t) = AngleRig(maxDistance, maxAngle);
        check.Target!.Position = new Vec3(x, 0, z);
        check.UpdateThis();
        // The first evaluation raises an event whichever way it turns out, so false is reported
        // even though true never came before it.
        Assert.Equal(expected, Assert.Single(t.Seen));
    }

    [Fact]
    public void Changing_the_target_keeps_the_reported_state()
    {
        var (w, check, t) = AngleRig(10f);
        check.Target!.Position = new Vec3(0, 0, 5);
        check.UpdateThis();
        var other = w.World.CreateObject("Other").Transform;
        other.Position = new Vec3(0, 0, 3);
        // Swapping the target or the angle limit does not clear the last reported state. The new
        // target is also in range, so no second event is due.
        check.ChangeTarget(other);
        check.ChangeMaxAngle(90f);
        check.UpdateThis();
        Assert.Equal(new[] { "true" }, t.Seen);
        // Source and target are now the same transform, which counts as in range. The zero
        // distance shows that the check really ran and stayed silent only because the state had
        // not changed.
        check.ChangeSource(other);
        check.UpdateThis();
        Assert.Equal(new[] { "true" }, t.Seen);
        Assert.Equal(0f, check.LastDistance);
    }

    [Fact]
    public void Angle_check_without_a_source_does_nothing()
    {
        var (_, check, t) = AngleRig(10f);
        check.Source = null;
        check.UpdateThis();
        // A missing source raises neither event; it is not treated as being out of the angle.
        Assert.Empty(t.Seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Angle_check_with_a_destroyed_source_or_target_raises_nothing(bool destroySource)
    {
        var (w, check, t) = AngleRig(10f);
        check.Target!.Position = new Vec3(0, 0, 5);
        check.UpdateThis();
        // The check keeps its reference to the transform after the object is destroyed, so it has
        // to notice that the object is gone. The following step gives the destruction a frame to
        // take effect.
        w.World.Destroy((destroySource ? check.Source! : check.Target).Object);
        w.Step();
        // Were the dead pose still read, the target would now be out of range.
        (destroySource ? check.Target : check.Source!).Position = new Vec3(0, 0, 100);
        check.UpdateThis();
        // The single entry comes from before the destruction. Losing an object leaves the reported
        // state alone and raises no false.
        Assert.Equal(new[] { "true" }, t.Seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mover_with_a_destroyed_object_or_target_moves_nothing_and_raises_nothing(bool destroyMoved)
    {
        var w = new TestWorld();
        var mover = w.Add<Zenk_MoveTowerds>();
        var thing = w.World.CreateObject("Thing");
        var goal = w.World.CreateObject("Goal");
        goal.Transform.Position = new Vec3(0.5f, 0, 0);
        mover.MovingObject = thing.Transform;
        mover.TargetPosition = goal.Transform;
        // At this speed one default frame covers 60 / 60 = 1 unit, more than the 0.5 to the goal.
        // A mover that ignored the destruction would move and arrive in a single update, so the
        // empty list is a real result.
        mover.Speed = 60f;
        var events = new List<string>();
        mover.Moving.AddListener(() => events.Add("moving"));
        mover.TargetArriva.AddListener(() => events.Add("arrived"));
        w.World.Destroy(destroyMoved ? thing : goal);
        w.Step();
        mover.UpdateThis();
        Assert.Empty(events);
        Assert.Equal(Vec3.Zero, mover.MovingObject.Position);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void Mover_covers_its_speed_per_second_and_reports_arrival_once(float dt)
    {
        var w = new TestWorld();
        var mover = w.Add<Zenk_MoveTowerds>("Mover");
        var thing = w.World.CreateObject("Thing");
        var goal = w.World.CreateObject("Goal");
        goal.Transform.Position = new Vec3(3, 0, 0);
        mover.MovingObject = thing.Transform;
        mover.TargetPosition = goal.Transform;
        var starts = 0;
        var arrivals = new List<SceneObject>();
        var moves = 0;
        mover.StartMoving.AddListener(() => starts++);
        mover.Moving.AddListener(() => moves++);
        mover.ThisTargetArrive.AddListener(arrivals.Add);
        // Runs the mover once per frame, so the distance covered can be compared across frame
        // rates.
        var stepper = w.Add<Stepper>("Stepper");
        stepper.Step = mover.UpdateThis;
        w.Run(1f, dt);
        // Speed is left at its default, which must come to 1 unit per second. The margin is one
        // frame of travel plus one percent.
        Assert.InRange(thing.Transform.Position.X, 1f - dt * 1.01f, 1f + dt * 1.01f);
        // The goal is 3 units away and the run totals 4 seconds, so about a second of frames
        // follows the arrival. A repeated arrival or start would show up in the counts below.
        w.Run(3f, dt);
        Assert.Equal(new Vec3(3, 0, 0), thing.Transform.Position);
        Assert.Equal(new[] { thing }, arrivals);
        Assert.Equal(1, starts);
        // At 1/60 s the trip takes about 180 updates and the run makes about 240, so Moving must
        // go on being raised after arrival.
        Assert.True(moves > 3f / dt);
        // Stopping and starting again rearms the arrival, so a mover already at its goal reports a
        // second time.
        mover.MovingNowChangeAsStop();
        mover.UpdateThis();
        mover.MovingNowChangeAsStart();
        mover.UpdateThis();
        Assert.Equal(2, arrivals.Count);
    }

    [Fact]
    public void Enabling_the_mover_rearms_its_arrival_and_a_missing_transform_raises_nothing()
    {
        var w = new TestWorld();
        var mover = w.Add<Zenk_MoveTowerds>();
        var thing = w.World.CreateObject("Thing");
        var events = new List<string>();
        mover.Moving.AddListener(() => events.Add("moving"));
        mover.TargetArriva.AddListener(() => events.Add("arrived"));
        mover.MovingObject = thing.Transform;
        mover.UpdateThis();
        Assert.Empty(events);
        // The goal is created at the origin, where the object already stands, so the first update
        // both moves and arrives. The second raises only Moving.
        mover.TargetPosition = w.World.CreateObject("Goal").Transform;
        mover.UpdateThis();
        mover.UpdateThis();
        // Goal2 is at the same place, yet no arrival follows: changing the target does not rearm
        // it. Disabling and enabling the mover does.
        mover.ChangeTargetObject(w.World.CreateObject("Goal2").Transform);
        mover.UpdateThis();
        Assert.Equal(new[] { "moving", "arrived", "moving", "moving" }, events);
        events.Clear();
        mover.Enabled = false;
        mover.Enabled = true;
        mover.UpdateThis();
        Assert.Equal(new[] { "moving", "arrived" }, events);
    }

    [Fact]
    public void Mover_grows_toward_the_target_scale_and_a_negative_speed_moves_away()
    {
        var w = new TestWorld();
        var mover = w.Add<Zenk_MoveTowerds>();
        var thing = w.World.CreateObject("Thing");
        var goal = w.World.CreateObject("Goal");
        goal.Transform.Position = new Vec3(0, 0, 10);
        goal.Transform.LocalScale = new Vec3(3, 3, 3);
        mover.MovingObject = thing.Transform;
        mover.TargetPosition = goal.Transform;
        mover.Scale = true;
        mover.Speed = 60f;
        // Gives the world a frame delta for the direct calls to use. At speed 60 each update then
        // covers 1 unit.
        w.Step();
        mover.UpdateThis();
        Assert.Equal(new Vec3(0, 0, 1), thing.Transform.Position);
        // Scale moves by straight-line distance, not by 1 on each axis: going from (1, 1, 1)
        // toward (3, 3, 3), one unit adds about 0.577 per axis.
        Assert.Equal(1f, Vec3.Distance(Vec3.One, thing.Transform.LocalScale), 4);
        mover.Speed = -60f;
        // Two updates at the negative speed take Z from 1 through 0 to -1, away from the goal at
        // 10.
        mover.UpdateThis();
        mover.UpdateThis();
        Assert.Equal(-1f, thing.Transform.Position.Z, 4);
    }

    [Fact]
    public void Translate_moves_along_the_objects_own_axes()
    {
        var w = new TestWorld();
        w.LoadYamlClean(("scenes/Test.scene.yaml", """
            objects:
              - name: Turned
                rotation: [0, 90, 0]
                components:
                  - type: Zenk_Translate
                    Direction: [0, 0, 1]
                    Speed: 60
            """));
        w.Step();
        // A turn of 90 degrees about Y points the object's own +Z along world +X, so one frame at
        // speed 60 ends near (1, 0, 0). The tolerance absorbs rounding in the rotation.
        w.Scene.FindFirst<Zenk_Translate>()!.TranslateDirection();
        var p = w.Scene.Find("Turned")!.Transform.Position;
        Assert.True(Vec3.Distance(new Vec3(1, 0, 0), p) < 1e-4f, $"{p}");
    }

    [Fact]
    public void Place_at_a_position_or_at_another_objects_pose()
    {
        var w = new TestWorld();
        var placer = w.Add<Zenk_Transform>();
        var thing = w.World.CreateObject("Thing");
        var marker = w.World.CreateObject("Marker");
        marker.Transform.Position = new Vec3(4, 5, 6);
        marker.Transform.Rotation = MathX.Euler(0, 90, 0);
        // With no ThisObject set the call does nothing and must not throw.
        placer.MoveHere(Vec3.One);
        Assert.Equal(Vec3.Zero, thing.Transform.Position);
        placer.ThisObject = thing;
        placer.MoveHere(Vec3.One);
        Assert.Equal(Vec3.One, thing.Transform.Position);
        // Only the position is copied while Rotation is false. Setting the flag makes the same
        // call copy the marker's rotation too.
        placer.MoveHerebyTransform(marker.Transform);
        Assert.Equal(marker.Transform.Position, thing.Transform.Position);
        Assert.Equal(Quat.Identity, thing.Transform.Rotation);
        placer.Rotation = true;
        placer.MoveHerebyTransform(marker.Transform);
        Assert.True(MathX.Angle(marker.Transform.Rotation, thing.Transform.Rotation) < 0.01f);
    }
}
