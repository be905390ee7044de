/*
 * Checks which enter, stay and exit messages triggers and bodies receive as they meet, part,
 * change kind or vanish. The tests build a small scene in one shared world, usually from Gate, a
 * box trigger without a body, and Mover, a kinematic sphere; they then step physics and compare
 * what the recorders heard. Messages arise from steps, so each expected text follows from the
 * number of steps taken while the two overlap: the first gives the enter, later ones a stay each,
 * and the first one apart the exit.
 */
using static Runner.Testing.PhysicsScenes;

namespace Runner.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test and every theory case, so no scene
    /// leaks into the next.
    /// </summary>
    private readonly World _w = new TestWorld().World;

    /// <summary>A static trigger box of size 1 at the origin, listening.</summary>
    private ContactRecorder Gate()
    {
        var gate = Static<BoxCollider>(_w, "Gate", Vec3.Zero, trigger: true);
        return gate.Object.AddComponent<ContactRecorder>();
    }

    /// <summary>A kinematic sphere of radius 0.25 that code moves by its transform, listening.</summary>
    private (RigidBody Body, ContactRecorder Heard) Mover(Vec3 at)
    {
        // Being kinematic, the sphere neither falls nor gets pushed and stays where the test puts
        // it. With the gate's half size of 0.5, its radius of 0.25 makes the two overlap while it
        // is less than 0.75 from the gate along an axis.
        var body = Body<SphereCollider>(_w, "Mover", at);
        body.Get<SphereCollider>()!.Radius = 0.25f;
        body.IsKinematic = true;
        return (body, body.Object.AddComponent<ContactRecorder>());
    }

    [Fact]
    public void A_body_passing_through_hears_enter_then_stay_then_exit_and_so_does_the_trigger()
    {
        var gate = Gate();
        // The start must lie outside the gate, or the first step would already report an enter.
        var (body, mover) = Mover(new Vec3(-3f, 0f, 0f));
        // x = -3, -2.5, ... 3: inside the gate (|x| < 0.75) at -0.5, 0 and 0.5.
        for (var x = -3f; x <= 3f; x += 0.5f)
        {
            // Steps of 0.5 are exact in binary, so the loop does reach 3. The enter comes at -0.5,
            // the stays at 0 and 0.5, and the exit at 1.
            body.Transform.Position = new Vec3(x, 0f, 0f);
            StepOnce(_w);
        }
        Assert.Equal("enter Mover, stay Mover x2, exit Mover", gate.Summary());
        Assert.Equal("enter Gate, stay Gate x2, exit Gate", mover.Summary());
    }

    // Triggers are found from the bodies' colliders: one without a body moved by code onto a body at rest reports as
    // well as a body moving into a trigger, and triggers that touch only each other stay quiet.
    [Fact]
    public void A_trigger_moved_onto_a_resting_body_reports_and_triggers_alone_stay_quiet()
    {
        // Lets the resting body fall asleep during the 60 steps below, so the gate has to be
        // noticed by a body that is no longer active.
        _w.Physics().AllowSleeping = true;
        var gate = Gate();
        gate.Transform.Position = new Vec3(10f, 0f, 0f);
        // Shares the gate's place exactly, so for 60 steps two triggers without a body overlap and
        // must say nothing.
        var other = Static<BoxCollider>(_w, "OtherGate", new Vec3(10f, 0f, 0f), trigger: true).Object.AddComponent<ContactRecorder>();
        var (_, mover) = Mover(Vec3.Zero);
        Steps(_w, 60);
        Assert.Equal("", gate.Summary());
        Assert.Equal("", other.Summary());
        gate.Transform.Position = Vec3.Zero;
        // Two steps on the body give one enter and one stay; the single step after moving away
        // gives the exit.
        Steps(_w, 2);
        gate.Transform.Position = new Vec3(10f, 0f, 0f);
        Steps(_w, 1);
        Assert.Equal("enter Mover, stay Mover, exit Mover", gate.Summary());
        Assert.Equal("enter Gate, stay Gate, exit Gate", mover.Summary());
        Assert.Equal("", other.Summary());
    }

    [Fact]
    public void A_trigger_never_pushes_a_falling_body()
    {
        // The gate fills heights 1.5 to 2.5 and is wider than the box, so the box cannot miss it
        // on its way down from 4.
        Static<BoxCollider>(_w, "Gate", new Vec3(0f, 2f, 0f), trigger: true).Size = new Vec3(4f, 1f, 4f);
        var body = Body<BoxCollider>(_w, "Box", new Vec3(0f, 4f, 0f));
        var heard = body.Object.AddComponent<ContactRecorder>();
        Steps(_w, 50);
        // Below 0 the box, half a unit high on either side of its centre, has wholly left the
        // gate, so its exit must have been reported by now. No hit at all means the gate never
        // acted as a solid.
        Assert.True(body.Transform.Position.Y < 0f, $"fell to {body.Transform.Position.Y}");
        Assert.Equal(1, heard.Count("enter Gate"));
        Assert.Equal(1, heard.Count("exit Gate"));
        Assert.Equal(0, heard.Count("hit"));
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("disable collider")]
    [InlineData("remove collider")]
    public void A_body_that_goes_away_while_inside_gives_the_trigger_its_exit(string how)
    {
        var gate = Gate();
        var (body, _) = Mover(Vec3.Zero);
        // The overlap must be established first, or there would be no exit to give.
        Steps(_w, 3);
        switch (how)
        {
            case "deactivate": body.Object.SetActive(false); break;
            case "destroy": _w.Destroy(body.Object); break;
            case "disable collider": body.Get<SphereCollider>()!.Enabled = false; break;
            // Destroys only the collider and leaves the object and its body alive, unlike the
            // destroy case above.
            default: _w.Destroy(body.Get<SphereCollider>()!); break;
        }
        Steps(_w, 3);
        Assert.Equal(1, gate.Count("enter"));
        Assert.Equal(1, gate.Count("exit"));
        // Counting alone would miss a stay sent after the exit, so the last message is checked as
        // well.
        Assert.Equal("exit", gate.Heard[^1][..4]);
    }

    [Fact]
    public void A_body_reactivated_inside_enters_again_after_its_exit()
    {
        var gate = Gate();
        var (body, _) = Mover(Vec3.Zero);
        Steps(_w, 2);
        // Off and on between two steps: no step ever runs with the body away, yet the visit must
        // still end and a new one begin, both reported by the next step.
        body.Object.SetActive(false);
        body.Object.SetActive(true);
        StepOnce(_w);
        Assert.Equal("enter Mover, stay Mover, exit Mover, enter Mover", gate.Summary());
    }

    [Fact]
    public void A_trigger_deactivated_around_a_body_gives_the_body_its_exit()
    {
        var gate = Gate();
        var (_, mover) = Mover(Vec3.Zero);
        Steps(_w, 2);
        gate.Object.SetActive(false);
        Steps(_w, 2);
        Assert.Equal("enter Gate, stay Gate, exit Gate", mover.Summary());
        // The gate hears no exit of its own, because its object is inactive by then; only the side
        // that is still active is told.
        Assert.Equal("enter Mover, stay Mover", gate.Summary());
    }

    [Fact]
    public void Messages_reach_the_collider_object_and_its_body_object_once_each()
    {
        Gate();
        var player = _w.CreateObject("Player");
        var body = player.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var onBody = player.AddComponent<ContactRecorder>();
        var slot = _w.CreateObject("Slot", player.Transform);
        // The slot has a collider but no body of its own, so it belongs to the player's body, and
        // its messages go to both objects.
        slot.AddComponent<SphereCollider>().Radius = 0.25f;
        var onSlot = slot.AddComponent<ContactRecorder>();
        player.AddComponent<SphereCollider>().Radius = 0.25f;

        // A single step, so only enters can appear and no stays blur the count.
        StepOnce(_w);

        Assert.Equal(new[] { "enter Gate" }, onSlot.Heard);
        // The player hears its own collider's enter and its child's: two pairs, one message each.
        Assert.Equal(new[] { "enter Gate", "enter Gate" }, onBody.Heard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pairs_without_a_rigid_body_report_nothing(bool otherIsTrigger)
    {
        var gate = Gate();
        var other = Static<SphereCollider>(_w, "Post", new Vec3(0.2f, 0f, 0f), otherIsTrigger);
        var heard = other.Object.AddComponent<ContactRecorder>();
        Steps(_w, 3);
        // Moved but still overlapping the gate, so neither resting there nor moving within it may
        // produce a message while both sides lack a body.
        other.Transform.Position = new Vec3(-0.2f, 0f, 0f);
        Steps(_w, 3);
        Assert.Empty(gate.Heard);
        Assert.Empty(heard.Heard);
    }

    [Fact]
    public void Two_triggers_report_to_each_other_when_one_moves_with_a_body()
    {
        var gate = Gate();
        var (body, mover) = Mover(Vec3.Zero);
        // Set before the first step, so the pair is trigger against trigger from the start. The
        // sphere never actually moves here: having a body on one side is enough for both to be
        // told.
        body.Get<SphereCollider>()!.IsTrigger = true;
        Steps(_w, 2);
        Assert.Equal("enter Mover, stay Mover", gate.Summary());
        Assert.Equal("enter Gate, stay Gate", mover.Summary());
    }

    [Fact]
    public void Colliders_of_one_body_never_trigger_each_other()
    {
        var body = Body<BoxCollider>(_w, "Player", Vec3.Zero);
        body.IsKinematic = true;
        // The body's object also hears messages of its child colliders, so a recorder here would
        // catch the sensor meeting the box, whichever of the two reported it.
        var heard = body.Object.AddComponent<ContactRecorder>();
        var child = _w.CreateObject("Sensor", body.Transform);
        child.AddComponent<SphereCollider>().IsTrigger = true;
        Steps(_w, 3);
        Assert.Empty(heard.Heard);
    }

    [Fact]
    public void Turning_a_trigger_solid_ends_its_overlaps()
    {
        var gate = Gate();
        Mover(Vec3.Zero);
        Steps(_w, 2);
        // The sphere stays inside the gate, so the exit can come only from the change of kind.
        gate.Get<BoxCollider>()!.IsTrigger = false;
        StepOnce(_w);
        Assert.Equal("enter Mover, stay Mover, exit Mover", gate.Summary());
    }

    // Trigger pairs are kept out of the library's tree of touching pairs: a floor that changes kind must get its
    // pairs back, or lose them, with the change.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_floor_that_changes_kind_under_a_falling_ball_holds_it_only_while_solid(bool triggerFirst)
    {
        var floor = Floor(_w);
        floor.IsTrigger = triggerFirst;
        var ball = Body<SphereCollider>(_w, "Ball", new Vec3(0f, 3f, 0f));
        Steps(_w, 20);
        // The second kind decides the outcome. A trigger turned solid must catch the ball, which
        // comes to rest at about 0.5; a solid floor turned trigger must let it drop past -1.
        floor.IsTrigger = !triggerFirst;
        Steps(_w, 100);
        var y = ball.Transform.Position.Y;
        if (triggerFirst) Assert.InRange(y, 0.3f, 0.7f);
        else Assert.True(y < -1f, $"the ball stands at {y}");
    }

    [Fact]
    public void A_body_moved_with_move_position_inside_the_fixed_step_is_seen_there()
    {
        var gate = Gate();
        var (body, _) = Mover(new Vec3(-2f, 0f, 0f));
        // Only requests the move, which the step then carries out. The enter must come from that
        // same step, not the one after, so a single step follows.
        body.MovePosition(Vec3.Zero);
        StepOnce(_w);
        Assert.Equal(new[] { "enter Mover" }, gate.Heard);
        Assert.Equal(0f, body.Transform.Position.X, 3);
    }

    /// <summary>Deactivates whatever enters it, as a collector does with a pickup.</summary>
    public sealed class Collector : SceneBehaviour
    {
        /// <summary>
        /// A list, so that a pickup reported twice would show up twice.
        /// </summary>
        [NotLevelData] public readonly List<string> Taken = new();

        protected override void OnTriggerEnter(Collider other)
        {
            Taken.Add(other.Name);
            // Switches the other object off in the middle of message delivery, while further pairs
            // found in the same step may still be waiting for theirs.
            other.Object.SetActive(false);
        }
    }

    [Fact]
    public void A_pickup_deactivated_by_its_first_enter_is_not_reported_again_by_the_bodys_other_colliders()
    {
        var player = _w.CreateObject("Player");
        player.AddComponent<RigidBody>().IsKinematic = true;
        player.AddComponent<SphereCollider>().IsTrigger = true;
        var collector = player.AddComponent<Collector>();
        var slot = _w.CreateObject("Slot", player.Transform);
        // A second trigger on the same body and in the same place, so one step finds two pairs
        // with the pickup. The collector sits on the body's object and would hear of both.
        slot.AddComponent<SphereCollider>().IsTrigger = true;
        var pickup = Static<SphereCollider>(_w, "Pickup", new Vec3(0.3f, 0f, 0f));
        var onPickup = pickup.Object.AddComponent<ContactRecorder>();

        // More than the one step needed, so that a report repeated in a later step would be caught
        // too.
        Steps(_w, 3);

        Assert.Equal(new[] { "Pickup" }, collector.Taken);
        Assert.False(pickup.Object.IsActive);
        // The pickup does not even hear its own side of the first pair, as it is already inactive
        // when its turn comes.
        Assert.Empty(onPickup.Heard);
    }
}
