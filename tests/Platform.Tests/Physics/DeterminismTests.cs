namespace Runner.Platform.Tests.Physics;

public class DeterminismTests
{
    /// <summary>Boxes stacked four by four in layers, settling on a floor and on each other, stepped for a while.</summary>
    private static string Run(int boxes, int steps, Vec3 nudge = default)
    {
        var w = new TestWorld();
        var bodies = PhysicsScenes.FallingBoxes(w.World, boxes, columns: 4);
        bodies[^1].Transform.Position += nudge;
        PhysicsScenes.Steps(w.World, steps);
        return PoseHash.Of(w.World);
    }

    [Theory]
    [InlineData(1, 50)]
    [InlineData(64, 200)]
    [InlineData(300, 120)]
    public void The_same_scene_stepped_the_same_way_ends_in_the_same_poses_to_the_bit(int boxes, int steps)
    {
        Assert.Equal(Run(boxes, steps), Run(boxes, steps));
    }

    [Fact]
    public void A_change_far_below_a_millimetre_shows_in_the_hash()
    {
        Assert.NotEqual(Run(64, 200), Run(64, 200, new Vec3(0f, 1e-5f, 0f)));
    }
}
