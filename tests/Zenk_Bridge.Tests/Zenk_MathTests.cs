/*
 * Checks the math helpers: linear remapping, random points between two radii, and a search for a
 * named object in a hierarchy. The random tests use seeded generators so that a failure repeats,
 * and one of them replaces the static source that the short overloads draw from.
 */
using Zenk_Tools.Bridge;

namespace Zenk_Bridge.Tests;

public class Zenk_MathTests
{
    /// <summary>
    /// The result is toMin + (from - fromMin) / (fromMax - fromMin) * (toMax - toMin). A reversed
    /// range works too: (2.5 - 10) / (0 - 10) = 0.75. An empty range divides by zero, so 1 / 0
    /// gives infinity.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 1f, 0.5f)]
    [InlineData(15f, 0f, 10f, 0f, 1f, 1.5f)]
    [InlineData(-5f, 0f, 10f, 0f, 1f, -0.5f)]
    [InlineData(0f, 0f, 10f, 1f, 0f, 1f)]
    [InlineData(2.5f, 10f, 0f, 0f, 1f, 0.75f)]
    [InlineData(70f, 0f, 100f, 0f, 1f, 0.7f)]
    [InlineData(3f, 2f, 2f, 0f, 1f, float.PositiveInfinity)]
    public void Remap_is_linear_and_unclamped(float from, float fromMin, float fromMax, float toMin, float toMax, float expected) =>
        Assert.Equal(expected, Zenk_Math.Remap(from, fromMin, fromMax, toMin, toMax), 5);

    /// <summary>
    /// Here the division is 0 / 0, which gives NaN instead of infinity.
    /// </summary>
    [Fact]
    public void Remap_of_an_empty_range_at_its_point_is_not_a_number() =>
        Assert.True(float.IsNaN(Zenk_Math.Remap(2, 2, 2, 0, 1)));

    [Fact]
    public void Points_in_3D_lie_between_the_radii_in_every_direction()
    {
        var rng = new Rng(3);
        var sum = Vec3.Zero;
        for (var i = 0; i < 2000; i++)
        {
            // Equal radii leave one possible length, so just the direction varies.
            var p = Zenk_Math.RandomBetweenRadius3D(2, 2, rng);
            Assert.Equal(2f, p.Length(), 4);
            sum += p;
            var q = Zenk_Math.RandomBetweenRadius3D(1, 3, rng).Length();
            Assert.InRange(q, 1f - 1e-4f, 3f + 1e-4f);
        }
        // Directions spread over the sphere rather than bunching on one side.
        Assert.True((sum / 2000).Length() < 0.25f);
    }

    [Fact]
    public void Points_in_2D_sit_in_the_plane_at_whole_degrees_from_up()
    {
        var rng = new Rng(5);
        var seenUp = false;
        var angles = new HashSet<int>();
        // About 55 draws per whole degree make it very likely that all 360 turn up.
        for (var i = 0; i < 20000; i++)
        {
            var p = Zenk_Math.RandomBetweenRadius2D(3, 3, rng);
            Assert.Equal(0f, p.Z);
            Assert.Equal(3f, new Vec2(p.X, p.Y).Length(), 4);
            // X comes first in Atan2, so 0 degrees is straight up and angles grow towards positive
            // X.
            var deg = MathF.Atan2(p.X, p.Y) * 180f / MathF.PI;
            if (deg < 0) deg += 360f;
            var whole = (int)MathF.Round(deg);
            Assert.Equal(whole, deg, 2);
            // An angle just below 360 rounds to 360, which the remainder folds back onto 0.
            angles.Add(whole % 360);
            if (whole % 360 == 0) { seenUp = true; Assert.Equal(new Vec3(0, 3, 0), p); }
        }
        Assert.True(seenUp);
        Assert.Equal(360, angles.Count);
    }

    [Fact]
    public void The_shared_source_serves_the_short_overloads()
    {
        Zenk_Math.Random = new Rng(9);
        var a = Zenk_Math.RandomBetweenRadius2D(1, 4);
        // Seeding again restarts the sequence, so the same call must give the same point.
        Zenk_Math.Random = new Rng(9);
        Assert.Equal(a, Zenk_Math.RandomBetweenRadius2D(1, 4));
        Assert.Equal(2f, Zenk_Math.RandomBetweenRadius3D(2, 2).Length(), 4);
    }

    [Fact]
    public void GetChildGameObject_searches_the_object_then_descendants_depth_first_including_inactive()
    {
        var w = new TestWorld().World;
        var root = w.CreateObject("Root");
        var a = w.CreateObject("A", root.Transform);
        var deep = w.CreateObject("Twin", a.Transform);
        var hidden = w.CreateObject("Hidden", deep.Transform);
        var b = w.CreateObject("Twin", root.Transform);
        a.SetActive(false);

        Assert.Same(root, Zenk_Math.GetChildGameObject(root, "Root"));
        Assert.Same(hidden, Zenk_Math.GetChildGameObject(root, "Hidden"));
        // The Twin below A is found before the one directly under Root, which a level-by-level
        // search would have returned first.
        Assert.Same(deep, Zenk_Math.GetChildGameObject(root, "Twin"));
        Assert.Same(b, Zenk_Math.GetChildGameObject(b, "Twin"));
        Assert.Null(Zenk_Math.GetChildGameObject(root, "twin"));
        Assert.Null(Zenk_Math.GetChildGameObject(null, "Root"));
    }
}
