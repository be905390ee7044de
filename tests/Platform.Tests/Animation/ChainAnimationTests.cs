/*
 * Checks how ChainAnimation makes a line of linked transforms lag, lean and settle behind a moving
 * root. Tail builds the scene and steps it once, then a test moves the root, steps the world and
 * reads where the links ended up. RigidTip gives the place the last link would have if the tail
 * were stiff, so the distance from it is the lag.
 */
namespace Runner.Platform.Tests.Animation;

public class ChainAnimationTests
{
    // A root with a tail of three links one unit apart behind it (-Z).
    private static (TestWorld W, ChainAnimation Chain, Transform[] Links) Tail(float blend)
    {
        var w = new TestWorld();
        var root = w.World.CreateObject("Player");
        var links = new Transform[3];
        var parent = root.Transform;
        // Every link is a child of the one before it, so the same local offset puts them at z -1,
        // -2 and -3 from the root.
        for (var i = 0; i < 3; i++)
        {
            var o = w.World.CreateObject("Link" + i, parent);
            o.Transform.LocalPosition = new Vec3(0, 0, -1);
            links[i] = o.Transform;
            parent = o.Transform;
        }
        // The component is added once the links exist, and the step below runs it on the straight
        // tail before a test moves anything.
        var chain = root.AddComponent<ChainAnimation>();
        chain.BlendAmount = blend;
        w.Step();
        return (w, chain, links);
    }

    private static Vec3 RigidTip(Transform root) => root.TransformPoint(new Vec3(0, 0, -3));

    [Fact]
    public void At_blend_0_the_tail_stays_rigid_while_the_root_moves()
    {
        var (w, chain, links) = Tail(0f);
        var root = chain.Transform;
        for (var i = 1; i <= 20; i++)
        {
            // Move and turn together: by the last frame the root is at (10, 0, 20) with a yaw of
            // 60 degrees.
            root.Position = new Vec3(i * 0.5f, 0, i);
            root.Rotation = MathX.Euler(0, i * 3f, 0);
            w.Step();
            Assert.True(Vec3.Distance(RigidTip(root), links[2].Position) < 1e-4f);
            Assert.Equal(new Vec3(0, 0, -1), links[1].LocalPosition);
        }
    }

    [Theory]
    [InlineData(1f, 20f)]
    [InlineData(0.5f, 10f)]
    [InlineData(1f, 180f)]
    public void A_tail_whipped_sideways_leans_no_more_than_its_bound_from_the_rigid_line(float blend, float maxLean)
    {
        var (w, chain, links) = Tail(blend);
        chain.MaxLean = maxLean;
        var root = chain.Transform;
        var leanMost = 0f;
        // A hard sideways zigzag: without a bound the tail swings far out.
        for (var i = 1; i <= 60; i++)
        {
            // Frames 1 to 9 go from x 0.6 to 5.4, frame 10 drops back to 0, and frames 11 to 19 do
            // the same on the negative side.
            root.Position = new Vec3((i / 10 % 2 == 0 ? 1 : -1) * (i % 10) * 0.6f, 0, 0);
            w.Step();
            var tip = links[2].Position - root.Position;
            // The root never turns here, so the rigid line is world -Z. The clamp keeps a dot
            // product rounded just past 1 from making Acos return NaN.
            var lean = MathF.Acos(Math.Clamp(Vec3.Dot(Vec3.Normalize(tip), -Vec3.UnitZ), -1f, 1f)) * 180f / MathF.PI;
            leanMost = MathF.Max(leanMost, lean);
            for (var k = 1; k < 3; k++) Assert.Equal(1f, Vec3.Distance(links[k - 1].Position, links[k].Position), 1e-3f);
        }
        // The lower limit matters too: a tail that hardly leaned would pass the upper one. With 20
        // degrees the greatest lean must lie between 10 and 20.1.
        if (maxLean < 90f) Assert.InRange(leanMost, 0.5f * maxLean, maxLean + 0.1f);
        else Assert.True(leanMost > 30f, $"unbounded lean {leanMost}");
    }

    [Fact]
    public void At_blend_1_the_tail_trails_a_sideways_move_keeps_its_length_and_settles_back()
    {
        var (w, chain, links) = Tail(1f);
        var root = chain.Transform;
        root.Position = new Vec3(2, 0, 0);
        w.Step();
        // The tip lags behind: it has not jumped with the root.
        var lag = Vec3.Distance(RigidTip(root), links[2].Position);
        Assert.True(lag > 0.5f, $"lag {lag}");
        for (var i = 0; i < 3; i++)
        {
            var anchor = i == 0 ? root.Position : links[i - 1].Position;
            Assert.Equal(1f, Vec3.Distance(anchor, links[i].Position), 1e-3f);
        }
        w.Run(3f);
        Assert.True(Vec3.Distance(RigidTip(root), links[2].Position) < 1e-2f);
    }

    [Fact]
    public void Half_blend_lags_less_than_full_and_turning_blend_off_snaps_rigid()
    {
        float LagAfterJump(float blend)
        {
            var (w, chain, links) = Tail(blend);
            chain.Transform.Position = new Vec3(2, 0, 0);
            w.Step();
            return Vec3.Distance(RigidTip(chain.Transform), links[2].Position);
        }
        Assert.True(LagAfterJump(0.5f) < LagAfterJump(1f));

        // Blend is switched off while the tail still lags, and one step must be enough to close
        // the gap.
        var (w2, c2, l2) = Tail(1f);
        c2.Transform.Position = new Vec3(2, 0, 0);
        w2.Step();
        c2.BlendAmount = 0f;
        w2.Step();
        Assert.True(Vec3.Distance(RigidTip(c2.Transform), l2[2].Position) < 1e-4f);
    }

    [Fact]
    public void Disabling_restores_the_rest_pose()
    {
        var (w, chain, links) = Tail(1f);
        chain.Transform.Position = new Vec3(2, 0, 0);
        w.Step();
        chain.Enabled = false;
        // Read before the next step, so switching off must itself put the links back; the five
        // steps after it show that nothing moves them again.
        Assert.Equal(new Vec3(0, 0, -1), links[0].LocalPosition);
        Assert.Equal(Quat.Identity, links[0].LocalRotation);
        w.Step(5);
        Assert.Equal(new Vec3(0, 0, -1), links[2].LocalPosition);
    }
}
