/*
 * Checks the ray, line and sphere queries and the bounds of colliders. Most tests lay out the
 * three boxes of Row and ask by layer mask, reach or position; the rest place a collider or two of
 * their own. No test here advances the physics, so the answers must come from the current
 * transforms and active states.
 */
using static Runner.Testing.PhysicsScenes;

namespace Runner.Platform.Tests.Physics;

public class QueryTests
{
    private readonly World _w = new TestWorld().World;

    /// <summary>Three unit boxes on the +X axis at x = 2 (layer 0), 4 (layer 8, a trigger) and 6 (layer 9).</summary>
    private (BoxCollider Near, BoxCollider Trigger, BoxCollider Far) Row()
    {
        // The unit boxes reach 0.5 to either side, so their faces towards the origin lie at x =
        // 1.5, 3.5 and 5.5; the distances expected below follow from these.
        var near = Static<BoxCollider>(_w, "Near", new Vec3(2f, 0f, 0f));
        var trigger = Static<BoxCollider>(_w, "Trigger", new Vec3(4f, 0f, 0f), trigger: true);
        trigger.Object.Layer = 8;
        var far = Static<BoxCollider>(_w, "Far", new Vec3(6f, 0f, 0f));
        far.Object.Layer = 9;
        return (near, trigger, far);
    }

    /// <summary>
    /// Reach is measured to the face that is hit: 1.4 stops short of Near at 1.5, and 5 stops short
    /// of Far at 5.5. A mask of 0 matches no layer. Triggers are found like solid colliders.
    /// </summary>
    [Theory]
    [InlineData(0xffffffffu, 100f, "Near", 1.5f)]
    [InlineData(1u << 8 | 1u << 9, 100f, "Trigger", 3.5f)]
    [InlineData(1u << 9, 100f, "Far", 5.5f)]
    [InlineData(1u << 9, 5f, null, 0f)]
    [InlineData(0xffffffffu, 1.4f, null, 0f)]
    [InlineData(0u, 100f, null, 0f)]
    public void A_ray_finds_the_nearest_collider_of_its_mask_within_reach(uint mask, float reach, string? expected, float distance)
    {
        Row();
        // The direction has length 3 on purpose: reach and hit distance are in world units, not in
        // multiples of that length.
        var found = Runner.Platform.Physics.RayCast(_w, Vec3.Zero, new Vec3(3f, 0f, 0f), out var hit, reach, new LayerBits(mask));
        Assert.Equal(expected != null, found);
        // On a miss there is no hit to look at, and the row's distance of 0 is only a filler.
        if (expected == null) return;
        Assert.Equal(expected, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(new Vec3(distance, 0f, 0f), hit.Point);
        Assert.Equal(-Vec3.UnitX, hit.Normal);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_it_by()
    {
        Row();
        Assert.True(Runner.Platform.Physics.RayCast(_w, new Vec3(2f, 0f, 0f), Vec3.UnitX, out var hit, 100f, LayerBits.All));
        Assert.Equal("Trigger", hit.Object.Name);
    }

    [Fact]
    public void Ray_cast_all_lists_every_hit_nearest_first()
    {
        Row();
        // From x = -1 the faces at 1.5 and 5.5 are 2.5 and 6.5 away; dropping layer 8 removes the
        // trigger between them.
        var hits = Runner.Platform.Physics.RayCastAll(_w, new Vec3(-1f, 0f, 0f), Vec3.UnitX, 100f, LayerBits.All.Without(8));
        Assert.Equal(new[] { "Near", "Far" }, hits.Select(h => h.Object.Name));
        Assert.Equal(new[] { 2.5f, 6.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    /// <summary>
    /// From 3 the next face is at 3.5, so a segment ending at 3.4 finds nothing. A segment without
    /// length finds nothing either.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, "Near")]
    [InlineData(3f, 10f, "Trigger")]
    [InlineData(3f, 3.4f, null)]
    [InlineData(0f, 0f, null)]
    public void A_line_cast_reports_the_first_collider_on_the_segment(float from, float to, string? expected)
    {
        Row();
        var found = Runner.Platform.Physics.LineCast(_w, new Vec3(from, 0f, 0f), new Vec3(to, 0f, 0f), out var hit);
        Assert.Equal(expected, found ? hit.Object.Name : null);
    }

    /// <summary>
    /// At x = 3 the gaps to Near (ending at 2.5) and Trigger (starting at 3.5) are both 0.5, so
    /// radius 0.6 touches two and 0.4 none. Radius 0.1 at x = 4 lies wholly inside Trigger and
    /// still counts, unlike a ray starting inside.
    /// </summary>
    [Theory]
    [InlineData(4f, 0.6f, 0xffffffffu, "Trigger")]
    [InlineData(3f, 0.6f, 0xffffffffu, "Near,Trigger")]
    [InlineData(3f, 0.4f, 0xffffffffu, "")]
    [InlineData(4f, 2.6f, 0xffffffffu, "Near,Trigger,Far")]
    [InlineData(4f, 2.6f, 1u << 9, "Far")]
    [InlineData(4f, 0.1f, 0xffffffffu, "Trigger")]
    public void A_sphere_overlap_gathers_what_touches_or_lies_inside(float x, float radius, uint mask, string expected)
    {
        Row();
        var found = Runner.Platform.Physics.OverlapSphere(_w, new Vec3(x, 0f, 0f), radius, new LayerBits(mask));
        // The joined text also fixes the order. At x = 4 Near comes before Trigger, although the
        // sphere's centre lies in Trigger, so the list isn't sorted by distance.
        Assert.Equal(expected, string.Join(",", found.Select(c => c.Name)));
    }

    [Fact]
    public void Queries_see_colliders_made_and_moved_in_this_frame()
    {
        var post = Static<SphereCollider>(_w, "Post", new Vec3(0f, 0f, 5f));
        Assert.True(Runner.Platform.Physics.RayCast(_w, Vec3.Zero, Vec3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);
        post.Transform.Position = new Vec3(0f, 0f, 8f);
        Assert.True(Runner.Platform.Physics.RayCast(_w, Vec3.Zero, Vec3.UnitZ, out hit));
        Assert.Equal(7.5f, hit.Distance, 4);
        post.Object.SetActive(false);
        Assert.False(Runner.Platform.Physics.RayCast(_w, Vec3.Zero, Vec3.UnitZ, out _));
    }

    [Fact]
    public void A_hit_names_the_rigid_body_of_a_child_collider()
    {
        var body = Body<BoxCollider>(_w, "Cart", new Vec3(0f, 0f, 5f));
        body.UsesGravity = false;
        var child = _w.CreateObject("Bumper", body.Transform);
        child.Transform.LocalPosition = new Vec3(0f, 0f, -2f);
        child.AddComponent<SphereCollider>();
        Assert.True(Runner.Platform.Physics.RayCast(_w, Vec3.Zero, Vec3.UnitZ, out var hit));
        Assert.Equal("Bumper", hit.Object.Name);
        Assert.Same(body, hit.RigidBody);
        // The child stands at z = 5 - 2 = 3 with radius 0.5, so it is met at 2.5, before the
        // cart's own face at 4.5.
        Assert.Equal(2.5f, hit.Distance, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void A_ray_without_a_direction_hits_nothing(float x, float y, float z)
    {
        // The boxes are there so that a miss can't be put down to an empty world.
        Row();
        Assert.False(Runner.Platform.Physics.RayCast(_w, Vec3.Zero, new Vec3(x, y, z), out _));
    }

    [Fact]
    public void A_colliders_bounds_follow_its_shape_scale_centre_and_turn()
    {
        var box = Static<BoxCollider>(_w, "Crate", new Vec3(10f, 0f, 0f));
        box.Size = new Vec3(2f, 1f, 1f);
        box.Center = new Vec3(0f, 1f, 0f);
        box.Transform.LocalScale = new Vec3(1f, 2f, 1f);
        // The centre offset is scaled too: 1 * 2 puts the middle at y = 2, and the height becomes
        // 1 * 2 = 2.
        Assert.Equal(new Vec3(10f, 2f, 0f), box.Bounds.Center);
        AssertNear(new Vec3(2f, 2f, 1f), box.Bounds.Size);

        // A quarter turn about Y swaps the X and Z extents. Z then reaches 1 instead of 0.5, which
        // is why the point at z = 0.9 is inside only after the turn.
        box.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        AssertNear(new Vec3(1f, 2f, 2f), box.Bounds.Size);
        Assert.True(box.Bounds.Contains(new Vec3(10f, 2.9f, 0.9f)));

        box.Object.SetActive(false);
        Assert.Equal(Vec3.Zero, box.Bounds.Size);
    }

    /// <summary>
    /// The rotation brings rounding errors, so sizes are compared by distance and not for exact
    /// equality.
    /// </summary>
    private static void AssertNear(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
