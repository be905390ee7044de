/*
 * Checks scene restarting, delayed self-removal and the event emitters against a small test world.
 * The restart tests load levels from code, each holding one SceneChange, and step the world so
 * that a requested load can take place. The removal tests count pending calls and run game time to
 * either side of the delay. Enabling is what schedules a removal, so the moment at which a
 * component's values are set matters throughout.
 */
using Runner.Game;

namespace Game.Tests.Flow;

public class SceneFlowTests
{
    private static readonly string[] Levels = { "Level01", "Level02", "Level03", "Level04", "Level05" };

    /// <summary>
    /// Each level gets its own SceneChange, so a test can find one to restart from whichever level
    /// it loaded.
    /// </summary>
    private static TestWorld WithLevels()
    {
        var w = new TestWorld();
        var source = new CodeSceneSource();
        foreach (var name in Levels) source.Add(name, world => world.CreateObject("Flow").AddComponent<SceneChange>());
        w.World.SceneLoader.Source = source;
        return w;
    }

    [Theory]
    [InlineData("Level01")]
    [InlineData("Level04")]
    [InlineData("Level05")]
    public void RestartScene_loads_Level04_from_any_level(string from)
    {
        var w = WithLevels();
        w.World.SceneLoader.LoadNow(from);
        w.Step();
        // Kept across the restart: from Level04 the scene name stays the same, and only the
        // destroyed old component proves that the level was really loaded anew.
        var oldFlow = w.Scene.FindFirst<SceneChange>()!;
        oldFlow.RestartScene();
        w.Step();
        Assert.Equal("Level04", w.Scene.Name);
        Assert.True(oldFlow.IsDestroyed);
    }

    [Fact]
    public void RestartScene_without_Level04_in_the_build_keeps_the_current_level_and_says_so()
    {
        var w = new TestWorld();
        w.World.SceneLoader.Source = new CodeSceneSource().Add("Level01", world => world.CreateObject("Flow").AddComponent<SceneChange>());
        w.World.SceneLoader.LoadNow("Level01");
        w.Step();
        w.Scene.FindFirst<SceneChange>()!.RestartScene();
        w.Step();
        Assert.Equal("Level01", w.Scene.Name);
        Assert.True(w.Logged("'Level04' is not in the build list"));
    }

    /// <summary>
    /// The values are set inside the scene's build callback, ahead of the enabling that reads the
    /// delay; adding the component to a live world would schedule with the default time instead.
    /// </summary>
    private static (TestWorld, DestroySelf) SelfRemover(float time, bool totally)
    {
        var w = new TestWorld();
        DestroySelf? d = null;
        w.LoadScene("Level01", world =>
        {
            d = world.CreateObject("Figure").AddComponent<DestroySelf>();
            d.DestroyTime = time;
            d.DestroyTotally = totally;
        });
        return (w, d!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_default_time_the_object_goes_by_the_delayed_call_not_within_the_enabling(bool totally)
    {
        var w = new TestWorld();
        var o = w.World.CreateObject("Figure");
        var d = o.AddComponent<DestroySelf>(); // creation and enabling happen here, at once
        Assert.Equal(0f, d.DestroyTime);
        // Set after the removal was already scheduled, yet it decides the outcome below, so the
        // flag is read when the call runs and not when it is queued.
        d.DestroyTotally = totally;
        Assert.True(o.IsActive);
        Assert.False(o.IsDestroyPending);
        Assert.True(d.IsCalling(nameof(DestroySelf.DestroySelfNow)));
        w.Step();
        if (totally) Assert.True(o.IsDestroyed);
        else Assert.False(o.IsActive);
    }

    [Fact]
    public void Removal_waits_its_time_in_game_seconds()
    {
        // The delay is 1 second: 0.9 pass first, the 120 frames at scale 0 add nothing, and the
        // last 0.2 bring game time to 1.1.
        var (w, d) = SelfRemover(1f, totally: true);
        var o = d.Object;
        w.Run(0.9f);
        Assert.False(o.IsDestroyed);
        w.World.Time.Scale = 0f;
        w.Step(120);
        Assert.False(o.IsDestroyed);
        w.World.Time.Scale = 1f;
        w.Run(0.2f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Re_enabling_before_the_delay_schedules_one_more_removal_and_a_reused_object_removes_itself_again()
    {
        var (w, d) = SelfRemover(0.5f, totally: false);
        var o = d.Object;
        w.Step();
        d.Enabled = false;
        d.Enabled = true;
        // Disabling does not cancel the first call, so the enabling that follows leaves two
        // waiting.
        Assert.Equal(2, w.World.PendingCalls);

        w.Run(0.6f);
        Assert.False(o.IsActive);

        o.SetActive(true); // reused: removed again after the same delay
        w.Run(0.6f);
        Assert.False(o.IsActive);
    }

    // Both removals fall due together; the second finds the object already gone and must not linger until a reuse.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_removal_falls_due_on_time_even_while_the_object_is_inactive(bool totally)
    {
        var (w, d) = SelfRemover(0.5f, totally);
        var o = d.Object;
        w.Step();
        d.Enabled = false;
        d.Enabled = true; // two removals scheduled
        // The destroying case ends here because a destroyed object cannot be reused; it shows only
        // that being inactive does not hold back the call.
        if (totally)
        {
            o.SetActive(false); // put away by someone else before its time
            w.Run(0.6f);
            Assert.True(o.IsDestroyed);
            return;
        }
        w.Run(0.6f);
        Assert.False(o.IsActive);
        // Neither call may remain: a leftover one could put the object away early once it is
        // reused.
        Assert.Equal(0, w.World.PendingCalls);

        o.SetActive(true); // reused: stays out for the whole delay again
        // 0.4 seconds is short of the 0.5 delay and the next 0.2 passes it, so the reuse gets a
        // full delay of its own.
        w.Run(0.4f);
        Assert.True(o.IsActive);
        w.Run(0.2f);
        Assert.False(o.IsActive);
    }

    [Fact]
    public void The_game_emitters_relay_to_their_listeners_in_order()
    {
        var w = new TestWorld();
        var o = w.World.CreateObject("Emitters");
        var a = o.AddComponent<CustomEvent>();
        var b = o.AddComponent<CustomEvent2>();
        var c = o.AddComponent<CustomEventer>();
        var heard = new List<string>();
        a.Emitter.AddListener(() => heard.Add("a1"));
        a.Emitter.AddListener(() => heard.Add("a2"));
        b.Emitter.AddListener(() => heard.Add("b"));
        c.Emitter.AddListener(() => heard.Add("c"));
        a.CustomEmitterFunc();
        b.CustomEmitterFunc2();
        c.CustomEmitterFunc2();
        o.SetActive(false); // no activity test
        c.CustomEmitterFunc2();
        new CustomEvent().CustomEmitterFunc(); // no listeners: nothing
        // The second "c" comes from the call made while the object was inactive; the two "a"
        // entries keep the order in which the listeners were added.
        Assert.Equal(new[] { "a1", "a2", "b", "c", "c" }, heard);
    }
}
