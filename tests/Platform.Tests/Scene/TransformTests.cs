/*
 * Checks how transforms combine poses down a parent chain, and the rotation helpers in MathX they
 * are set up with. The tests build small trees in a bare World, set local or world values at one
 * place and read the result at another. Positions and directions are compared through Near, which
 * allows for rounding. Versions, parent links, sibling order and path lookups are compared
 * exactly.
 */
namespace Runner.Platform.Tests.Scene;

public class TransformTests
{
    private static void Near(Vec3 expected, Vec3 actual, float eps = 1e-4f) =>
        Assert.True(Vec3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parent_rotation_scale_and_position()
    {
        var w = new World();
        var p = w.CreateObject("P");
        p.Transform.LocalPosition = new Vec3(10, 0, 0);
        p.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        p.Transform.LocalScale = new Vec3(2, 2, 2);
        var c = w.CreateObject("C", p.Transform);
        // The child's (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and shifted by the
        // parent's 10 to give (12, 0, 0).
        c.Transform.LocalPosition = new Vec3(0, 0, 1);
        // +90 about Y turns +Z toward +X in this left-handed world.
        Near(new Vec3(12, 0, 0), c.Transform.Position);
        Near(Vec3.UnitX, c.Transform.Forward);
        // Setting a world position runs the chain backwards: less the parent's position it is (0,
        // 4, 0), the turn about Y leaves that alone, and halving for the scale gives (0, 2, 0).
        c.Transform.Position = new Vec3(10, 4, 0);
        Near(new Vec3(0, 2, 0), c.Transform.LocalPosition);
    }

    // Marking a subtree stale stops at what is already stale: the versions and poses below must still follow every
    // move above them, whichever parts were read in between.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Versions_and_poses_below_follow_every_move_above(bool readMiddle, bool readLeafBetween)
    {
        var w = new World();
        var chain = new Transform[6];
        for (var i = 0; i < chain.Length; i++)
        {
            chain[i] = w.CreateObject("L" + i, i == 0 ? null : chain[i - 1]).Transform;
            chain[i].LocalPosition = new Vec3(0, 1, 0);
        }
        var leaf = chain[^1];
        // Add returns false for a value already held, so each version is checked against all the
        // earlier ones and not just the last.
        var seen = new HashSet<long> { leaf.Version };
        Near(new Vec3(0, 6, 0), leaf.Position);
        for (var move = 1; move <= 4; move++)
        {
            chain[0].LocalPosition = new Vec3(move, 1, 0);
            // Reading here freshens the upper links while those below may still be stale, the mix
            // in which a mark that stops early could miss the leaf.
            if (readMiddle) _ = chain[2].Version + chain[2].Position.X;
            if (readLeafBetween) Assert.True(seen.Add(leaf.Version), "the leaf's version did not change after its root moved");
            chain[3].LocalRotation = MathX.Euler(0, 0, 90 * (move % 2));
            Assert.True(seen.Add(leaf.Version), "the leaf's version came back to an earlier value or did not change");
            // On odd moves link 3 sits at (move, 4, 0) turned 90 about Z, so the two links below
            // it point along -X: move 1 gives (-1, 4, 0). On even moves the turn is zero and the
            // chain stands straight.
            var expected = move % 2 == 1 ? new Vec3(move - 2, 4, 0) : new Vec3(move, 6, 0);
            Near(expected, leaf.Position);
            var version = leaf.Version;
            Assert.Equal(version, leaf.Version);
        }
        // A move to another parent is a change too.
        var other = w.CreateObject("Other").Transform;
        var before = leaf.Version;
        // The last move left link 3 unturned and the new parent is at the origin, so two links of
        // one unit each put the leaf at (0, 2, 0).
        chain[4].SetParent(other, keepWorldPose: false);
        Assert.NotEqual(before, leaf.Version);
        Near(new Vec3(0, 2, 0), leaf.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_only_when_asked(bool keep)
    {
        var w = new World();
        var p = w.CreateObject("P");
        p.Transform.Position = new Vec3(5, 0, 0);
        p.Transform.Rotation = MathX.Euler(0, 45, 0);
        var c = w.CreateObject("C");
        c.Transform.Position = new Vec3(1, 2, 3);
        // Without keeping, the local values stay as they were, so what was the world position (1,
        // 2, 3) becomes an offset from the turned parent.
        c.Transform.SetParent(p.Transform, keep);
        if (keep) Near(new Vec3(1, 2, 3), c.Transform.Position);
        else Near(new Vec3(1, 2, 3), c.Transform.LocalPosition);
        Assert.Same(p.Transform, c.Transform.Parent);
        Assert.DoesNotContain(c, w.Scene.Roots);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(80, 10, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        // The rotations are compared, not the angles, because different angles can describe one
        // rotation: 350 and -10 are the same turn.
        var q1 = MathX.Euler(x, y, z);
        var q2 = MathX.Euler(e);
        Assert.True(MathX.Angle(q1, q2) < 0.05f, $"{e}");
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // The order shows in the result: with Y first, forward would go to +X and the turn about X
        // would leave it there.
        var q = MathX.Euler(90, 90, 0);
        // X first tips forward down (-Y), then Y leaves it pointing down.
        Near(-MathX.Up, Vec3.Transform(Vec3.UnitZ, q));
        // With Y first, +X would go to -Z and the turn about Z would not raise it.
        var r = MathX.Euler(0, 90, 90);
        // Z first turns right (+X) up to +Y; then Y keeps it up.
        Near(MathX.Up, Vec3.Transform(Vec3.UnitX, r));
    }

    [Fact]
    public void Sibling_order_and_find_by_path()
    {
        var w = new World();
        var root = w.CreateObject("Root");
        var a = w.CreateObject("A", root.Transform);
        var b = w.CreateObject("B", root.Transform);
        w.CreateObject("Hand", b.Transform);
        b.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "B", "A" }, root.Transform.Children.Select(t => t.Object.Name));
        Assert.Equal(1, a.Transform.SiblingIndex);
        Assert.Equal("Hand", root.Transform.Find("B/Hand")!.Object.Name);
        Assert.Null(root.Transform.Find("A/Hand"));
        Assert.Equal("/Root/B/Hand", w.Scene.Find("/Root/B/Hand")!.Path);
        // Root is B's parent, so this would close a loop in the tree; it is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction()
    {
        // The direction has length √2, so it need not be normalized by the caller; being level, it
        // leaves up unchanged.
        var q = MathX.LookRotation(new Vec3(1, 0, 1));
        Near(Vec3.Normalize(new Vec3(1, 0, 1)), Vec3.Transform(Vec3.UnitZ, q));
        Near(MathX.Up, Vec3.Transform(MathX.Up, q));
    }
}
