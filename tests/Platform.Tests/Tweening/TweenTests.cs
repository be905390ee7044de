/*
 * Runs tweens from the world's TweenService in frames of chosen length and checks the values they
 * write, the callbacks they make and when they end. FloatTween drives the number in _box, and
 * Recorded writes each callback into _calls so that the order can be compared. A tween's first
 * frame puts it at its start value without using up time, so a tween of one second needs five
 * frames of a quarter second. Later tests cover destroyed targets, transform tweens, chaining and
 * the prediction of where a move will be.
 */
namespace Runner.Platform.Tests.Tweening;

public class TweenTests
{
    private sealed class Box
    {
        public float Value;
    }

    private sealed class TweenedMarker : SceneBehaviour;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the world, the box and the
    /// call list start fresh every time.
    /// </summary>
    private readonly TestWorld _w = new();
    private readonly Box _box = new();
    private readonly List<string> _calls = new();

    private TweenService Tweens => _w.World.GetService<TweenService>();

    /// <summary>
    /// Reads and writes _box through delegates, so the service knows no object to watch; BindTo
    /// gives it one. No ease is set here, which leaves out-quad.
    /// </summary>
    private Tween FloatTween(float end, float duration) =>
        Tweens.To(() => _box.Value, v => _box.Value = v, end, duration);

    /// <summary>
    /// Adds the recording callbacks and hands back the same tween for further calls. An update is
    /// noted after the value is written, so its text shows the new value, to at most three
    /// decimals.
    /// </summary>
    private Tween Recorded(Tween t) => t
        .OnStart(() => _calls.Add("start"))
        .OnUpdate(() => _calls.Add($"update {_box.Value:0.###}"))
        .OnStepComplete(() => _calls.Add("step"))
        .OnComplete(() => _calls.Add("complete"))
        .OnPause(() => _calls.Add("pause"));

    [Fact]
    public void A_float_tween_runs_from_its_start_value_with_out_quad_and_reports_in_order()
    {
        _box.Value = 2f;
        var t = Recorded(FloatTween(10f, 1f));

        _w.Step(dt: 0.25f); // the frame it was made in: begins at its start value
        _w.Step(4, dt: 0.25f);

        Assert.Equal(10f, _box.Value);
        Assert.False(t.IsActive);
        // out-quad: 2 + 8 * (1 - (1 - p)^2)
        Assert.Equal(["start", "update 2", "update 5.5", "update 8", "update 9.5", "update 10", "step", "complete"], _calls);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, new[] { 0f, 5f, 0f, 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 0f, 5f, 10f, 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 0f, 5f, 10f, 5f, 0f })]
    [InlineData(LoopType.Incremental, 3, new[] { 0f, 5f, 10f, 15f, 20f, 25f, 30f })]
    public void Loop_kinds_over_several_cycles(LoopType kind, int loops, float[] expected)
    {
        // One value is taken every half second, half a loop. Where one loop meets the next,
        // Restart already shows the new loop's 0, and 10 is seen just at the very end. Yoyo with
        // two loops ends back at 0, and Incremental goes on from where each loop ended, reaching
        // 30 after three.
        var steps = 0;
        var completed = 0;
        var t = FloatTween(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, kind)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);

        _w.Step(dt: 0.25f); // begins
        var seen = new List<float> { _box.Value };
        for (var i = 1; i < expected.Length; i++)
        {
            _w.Step(2, 0.25f);
            seen.Add(_box.Value);
        }

        Assert.Equal(expected, seen);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Minus_one_loops_for_ever_until_completed_at_the_end_of_the_current_loop()
    {
        var steps = 0;
        var completed = 0;
        var t = FloatTween(10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);

        _w.Step(1, 0.25f);
        // Forty quarter seconds are ten loops of 10 each, so the value is 100 and the tween still
        // runs.
        _w.Step(40, 0.25f);

        Assert.True(t.IsActive);
        Assert.Equal(10, steps);
        Assert.Equal(100f, _box.Value);

        // One frame into the eleventh loop the value is 102.5; Complete finishes that loop, giving
        // 110 and one more step callback.
        _w.Step(1, 0.25f);
        t.Complete();

        Assert.Equal(110f, _box.Value);
        Assert.Equal(11, steps);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_delay_postpones_the_start_and_the_reading_of_the_start_value()
    {
        Recorded(FloatTween(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f));

        _w.Step(2, 0.25f);
        Assert.Empty(_calls);
        // Changed after the tween was made but before its delay is over: starting from 6 shows
        // that the start value is read at the start. A quarter of the way from 6 to 10 is then 7.
        _box.Value = 6f;

        _w.Step(1, 0.25f); // delay over
        _w.Step(1, 0.25f);

        Assert.Equal(["start", "update 6", "update 7"], _calls);
    }

    [Fact]
    public void Pause_holds_the_value_reports_once_and_play_resumes()
    {
        var t = Recorded(FloatTween(10f, 1f).SetEase(Ease.Linear));
        _w.Step(3, 0.25f);

        t.Pause();
        t.Pause();
        // A whole second passes while paused and must not count: the value stays at 5, and after
        // Play the remaining half second is still to run.
        _w.Step(4, 0.25f);
        Assert.Equal(5f, _box.Value);
        Assert.False(t.IsPlaying);
        Assert.True(t.IsActive);

        t.Play();
        _w.Step(2, 0.25f);

        Assert.Equal(10f, _box.Value);
        Assert.Equal(1, _calls.Count(c => c == "pause"));
        Assert.Equal("complete", _calls[^1]);
    }

    [Fact]
    public void Kill_ends_without_completing_and_an_old_handle_never_reaches_the_recycled_tween()
    {
        var first = Recorded(FloatTween(10f, 1f).SetEase(Ease.Linear));
        // The first frame begins the tween and the second brings it to 2.5, where Kill must leave
        // it.
        _w.Step(2, 0.25f);
        first.Kill();
        _w.Step(1, 0.25f);

        Assert.False(first.IsActive);
        Assert.Equal(2.5f, _box.Value);
        Assert.DoesNotContain("complete", _calls);

        var other = new Box();
        var second = Tweens.To(() => other.Value, v => other.Value = v, 4f, 1f).SetEase(Ease.Linear);
        // The service may have reused the first tween's storage for the second. If these calls got
        // through, the kill would leave the value at 0 or the endless loops would keep the second
        // tween active.
        first.Kill();
        first.SetLoops(-1).SetEase(Ease.InBack);
        _w.Step(5, 0.25f);

        Assert.Equal(4f, other.Value);
        Assert.False(second.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void An_unscaled_tween_runs_while_game_time_is_stopped()
    {
        var frozen = new Box();
        Tweens.To(() => frozen.Value, v => frozen.Value = v, 10f, 1f).SetEase(Ease.Linear);
        FloatTween(10f, 1f).SetEase(Ease.Linear).SetUnscaled();
        _w.Time.Scale = 0f;

        // Half a second passes after the first frame, so the unscaled tween is half way while the
        // scaled one stays at its start.
        _w.Step(3, 0.25f);

        Assert.Equal(0f, frozen.Value);
        Assert.Equal(5f, _box.Value);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_without_error()
    {
        var moved = _w.World.CreateObject("Moved");
        var move = moved.Transform.TweenMove(new Vec3(10, 0, 0), 1f);
        var holder = _w.World.CreateObject("Holder");
        var bound = FloatTween(10f, 1f).BindTo(holder);
        // Not bound, but its setter touches a destroyed component: it ends quietly as well.
        var marker = moved.AddComponent<TweenedMarker>();
        var touching = Tweens.To(() => 0f, v => marker.Transform.LocalScale = new Vec3(v), 2f, 1f);
        _w.Step(2, 0.25f);

        _w.World.Destroy(moved);
        _w.World.Destroy(holder);
        // Destroy works at the frame's end, so frames must run before the tweens can find their
        // targets gone.
        _w.Step(2, 0.25f);

        Assert.False(move.IsActive);
        Assert.False(bound.IsActive);
        Assert.False(touching.IsActive);
        Assert.Empty(_w.Errors);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_ends_only_its_own_tween()
    {
        var other = new Box();
        // Throws on its first update. Exactly one error after four frames shows that the tween was
        // ended there and not called again.
        var bad = FloatTween(10f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var good = Tweens.To(() => other.Value, v => other.Value = v, 1f, 0.5f);

        _w.Step(4, 0.25f);

        Assert.False(bad.IsActive);
        Assert.Equal(1f, other.Value);
        Assert.False(good.IsActive);
        Assert.Single(_w.Errors);
    }

    [Fact]
    public void Transform_tweens_reach_world_and_local_targets()
    {
        var parent = _w.World.CreateObject("Parent");
        // The parent stands away from the origin so that world and local targets differ: to reach
        // world (1, 2, 3) the child needs the local position (-99, 2, 3).
        parent.Transform.Position = new Vec3(100, 0, 0);
        var child = _w.World.CreateObject("Child", parent.Transform);
        var other = _w.World.CreateObject("Other", parent.Transform);
        var turn = MathX.Euler(0, 90, 0);

        child.Transform.TweenMove(new Vec3(1, 2, 3), 0.5f);
        other.Transform.TweenMoveLocal(new Vec3(1, 2, 3), 0.5f);
        var scaled = _w.World.CreateObject("Scaled");
        scaled.Transform.TweenScale(new Vec3(2, 2, 2), 0.5f);
        other.Transform.TweenRotateLocal(turn, 0.5f).SetEase(Ease.InOutSine);
        // These frames run 0.75 seconds, past the end at 0.5, so the tweens must stop exactly on
        // their targets.
        _w.Step(4, 0.25f);

        Assert.Equal(new Vec3(1, 2, 3), child.Transform.Position);
        Assert.Equal(new Vec3(1, 2, 3), other.Transform.LocalPosition);
        Assert.Equal(new Vec3(2, 2, 2), scaled.Transform.LocalScale);
        Assert.True(MathX.Angle(turn, other.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Relative_and_explicit_start_values()
    {
        _box.Value = 3f;
        // Relative makes the end value a distance from the start: 3 + 2 gives 5.
        FloatTween(2f, 0.5f).SetRelative();
        var o = _w.World.CreateObject("O");
        // From replaces the object's own position as the start, so half way between -1 and 1 is 0
        // after a quarter second.
        o.Transform.TweenMove(new Vec3(1, 0, 0), 0.5f).From(new Vec3(-1, 0, 0)).SetEase(Ease.Linear);

        _w.Step(2, 0.25f);
        Assert.Equal(-0f, o.Transform.Position.X, 4);
        _w.Step(1, 0.25f);

        Assert.Equal(5f, _box.Value);
        Assert.Equal(new Vec3(1, 0, 0), o.Transform.Position);
    }

    [Fact]
    public void Zero_length_tweens_complete_at_once_even_when_endless()
    {
        // No time can pass inside a loop of zero length, so endless looping must not hang: a
        // single frame goes straight to 10 and reports one loop.
        var t = Recorded(FloatTween(10f, 0f).SetLoops(-1));

        _w.Step(dt: 0.25f);

        Assert.False(t.IsActive);
        Assert.Equal(["start", "update 10", "step", "complete"], _calls);
    }

    [Fact]
    public void Complete_during_the_delay_starts_then_jumps_to_the_end()
    {
        _box.Value = 1f;
        var t = Recorded(FloatTween(10f, 1f).SetDelay(5f).SetLoops(2, LoopType.Yoyo));

        // No frame has run yet, so Complete itself reads the start value 1. Two Yoyo loops end
        // back there, hence a single update at 1 but a step callback for each loop.
        t.Complete();

        Assert.Equal(["start", "update 1", "step", "step", "complete"], _calls);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_completion_callback_can_start_the_next_tween()
    {
        // Set by the callback below, which captures this variable; until then it is an empty
        // handle.
        Tween second = default;
        FloatTween(5f, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => second = FloatTween(0f, 0.5f).SetEase(Ease.Linear));

        _w.Step(3, 0.25f);
        Assert.Equal(5f, _box.Value);
        Assert.True(second.IsActive);

        // Enough for the second tween even if its first frame just begins it: two more make up its
        // half second.
        _w.Step(3, 0.25f);
        Assert.Equal(0f, _box.Value);
        Assert.False(second.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, Ease.InOutSine, 0f, 0.6f)]
    [InlineData(LoopType.Yoyo, Ease.InOutExpo, 0f, 1.7f)]
    [InlineData(LoopType.Restart, Ease.Linear, 0f, 0.9f)]
    [InlineData(LoopType.Incremental, Ease.OutQuad, 0f, 2.2f)]
    [InlineData(LoopType.Yoyo, Ease.Linear, 0.5f, 1.1f)]
    public void Where_a_move_will_have_put_its_target_is_where_it_is_when_that_time_has_run(LoopType kind, Ease ease, float delay, float ahead)
    {
        var moved = _w.World.CreateObject("Moved");
        moved.Transform.Position = new Vec3(1, 0, 0);
        Tweens.Move(moved.Transform, new Vec3(5, 2, 0), 1f).SetEase(ease).SetLoops(-1, kind).SetDelay(delay);
        _w.Step(dt: 0.05f);
        // A quarter second has run when the prediction is made. In the delayed row the move has
        // not begun by then: 1.1 further on is 1.35 in all, 0.85 into the move, so x is 1 + 4 *
        // 0.85 = 4.4.
        _w.Step(5, 0.05f);

        Assert.True(Tweens.PositionAhead(moved.Transform, ahead, out var predicted));
        // Rounded, because a float quotient just under a whole number would lose a frame if cut
        // off; 0.6 ahead is 12 frames.
        _w.Step((int)MathF.Round(ahead / 0.05f), 0.05f);
        var at = moved.Transform.Position;
        Assert.True(Vec3.Distance(predicted, at) < 1e-3f, $"predicted {predicted}, it was at {at}");
    }

    [Fact]
    public void Nothing_is_ahead_of_a_target_no_move_carries()
    {
        var still = _w.World.CreateObject("Still");
        still.Transform.Position = new Vec3(3, 0, 0);
        var scaled = _w.World.CreateObject("Scaled");
        Tweens.Scale(scaled.Transform, new Vec3(2), 1f);
        _w.Step(dt: 0.1f);

        // With no move to follow, the answer is false and the position given is where the target
        // stands now; a scale tween does not count as a move.
        Assert.False(Tweens.PositionAhead(still.Transform, 1f, out var at));
        Assert.Equal(new Vec3(3, 0, 0), at);
        Assert.False(Tweens.PositionAhead(scaled.Transform, 1f, out _));
    }
}
