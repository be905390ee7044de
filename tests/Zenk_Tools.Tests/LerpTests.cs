/*
 * Drives Zenk_Lerp through a TestWorld and checks its float tween, its object move and the events
 * it raises. Rig builds a two-object scene, swaps in fresh events and returns the world, the
 * component and a list that logs those events in order. A test then calls LerpFloat or MoveObject
 * and advances time with Run or Step before it reads values. Two tests build their own world
 * instead, one to measure allocation and one to watch frames in which no lerp was asked for.
 */
namespace Zenk_Tools.Tests;

public class LerpTests
{
    /// <summary>
    /// The fields text is pasted in unindented, so its lines must bring the eight spaces that line
    /// them up with MoveThisObject; otherwise the YAML would put them on another node.
    /// </summary>
    private static (TestWorld, Zenk_Lerp, List<string>) Rig(string fields)
    {
        var w = new TestWorld();
        w.LoadYamlClean(("scenes/Test.scene.yaml", $$"""
            objects:
              - name: Box
              - name: Lerp
                components:
                  - type: Zenk_Lerp
                    MoveThisObject: /Box
            {{fields}}
            """));
        // This frame runs before the listeners exist, so nothing raised during it can reach the
        // list.
        w.Step();
        var l = w.Scene.FindFirst<Zenk_Lerp>()!;
        var seen = new List<string>();
        l.Start = new MulticastEvent();
        l.Completed = new MulticastEvent();
        l.Pause = new MulticastEvent();
        l.Moving = new Zenk_Tools.Bridge.ZenkEventFloat();
        l.Start.AddListener(() => seen.Add("start"));
        l.Completed.AddListener(() => seen.Add("complete"));
        l.Moving.AddListener(v => seen.Add("moving"));
        return (w, l, seen);
    }

    /// <summary>
    /// The expected value comes from the tween engine's own Easing.Evaluate, so this checks
    /// agreement with it, not a copied table. InQuad at 0.5 gives 0.25, hence 2.5 of 10. The
    /// tolerance of 0.35 allows for being a few 0.01 s frames off.
    /// </summary>
    [Theory]
    [InlineData("Linear", 0.25f)]
    [InlineData("InQuad", 0.5f)]
    [InlineData("OutBounce", 0.75f)]
    [InlineData("Unset", 0.5f)]
    [InlineData("InOutFlash", 0.4f)]
    public void The_float_follows_the_tween_engines_ease(string ease, float at)
    {
        var (w, l, seen) = Rig($"""
                    TargetFloat: 10
                    LerpTime: 1
                    Easy: {ease}
            """);
        l.LerpFloat();
        w.Run(at, 0.01f);
        var e = Enum.Parse<Ease>(ease);
        var expected = 10f * Easing.Evaluate(e, MathX.Clamp01((float)(at / 1f)));
        Assert.True(MathF.Abs(l.CurrentFloat - expected) < 0.35f, $"{ease}@{at}: {l.CurrentFloat} vs {expected}");
        // One more second takes the total past LerpTime, so the float must sit on its target and
        // completion must be the last entry, with no later moving report.
        w.Run(1f);
        Assert.Equal(10f, l.CurrentFloat, 3);
        Assert.Equal("start", seen[0]);
        Assert.Equal("complete", seen[^1]);
        Assert.Single(seen, "complete");
    }

    /// <summary>
    /// With one second per pass to 10, Restart at 2.5 is halfway through its third pass (5), Yoyo
    /// at 1.5 is halfway back (5) and at 2.2 has finished at 0, and Incremental adds 10 per pass to
    /// reach 30.
    /// </summary>
    [Theory]
    [InlineData("Restart", 3, 2.5f, 5f)]
    [InlineData("Yoyo", 2, 1.5f, 5f)]
    [InlineData("Yoyo", 2, 2.2f, 0f)]
    [InlineData("Incremental", 3, 3.2f, 30f)]
    public void Loops_run_as_the_loop_kind_says(string loop, int loops, float seconds, float expected)
    {
        var (w, l, _) = Rig($"""
                    TargetFloat: 10
                    LerpTime: 1
                    Easy: Linear
                    Loop: {loop}
                    LoopTime: {loops}
            """);
        l.LerpFloat();
        w.Run(seconds, 0.01f);
        Assert.True(MathF.Abs(l.CurrentFloat - expected) < 0.3f, $"{loop}: {l.CurrentFloat} vs {expected}");
    }

    /// <summary>
    /// MoveObject raises Moving too, but passes CurrentFloat, which a move leaves alone; starting
    /// it at 3 tells it apart from a default of zero.
    /// </summary>
    [Fact]
    public void Moving_reports_the_unchanged_float_while_an_object_moves()
    {
        var (w, l, _) = Rig("""
                    CurrentFloat: 3
                    LerpTime: 0.5
                    TargetMovePosition: [4, 0, 0]
            """);
        var reported = new List<float>();
        l.Moving!.AddListener(reported.Add);
        l.MoveObject();
        w.Run(1f);
        Assert.Equal(new Vec3(4, 0, 0), w.Scene.Find("Box")!.Transform.Position);
        Assert.NotEmpty(reported);
        Assert.All(reported, v => Assert.Equal(3f, v));
    }

    [Theory]
    [InlineData("Box")]
    [InlineData("Lerp")]
    public void A_move_ends_with_the_moved_object_or_the_lerp_and_never_reports_completion(string destroyed)
    {
        var (w, l, seen) = Rig("""
                    LerpTime: 0.5
                    TargetMovePosition: [4, 0, 0]
            """);
        l.MoveObject();
        w.Run(0.2f);
        // The reference is taken before the destruction so that the box can still be asked whether
        // it is destroyed.
        var box = w.Scene.Find("Box")!;
        w.World.Destroy(w.Scene.Find(destroyed)!);
        // Destruction takes effect at the end of this frame; from then on the box stays where it is.
        w.Step();
        var at = box.IsDestroyed ? default : box.Transform.Position;
        w.Run(1f);
        Assert.Equal("start", seen[0]);
        Assert.DoesNotContain("complete", seen);
        Assert.Empty(w.Errors);
        if (!box.IsDestroyed) Assert.Equal(at, box.Transform.Position);
    }

    [Fact]
    public void Lerps_set_off_in_play_for_the_first_time_allocate_nothing()
    {
        var w = new TestWorld();
        w.LoadYamlClean(("scenes/Test.scene.yaml", """
            objects:
              - name: Box
              - { name: A, components: [{ type: Zenk_Lerp, MoveThisObject: /Box, LerpTime: 1, TargetMovePosition: [4, 0, 0], Loop: Yoyo, LoopTime: -1 }] }
              - { name: B, components: [{ type: Zenk_Lerp, MoveThisObject: /Box, LerpTime: 1, TargetMovePosition: [0, 4, 0] }] }
              - { name: C, components: [{ type: Zenk_Lerp, MoveThisObject: /Box, LerpTime: 1, TargetMovePosition: [0, 0, 4] }] }
            """));
        w.Step();
        // The list is built before the first reading so that the search's own allocations stay out
        // of the measurement. No lerp is run beforehand as a warm-up, so first-use costs count.
        var lerps = w.Scene.FindAll<Zenk_Lerp>().ToList();
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var l in lerps) l.MoveObject();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three active tweens on one Box show that a new move doesn't replace an earlier one.
        Assert.Equal(3, w.World.Tweens().ActiveCount);
    }

    [Fact]
    public void Two_float_tweens_both_write_and_both_report()
    {
        var (w, l, seen) = Rig("""
                    TargetFloat: 1
                    LerpTime: 0.5
            """);
        // The second call comes before any frame has passed, and neither tween cancels the other:
        // two starts and two completions are expected.
        l.LerpFloat();
        l.LerpFloat();
        w.Run(1f);
        Assert.Equal(2, seen.Count(s => s == "start"));
        Assert.Equal(2, seen.Count(s => s == "complete"));
        Assert.Equal(1f, l.CurrentFloat, 3);
        Assert.Equal(7f, Zenk_Lerp.LerpFloatRemote(7f, 1f, 2f));
    }

    [Fact]
    public void Its_start_operation_is_a_tween_callback_not_a_first_frame_call()
    {
        var w = new TestWorld();
        var l = w.Add<Zenk_Lerp>();
        l.Start = new MulticastEvent();
        var starts = 0;
        l.Start.AddListener(() => starts++);
        // Three frames with no lerp requested must leave the count at zero; after LerpFloat it
        // becomes one.
        w.Step(3);
        Assert.Equal(0, starts);
        l.LerpTime = 0.1f;
        l.LerpFloat();
        w.Step(3);
        Assert.Equal(1, starts);
    }
}
