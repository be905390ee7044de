using Runner.Game;

namespace Game.Tests.Crowd;

public class KnockTests
{
    private static CrowdRig Filled(params int[] colours)
    {
        var rig = new CrowdRig();
        foreach (var c in colours) { rig.Pickup(c); rig.Frame(); }
        return rig;
    }

    // Slot knocked, colours picked up before -> slots shown after, score text after, figures thrown.
    [Theory]
    [InlineData(1, "0,1,2", "Red,-,-", "1", 2)]   // frees the slot and the full slots below it
    [InlineData(0, "0,1,2", "-,-,-", "0", 3)]
    [InlineData(2, "0,1,2", "Red,Blue,-", "2", 1)]
    [InlineData(0, "2", "-,-,-", "0", 1)]
    [InlineData(2, "0", "Red,-,-", "1", 0)]       // an empty slot with nothing full below: nothing happens
    public void A_block_frees_the_slot_and_the_full_slots_below_it_and_sets_the_score_to_its_number(
        int slot, string colours, string shown, string score, int figures)
    {
        var rig = Filled(colours.Split(',').Select(int.Parse).ToArray());
        rig.KnockEffect.Stop();
        rig.Block(slot);
        rig.Frame();
        Assert.Equal(shown, rig.Shown());
        Assert.Equal(score, rig.ScoreText);
        Assert.Equal(int.Parse(score), rig.Collector.Score);
        Assert.Equal(figures, rig.FallingFigures);
        Assert.Equal(figures > 0, rig.KnockEffect.IsPlaying);
        if (figures > 0) Assert.Equal(rig.Slots[slot].Transform.Position, rig.KnockEffect.Transform.Position);
    }

    // Colours picked up, slot knocked -> the figures thrown, in hierarchy order.
    [Theory]
    [InlineData("0,1,2", 0, "RedFall,RedFall,RedFall")]
    [InlineData("0,1,2", 1, "BlueFall,BlueFall")]
    [InlineData("2,0,1", 0, "GreenFall,GreenFall,GreenFall")]
    [InlineData("2,0,1", 2, "BlueFall")]
    public void Every_freed_slot_throws_a_figure_of_the_knocked_slots_colour_where_its_own_character_was_and_upward(
        string colours, int slot, string thrown)
    {
        var rig = Filled(colours.Split(',').Select(int.Parse).ToArray());
        var shownAt = rig.Slots.Select(s => s.ShownCharacter!.Transform.Position).ToArray();
        rig.Block(slot);
        rig.Frame();
        var figures = rig.World.Scene.Roots.Where(r => r.Name.EndsWith("Fall")).ToList();
        Assert.Equal(thrown, string.Join(",", figures.Select(f => f.Name)));
        for (var i = 0; i < figures.Count; i++)
        {
            var freed = rig.Slots[slot + i];
            Assert.Null(figures[i].Transform.Parent);
            Assert.False(freed.ShownCharacter!.IsActive);
            // Each freed slot keeps the colour it hid, for its own next knock.
            Assert.Equal(int.Parse(colours.Split(',')[slot + i]), freed.ShownColor);
            Assert.True(Vec3.Distance(shownAt[slot + i], figures[i].Transform.Position) < 0.5f);
        }
        rig.Frame();
        // 400 N once on a 1 kg figure over one 0.02 s step: about 8 units per second upward, less gravity.
        Assert.All(figures, f => Assert.InRange(f.Get<RigidBody>()!.Velocity.Y, 7f, 8.1f));
    }

    [Fact]
    public void An_empty_knocked_slot_hands_the_colour_it_last_showed_to_the_full_slots_below_it()
    {
        var rig = Filled(1, 2, 0);
        rig.Slots[0].SlotFull = false;
        rig.Slots[0].ShownCharacter!.SetActive(false);
        rig.Block(0);
        rig.Frame();
        Assert.Equal("-,-,-", rig.Shown());
        var figures = rig.World.Scene.Roots.Where(r => r.Name.EndsWith("Fall")).Select(f => f.Name);
        Assert.Equal(new[] { "BlueFall", "BlueFall" }, figures);
    }

    [Fact]
    public void A_second_block_on_the_same_slot_finds_nothing_full_and_does_nothing()
    {
        var rig = Filled(0, 1, 2);
        rig.Block(1);
        rig.Frame();
        rig.Collector.Score = 9;
        rig.Block(1);
        rig.Frame();
        Assert.Equal(9, rig.Collector.Score);
        Assert.Equal(2, rig.FallingFigures);
    }

    [Fact]
    public void A_pickup_after_a_knock_refills_the_freed_slot_of_lowest_index_first()
    {
        var rig = Filled(2, 0);
        Assert.Equal("Green,Red,-", rig.Shown());
        rig.Block(0);
        rig.Frame();
        rig.Pickup(1);
        rig.Frame();
        Assert.Equal("Blue,-,-", rig.Shown());
        Assert.Equal("1", rig.ScoreText);
        rig.Pickup(2);
        rig.Frame();
        Assert.Equal("Blue,Green,-", rig.Shown());
    }

    [Fact]
    public void A_slot_marked_full_from_outside_without_a_character_ends_the_knock_after_clearing_it()
    {
        var rig = Filled();
        rig.Slots[0].SlotFull = true;
        rig.Collector.Score = 5;
        rig.Block(0);
        rig.Frame();
        Assert.False(rig.Slots[0].SlotFull);
        Assert.Equal(5, rig.Collector.Score);
        Assert.False(rig.KnockEffect.IsPlaying);
        Assert.Single(rig.W.Errors);
    }

    [Fact]
    public void A_figure_template_without_a_rigid_body_is_copied_and_then_the_knock_ends()
    {
        var rig = Filled(0, 0);
        var bare = rig.World.CreateTemplate("RedFall");
        foreach (var s in rig.Slots) s.CandyManFallDown[0] = bare;
        rig.Block(0);
        rig.Frame();
        Assert.Equal("-,Red,-", rig.Shown());
        Assert.Equal(1, rig.FallingFigures);
        Assert.Equal("2", rig.ScoreText);
        Assert.Contains(rig.W.Errors, e => e.Message.Contains("rigid body"));
    }

    [Theory]
    [InlineData("Particle")]
    [InlineData("Center")]
    public void A_knocked_slot_without_its_effect_or_collector_frees_only_the_first_slot_and_ends(string missing)
    {
        var rig = Filled(0, 1, 2);
        if (missing == "Particle") rig.Slots[0].Particle = null;
        else rig.Slots[0].Center = null;
        rig.KnockEffect.Stop();
        rig.Block(0);
        rig.Frame();
        Assert.Equal("-,Blue,Green", rig.Shown());
        Assert.Equal(1, rig.FallingFigures);
        Assert.Equal("3", rig.ScoreText);
        Assert.Equal(missing == "Center", rig.KnockEffect.IsPlaying);
        Assert.Single(rig.W.Errors);
    }

    [Fact]
    public void A_colour_without_a_figure_template_empties_the_slots_and_the_knock_goes_on()
    {
        var rig = Filled(1, 0);
        foreach (var s in rig.Slots) s.CandyManFallDown = s.CandyManFallDown[..1];
        rig.Block(0);
        rig.Frame();
        Assert.Equal("-,-,-", rig.Shown());
        Assert.Equal(0, rig.FallingFigures); // both take the knocked slot's blue, which has no template
        Assert.Equal("0", rig.ScoreText);
        Assert.True(rig.W.Logged("no falling figure of colour 1"));
        Assert.Empty(rig.W.Errors);
    }

    [Fact]
    public void Other_tags_do_not_knock_and_the_logger_logs_every_trigger_entry()
    {
        var rig = Filled(0);
        rig.Slots[0].Object.AddComponent<test1>();
        rig.Frame();
        rig.Touch("Untagged", rig.Slots[0].Transform.Position);
        rig.Frame();
        Assert.Equal("Red,-,-", rig.Shown());
        Assert.Equal(1, rig.W.Log.CountOf("Trigger"));
    }
}
