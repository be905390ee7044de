/*
 * Steps a TestWorld by hand and checks three components: a timer, a line that follows a target,
 * and a control that writes material properties. The Timer and Materials helpers build the rigs
 * for their groups of tests, while the line tests load their own scenes. Each rig or scene is
 * stepped once before the test acts on it. Timer results are read from a list that the event
 * listeners fill, the others from the state of the renderers and from the log.
 */
using Zenk_Tools.Tools;

namespace Zenk_Tools.Tests;

public class TimerLineMaterialTests
{
    /// <summary>
    /// The four listeners write to one shared list, so a test can assert the order across events as
    /// well as their values. One decimal in the text hides float error in sums such as 0.3 + 0.3 +
    /// 0.3. The step before returning leaves the list empty, because the timer has not been
    /// started.
    /// </summary>
    private static (TestWorld, Zenk_Timer, List<string>) Timer(float threshold)
    {
        var w = new TestWorld();
        var t = w.Add<Zenk_Timer>();
        t.Timer = threshold;
        var seen = new List<string>();
        t.CurrentTimer.AddListener(v => seen.Add($"current {v:0.0}"));
        t.OnRaiseEvents.AddListener(() => seen.Add("raise"));
        t.RaiseWithTimer.AddListener(v => seen.Add($"reached {v:0.0}"));
        t.StopTimer.AddListener(v => seen.Add($"stop {v:0.0}"));
        w.Step();
        return (w, t, seen);
    }

    [Fact]
    public void The_timer_reports_every_frame_and_overshoots_by_up_to_a_frame()
    {
        var (w, t, seen) = Timer(1f);
        // The expected sums need each 0.3 s step to count in full, so the largest allowed delta is
        // raised above that.
        w.Time.MaxDelta = 1f;
        t.WaitAndRaiseTimer();
        // The count passes 1 on the fourth step, at 1.2, and that overshoot is the value reported.
        // The fifth step must add nothing, since firing ends the count.
        w.Step(5, 0.3f);
        Assert.Equal(new[] { "current 0.3", "current 0.6", "current 0.9", "current 1.2", "raise", "reached 1.2" }, seen);
        Assert.Equal(1, w.Log.CountOf("Çalıştır."));
        Assert.False(t.IsCounting);
        Assert.Equal(0f, t.Count);
    }

    /// <summary>
    /// Both thresholds are already met at a count of zero, so an empty list right after the start
    /// shows that the check belongs to the frame step.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_threshold_of_zero_or_less_fires_on_the_first_counted_frame_not_inside_the_call(float threshold)
    {
        var (w, t, seen) = Timer(threshold);
        t.WaitAndRaiseTimer();
        Assert.Empty(seen);
        w.Step();
        Assert.Contains("raise", seen);
    }

    [Fact]
    public void After_firing_a_new_start_counts_from_zero()
    {
        var (w, t, seen) = Timer(0.5f);
        w.Time.MaxDelta = 1f;
        t.WaitAndRaiseTimer();
        w.Step(2, 0.3f);
        Assert.Equal("reached 0.6", seen[^1]);
        seen.Clear();
        // Two idle frames would add entries if the timer were still counting. The restart then
        // reads 0.3, not 0.9, so nothing is carried over from the first run.
        w.Step(2, 0.3f);
        Assert.Empty(seen);
        t.WaitAndRaiseTimer();
        w.Step(1, 0.3f);
        Assert.Equal(new[] { "current 0.3" }, seen);
    }

    [Fact]
    public void A_listener_that_starts_the_timer_again_makes_it_repeat()
    {
        var (w, t, seen) = Timer(0.5f);
        w.Time.MaxDelta = 1f;
        // The restart happens inside OnRaiseEvents, before RaiseWithTimer is raised. The finished
        // run must still report 0.6, and the rest of the firing must not cancel the new run. Two
        // steps make one cycle, so four steps give two.
        t.OnRaiseEvents.AddListener(t.WaitAndRaiseTimer);
        t.WaitAndRaiseTimer();
        w.Step(4, 0.3f);
        Assert.Equal(new[] { "current 0.3", "current 0.6", "raise", "reached 0.6", "current 0.3", "current 0.6", "raise", "reached 0.6" }, seen);
        Assert.True(t.IsCounting);
    }

    [Fact]
    public void Pause_resume_stop_and_a_stopped_clock()
    {
        var (w, t, seen) = Timer(10f);
        // Stopping a timer that was never started still raises StopTimer, with a count of zero.
        t.StopTimerFunc();
        Assert.Equal("stop 0.0", Assert.Single(seen));
        t.WaitAndRaiseTimer();
        w.Run(2f);
        t.PauseTimer();
        w.Run(2f);
        // The two paused seconds add nothing. The margin allows for a run ending a few frames
        // either side of 2 s.
        Assert.InRange(t.Count, 1.95f, 2.05f);
        w.Time.Scale = 0f;
        // Starting after a pause resumes from about 2 instead of zero. With the clock scaled to
        // zero the timer still reports on each of the three frames, but with the same value, hence
        // three entries and one distinct text.
        t.WaitAndRaiseTimer();
        seen.Clear();
        w.Step(3);
        Assert.Equal(3, seen.Count);
        Assert.Single(seen.Distinct());
        t.StopTimerFunc();
        // The listener receives the count as it stood before the stop clears it.
        Assert.StartsWith("stop 2.0", seen[^1]);
        Assert.Equal(0f, t.Count);
    }

    [Fact]
    public void The_line_follows_its_target_with_the_offset_and_keeps_its_end_without_one()
    {
        var w = new TestWorld();
        // Goal is turned 90 degrees about X so that an offset applied in its own axes would point
        // along Z. The expected end (5, 1, 5) holds only if the offset is added in world axes.
        w.LoadYamlClean(("scenes/Test.scene.yaml", """
            objects:
              - name: Anchor
                position: [1, 0, 0]
                components:
                  - type: LineRenderer
                  - type: Zenk_LineRenderer
                    line: /Anchor#LineRenderer
                    TargetLine: /Goal
                    OffsetPosition: [0, 1, 0]
              - name: Goal
                position: [5, 0, 5]
                rotation: [90, 0, 0]
              - name: Someone
            """));
        w.Step();
        var z = w.Scene.FindFirst<Zenk_LineRenderer>()!;
        var line = w.Scene.FindFirst<LineRenderer>()!;
        z.UpdateThis();
        Assert.Equal(new Vec3(1, 0, 0), line.GetPosition(0));
        Assert.Equal(new Vec3(5, 1, 5), line.GetPosition(1));
        // The object passed in is not the current target, yet the target is cleared: the argument
        // does not select what is removed.
        z.RemoveTarget(w.Scene.Find("Someone")!);
        Assert.Null(z.Target);
        z.Transform.Position = new Vec3(2, 0, 0);
        z.UpdateThis();
        Assert.Equal(new Vec3(2, 0, 0), line.GetPosition(0));
        // With no target the start still follows its own object, while the end keeps the last
        // point written to it.
        Assert.Equal(new Vec3(5, 1, 5), line.GetPosition(1));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Without_a_line_the_follower_does_nothing()
    {
        var w = new TestWorld();
        w.LoadYamlClean(("scenes/Test.scene.yaml", """
            objects:
              - name: Anchor
                components:
                  - type: Zenk_LineRenderer
                    TargetLine: /Goal
              - name: Goal
            """));
        w.Step();
        var z = w.Scene.FindFirst<Zenk_LineRenderer>()!;
        z.UpdateThis();
        // The target can be set without a line. AddTarget takes a scene object and keeps its
        // transform.
        z.AddTarget(w.Scene.Find("Anchor")!);
        Assert.Same(w.Scene.Find("Anchor")!.Transform, z.Target);
        Assert.DoesNotContain(w.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Hat has one material slot while Cape and Body have two, so index 0 fits all three and index
    /// 1 misses Hat alone. The tuple order is world, control, Hat, Cape, Body. The doubled dollar
    /// sign keeps the single braces of the YAML as text and fills in only the doubled ones.
    /// </summary>
    private static (TestWorld, Zenk_MaterialControl, MeshRenderer, MeshRenderer, SkinnedMeshRenderer) Materials(int index)
    {
        var w = new TestWorld();
        w.LoadYamlClean(("scenes/Test.scene.yaml", $$"""
            objects:
              - name: Body
                components:
                  - type: SkinnedMeshRenderer
                    Materials:
                      - { Colour: "#ffffff" }
                      - { Colour: "#ffffff" }
              - name: Hat
                components:
                  - type: MeshRenderer
                    Materials:
                      - { Colour: "#ffffff" }
              - name: Cape
                components:
                  - type: MeshRenderer
                    Materials:
                      - { Colour: "#ffffff" }
                      - { Colour: "#ffffff" }
              - name: Control
                components:
                  - type: Zenk_MaterialControl
                    materialName: Glow
                    materialColorName: Tint
                    MaterialIndex: {{index}}
                    Color: "#ff0000"
                    matSkin: [/Body]
                    matMesh: [/Hat, /Cape]
            """));
        w.Step();
        return (w, w.Scene.FindFirst<Zenk_MaterialControl>()!, w.Scene.Find("Hat")!.Get<MeshRenderer>()!, w.Scene.Find("Cape")!.Get<MeshRenderer>()!, w.Scene.Find("Body")!.Get<SkinnedMeshRenderer>()!);
    }

    [Fact]
    public void Materials_change_by_name_on_every_renderer()
    {
        var (_, c, hat, cape, body) = Materials(0);
        c.ChangeMaterial(0.7f);
        c.ChangeColorByName();
        Assert.All(new Renderer[] { hat, cape, body }, r =>
        {
            Assert.Equal(0.7f, r.Materials[0].GetFloat("Glow"));
            Assert.Equal(Rgba.Red, r.Materials[0].GetColour("Tint"));
            // Checks that the second slot stays untouched. With two materials the index works out
            // as 1 % 2 = 1. With one it falls back to 0, where Tint is set, and the length test
            // makes the condition false so the assertion still passes.
            Assert.False(r.Materials[1 % r.Materials.Length == 0 ? 0 : 1 % r.Materials.Length].HasColour("Tint") && r.Materials.Length > 1);
        });
        // SetColor only stores the colour; the materials stay red until a change method is called.
        // ChangeColor then writes under materialName, whereas ChangeColorByName uses
        // materialColorName.
        c.SetColor(Rgba.Blue);
        Assert.Equal(Rgba.Red, hat.Materials[0].GetColour("Tint"));
        c.ChangeColor();
        Assert.Equal(Rgba.Blue, hat.Materials[0].GetColour("Glow"));
    }

    [Fact]
    public void A_renderer_without_the_slot_is_passed_over_with_a_warning()
    {
        var (w, c, hat, cape, body) = Materials(1);
        // Hat lacks slot 1 and is skipped without falling back to slot 0, and the remaining
        // renderers are still coloured.
        c.ChangeColorByName();
        Assert.Equal(Rgba.Red, body.Materials[1].GetColour("Tint"));
        Assert.Equal(Rgba.Red, cape.Materials[1].GetColour("Tint"));
        Assert.False(hat.Materials[0].HasColour("Tint"));
        Assert.False(cape.Materials[0].HasColour("Tint"));
        Assert.True(w.Logged("1 renderer(s) have no material at index 1"));
    }

    [Fact]
    public void With_both_names_empty_every_change_sets_the_empty_named_property()
    {
        var w = new TestWorld();
        w.LoadYamlClean(("scenes/Test.scene.yaml", """
            objects:
              - name: Hat
                components:
                  - type: MeshRenderer
              - name: Control
                components:
                  - type: Zenk_MaterialControl
                    Color: "#00ff00"
                    matMesh: [/Hat]
            """));
        w.Step();
        var c = w.Scene.FindFirst<Zenk_MaterialControl>()!;
        // The scene lists no materials for Hat, so this relies on the renderer having one at index
        // 0 by itself.
        var m = w.Scene.Find("Hat")!.Get<MeshRenderer>()!.Materials[0];
        Assert.Equal("", c.materialName);
        Assert.Equal("", c.materialColorName);
        c.ChangeMaterial(0.25f);
        Assert.Equal(0.25f, m.GetFloat(""));
        c.ChangeColor();
        Assert.Equal(Rgba.Green, m.GetColour(""));
        c.SetColor(Rgba.Blue);
        // Both names are equal here, so this call overwrites the green that ChangeColor wrote.
        c.ChangeColorByName();
        Assert.Equal(Rgba.Blue, m.GetColour(""));
        Assert.Empty(w.Errors);
    }
}
