/*
 * Tests two spawners that place copies of a template at a list of points: Zenk_Instantiate creates
 * new copies, Zenk_Instantiate_Pooler takes them from a Zenk_ObjectPooler found through a shared
 * center. The constructor makes the template and three points for each test, and Spawner or
 * PooledSetup adds the component. Tests call SpawnIt and RemoveThem and compare SpawnedObject, the
 * spawner's record of its copies, with the world or the pool.
 */
using Zenk_Tools.Bridge;
using Zenk_Tools.Tools;

namespace Zenk_Tools.Tests;

public class SpawnerTests
{
    private readonly TestWorld _w = new();
    private readonly SceneObject _template;
    private readonly Transform[] _points;

    public SpawnerTests()
    {
        _template = _w.World.CreateTemplate("Coin");
        // The template's 45 degrees match none of the points, which are turned 0, 90 and 180, so
        // the rotation of a copy tells whether it came from the template or from the point.
        _template.Transform.LocalRotation = MathX.Euler(new Vec3(0, 45, 0));
        _points = new Transform[3];
        for (var i = 0; i < 3; i++)
        {
            _points[i] = _w.World.CreateObject($"Point{i}").Transform;
            _points[i].Position = new Vec3(i * 2, 0, 5);
            _points[i].Rotation = MathX.Euler(new Vec3(0, 90 * i, 0));
        }
    }

    private Zenk_Instantiate Spawner(bool rotation = false)
    {
        var s = _w.Add<Zenk_Instantiate>("Spawner");
        s.SpawnThisObject = _template;
        // The spawner is given the shared array itself, so a test that needs other points assigns
        // a new array and leaves this one alone.
        s.SpawnPoint = _points;
        s.rotation = rotation;
        return s;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_is_placed_at_every_point_in_order(bool rotation)
    {
        var s = Spawner(rotation);

        s.SpawnIt();

        Assert.Equal(3, s.SpawnedObject.Count);
        for (var i = 0; i < 3; i++)
        {
            var c = s.SpawnedObject[i];
            Assert.Equal("Coin", c.Name);
            Assert.True(c.IsActiveInHierarchy);
            Assert.Equal(_points[i].Position, c.Transform.Position);
            var expected = rotation ? _points[i].Rotation : _template.Transform.Rotation;
            // A dot product near 1 means the same orientation; this limit allows for rounding of
            // up to about 1.6 degrees.
            Assert.True(Quat.Dot(expected, c.Transform.Rotation) > 0.9999f);
        }
    }

    [Fact]
    public void A_copy_of_a_scene_object_keeps_its_world_rotation_at_the_top_of_the_hierarchy()
    {
        var holder = _w.World.CreateObject("Holder");
        holder.Transform.Rotation = MathX.Euler(new Vec3(0, 30, 0));
        var inScene = _w.World.CreateObject("Lamp", holder.Transform);
        // The local 15 degrees add to the holder's 30, giving 45 in the world. The copy has no
        // parent, so keeping only the local value would leave it at 15.
        inScene.Transform.LocalRotation = MathX.Euler(new Vec3(0, 15, 0));
        var s = Spawner();
        s.SpawnThisObject = inScene;

        s.SpawnIt();

        var copy = s.SpawnedObject[0];
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(45f, copy.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_spawner_on_an_inactive_object_spawns_and_records_nothing()
    {
        var s = Spawner();
        var parent = _w.World.CreateObject("Parent");
        s.Transform.SetParent(parent.Transform);
        parent.SetActive(false);

        s.SpawnIt();

        Assert.Empty(s.SpawnedObject);
        // The four roots are the three points and Parent; the spawner itself now hangs below
        // Parent. A stray copy would make it five.
        Assert.Equal(4, _w.Scene.Roots.Count);
    }

    [Fact]
    public void RemoveThem_destroys_the_copies_of_every_call_at_the_end_of_the_frame()
    {
        var s = Spawner();
        s.SpawnIt();
        s.SpawnIt();
        var copies = s.SpawnedObject.ToList();
        // One recorded copy is already gone when RemoveThem runs, which must neither throw nor
        // keep the other five from being destroyed.
        _w.World.DestroyImmediate(copies[0]);

        s.RemoveThem();

        Assert.Empty(s.SpawnedObject);
        // The first copy is skipped because it was destroyed at once above; the rest still exist
        // until the frame ends.
        Assert.All(copies.Skip(1), c => Assert.False(c.IsDestroyed));
        _w.Step();
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Copies_destroyed_meanwhile_leave_the_record_so_firing_on_and_on_keeps_only_the_live_ones()
    {
        var s = Spawner();
        s.SpawnPoint = [_points[0]];
        var first = Enumerable.Range(0, 3).Select(_ => { s.SpawnIt(); return s.SpawnedObject[^1]; }).ToList();
        _w.World.Destroy(first[1]); // gone on its own, say by a timer
        _w.Step();

        // This call drops the dead entry and adds a new copy: three minus one plus one leaves
        // three, with the survivors still in their old order.
        s.SpawnIt();

        Assert.Equal([first[0], first[2]], s.SpawnedObject.Take(2));
        Assert.Equal(3, s.SpawnedObject.Count);
        Assert.All(s.SpawnedObject, c => Assert.False(c.IsDestroyed));
    }

    [Fact]
    public void A_missing_spawn_point_ends_the_call_there_keeping_the_copies_made()
    {
        var s = Spawner();
        // The gap is in the middle: the copy at the first point must stay on record, and the third
        // point is never reached.
        s.SpawnPoint = [_points[0], null, _points[2]];

        Assert.Throws<MissingReferenceException>(s.SpawnIt);

        Assert.Single(s.SpawnedObject);
    }

    private (Zenk_Instantiate_Pooler Spawner, Zenk_ObjectPooler Pooler) PooledSetup(int amount, bool expand = false)
    {
        // Spawner and pooler know each other only through this center, so both must be given the
        // same instance.
        var center = new Zenk_PoolerManagerCenter();
        Zenk_ObjectPooler pooler = null!;
        Zenk_Instantiate_Pooler spawner = null!;
        _w.World.Build(w =>
        {
            pooler = w.CreateObject("Pooler").AddComponent<Zenk_ObjectPooler>();
            pooler.PoolerManagerCenter = center;
            pooler.itemsToPool.Add(new ObjectPoolItem { objectToPool = _template, amountToPool = amount, PoolExpand = expand });
            spawner = w.CreateObject("Spawner").AddComponent<Zenk_Instantiate_Pooler>();
            spawner.PoolerCenter = center;
            spawner.SpawnThisObject = _template;
            spawner.SpawnPoint = _points;
            spawner.rotation = true;
        });
        // One frame passes before the pair is handed out, so tests start with a pooler that has
        // been through a step.
        _w.Step();
        return (spawner, pooler);
    }

    [Fact]
    public void The_pooled_spawner_places_activates_and_stops_when_the_pool_runs_dry()
    {
        // Two copies for three points: the third point gets nothing, and the empty pool must end
        // the call quietly instead of throwing.
        var (s, pooler) = PooledSetup(2);

        s.SpawnIt();

        Assert.Equal(2, s.SpawnedObject.Count);
        Assert.Equal(pooler.pooledObjects, s.SpawnedObject);
        Assert.All(s.SpawnedObject, c => Assert.True(c.IsActive));
        Assert.Equal(_points[1].Position, s.SpawnedObject[1].Transform.Position);
        Assert.True(Quat.Dot(_points[1].Rotation, s.SpawnedObject[1].Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void Handing_back_deactivates_every_placed_copy_even_after_a_dry_pool_or_a_lost_copy()
    {
        var (s, pooler) = PooledSetup(3);
        s.SpawnIt();
        // All three copies are out, so this call places nothing. It must still keep the earlier
        // record, or RemoveThem would have nothing to hand back.
        s.SpawnIt();
        _w.World.DestroyImmediate(s.SpawnedObject[0]);

        s.RemoveThem();

        Assert.Empty(s.SpawnedObject);
        Assert.All(pooler.pooledObjects.Where(c => !c.IsDestroyed), c => Assert.False(c.IsActive));
        s.SpawnIt();
        // One of the three copies was destroyed and the pool may not expand, so two are all it can
        // give.
        Assert.Equal(2, s.SpawnedObject.Count);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Copies_that_went_back_on_their_own_are_forgotten_so_firing_on_and_on_records_only_those_out()
    {
        var (s, pooler) = PooledSetup(3);
        s.SpawnPoint = [_points[0]];
        s.SpawnIt();
        s.SpawnIt();
        Assert.Equal(2, s.SpawnedObject.Count);
        s.SpawnedObject[0].SetActive(false); // a shot that ended hands itself back
        // The copy handed back leaves the record and one is taken from the pool again, so the
        // count stays at two; without the clean-up it would be three.
        s.SpawnIt();
        Assert.Equal(2, s.SpawnedObject.Count);
        Assert.All(s.SpawnedObject, c => Assert.True(c.IsActive));

        // Steady firing, each copy handing itself back before the next shot: nothing grows, nothing is allocated.
        s.RemoveThem();
        // The body returns its copy at the end of each round, so a free one is waiting for the
        // next shot and the pool of three never has to grow.
        var allocated = Allocations.Steady(() =>
        {
            s.SpawnIt();
            s.SpawnedObject[^1].SetActive(false);
        }, 200);
        Assert.Equal(0, allocated);
        // The last copy is inactive but still listed, because a returned copy is dropped only when
        // the spawner is next used.
        Assert.Single(s.SpawnedObject);
        Assert.Equal(3, pooler.pooledObjects.Count);
    }

    [Fact]
    public void A_copy_is_placed_before_it_is_activated()
    {
        // The probe has to be on the template before PooledSetup fills the pool, or the copies
        // would not carry it.
        var probe = _template.AddComponent<PlaceProbe>();
        var (s, _) = PooledSetup(1);

        s.SpawnIt();

        // Activating the copy first would record where it stood before placement, not the first
        // point at (0, 0, 5).
        Assert.Equal(_points[0].Position, s.SpawnedObject[0].Get<PlaceProbe>()!.EnabledAt);
        Assert.NotNull(probe);
    }

    [Fact]
    public void Without_a_pooler_the_pooled_spawner_places_nothing()
    {
        var s = _w.Add<Zenk_Instantiate_Pooler>();
        // No pooler has been connected to this center, so SpawnIt throws before anything is
        // recorded.
        s.PoolerCenter = new Zenk_PoolerManagerCenter();
        s.SpawnPoint = _points;

        Assert.Throws<MissingReferenceException>(s.SpawnIt);
        Assert.Empty(s.SpawnedObject);
    }
}

public sealed class PlaceProbe : SceneBehaviour
{
    /// <summary>
    /// Starts as NaN, which is no point's position, so a copy that was never enabled cannot pass by
    /// chance.
    /// </summary>
    [NotLevelData] public Vec3 EnabledAt = new(float.NaN);

    /// <summary>
    /// Overwritten at every enabling, so it holds the position at the latest one.
    /// </summary>
    protected override void OnEnable() => EnabledAt = Transform.Position;
}
