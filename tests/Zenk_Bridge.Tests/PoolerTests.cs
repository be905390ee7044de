/*
 * Checks object pooling: copies are made up front from templates, handed out by name, and become
 * free again when deactivated. The tests share one world, one center and one Bullet template per
 * test instance; the Pooler helper builds a pooler around them, steps a frame and returns it, and
 * Take acts as a user that borrows a copy and switches it on. Later tests cover growth, parenting,
 * copies destroyed from outside, and items added at run time or by another component through the
 * center.
 */
using Zenk_Tools.Bridge;

namespace Zenk_Bridge.Tests;

public class PoolerTests
{
    private readonly TestWorld _w = new();
    private readonly Zenk_PoolerManagerCenter _center = new();
    private readonly SceneObject _bullet;

    public PoolerTests()
    {
        _bullet = _w.World.CreateTemplate("Bullet");
        // A position other than zero lets the tests notice when a copy loses its template's place.
        _bullet.Transform.LocalPosition = new Vec3(1, 2, 3);
    }

    /// <summary>
    /// The template may be null because a test feeds the pooler an item without one.
    /// </summary>
    private static ObjectPoolItem Item(SceneObject? template, int amount, bool expand = false, bool parent = false) =>
        new() { objectToPool = template, amountToPool = amount, PoolExpand = expand, ParentObject = parent };

    /// <summary>
    /// The center and items are set inside the Build callback, so they are in place before the
    /// frame that follows. A pooler configured after that frame would have no items to make copies
    /// from.
    /// </summary>
    private Zenk_ObjectPooler Pooler(params ObjectPoolItem[] items)
    {
        Zenk_ObjectPooler p = null!;
        _w.World.Build(w =>
        {
            p = w.CreateObject("Pooler").AddComponent<Zenk_ObjectPooler>();
            p.PoolerManagerCenter = _center;
            p.itemsToPool.AddRange(items);
        });
        _w.Step();
        return p;
    }

    /// <summary>
    /// GetPooledObject leaves the copy inactive, and an inactive copy counts as free. Without the
    /// activation here, the next request would return the same copy and the pool would never run
    /// dry.
    /// </summary>
    private SceneObject Take(Zenk_ObjectPooler p, SceneObject? desired = null)
    {
        var copy = p.GetPooledObject(desired ?? _bullet);
        Assert.NotNull(copy);
        copy.SetActive(true);
        return copy;
    }

    [Fact]
    public void Copies_are_made_before_the_first_frame_inactive_and_named_like_the_template()
    {
        // Amounts of 0 and -2 yield no copies, so the total is 3 + 0 + 0 = 3.
        var p = Pooler(Item(_bullet, 3), Item(_w.World.CreateTemplate("None"), 0), Item(_w.World.CreateTemplate("Neg"), -2));

        Assert.Same(p, _center.Pooler);
        Assert.Equal(3, p.pooledObjects.Count);
        Assert.Equal(3, p.pooledObjects.Distinct().Count());
        Assert.All(p.pooledObjects, c =>
        {
            Assert.Equal("Bullet", c.Name);
            Assert.False(c.IsActive);
            Assert.False(c.IsTemplate);
            Assert.Null(c.Transform.Parent);
            Assert.Equal(new Vec3(1, 2, 3), c.Transform.Position);
        });
    }

    [Fact]
    public void A_request_hands_out_the_first_free_copy_without_activating_it()
    {
        var p = Pooler(Item(_bullet, 2));
        // This object was never given to the pooler and shares just its name with the template, so
        // getting the same copy for it shows that requests are matched by name.
        var other = _w.World.CreateObject("Bullet");

        var first = p.GetPooledObject(_bullet);
        Assert.Same(first, p.GetPooledObject(other));
        Assert.False(first!.IsActive);

        first.SetActive(true);
        Assert.Same(p.pooledObjects[1], p.GetPooledObject(_bullet));
    }

    /// <summary>
    /// Two Takes use up both copies. The third request then returns null and the count stays 2, or,
    /// with expansion on, adds a copy at the end of the list and the count becomes 3.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void A_dry_pool_grows_only_when_allowed(bool expand, int countAfter)
    {
        var p = Pooler(Item(_bullet, 2, expand));
        Take(p);
        Take(p);

        var more = p.GetPooledObject(_bullet);

        Assert.Equal(expand, more != null);
        Assert.Equal(countAfter, p.pooledObjects.Count);
        if (expand)
        {
            Assert.Same(p.pooledObjects[^1], more);
            Assert.False(more!.IsActive);
            Assert.Equal("Bullet", more.Name);
        }
    }

    [Fact]
    public void The_first_growable_item_of_the_name_makes_the_new_copy()
    {
        // Both items are called Bullet, but the first may not grow and the second starts with 0
        // copies. The tag is what tells which template the new copy came from.
        var second = _w.World.CreateTemplate("Bullet");
        second.Tag = "Second";
        var p = Pooler(Item(_bullet, 1), Item(second, 0, expand: true));
        Take(p);

        var grown = p.GetPooledObject(_bullet);

        Assert.Equal("Second", grown!.Tag);
        Assert.Null(p.GetPooledObject(_w.World.CreateObject("Shell")));
    }

    [Fact]
    public void DestroyObject_returns_only_pooled_copies_in_use()
    {
        var p = Pooler(Item(_bullet, 2));
        var used = Take(p);
        var free = p.pooledObjects[1];
        // Has a pooled name but is not in the pool, so DestroyObject must leave it active.
        var foreign = _w.World.CreateObject("Bullet");

        p.DestroyObject(used);
        p.DestroyObject(free);
        p.DestroyObject(foreign);
        p.DestroyObject(null);

        Assert.False(used.IsActive);
        Assert.True(foreign.IsActive);
        // The returned copy sits at index 0, ahead of the other free one, so it is the next to be
        // handed out.
        Assert.Same(used, p.GetPooledObject(_bullet));
    }

    [Fact]
    public void Adding_an_item_of_a_known_name_is_ignored_and_a_late_item_gets_no_copies()
    {
        var p = Pooler(Item(_bullet, 1));
        var twin = _w.World.CreateTemplate("Bullet");
        var shell = _w.World.CreateTemplate("Shell");

        // Were the twin accepted, its expansion flag would let the pool grow and the request for a
        // second bullet below would not be null.
        p.AddItemToPooler(Item(twin, 5, expand: true));
        // Copies are made once, before this call. The item is listed, but its amount of 4 produces
        // nothing, and without expansion a request for it gives null.
        p.AddItemToPooler(Item(shell, 4));
        p.AddItemToPooler(null);
        p.AddItemToPooler(Item(null, 1));

        // Bullet and Shell remain; the twin, the null item and the item with a null template were
        // turned away.
        Assert.Equal(2, p.itemsToPool.Count);
        Assert.Single(p.pooledObjects);
        Take(p);
        Assert.Null(p.GetPooledObject(_bullet));
        Assert.Null(p.GetPooledObject(shell));
    }

    [Fact]
    public void Copies_of_parented_items_go_under_the_chosen_object_keeping_their_place()
    {
        var holder = _w.World.CreateObject("Holder");
        holder.Transform.Position = new Vec3(10, 0, 0);
        Zenk_ObjectPooler p = null!;
        _w.World.Build(w =>
        {
            p = w.CreateObject("Pooler").AddComponent<Zenk_ObjectPooler>();
            p.PoolerManagerCenter = _center;
            p.CreateUnderThisObject = holder.Transform;
            p.itemsToPool.Add(Item(_bullet, 1, parent: true));
            p.itemsToPool.Add(Item(_w.World.CreateTemplate("Loose"), 1));
        });
        _w.Step();

        Assert.Same(holder.Transform, p.pooledObjects[0].Transform.Parent);
        // The world position is kept when the copy is parented. Had the local position been kept
        // instead, the holder at (10, 0, 0) would have moved the copy to (11, 2, 3).
        Assert.Equal(new Vec3(1, 2, 3), p.pooledObjects[0].Transform.Position);
        Assert.Null(p.pooledObjects[1].Transform.Parent);
    }

    [Fact]
    public void Without_a_holder_parented_copies_stay_at_the_top()
    {
        // The item asks for a parent, but CreateUnderThisObject was not set, so there is nothing
        // to attach to.
        var p = Pooler(Item(_bullet, 1, parent: true));
        Assert.Null(p.pooledObjects[0].Transform.Parent);
    }

    [Fact]
    public void A_copy_switched_on_under_an_inactive_holder_still_counts_as_free()
    {
        var holder = _w.World.CreateObject("Holder");
        Zenk_ObjectPooler p = null!;
        _w.World.Build(w =>
        {
            p = w.CreateObject("Pooler").AddComponent<Zenk_ObjectPooler>();
            p.PoolerManagerCenter = _center;
            p.CreateUnderThisObject = holder.Transform;
            p.itemsToPool.Add(Item(_bullet, 1, parent: true));
        });
        _w.Step();
        // With the holder off, a copy's own flag can be on while the copy is still inactive in the
        // scene. The pooler goes by the latter: DestroyObject treats the copy as not in use and
        // leaves its flag alone, and the next request hands it out again.
        holder.SetActive(false);

        var copy = Take(p);
        p.DestroyObject(copy);

        Assert.True(copy.IsActive);
        Assert.Same(copy, p.GetPooledObject(_bullet));
    }

    [Fact]
    public void An_item_without_a_template_is_passed_over_and_the_items_after_it_still_work()
    {
        var shell = _w.World.CreateTemplate("Shell");
        var p = Pooler(Item(null, 2, expand: true), Item(shell, 2, expand: true));

        Assert.Equal(2, p.pooledObjects.Count);
        Take(p, shell);
        Take(p, shell);
        // Both copies are taken, so this request has to grow the pool, and the search for a
        // growable item must get past the one with no template.
        Assert.NotNull(p.GetPooledObject(shell));
        Assert.Null(p.GetPooledObject(null));
    }

    [Fact]
    public void A_copy_destroyed_by_something_else_is_never_handed_out()
    {
        var p = Pooler(Item(_bullet, 2, expand: true));
        var doomed = p.pooledObjects[0];
        var pending = p.pooledObjects[1];

        _w.World.DestroyImmediate(doomed);
        // Destroy takes effect later, so this copy still exists when the request comes and must be
        // recognised as on its way out. DestroyImmediate above covers the copy that is already
        // gone.
        _w.World.Destroy(pending);
        var copy = p.GetPooledObject(_bullet);

        Assert.NotSame(doomed, copy);
        Assert.NotSame(pending, copy);
        Assert.DoesNotContain(doomed, p.pooledObjects);
        // Lets the pending destruction finish before the new copy is used, so a wrongly chosen
        // copy would show up as an error.
        _w.Step();
        copy!.SetActive(true);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void The_center_points_at_the_newest_pooler_and_late_items_from_the_same_load_are_pooled()
    {
        var old = Pooler(Item(_bullet, 1));
        var shell = _w.World.CreateTemplate("Shell");
        Zenk_ObjectPooler fresh = null!;
        _w.LoadScene("Next", w =>
        {
            fresh = w.CreateObject("Pooler").AddComponent<Zenk_ObjectPooler>();
            fresh.PoolerManagerCenter = _center;
            var add = w.CreateObject("Adder").AddComponent<Zenk_AddItemToPooler>();
            add.PoolerManagerCenter = _center;
            add.Items = Item(shell, 2);
        });
        // Loading alone does not switch the center; the new pooler takes over during the next
        // step.
        Assert.Same(old, _center.Pooler);
        _w.Step();

        Assert.Same(fresh, _center.Pooler);
        // The item came from another component, yet it reached the new pooler in time for its two
        // copies to be made.
        Assert.Equal(2, fresh.pooledObjects.Count);
        Assert.All(fresh.pooledObjects, c => Assert.Equal("Shell", c.Name));
    }

    [Fact]
    public void Adding_an_item_with_no_pooler_in_the_center_adds_nothing()
    {
        var add = _w.Add<Zenk_AddItemToPooler>();
        // The component already acts when it is added, and at that point it has no center, which
        // is reported as an error.
        Assert.NotEmpty(_w.Errors);
        add.PoolerManagerCenter = _center;
        add.Items = Item(_bullet, 1);
        var p = Pooler();
        Assert.Empty(p.itemsToPool);

        // The earlier attempt is not repeated once a pooler appears. The item goes in when the
        // method is called again.
        add.AddItemToPooler();
        Assert.Single(p.itemsToPool);
    }
}
