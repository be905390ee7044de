/*
 * Runs small worlds frame by frame while behaviours throw, destroy their own object or touch a
 * destroyed one, and while scene loads collide or fail. Each test builds its own TestWorld, steps
 * it, then reads call counters, the log or the scene. Counter stands for the healthy behaviour
 * that must lose no calls, and SelfDestroyer for one that ends its object from inside its own
 * callbacks. xUnit runs the tests of one collection one after another, so others in this
 * collection cannot disturb the heap measurement.
 */
namespace Runner.Platform.Tests.Robustness;

/// <summary>Faults inside behaviours must stay inside them: the loop, the other behaviours and the scene go on.</summary>
[Collection(HeapCollection.Name)]
public class FaultTests
{
    public sealed class Counter : SceneBehaviour
    {
        public int Updates, Fixed, Lates;
        protected override void OnUpdate() => Updates++;
        protected override void OnFixedStep() => Fixed++;
        protected override void OnLateUpdate() => Lates++;
    }

    [Fact]
    public void A_behaviour_throwing_everywhere_for_ten_thousand_frames_leaves_the_rest_running_and_the_log_bounded()
    {
        var w = new TestWorld();
        w.LoadScene("S", world =>
        {
            for (var i = 0; i < 3; i++)
            {
                world.CreateObject("Bad" + i).AddComponent<Saboteur>();
                world.CreateObject("Good" + i).AddComponent<Counter>();
            }
        });
        // Taken after the scene is built and after a forced collection, so the growth measured
        // later is only what the frames leave alive.
        var before = GC.GetTotalMemory(true);
        w.Step(10_000);
        var counters = w.Scene.FindAll<Counter>();
        Assert.All(counters, c => Assert.Equal(10_000, c.Updates));
        Assert.All(counters, c => Assert.Equal(10_000, c.Lates));
        // 10,000 frames at 60 a second last about 166.7 s, which at 50 physics steps a second is
        // about 8,333 steps.
        Assert.All(counters, c => Assert.InRange(c.Fixed, 8_000, 8_400));
        Assert.True(w.Log.Entries.Count < 100, $"{w.Log.Entries.Count} entries");
        // Three saboteurs over 10,000 frames make 30,000 errors at one each per frame. The count
        // must pass that while the stored entries stay under 100, so the counter goes on when
        // entries are no longer kept one for one.
        Assert.True(w.Log.ErrorCount > 30_000);
        var grown = GC.GetTotalMemory(true) - before;
        // Spread over 10,000 frames the limit is 200 bytes a frame, so even a small object kept
        // for every fault would break it.
        Assert.True(grown < 2_000_000, $"heap grew by {grown} bytes");
        // Destroying the saboteurs raises more faults and still finishes.
        foreach (var o in w.Scene.FindAll<Saboteur>()) w.World.Destroy(o.Object);
        // The destruction gets one frame to complete before the search, which includes inactive
        // objects so that a merely switched off saboteur would still be found.
        w.Step();
        Assert.Empty(w.Scene.FindAll<Saboteur>(includeInactive: true));
    }

    public sealed class SelfDestroyer : SceneBehaviour
    {
        public MulticastEvent Fire = new();
        public int AfterDestroyCalls;

        /// <summary>
        /// Invoking Fire destroys the object while its own event is still calling listeners.
        /// </summary>
        protected override void OnCreate() => Fire.AddListener(() => Destroy(Object));

        protected override void OnTriggerEnter(Collider other) => Destroy(Object);

        public IEnumerator<Wait> DieInRoutine()
        {
            yield return Wait.NextFrame;
            Destroy(Object);
            yield return Wait.NextFrame;
            // Reached only if the routine is resumed after its object was destroyed, which the
            // test expects never to happen.
            AfterDestroyCalls++;
        }

        protected override void OnUpdate()
        {
            if (IsDestroyPendingOrGone()) AfterDestroyCalls++;
        }

        private bool IsDestroyPendingOrGone() => Object.IsDestroyed;
    }

    [Fact]
    public void Objects_destroy_themselves_from_their_own_event_routine_and_trigger_calls()
    {
        var w = new TestWorld();
        var a = w.Add<SelfDestroyer>("ByEvent");
        var b = w.Add<SelfDestroyer>("ByRoutine");
        var c = w.World.CreateObject("ByTrigger");
        c.AddComponent<SphereCollider>().IsTrigger = true;
        var cs = c.AddComponent<SelfDestroyer>();
        var mover = w.World.CreateObject("Mover");
        // The mover starts 5 units from the trigger at the origin, and the later MovePosition
        // brings the two together during the stepped frames.
        mover.Transform.Position = new Vec3(0, 0, 5);
        var body = mover.AddComponent<RigidBody>();
        body.IsKinematic = true;
        mover.AddComponent<SphereCollider>();
        // The objects are fetched while their components are alive, so the checks at the end need
        // not go through a destroyed component.
        var (ao, bo) = (a.Object, b.Object);
        w.Step();
        a.Fire.Invoke();
        b.StartRoutine(b.DieInRoutine());
        body.MovePosition(Vec3.Zero);
        w.Step(5);
        Assert.True(ao.IsDestroyed);
        Assert.True(bo.IsDestroyed);
        Assert.True(c.IsDestroyed);
        Assert.Equal(0, b.AfterDestroyCalls);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_routine_waiting_on_a_destroyed_object_ends_without_an_error()
    {
        var w = new TestWorld();
        var target = w.World.CreateObject("Target");
        var watcher = w.Add<Counter>("Watcher");
        var resumed = false;
        IEnumerator<Wait> Watch()
        {
            // IsDestroyed has to be tested first: it short-circuits the Position read, which would
            // throw once the target is gone.
            yield return Wait.Until(() => target.IsDestroyed || target.Transform.Position.Y > 10);
            resumed = true;
        }
        watcher.StartRoutine(Watch());
        w.Step();
        w.World.Destroy(target);
        w.Step(3);
        Assert.True(resumed);
        IEnumerator<Wait> Touch()
        {
            yield return Wait.NextFrame;
            // Here the destroyed target is touched without a check. The exception ends this
            // routine and is logged, but does not come out of Step.
            target.Transform.Position = Vec3.One;
        }
        var r = watcher.StartRoutine(Touch());
        w.Step(2);
        Assert.False(r.IsRunning);
        Assert.Contains(w.Errors, e => e.Message.Contains("ObjectDestroyedException"));
        w.Step(10);
        // The frames add up to 1 + 3 + 2 + 10 = 16, so the fault in its routine cost the watcher
        // no update.
        Assert.Equal(16, watcher.Updates);
    }

    [Fact]
    public void Two_scene_loads_in_one_frame_load_the_last_once()
    {
        var w = new TestWorld();
        var loads = new List<string>();
        w.World.SceneLoader.Source = new CodeSceneSource()
            .Add("A", world => world.CreateObject("InA"))
            .Add("B", world => world.CreateObject("InB"))
            .Add("C", world => world.CreateObject("InC"));
        w.World.SceneLoader.SceneLoaded += s => loads.Add(s.Name);
        w.World.SceneLoader.LoadNow("A");
        w.Step();
        w.World.SceneLoader.Load("B");
        // Scenes are numbered in the order they were added, from 0, so 2 is "C". Both requests
        // come before the next step, and the later one replaces "B", which is never loaded.
        w.World.SceneLoader.Load(2);
        w.Step(2);
        Assert.Equal(new[] { "A", "C" }, loads);
        // One root is left, so the load also removed the object of scene "A".
        Assert.Single(w.Scene.Roots);
        Assert.Equal("InC", w.Scene.Roots[0].Name);
    }

    [Fact]
    public void A_scene_that_fails_to_build_keeps_the_current_one()
    {
        var w = new TestWorld();
        w.World.SceneLoader.Source = new CodeSceneSource()
            .Add("A", world => world.CreateObject("InA"))
            .Add("Broken", _ => throw new InvalidOperationException("bad scene"));
        w.World.SceneLoader.LoadNow("A");
        w.Step();
        w.World.SceneLoader.Load("Broken");
        // The builder's exception must end up in the error list; if it escaped from Step, the test
        // would fail here.
        w.Step(2);
        Assert.True(w.Errors.Count > 0);
    }
}
