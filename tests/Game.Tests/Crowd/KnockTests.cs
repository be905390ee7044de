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
    public void Every_freed_slot_throws_a_figure_of_the_knocked_slots_colour_where_its_own_character_was_up_and_aside(
        string colours, int slot, string thrown)
    {
        var rig = Filled(colours.Split(',').Select(int.Parse).ToArray());
        var shownAt = rig.Slots.Select(s => s.ShownCharacter!.Transform.Position).ToArray();
        rig.Block(slot);
        rig.Frame();
        // Figures come from the slot's own pool, so only the ones thrown are active.
        var figures = rig.World.Scene.Roots.Where(r => r.Name.EndsWith("Fall") && r.IsActive).ToList();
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
        // A hop up, less a frame of gravity, and out to the side (the verge), not a flight into the sky.
        Assert.All(figures, f => Assert.InRange(f.Get<RigidBody>()!.Velocity.Y, 1.8f, 2.51f));
        Assert.All(figures, f => Assert.InRange(MathF.Abs(Vec3.Dot(f.Get<RigidBody>()!.Velocity, rig.Player.Transform.Right)), 2.5f, 3.01f));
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
        var figures = rig.World.Scene.Roots.Where(r => r.Name.EndsWith("Fall") && r.IsActive).Select(f => f.Name);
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

public class KnockPoolTests
{
    private const float RemovalDelay = 1f;

    /// <summary>A rig whose figures put themselves away a second after they are thrown, with things to touch built far off.</summary>
    private static (CrowdRig Rig, SceneObject[] Pickups, SceneObject Block) Rig()
    {
        var rig = new CrowdRig((r, w) =>
        {
            foreach (var t in r.FallTemplates) t.AddComponent<DestroySelf>().DestroyTime = RemovalDelay;
        });
        var pickups = Enumerable.Range(0, 6).Select(i => rig.Touch(AddChar.PickupTag, new Vec3(50 + 3 * i, 0, -50), colour: i % 3)).ToArray();
        var block = rig.Touch(CharChilds.BlockTag, new Vec3(-50, 0, -50));
        rig.Frame(2);
        return (rig, pickups, block);
    }

    /// <summary>Fills the three slots with the next pickups, knocks the lowest, and lets the figures fall and go away.</summary>
    private static void Cycle(CrowdRig rig, SceneObject[] pickups, SceneObject block, int round, long[] bytes, ref int frame)
    {
        for (var i = 0; i < 3; i++)
        {
            pickups[round * 3 + i].Transform.Position = rig.Player.Transform.Position;
            Measure(rig, bytes, ref frame);
        }
        block.Transform.Position = rig.Slots[0].Transform.Position;
        Measure(rig, bytes, ref frame);
        block.Transform.Position = new Vec3(-50, 0, -50);
        for (var i = 0; i < 60; i++) Measure(rig, bytes, ref frame);
    }

    private static void Measure(CrowdRig rig, long[] bytes, ref int frame)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Frame();
        bytes[frame++] = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Knocks_throw_figures_made_at_start_that_come_back_after_their_removal_and_allocate_nothing()
    {
        // A first rig plays the same once, so what the runtime does the first time in the process is not counted.
        var bytes = new long[200];
        var warm = Rig();
        var f = 0;
        Cycle(warm.Rig, warm.Pickups, warm.Block, 0, bytes, ref f);

        // Two measured rigs: a frame counts as allocating only when it does so in both, so one busy moment of the
        // runtime (a method compiled again while the machine is loaded) cannot fail the test.
        var again = new long[bytes.Length];
        var second = Rig();
        f = 0;
        Cycle(second.Rig, second.Pickups, second.Block, 0, again, ref f);
        Cycle(second.Rig, second.Pickups, second.Block, 1, again, ref f);

        var (rig, pickups, block) = Rig();
        var made = rig.World.Scene.Roots.Where(r => r.Name.EndsWith("Fall")).ToList();
        Assert.Equal(3 * 3 * CharChilds.FiguresPerColour, made.Count);
        Assert.All(made, m => Assert.False(m.IsActive));

        f = 0;
        Array.Clear(bytes);
        Cycle(rig, pickups, block, 0, bytes, ref f);
        Cycle(rig, pickups, block, 1, bytes, ref f);
        var allocating = Enumerable.Range(0, f).Where(i => bytes[i] > 0 && again[i] > 0).Select(i => $"frame {i}: {bytes[i]} B").ToList();
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
        // Two knocks of three figures each, all from the ones made at start and all put away again.
        Assert.Equal(made.Count, rig.World.Scene.Roots.Count(r => r.Name.EndsWith("Fall")));
        Assert.Equal(0, rig.FallingFigures);
        Assert.Empty(rig.W.Errors);
    }

    [Fact]
    public void A_figure_is_removed_its_delay_after_it_is_thrown_and_is_thrown_again_from_rest()
    {
        var (rig, pickups, block) = Rig();
        rig.Frame(40); // well after the start: the delay counts from the throw
        pickups[0].Transform.Position = rig.Player.Transform.Position;
        rig.Frame();
        block.Transform.Position = rig.Slots[0].Transform.Position;
        rig.Frame();
        var figure = rig.World.Scene.Roots.Single(r => r.Name == "RedFall" && r.IsActive);
        rig.Frame((int)(RemovalDelay / CrowdRig.Step) - 3);
        Assert.True(figure.IsActive);
        rig.Frame(4);
        Assert.False(figure.IsActive);
        Assert.False(figure.IsDestroyed);

        // Thrown again: from the slot, at rest before its push, not with the speed it had when put away.
        block.Transform.Position = new Vec3(-50, 0, -50);
        rig.Frame();
        pickups[3].Transform.Position = rig.Player.Transform.Position;
        rig.Frame();
        var shownAt = rig.Slots[0].ShownCharacter!.Transform.Position;
        block.Transform.Position = rig.Slots[0].Transform.Position;
        rig.Frame();
        var again = rig.World.Scene.Roots.Single(r => r.Name == "RedFall" && r.IsActive);
        Assert.True(Vec3.Distance(shownAt, again.Transform.Position) < 0.5f);
        rig.Frame();
        Assert.InRange(again.Get<RigidBody>()!.Velocity.Y, 1.8f, 2.51f);
    }
}
