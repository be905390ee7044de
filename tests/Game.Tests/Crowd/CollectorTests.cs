/*
 * Drives the player's collector through physics contacts and checks the crowd that results: which
 * slot shows which colour, the score, the touch trigger and effect, and the reactions to the dead
 * area and the finish line. A typical test builds a CrowdRig, places a tagged box with Pickup or
 * Touch, and calls Frame, because the contact only arrives when the world steps. References are
 * removed through the rig's tweak callback, before the first frame. Slot contents are compared as
 * text from Shown, such as "Green,Red,-".
 */
using Runner.Game;

namespace Game.Tests.Crowd;

public class CollectorTests
{
    [Fact]
    public void Slots_are_discovered_in_hierarchy_order_and_prepared_with_one_hidden_copy_per_colour()
    {
        var rig = new CrowdRig();
        Assert.Equal(new[] { "Slot0", "Slot1", "Slot2" }, rig.Collector.Slots.Select(s => s.Name));
        // The first entry is the player itself, ahead of the slots.
        Assert.Equal(rig.Player.Transform, rig.Collector.SlotsTemp[0]);
        Assert.Equal("0", rig.ScoreText);
        foreach (var slot in rig.Slots)
        {
            // The rig filled Char with shared templates; its first frame has already replaced them
            // with copies that belong to the slot.
            var copies = slot.Char.Select(c => c!).ToArray();
            Assert.Equal(CrowdRig.Colours, copies.Select(c => c.Name));
            Assert.All(copies, c =>
            {
                Assert.False(c.IsTemplate);
                Assert.False(c.IsActive);
                Assert.Equal(slot.Transform, c.Transform.Parent);
                Assert.Equal(slot.Transform.Position, c.Transform.Position);
            });
            Assert.False(slot.SlotFull);
        }
        Assert.Equal("-,-,-", rig.Shown());
    }

    [Fact]
    public void A_character_kept_inside_a_turned_slot_is_prepared_at_the_slot_with_the_rotation_it_shows()
    {
        // Built without CrowdRig, because there the characters are separate templates, while here
        // the character is an inactive child of its slot.
        var w = new TestWorld();
        CharChilds slot = null!;
        SceneObject template = null!;
        w.LoadScene("Level01", world =>
        {
            var player = world.CreateObject("Player");
            player.Transform.Rotation = MathX.Euler(new Vec3(0, 90, 0));
            var at = world.CreateObject("Slot0", player.Transform);
            at.Transform.LocalPosition = new Vec3(0, 1, 0);
            template = world.CreateObject("Red", at.Transform);
            template.Transform.LocalPosition = new Vec3(0.3f, 0, 0);
            template.Transform.LocalRotation = MathX.Euler(new Vec3(0, 30, 0));
            template.Transform.LocalScale = new Vec3(0.5f, 0.32f, 0.5f);
            template.SetActive(false);
            slot = at.AddComponent<CharChilds>();
            slot.Char = [template];
        });
        w.Step();

        var copy = slot.Char[0]!;
        // The character placed in the slot only serves as the source; Char now refers to a new
        // object.
        Assert.NotSame(template, copy);
        Assert.Equal(slot.Transform, copy.Transform.Parent);
        // The character's own offset of 0.3 is not carried over: the copy sits exactly at the
        // slot.
        Assert.True(Vec3.Distance(slot.Transform.Position, copy.Transform.Position) < 1e-4f);
        // The player's 90 degrees and the character's own 30 add up to 120; the slot between them
        // adds no turn.
        Assert.Equal(120f, copy.Transform.EulerAngles.Y, 3);
        Assert.True(Vec3.Distance(template.Transform.LocalScale, copy.Transform.LocalScale) < 1e-4f);
        Assert.False(copy.IsActive);
    }

    [Fact]
    public void Pickups_fill_the_slots_in_order_with_their_colours_and_the_score_text_shows_the_count()
    {
        var rig = new CrowdRig();
        var first = rig.Pickup(2);
        // Pickup only places the box; the collector reacts during this step.
        rig.Frame();
        Assert.False(first.IsActive);
        // Colour 2 is the third entry of CrowdRig.Colours, Green, and the first free slot takes
        // it.
        Assert.Equal("Green,-,-", rig.Shown());
        Assert.Equal("1", rig.ScoreText);
        Assert.True(rig.Collector.PlayerAnim!.GetTrigger(AddChar.TouchTrigger));
        Assert.True(rig.Collector.TouchParticle!.IsPlaying);

        rig.Pickup(0);
        rig.Frame();
        Assert.Equal("Green,Red,-", rig.Shown());
        Assert.Equal(2, rig.Collector.Score);
        Assert.Equal("2", rig.ScoreText);
    }

    [Fact]
    public void With_every_slot_full_a_pickup_still_disappears_touches_and_counts_but_shows_nothing()
    {
        var rig = new CrowdRig();
        for (var i = 0; i < 3; i++) { rig.Pickup(1); rig.Frame(); }
        Assert.Equal("Blue,Blue,Blue", rig.Shown());
        // The earlier pickups left the trigger set, so it is cleared here; otherwise the check
        // below would pass without the fourth pickup doing anything.
        rig.Collector.PlayerAnim!.ResetTrigger(AddChar.TouchTrigger);
        var extra = rig.Pickup(0);
        rig.Frame();
        Assert.False(extra.IsActive);
        Assert.Equal("Blue,Blue,Blue", rig.Shown());
        Assert.Equal("4", rig.ScoreText);
        Assert.True(rig.Collector.PlayerAnim!.GetTrigger(AddChar.TouchTrigger));
        // Exactly one active figure in each slot shows that the extra pickup did not put a second
        // one on top.
        Assert.All(rig.Slots, s => Assert.Equal(1, s.Char.Count(c => c!.IsActive)));
    }

    /// <summary>
    /// With three colours the valid indexes are 0 to 2, so 3 is the first one too high, -1 is just
    /// too low, and the largest int would expose a check that overflows.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_pickup_colour_outside_the_slot_tables_leaves_the_slot_free_and_the_next_good_pickup_fills_it(int colour)
    {
        var rig = new CrowdRig();
        rig.Pickup(colour);
        rig.Frame();
        Assert.Equal("-,-,-", rig.Shown());
        Assert.Equal("1", rig.ScoreText); // the pickup still counts, as with a full crowd
        Assert.True(rig.W.Logged($"Pickup colour {colour} has no character"));
        Assert.Empty(rig.W.Errors);

        rig.Pickup(1);
        rig.Frame();
        // Filling Slot0, not Slot1, proves that the bad colour did not mark the slot as taken.
        Assert.Equal("Blue,-,-", rig.Shown());
    }

    [Fact]
    public void A_slot_shown_a_colour_it_lacks_directly_stays_as_it_was()
    {
        var rig = new CrowdRig();
        // Calls the slot without going through the collector, so the slot itself has to reject an
        // index beyond its three characters.
        rig.Slots[0].ActivatedCharacter(7);
        Assert.Null(rig.Slots[0].ShownCharacter);
        Assert.All(rig.Slots[0].Char, c => Assert.False(c!.IsActive));
    }

    [Theory]
    [InlineData("no CandyColor", "-,-,-", "0")]  // the pickup is gone, nothing else happens
    [InlineData("no PlayerAnim", "Blue,-,-", "0")] // filled, but the count stops at the trigger
    public void Missing_references_end_the_pickup_where_they_are_used(string what, string shown, string score)
    {
        var rig = new CrowdRig((r, _) => { if (what == "no PlayerAnim") r.Collector.PlayerAnim = null; });
        // Touch without a colour adds no CandyColor component, while the tag still makes the box a
        // pickup.
        var pickup = what == "no CandyColor" ? rig.Touch(AddChar.PickupTag, rig.Player.Transform.Position) : rig.Pickup(1);
        rig.Frame();
        Assert.False(pickup.IsActive);
        Assert.Equal(shown, rig.Shown());
        Assert.Equal(score, rig.ScoreText);
        // One contact gives one error: the handler stops at the missing reference and does not run
        // again for the same box.
        Assert.Single(rig.W.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pickup_without_its_touch_effect_counts_in_full_and_logs_nothing(bool destroyed)
    {
        // Covers two ways to lose the effect: a field that was never set, and a field still
        // pointing to an object destroyed while running.
        var rig = new CrowdRig((r, _) => { if (!destroyed) r.Collector.TouchParticle = null; });
        if (destroyed)
        {
            rig.World.Destroy(rig.Collector.TouchParticle!.Object);
            rig.Frame();
        }
        rig.Pickup(1);
        rig.Frame();
        Assert.Equal("Blue,-,-", rig.Shown());
        Assert.Equal("1", rig.ScoreText);
        Assert.Empty(rig.W.Errors);
    }

    [Fact]
    public void An_inactive_slot_is_not_discovered_until_AddCharacter_runs_again_after_it_is_activated()
    {
        var rig = new CrowdRig((r, _) => r.Slots[1].Object.SetActive(false));
        Assert.Equal(new[] { "Slot0" }, rig.Collector.Slots.Select(s => s.Name)); // Slot2 hangs below the inactive Slot1
        rig.Pickup(0); rig.Frame();
        rig.Pickup(0); rig.Frame();
        // The second pickup found no free slot among those discovered, and Slot1 was not filled
        // behind the collector's back.
        Assert.False(rig.Slots[1].SlotFull);

        rig.Slots[1].Object.SetActive(true);
        rig.Frame();
        // Activating the slot does not add it to the collector's list; only this call searches the
        // hierarchy again.
        rig.Collector.AddCharacter();
        Assert.Equal(new[] { "Slot0", "Slot1", "Slot2" }, rig.Collector.Slots.Select(s => s.Name));
        rig.Pickup(2); rig.Frame();
        // Slot0 keeps its Red through the second search, so the new pickup goes to Slot1.
        Assert.Equal("Red,Green,-", rig.Shown());
    }

    [Fact]
    public void The_dead_area_stops_the_joystick_steering_and_shows_the_failure_display_but_leaves_the_spline_run()
    {
        // The run must be on, or the later check that the player still moves along the track could
        // not hold.
        var rig = new CrowdRig(running: true);
        rig.Touch(AddChar.DeadAreaTag, rig.Player.Transform.Position);
        rig.Frame();
        Assert.False(rig.Player.Get<MoveLimit>()!.StartGame);
        Assert.True(rig.Collector.DeadObject!.IsActive);
        Assert.True(rig.Collector.DeadObject.Get<UiPanel>()!.IsShown);
        Assert.True(rig.Collector._Controller!.GameStart);
        var z = rig.Player.Transform.Position.Z;
        rig.Frame(5);
        // Only the sideways steering was stopped; the forward movement goes on.
        Assert.True(rig.Player.Transform.Position.Z > z);

        // Still reacting: a later finish line runs its whole sequence.
        rig.Touch(AddChar.FinishLineTag, rig.Player.Transform.Position);
        rig.Frame();
        // The finish line, unlike the dead area, ends the run itself, makes the body kinematic and
        // turns the camera to its last aim point.
        Assert.False(rig.Collector._Controller.GameStart);
        Assert.True(rig.Player.Get<RigidBody>()!.IsKinematic);
        Assert.Same(rig.Collector.LastCameraAimPoint, rig.Collector._Camera!.LookAt);
    }

    [Fact]
    public void A_dead_area_without_MoveLimit_ends_before_the_failure_display()
    {
        var rig = new CrowdRig(withMoveLimit: false);
        rig.Touch(AddChar.DeadAreaTag, rig.Player.Transform.Position);
        rig.Frame();
        // The display starts hidden, so finding it still hidden shows that the handler stops the
        // steering first and ends there when MoveLimit is missing.
        Assert.False(rig.Collector.DeadObject!.IsActive);
        Assert.Contains(rig.W.Errors, e => e.Message.Contains("MoveLimit"));
    }

    [Fact]
    public void Other_tags_are_ignored()
    {
        var rig = new CrowdRig();
        // The box carries a valid colour, so its tag is the only reason for it to be ignored.
        var other = rig.Touch("Untagged", rig.Player.Transform.Position, colour: 0);
        rig.Frame();
        Assert.True(other.IsActive);
        Assert.Equal("-,-,-", rig.Shown());
        Assert.Equal(0, rig.Collector.Score);
    }
}
