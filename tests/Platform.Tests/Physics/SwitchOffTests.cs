using static Runner.Testing.PhysicsScenes;

namespace Runner.Platform.Tests.Physics;

/// <summary>Bodies and static colliders switched off in play stay with the physics library, out of every contact and query.</summary>
public class SwitchOffTests
{
    private sealed record Scene(World World, List<RigidBody> Boxes, List<BoxCollider> Pickups, SceneObject Spare);

    /// <summary>Boxes at rest on a floor, a row of static triggers, and an inactive copy readied for play.</summary>
    private static Scene Build()
    {
        var w = new TestWorld().World;
        var boxes = FallingBoxes(w, 48, columns: 8);
        var pickups = new List<BoxCollider>();
        for (var i = 0; i < 40; i++) pickups.Add(Static<BoxCollider>(w, "Pickup" + i, new Vec3(40f + i, 0.5f, 0f), trigger: true));
        var spare = Body<BoxCollider>(w, "Spare", new Vec3(0f, 30f, 40f)).Object;
        spare.SetActive(false);
        StepOnce(w);
        w.Physics().Prepare(spare);
        Steps(w, 150);
        return new Scene(w, boxes, pickups, spare);
    }

    /// <summary>Every frame a static trigger goes off, a box goes off and the one before comes back, the readied copy flips.</summary>
    private static long[] Play(Scene s, int frames)
    {
        var bytes = new long[frames];
        for (var f = 0; f < frames; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            s.Pickups[f % s.Pickups.Count].Object.SetActive(false);
            s.Boxes[f % s.Boxes.Count].Object.SetActive(false);
            if (f > 0) s.Boxes[(f - 1) % s.Boxes.Count].Object.SetActive(true);
            s.Spare.SetActive(f % 2 == 0);
            StepOnce(s.World);
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes;
    }

    [Fact]
    public void Switching_bodies_and_static_colliders_off_and_on_in_play_allocates_nothing()
    {
        // The same once in another world, so the process's first-time work is not counted.
        Play(Build(), 40);
        // Played twice more: a frame counts only when it allocates in both, so a one-off of the runtime on a busy
        // machine (a method compiled again) cannot fail the test while a steady cost still does.
        var first = Play(Build(), 40);
        var s = Build();
        var bytes = Play(s, 40);
        var allocating = bytes.Select((b, f) => (b, f)).Where(x => x.b > 0 && first[x.f] > 0).Select(x => $"frame {x.f}: {x.b} B").ToList();
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
        Assert.DoesNotContain(s.World.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_switched_off_body_is_out_of_contacts_and_queries_and_comes_back_where_its_object_is()
    {
        var s = Build();
        var w = s.World;
        var a = s.Boxes[0];
        var spot = a.Transform.Position;
        Assert.True(Runner.Platform.Physics.RayCast(w, spot + new Vec3(0, 5, 0), -MathX.Up, out var hit, 10f, LayerBits.All));
        Assert.Same(a.Object, hit.Object);

        a.Object.SetActive(false);
        // A box dropped on the spot falls through where the switched-off one rests, onto the floor.
        var dropped = Body<BoxCollider>(w, "Dropped", spot + new Vec3(0, 3, 0));
        Steps(w, 150);
        Assert.InRange(dropped.Transform.Position.Y, 0.4f, 0.6f);
        Assert.True(Runner.Platform.Physics.RayCast(w, spot + new Vec3(0, 5, 0), -MathX.Up, out hit, 10f, LayerBits.All));
        Assert.Same(dropped.Object, hit.Object);

        // Back on, moved aside in the meantime: it stands where its object is, at rest, and blocks again.
        a.Transform.Position = spot + new Vec3(0, 0, -30);
        a.Object.SetActive(true);
        Steps(w, 100);
        Assert.True(Vec3.Distance(a.Transform.Position, spot + new Vec3(0, 0, -30)) < 0.2f, $"{a.Transform.Position}");
        Assert.True(Runner.Platform.Physics.RayCast(w, a.Transform.Position + new Vec3(0, 5, 0), -MathX.Up, out hit, 10f, LayerBits.All));
        Assert.Same(a.Object, hit.Object);
    }

    [Fact]
    public void A_collider_readied_off_its_body_origin_sits_at_its_centre_once_switched_on()
    {
        var w = new TestWorld().World;
        var o = w.CreateObject("Enemy");
        o.Transform.Position = new Vec3(0f, 0f, 10f);
        o.SetActive(false);
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UsesGravity = false;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Center = new Vec3(0f, 1f, 0f);
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        StepOnce(w);
        w.Physics().Prepare(o);

        o.SetActive(true);
        StepOnce(w);
        // Standing from 0 to 2 on its centre; placed at the body's origin it would end at 1.
        Assert.True(Runner.Platform.Physics.RayCast(w, new Vec3(0f, 1.5f, 0f), Vec3.UnitZ, out var hit, 20f));
        Assert.Same(capsule, hit.Collider);
        Assert.InRange(hit.Point.Z, 9.45f, 9.55f);
    }

    [Fact]
    public void Loading_a_level_again_and_again_keeps_as_many_library_bodies_as_it_needs_not_more()
    {
        // A level with bodies in play and some switched off at its start, readied for being switched on.
        var w = new TestWorld().World;
        var source = new CodeSceneSource();
        source.Add("Level", world =>
        {
            FallingBoxes(world, 6, columns: 3);
            for (var i = 0; i < 5; i++) Body<BoxCollider>(world, "Spare" + i, new Vec3(20f + 2f * i, 5f, 0f)).Object.SetActive(false);
        });
        w.SceneLoader.Source = source;
        var parked = new List<int>();
        for (var load = 0; load < 8; load++)
        {
            w.SceneLoader.LoadNow("Level");
            Steps(w, 3);
            parked.Add(w.Physics().ParkedBodyCount);
        }
        // The first load makes them; every later one finds the bodies its predecessor left.
        Assert.True(parked.Skip(1).All(p => p == parked[1]), string.Join(", ", parked));
        Assert.True(parked[1] >= 5, string.Join(", ", parked)); // every readied body has one
    }
}
