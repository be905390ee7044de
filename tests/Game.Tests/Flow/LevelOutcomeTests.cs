/*
 * Checks how a level ends, how its score reaches the total, which level follows and how the result
 * panel presents it. WithLevels builds a world of three levels, each with its own LevelFlow, while
 * LevelResults is a service of the world and keeps its records from one load to the next. A load
 * asked for by Retry or Next happens in a following Step, so the tests step before reading the new
 * scene. The collector test uses a CrowdRig instead, to reach the same results through real
 * contacts.
 */
using Game.Tests.Crowd;
using Runner.Game;

namespace Game.Tests.Flow;

public class LevelOutcomeTests
{
    /// <summary>
    /// The order matters: it is the build order that Next follows, with Level01 coming after
    /// Level03.
    /// </summary>
    private static readonly string[] Levels = ["Level01", "Level02", "Level03"];

    /// <summary>
    /// The extra setup runs again on every load, after the Flow object is made, so a variable it
    /// assigns ends up holding the object of the latest level.
    /// </summary>
    private static TestWorld WithLevels(Action<World>? extra = null)
    {
        var w = new TestWorld();
        var source = new CodeSceneSource();
        foreach (var name in Levels)
            source.Add(name, world =>
            {
                world.CreateObject("Flow").AddComponent<LevelFlow>();
                extra?.Invoke(world);
            });
        w.World.SceneLoader.Source = source;
        return w;
    }

    /// <summary>
    /// Looked up on each call because every load makes a new LevelFlow; a reference kept across
    /// Retry or Next would belong to the level that was left.
    /// </summary>
    private static LevelFlow Flow(TestWorld w) => w.Scene.FindFirst<LevelFlow>()!;

    private static LevelResults Results(TestWorld w) => w.World.GetService<LevelResults>();

    [Fact]
    public void Each_load_ends_once_completed_levels_add_to_the_total_and_failed_ones_do_not()
    {
        var w = WithLevels();
        w.World.SceneLoader.LoadNow("Level01");
        w.Step(3);
        Flow(w).AddPoints(5);
        Flow(w).Failed();
        // These points come after the end, so the record below still says 5.
        Flow(w).AddPoints(2);
        Flow(w).Completed(); // the level already ended: ignored
        Assert.Equal(0, Results(w).Total);

        Flow(w).Retry();
        w.Step();
        Assert.Equal("Level01", w.Scene.Name);
        Assert.Null(Results(w).Current);
        Assert.Equal(0, Flow(w).Points); // a fresh level
        Flow(w).AddPoints(12);
        Flow(w).Completed();
        Assert.Equal(12, Results(w).Current!.Value.Score);
        // The running 40 is left out because Current is set; adding it would count the level
        // twice.
        Assert.Equal(12, Results(w).TotalWith(running: 40)); // ended: its points are in the total already

        Flow(w).Next();
        w.Step(2);
        Assert.Equal("Level02", w.Scene.Name);
        // Current is empty again after the load, so the running figure is added to the 12 already
        // banked. The 7 is only passed in here and is not part of the 8 recorded later.
        Assert.Equal(12 + 7, Results(w).TotalWith(running: 7)); // still playing: counted as it stands
        Flow(w).AddPoints(8);
        Flow(w).Completed();

        // Frames count on across loads: three steps before the failure, one more after Retry, two
        // more after Next, giving 3, 4 and 6.
        Assert.Equal(
            [("Level01", "failed", 5, 3), ("Level01", "completed", 12, 4), ("Level02", "completed", 8, 6)],
            Results(w).Results.Select(r => (r.Scene, r.Outcome, r.Score, r.Frame)));
        // 12 and 8 from the completed levels; the failed 5 stays out.
        Assert.Equal(20, Results(w).Total);
    }

    [Theory]
    [InlineData("Level01", "", "Level02")]
    [InlineData("Level03", "", "Level01")] // after the last, the first
    [InlineData("Level03", "Level02", "Level02")]
    public void Next_loads_the_named_level_or_the_next_of_the_build_list_going_round(string from, string named, string expected)
    {
        var w = WithLevels();
        w.World.SceneLoader.LoadNow(from);
        w.Step();
        // A named level wins over the build order: from Level03 it leads to Level02, where the
        // order would go round to Level01.
        Flow(w).NextLevel = named;
        Flow(w).Next();
        w.Step();
        Assert.Equal(expected, w.Scene.Name);
    }

    [Fact]
    public void Next_to_a_level_the_build_does_not_have_keeps_the_level_and_says_so()
    {
        var w = WithLevels();
        w.World.SceneLoader.LoadNow("Level02");
        w.Step();
        Flow(w).NextLevel = "Level9";
        Flow(w).Next();
        w.Step();
        Assert.Equal("Level02", w.Scene.Name);
        Assert.True(w.Logged("'Level9' is not in the build list"));
    }

    [Theory]
    [InlineData(AddChar.FinishLineTag, "completed")]
    [InlineData(AddChar.DeadAreaTag, "failed")]
    public void The_collector_ends_its_level_at_the_finish_line_or_the_dead_area_with_its_score(string tag, string outcome)
    {
        var rig = new CrowdRig(running: true);
        rig.Frame();
        rig.Pickup(0);
        rig.Frame();
        rig.Pickup(1);
        rig.Frame();
        rig.Touch(tag, rig.Player.Transform.Position);
        rig.Frame();
        // Whatever happens after the end does not change it: a second finish, a dead area, more points.
        rig.Touch(AddChar.DeadAreaTag, rig.Player.Transform.Position);
        rig.Touch(AddChar.FinishLineTag, rig.Player.Transform.Position);
        rig.Frame();
        var results = rig.World.GetService<LevelResults>().Results;
        // One record with a score of 2, from the two pickups, shows that the later contacts added
        // no second ending.
        Assert.Equal([("Level01", outcome, 2)], results.Select(r => (r.Scene, r.Outcome, r.Score)));
        Assert.Equal(outcome == "completed" ? 2 : 0, rig.World.GetService<LevelResults>().Total);
    }

    [Fact]
    public void The_result_panel_shows_the_level_and_the_total_pops_its_title_and_celebrates_when_shown()
    {
        // Assigned again on each load, so after Next both variables refer to Level02's objects,
        // the ones checked below.
        ResultPanel? panel = null;
        ParticleEffect? confetti = null;
        var w = WithLevels(world =>
        {
            var o = world.CreateObject("Complete");
            // Inactive from the start, so the panel comes up only when the test activates it,
            // after the scores are final.
            o.SetActive(false);
            panel = o.AddComponent<ResultPanel>();
            panel.LevelScore = world.CreateObject("Score", o.Transform).AddComponent<UiText>();
            panel.TotalScore = world.CreateObject("Total", o.Transform).AddComponent<UiText>();
            panel.TotalLabel = "All levels";
            panel.Title = world.CreateObject("Title", o.Transform).AddComponent<UiText>();
            // This is the size the title must return to; the animation passes below and above it
            // on the way.
            panel.Title.FontSize = 50;
            confetti = world.CreateObject("Confetti").AddComponent<ParticleEffect>();
            panel.Celebration = confetti;
        });
        w.World.SceneLoader.LoadNow("Level01");
        w.Step();
        Flow(w).AddPoints(9);
        Flow(w).Completed();
        Flow(w).Next();
        w.Step();
        Flow(w).AddPoints(4);
        Flow(w).Completed();

        // Level01 gave 9 and Level02 gives 4, so the panel shows 4 for the level and 13 for the
        // total.
        panel!.Object.SetActive(true);
        w.Step();
        Assert.Equal("Score 4", panel.LevelScore!.Text);
        Assert.Equal("All levels 13", panel.TotalScore!.Text);
        Assert.True(confetti!.IsPlaying);
        w.Step(2);
        Assert.InRange(panel.Title!.FontSize, 1f, 49f); // growing in
        var sizes = new List<float>();
        // Collects the size after each of 40 steps, because the overshoot lasts only some of them
        // and a single reading could miss it.
        for (var i = 0; i < 40; i++) sizes.Add(w.Step().Scene.FindFirst<ResultPanel>()!.Title!.FontSize);
        Assert.True(sizes.Max() > 50f); // a little overshoot
        Assert.Equal(50f, sizes[^1]);   // then settles
    }

    // Scores the texts made with the level cover, one past them, and a label changed after the load.
    [Theory]
    [InlineData(7, "Score", "Score 7", "Total 12")]
    [InlineData(300, "Score", "Score 300", "Total 305")]
    [InlineData(7, "Points", "Points 7", "Total 12")]
    public void The_result_panel_shows_its_texts_and_allocates_nothing_to_come_up(int points, string label, string shown, string total)
    {
        // Returns the bytes this thread allocates from activating the panel to the end of the
        // title's animation. Building the world, loading the levels and the first showing come
        // before the first reading and are not counted.
        long ShowOnce(out ResultPanel panel)
        {
            ResultPanel? made = null;
            var w = WithLevels(world =>
            {
                var o = world.CreateObject("Complete");
                o.SetActive(false);
                made = o.AddComponent<ResultPanel>();
                made.LevelScore = world.CreateObject("Score", o.Transform).AddComponent<UiText>();
                made.TotalScore = world.CreateObject("Total", o.Transform).AddComponent<UiText>();
                made.Title = world.CreateObject("Title", o.Transform).AddComponent<UiText>();
            });
            w.World.SceneLoader.LoadNow("Level01");
            w.Step();
            // These 5 points are banked from Level01, so the expected totals are 5 more than the
            // points given: 12 and 305.
            Flow(w).AddPoints(5);
            Flow(w).Completed();
            Flow(w).Next();
            w.Step();
            panel = made!;
            // Shown once before the end, so the engine's lists of running behaviours have room for it.
            panel.Object.SetActive(true);
            w.Step();
            panel.Object.SetActive(false);
            w.Step();
            // Changed only after the load, so texts prepared with the old label no longer fit and
            // the panel has to show the new one.
            panel.LevelLabel = label;
            Flow(w).AddPoints(points);
            Flow(w).Completed();
            var before = GC.GetAllocatedBytesForCurrentThread();
            panel.Object.SetActive(true);
            for (var i = 0; i < 40; i++) w.Step(); // the title pops in and settles
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        ShowOnce(out _); // the runtime's own first calls
        var allocated = ShowOnce(out var panel);
        // The texts must be right in all three cases; the allocation is held to zero only for a
        // score below 256 with the label unchanged.
        Assert.Equal(shown, panel.LevelScore!.Text);
        Assert.Equal(total, panel.TotalScore!.Text);
        // Texts past those made with the level are written out when shown.
        if (points < 256 && label == "Score") Assert.Equal(0, allocated);
    }
}
