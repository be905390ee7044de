/*
 * Checks when solid contacts start and end, who is told, and what keeps two colliders apart: an
 * ignored pair, a layer pair switched off or a scene load. The tests build a small scene, attach a
 * ContactRecorder to the side of interest, advance the physics a fixed number of steps and compare
 * the recorded texts. Messages come out of those steps, so setup precedes them and results are
 * read afterwards.
 */
using static Runner.Testing.PhysicsScenes;

namespace Runner.Platform.Tests.Physics;

public class CollisionTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so ignored pairs and layer
    /// changes made in one case don't reach the next.
    /// </summary>
    private readonly World _w = new TestWorld().World;

    [Fact]
    public void A_box_landing_reports_one_collision_enter_to_both_sides_and_an_exit_when_lifted()
    {
        var floor = Floor(_w);
        var onFloor = floor.Object.AddComponent<ContactRecorder>();
        var box = Body<BoxCollider>(_w, "Box", new Vec3(0f, 1f, 0f));
        var onBox = box.Object.AddComponent<ContactRecorder>();
        Steps(_w, 100);
        Assert.Equal(new[] { "hit Floor" }, onBox.Heard);
        Assert.Equal(new[] { "hit Box" }, onFloor.Heard);
        var contact = onBox.Contacts[0];
        Assert.Same(box.Get<BoxCollider>(), contact.This);
        Assert.Same(floor, contact.Other);
        // The normal points from the other collider towards the one being told: up (+1) for the
        // box, down (-1) in the floor's contact.
        Assert.Equal(1f, contact.Normal.Y, 2);
        Assert.Equal(0f, contact.Point.Y, 1);
        // A fall of 0.5 under 9.81 ends at about sqrt(2 * 9.81 * 0.5) = 3.1, so the reported speed
        // must be the one before the contact stopped the box.
        Assert.True(contact.RelativeVelocity.Y < -1f, $"relative velocity {contact.RelativeVelocity}");
        Assert.Equal(-1f, onFloor.Contacts[0].Normal.Y, 2);

        // Two steps are too few to fall back from y = 5, so no second "hit" can mix in.
        box.Transform.Position = new Vec3(0f, 5f, 0f);
        Steps(_w, 2);
        Assert.Equal(new[] { "hit Floor", "part Floor" }, onBox.Heard);
        Assert.Equal(new[] { "hit Box", "part Box" }, onFloor.Heard);
    }

    [Theory]
    [InlineData("deactivate", "part Box")]
    [InlineData("destroy", "part (destroyed)")]
    [InlineData("remove body", "part Box")]
    public void A_body_that_goes_away_while_touching_gives_the_other_side_its_exit(string how, string exit)
    {
        var floor = Floor(_w);
        var onFloor = floor.Object.AddComponent<ContactRecorder>();
        var box = Body<BoxCollider>(_w, "Box", new Vec3(0f, 0.6f, 0f));
        Steps(_w, 30);
        // Destroying the object takes the collider and its name along. Removing only the RigidBody
        // leaves the collider resting on the floor, but the pair ends because neither side has a
        // body any more.
        switch (how)
        {
            case "deactivate": box.Object.SetActive(false); break;
            case "destroy": _w.Destroy(box.Object); break;
            default: _w.Destroy(box); break;
        }
        Steps(_w, 3);
        // The exit comes with the next step's messages, when a destroyed collider is already gone.
        Assert.Equal(new[] { "hit Box", exit }, onFloor.Heard);
    }

    [Fact]
    public void Ignoring_a_pair_lets_a_body_fall_through_and_undoing_it_brings_the_contact_back()
    {
        var floor = Floor(_w);
        var box = Body<BoxCollider>(_w, "Box", new Vec3(0f, 0.6f, 0f));
        var collider = box.Get<BoxCollider>()!;
        var heard = box.Object.AddComponent<ContactRecorder>();
        Steps(_w, 30);
        Runner.Platform.Physics.IgnoreCollision(collider, floor);
        // Asked in the opposite order to show that the pair has no direction.
        Assert.True(_w.Physics().IsIgnored(floor, collider));
        Steps(_w, 10);
        Assert.True(box.Transform.Position.Y < 0.3f, $"box at {box.Transform.Position.Y}");
        Assert.Equal(new[] { "hit Floor", "part Floor" }, heard.Heard);

        Runner.Platform.Physics.IgnoreCollision(collider, floor, ignore: false);
        box.Transform.Position = new Vec3(0f, 1f, 0f);
        // Otherwise the speed gathered while falling through would carry over to the new drop.
        box.Velocity = Vec3.Zero;
        Steps(_w, 100);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.Equal(3, heard.Heard.Count);
    }

    [Fact]
    public void An_ignored_pair_reports_no_trigger_messages()
    {
        var gate = Static<BoxCollider>(_w, "Gate", Vec3.Zero, trigger: true);
        var heard = gate.Object.AddComponent<ContactRecorder>();
        var body = Body<SphereCollider>(_w, "Ball", Vec3.Zero);
        body.IsKinematic = true;
        _w.Physics().IgnorePair(gate, body.Get<SphereCollider>()!);
        Steps(_w, 3);
        Assert.Empty(heard.Heard);
        // Nothing moves here: lifting the ignore is enough for the standing overlap to be entered
        // in the next step.
        _w.Physics().IgnorePair(gate, body.Get<SphereCollider>()!, false);
        StepOnce(_w);
        Assert.Equal(new[] { "enter Ball" }, heard.Heard);
    }

    [Theory]
    [InlineData(8, 9, false, false)]
    [InlineData(8, 9, true, true)]
    [InlineData(8, 8, false, false)]
    [InlineData(8, 10, false, true)]
    public void The_layer_matrix_decides_which_layers_collide_and_trigger(int boxLayer, int floorLayer, bool collide, bool lands)
    {
        var physics = _w.Physics();
        // For floor layer 10 the switch is set on 8 and 9, so that row shows an unrelated pair
        // still colliding.
        physics.LayerMatrix.SetCollides(8, floorLayer == 10 ? 9 : floorLayer, collide);
        var floor = Floor(_w);
        floor.Object.Layer = floorLayer;
        var box = Body<BoxCollider>(_w, "Box", new Vec3(0f, 1f, 0f));
        box.Object.Layer = boxLayer;
        var gate = Static<BoxCollider>(_w, "Gate", new Vec3(0f, 0.5f, 0f), trigger: true);
        gate.Object.Layer = floorLayer;
        var heard = box.Object.AddComponent<ContactRecorder>();
        Steps(_w, 60);
        Assert.Equal(lands, box.Transform.Position.Y > 0.4f);
        Assert.Equal(lands, heard.Count("enter Gate") == 1);
    }

    [Fact]
    public void Triggers_and_static_colliders_reach_a_behaviour_on_the_body_of_a_child()
    {
        Floor(_w);
        var cart = Body<BoxCollider>(_w, "Cart", new Vec3(0f, 2f, 0f));
        var onCart = cart.Object.AddComponent<ContactRecorder>();
        // The bumper has no body of its own, so it counts as part of the cart. Its sphere reaches
        // down to 1 - 0.5 = 0.5 while the cart's box ends at 1.5, so only the bumper lands and the
        // cart's single message must come from it.
        var bumper = _w.CreateObject("Bumper", cart.Transform);
        bumper.Transform.LocalPosition = new Vec3(0f, -1f, 0f);
        bumper.AddComponent<SphereCollider>();
        var onBumper = bumper.AddComponent<ContactRecorder>();
        Steps(_w, 100);
        Assert.Equal(new[] { "hit Floor" }, onBumper.Heard);
        Assert.Equal(new[] { "hit Floor" }, onCart.Heard);
    }

    [Fact]
    public void A_scene_load_takes_every_body_and_pair_with_it_and_tells_the_next_scene_nothing()
    {
        var t = new TestWorld();
        t.LoadScene("First", w =>
        {
            Floor(w);
            Body<BoxCollider>(w, "Box", new Vec3(0f, 0.6f, 0f));
            Static<BoxCollider>(w, "Gate", new Vec3(0f, 0.5f, 0f), trigger: true);
        });
        Steps(t.World, 20);
        ContactRecorder? heard = null;
        // The first scene is left with the box still inside the gate. The new recorder would hear
        // any exit that leaked over, and its post is the one collider that may remain.
        t.LoadScene("Second", w => heard = Static<SphereCollider>(w, "Post", new Vec3(50f, 0f, 0f)).Object.AddComponent<ContactRecorder>());
        Steps(t.World, 5);
        var physics = t.World.Physics();
        Assert.Equal(0, physics.BodyCount);
        Assert.Equal(1, physics.ColliderCount);
        Assert.Empty(heard!.Heard);
        Assert.Empty(t.Errors);
    }
}
