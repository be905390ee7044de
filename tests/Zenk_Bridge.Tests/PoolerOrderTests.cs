/*
 * Exercises Zenk_ObjectPooler.GetPooledObject while its copies and its list change around it. The
 * random test runs a seeded mix of requests, returns, switches, renames, moves and destructions,
 * and before each request works out the right answer with FirstFreeByWalk. The others fix single
 * cases: a list edited from outside, copies shared by two poolers, and repeated use without
 * allocations. They all set the pooler up inside World.Build and step once before asking it for
 * copies.
 */
using Zenk_Tools.Bridge;

namespace Zenk_Bridge.Tests;

/// <summary>
/// The pooler keeps its free copies at hand instead of walking the list; whatever happens to the copies, each
/// request must still give what walking the list in order of creation gives.
/// </summary>
public class PoolerOrderTests
{
    private static readonly string[] Names = ["Coin", "Gem", "Bomb"];

    // The first copy, in list order, that is free and named so; null when none is.
    private static SceneObject? FirstFreeByWalk(List<SceneObject> copies, string name)
    {
        // Free means inactive in the hierarchy, so a copy under a switched-off holder counts even
        // when its own switch is on. A copy waiting to be destroyed is out at once, before the
        // frame that removes it.
        foreach (var c in copies)
            if (!c.IsDestroyed && !c.IsDestroyPending && !c.IsActiveInHierarchy && c.Name == name) return c;
        return null;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Every_request_gives_the_first_free_copy_in_list_order(int seed)
    {
        var w = new TestWorld();
        var rng = new Random(seed);
        var holder = w.World.CreateObject("Holder");
        var templates = Names.Select(n => w.World.CreateTemplate(n)).ToArray();
        Zenk_ObjectPooler p = null!;
        w.World.Build(b =>
        {
            p = b.CreateObject("Pooler").AddComponent<Zenk_ObjectPooler>();
            p.PoolerManagerCenter = new Zenk_PoolerManagerCenter();
            p.CreateUnderThisObject = holder.Transform;
            // Makes 18 copies, six of each. Only Gem starts under the holder, so switching the
            // holder off frees the gems together, and only Bomb may not grow, so a request for it
            // can come back empty.
            for (var i = 0; i < templates.Length; i++)
                p.itemsToPool.Add(new ObjectPoolItem { objectToPool = templates[i], amountToPool = 6, PoolExpand = i != 2, ParentObject = i == 1 });
        });
        w.Step();

        for (var step = 0; step < 600; step++)
        {
            var copies = p.pooledObjects;
            var live = copies.Where(c => !c.IsDestroyed).ToList();
            var pick = live.Count > 0 ? live[rng.Next(live.Count)] : null;
            switch (rng.Next(10))
            {
                case 0 or 1 or 2:
                {
                    var name = Names[rng.Next(Names.Length)];
                    // Worked out before the call, because the call itself may change the list by
                    // adding a copy or dropping destroyed ones.
                    var expected = FirstFreeByWalk(copies, name);
                    var countBefore = copies.Count(c => !c.IsDestroyed);
                    var got = p.GetPooledObject(templates[Array.IndexOf(Names, name)]);
                    if (expected != null) Assert.Same(expected, got);
                    else if (got != null)
                    {
                        // Only growth may answer when no copy is free: a fresh copy at the end.
                        Assert.Same(p.pooledObjects[^1], got);
                        // Only copies not yet destroyed were counted before, so this also demands
                        // that destroyed entries are gone: with 18 entries of which 2 are
                        // destroyed, the list must end at 17.
                        Assert.Equal(countBefore + 1, p.pooledObjects.Count);
                    }
                    if (got != null && rng.Next(3) > 0) got.SetActive(true);
                    break;
                }
                case 3:
                    pick?.SetActive(false);
                    break;
                case 4:
                    if (pick != null) p.DestroyObject(pick);
                    break;
                case 5:
                    holder.SetActive(!holder.IsActive);
                    break;
                case 6:
                    // Renamed copies answer to their new name only.
                    if (pick != null && rng.Next(4) == 0) pick.Name = Names[rng.Next(Names.Length)];
                    break;
                case 7:
                    if (pick != null && rng.Next(5) == 0)
                    {
                        // The two differ within the frame: one copy is gone at once, the other is
                        // only pending until a later step and must not be handed out in between.
                        if (rng.Next(2) == 0) w.World.DestroyImmediate(pick);
                        else w.World.Destroy(pick);
                    }
                    break;
                case 8:
                    pick?.Transform.SetParent(rng.Next(2) == 0 ? holder.Transform : null);
                    break;
                // Reached by 9 alone, so about one step in ten runs a frame and the changes in
                // between pile up inside it.
                default:
                    w.Step();
                    break;
            }
        }
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_list_changed_from_outside_is_followed()
    {
        var w = new TestWorld();
        var coin = w.World.CreateTemplate("Coin");
        Zenk_ObjectPooler p = null!;
        w.World.Build(b =>
        {
            p = b.CreateObject("Pooler").AddComponent<Zenk_ObjectPooler>();
            p.PoolerManagerCenter = new Zenk_PoolerManagerCenter();
            p.itemsToPool.Add(new ObjectPoolItem { objectToPool = coin, amountToPool = 3 });
        });
        w.Step();
        var first = p.pooledObjects[0];
        // Asked once first, so that the pooler has already served from its list when the list is
        // changed under it.
        Assert.Same(first, p.GetPooledObject(coin));

        var stranger = w.World.CreateObject("Coin");
        stranger.SetActive(false);
        p.pooledObjects[0] = stranger;
        Assert.Same(stranger, p.GetPooledObject(coin));

        p.pooledObjects.RemoveAt(0);
        Assert.Same(p.pooledObjects[0], p.GetPooledObject(coin));

        // A whole new list whose only entry is the copy displaced above, still free. Once it is
        // active none is left, and null shows that this item does not grow.
        p.pooledObjects = [first];
        Assert.Same(first, p.GetPooledObject(coin));
        first.SetActive(true);
        Assert.Null(p.GetPooledObject(coin));
        p.DestroyObject(first);
        Assert.Same(first, p.GetPooledObject(coin));
    }

    [Fact]
    public void Copies_shared_with_a_second_pooler_are_handed_out_by_both_in_list_order()
    {
        var w = new TestWorld();
        var coin = w.World.CreateTemplate("Coin");
        Zenk_ObjectPooler a = null!, b = null!;
        w.World.Build(x =>
        {
            a = x.CreateObject("A").AddComponent<Zenk_ObjectPooler>();
            a.PoolerManagerCenter = new Zenk_PoolerManagerCenter();
            a.itemsToPool.Add(new ObjectPoolItem { objectToPool = coin, amountToPool = 3 });
            b = x.CreateObject("B").AddComponent<Zenk_ObjectPooler>();
            b.PoolerManagerCenter = new Zenk_PoolerManagerCenter();
        });
        w.Step();
        // Lets the first pooler serve a request before the second gets the same copies; from then
        // on a change made through either must show in both.
        a.GetPooledObject(coin);
        b.pooledObjects.AddRange(a.pooledObjects);

        a.pooledObjects[0].SetActive(true);
        Assert.Same(a.pooledObjects[1], b.GetPooledObject(coin));
        a.pooledObjects[1].SetActive(true);
        Assert.Same(a.pooledObjects[2], a.GetPooledObject(coin));
        b.DestroyObject(a.pooledObjects[0]);
        Assert.Same(a.pooledObjects[0], b.GetPooledObject(coin));
        Assert.Same(a.pooledObjects[0], a.GetPooledObject(coin));
    }

    [Fact]
    public void Taking_and_returning_every_copy_allocates_nothing()
    {
        var w = new TestWorld();
        var coin = w.World.CreateTemplate("Coin");
        Zenk_ObjectPooler p = null!;
        w.World.Build(b =>
        {
            p = b.CreateObject("Pooler").AddComponent<Zenk_ObjectPooler>();
            p.PoolerManagerCenter = new Zenk_PoolerManagerCenter();
            p.itemsToPool.Add(new ObjectPoolItem { objectToPool = coin, amountToPool = 500 });
        });
        w.Step();
        var taken = new SceneObject[500];
        void Cycle()
        {
            for (var i = 0; i < taken.Length; i++)
            {
                taken[i] = p.GetPooledObject(coin)!;
                // Has to follow each take at once: a copy left inactive would be handed out again
                // by the next request.
                taken[i].SetActive(true);
            }
            for (var i = 0; i < taken.Length; i++) p.DestroyObject(taken[i]);
        }
        Cycle();

        var allocated = Allocations.Steady(() => { Cycle(); Cycle(); }, 1);

        Assert.Equal(0, allocated);
        // The last cycle handed the copies out in list order, although all had been taken and
        // returned before it.
        Assert.Equal(p.pooledObjects, taken);
        Assert.Equal(500, p.pooledObjects.Count);
    }
}
