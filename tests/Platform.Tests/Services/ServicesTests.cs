/*
 * Covers several small services of the platform: the random generator, the desktop settings, the
 * scene loader and the pointer. TwoScenes gives the loader tests a world with two scenes defined
 * in code, from which they load by name or index. A load requested with Load is carried out in the
 * next step, so those tests look at the scene on both sides of a step. The pointer test likewise
 * queues input and then steps, since input is sampled once per frame.
 */
namespace Runner.Platform.Tests.Services;

public class ServicesTests
{
    [Fact]
    public void Rng_ranges_are_closed_for_floats_and_half_open_for_ints()
    {
        var r = new Rng(3);
        var ints = new HashSet<int>();
        for (var i = 0; i < 10_000; i++)
        {
            var f = r.Range(-2f, 2f);
            Assert.InRange(f, -2f, 2f);
            // The upper bound 4 must never appear. With 10,000 draws, a missing value among 0 to 3
            // would point to a faulty range rather than to chance.
            ints.Add(r.Range(0, 4));
            Assert.True(r.InsideUnitSphere.LengthSquared() <= 1f);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, ints.Order());
        // An empty integer range gives its lower bound instead of failing.
        Assert.Equal(5, r.Range(5, 5));
    }

    [Fact]
    public void Rng_is_reproducible_from_its_seed()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        for (var i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
        Assert.NotEqual(new Rng(1).NextUInt(), new Rng(2).NextUInt());
    }

    [Fact]
    public void The_desktop_build_reports_a_desktop_platform()
    {
        var s = new AppSettings();
        Assert.False(s.IsMobile);
        Assert.Equal(-1, s.TargetFrameRate);
    }

    /// <summary>
    /// The order of the Add calls sets the build index: "One" is 0 and "Two" is 1. Neither scene is
    /// loaded here; the tests do that themselves.
    /// </summary>
    private static (TestWorld, CodeSceneSource) TwoScenes()
    {
        var w = new TestWorld();
        var src = new CodeSceneSource()
            .Add("One", world => world.CreateObject("InOne").AddComponent<Loop.Probe>())
            .Add("Two", world => world.CreateObject("InTwo"));
        w.World.SceneLoader.Source = src;
        return (w, src);
    }

    [Fact]
    public void Scene_loads_happen_at_the_end_of_the_frame_and_keep_assets()
    {
        var (w, _) = TwoScenes();
        var asset = w.World.Assets.Add("shared/Counter", new Counter());
        Assert.True(w.World.SceneLoader.LoadNow("One"));
        w.Step();
        var probe = w.Scene.FindFirst<Loop.Probe>()!;
        // The object is held in a local so that it can still be asked about its destruction once
        // its scene is gone.
        var probeObject = probe.Object;
        // Changing the asset before the load shows that the same instance survives with its state,
        // not a new one under the same key.
        asset.Value = 7;
        // Load only accepts the request, so the scene is still "One" until the step has run.
        Assert.True(w.World.SceneLoader.Load(1));
        Assert.Equal("One", w.Scene.Name);
        w.Step();
        Assert.Equal("Two", w.Scene.Name);
        Assert.Equal(1, w.Scene.BuildIndex);
        Assert.True(probeObject.IsDestroyed);
        Assert.Contains("Destroy", probe.Journal[^1]);
        Assert.Same(asset, w.World.Assets.Get<Counter>("shared/Counter"));
        Assert.Equal(7, asset.Value);
    }

    [Theory]
    [InlineData(5, "Scene index 5 is not in the build list")]
    [InlineData(-1, "Scene index -1 is not in the build list")]
    public void An_unknown_index_is_logged_and_changes_nothing(int index, string message)
    {
        var (w, _) = TwoScenes();
        w.World.SceneLoader.LoadNow("One");
        Assert.False(w.World.SceneLoader.Load(index));
        // The step proves that the refused load was not queued either.
        w.Step();
        Assert.Equal("One", w.Scene.Name);
        Assert.True(w.Logged(message));
    }

    [Fact]
    public void An_unknown_name_is_logged_with_a_suggestion()
    {
        var (w, _) = TwoScenes();
        w.World.SceneLoader.LoadNow("One");
        Assert.False(w.World.SceneLoader.Load("Tow"));
        w.Step();
        Assert.Equal("One", w.Scene.Name);
        Assert.True(w.Logged("Scene 'Tow' is not in the build list. Did you mean 'Two'?"));
    }

    private sealed class Counter : DataAsset
    {
        public int Value;
    }

    [Fact]
    public void Pointer_edges_are_sampled_once_per_frame()
    {
        var w = new TestWorld();
        var p = w.World.Pointer;
        // Down lasts for the one frame of the press while Held goes on. Moving from x = 10 to x =
        // 30 gives the delta of 20, and Up likewise lasts one frame.
        w.Press(10, 20).Step();
        Assert.True(p.Down && p.Held && !p.Up);
        Assert.Equal(new Vec2(10, 20), p.Position);
        w.MoveTo(30, 20).Step();
        Assert.True(!p.Down && p.Held);
        Assert.Equal(new Vec2(20, 0), p.Delta);
        w.Release().Step();
        Assert.True(p.Up && !p.Held);
        w.Step();
        Assert.False(p.Up);
    }
}
