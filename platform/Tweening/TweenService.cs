namespace Runner.Platform;

/// <summary>
/// Runs every tween of a world once per frame, after the animators. Tween bodies are pooled, so starting and
/// running tweens allocates nothing once the pool is warm; a frame with only running tweens never does.
/// </summary>
public sealed class TweenService : WorldService
{
    private TweenState[] _active = new TweenState[64];
    private int _count;
    // Ended bodies waiting to be reused: a plain array, so handing back the first body needs no collection type loaded mid-level.
    private TweenState?[] _pool = new TweenState?[64];
    private int _pooled;
    private bool _updating;

    public override int LateOrder => 200;

    /// <summary>Tweens that have not ended (running, paused or waiting out their delay).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++) if (_active[i].Active) n++;
            return n;
        }
    }

    public int PooledCount => _pooled;

    /// <summary>Fills the pool so the first tweens of a level do not allocate.</summary>
    public void Warm(int count)
    {
        while (_pooled < count) Release(new TweenState(this));
        if (_active.Length < count) Array.Resize(ref _active, count);
    }

    /// <summary>A tween of a float read through getter and written through setter, from its value when the tween begins.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var s = Take(TweenState.Kind.Float, duration);
        s.Getter = getter;
        s.Setter = setter;
        s.ToF = endValue;
        return new Tween(s);
    }

    /// <summary>Moves the transform in world space from where it is when the tween begins.</summary>
    public Tween Move(Transform target, Vec3 endValue, float duration) => Vector(TweenState.Kind.Position, target, endValue, duration);

    public Tween MoveLocal(Transform target, Vec3 endValue, float duration) => Vector(TweenState.Kind.LocalPosition, target, endValue, duration);

    public Tween Scale(Transform target, Vec3 endValue, float duration) => Vector(TweenState.Kind.Scale, target, endValue, duration);

    public Tween Rotate(Transform target, Quat endValue, float duration) => Rotation(TweenState.Kind.Rotation, target, endValue, duration);

    public Tween RotateLocal(Transform target, Quat endValue, float duration) => Rotation(TweenState.Kind.LocalRotation, target, endValue, duration);

    /// <summary>Kills the tweens bound to the object (transform tweens are bound to their transform's object). Returns how many.</summary>
    public int Kill(SceneObject target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            var s = _active[i];
            if (!s.Active || s.BoundObject != target) continue;
            if (complete) Complete(s);
            else End(s);
            n++;
        }
        return n;
    }

    public void KillAll()
    {
        for (var i = 0; i < _count; i++)
            if (_active[i].Active) End(_active[i]);
        if (!_updating) Compact();
    }

    /// <summary>
    /// Where the running world-position tween of the target (the first found) will have put it after
    /// <paramref name="seconds"/> more of its time, as far as the tween alone decides; false when no such tween
    /// moves it. A tween still waiting out its delay starts from where the target is now.
    /// </summary>
    public bool PositionAhead(Transform target, float seconds, out Vec3 position)
    {
        for (var i = 0; i < _count; i++)
        {
            var s = _active[i];
            if (!s.Active || s.What != TweenState.Kind.Position || !ReferenceEquals(s.Target, target)) continue;
            var from = s.Started ? s.FromV : target.Position;
            var to = !s.Started && s.Relative ? s.ToV + from : s.ToV;
            var t = s.Position - s.Delay + (s.Playing ? Math.Max(0f, seconds) : 0f);
            if (t < 0 || (!s.Playing && !s.Started))
            {
                position = target.Position;
                return true;
            }
            int loop;
            float p;
            if (s.Duration <= 0f) (loop, p) = (s.LoopCount - 1, 1f);
            else
            {
                loop = (int)Math.Min(Math.Floor(t / s.Duration), int.MaxValue - 1);
                p = (float)((t - (double)loop * s.Duration) / s.Duration);
                if (!s.Endless && loop >= s.LoopCount) (loop, p) = (s.LoopCount - 1, 1f);
            }
            var backwards = s.LoopKind == LoopType.Yoyo && (loop & 1) == 1;
            var e = Easing.Evaluate(s.EaseKind, backwards ? 1f - p : p, s.Overshoot, s.Period);
            var offset = s.LoopKind == LoopType.Incremental ? loop : 0;
            position = from + (to - from) * (offset + e);
            return true;
        }
        position = target.Position;
        return false;
    }

    private Tween Vector(TweenState.Kind kind, Transform target, Vec3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var s = Take(kind, duration);
        s.Target = target;
        s.ToV = end;
        s.BoundObject = target.Object;
        return new Tween(s);
    }

    private Tween Rotation(TweenState.Kind kind, Transform target, Quat end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var s = Take(kind, duration);
        s.Target = target;
        s.ToQ = end;
        s.BoundObject = target.Object;
        return new Tween(s);
    }

    private TweenState Take(TweenState.Kind kind, float duration)
    {
        var s = Take();
        s.What = kind;
        s.Duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        s.Active = true;
        s.Playing = true;
        s.Fresh = true;
        if (_count == _active.Length) Array.Resize(ref _active, _active.Length * 2);
        _active[_count++] = s;
        return s;
    }

    protected internal override void OnLateFrame()
    {
        var time = World.Time;
        var scaled = time.FrameDelta;
        var unscaled = time.UnscaledDelta;
        // Tweens started by a callback during this pass take their first step next frame.
        var n = _count;
        _updating = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var s = _active[i];
                if (!s.Active) continue;
                var version = s.Version;
                try { Advance(s, s.Unscaled ? unscaled : scaled); }
                catch (ObjectDestroyedException)
                {
                    // Its target went away under it: the tween ends quietly.
                    if (s.Version == version && s.Active) End(s);
                }
                catch (Exception e)
                {
                    World.Log.Exception(e, s.BoundComponent ?? (object?)s.BoundObject, "tween");
                    if (s.Version == version && s.Active) End(s);
                }
            }
        }
        finally
        {
            _updating = false;
        }
        Compact();
    }

    protected internal override void OnSceneUnloading()
    {
        // Tweens of the old scene's objects go with them; tweens of assets and plain values live on.
        for (var i = 0; i < _count; i++)
        {
            var s = _active[i];
            if (s.Active && (s.BoundObject != null || s.BoundComponent != null)) End(s);
        }
        Compact();
    }

    private void Advance(TweenState s, float dt)
    {
        if (s.BoundGone) { End(s); return; }
        if (!s.Playing) return;
        if (s.Fresh)
        {
            s.Fresh = false;
            dt = 0f;
        }
        s.Position += dt;
        var version = s.Version;
        if (!s.Started)
        {
            if (s.Position < s.Delay) return;
            Begin(s);
            if (s.Version != version || !s.Playing) return;
        }

        var t = s.Position - s.Delay;
        if (s.Duration <= 0f)
        {
            // A tween without length completes at once, endless loops included (they would never end otherwise).
            Finish(s, s.Endless ? 1 : s.LoopCount);
            return;
        }
        var loop = (int)Math.Min(Math.Floor(t / s.Duration), int.MaxValue - 1);
        if (!s.Endless && loop >= s.LoopCount)
        {
            Finish(s, s.LoopCount);
            return;
        }
        var p = (float)((t - (double)loop * s.Duration) / s.Duration);
        s.Apply(loop, p);
        s.UpdateCall?.Invoke();
        while (s.Version == version && s.Active && s.CompletedLoops < loop)
        {
            s.CompletedLoops++;
            s.StepCall?.Invoke();
        }
    }

    private static void Begin(TweenState s)
    {
        s.Started = true;
        s.CaptureStart();
        s.StartCall?.Invoke();
    }

    /// <summary>Sets the end value of the last of loops loops, reports the loops not reported yet and completes.</summary>
    private void Finish(TweenState s, int loops)
    {
        var version = s.Version;
        s.Apply(loops - 1, 1f);
        s.UpdateCall?.Invoke();
        while (s.Version == version && s.Active && s.CompletedLoops < loops)
        {
            s.CompletedLoops++;
            s.StepCall?.Invoke();
        }
        if (s.Version != version || !s.Active) return;
        s.CompleteCall?.Invoke();
        if (s.Version == version && s.Active) End(s);
    }

    internal void Complete(TweenState s)
    {
        var version = s.Version;
        if (!s.Started)
        {
            Begin(s);
            if (s.Version != version || !s.Active) return;
        }
        int loops;
        if (s.Endless)
        {
            // An endless tween completes at the end of the loop it is in.
            var t = Math.Max(0, s.Position - s.Delay);
            loops = s.Duration > 0f ? (int)Math.Min(Math.Floor(t / s.Duration), int.MaxValue - 1) + 1 : 1;
        }
        else loops = s.LoopCount;
        Finish(s, loops);
    }

    internal void Pause(TweenState s)
    {
        if (!s.Playing) return;
        s.Playing = false;
        s.PauseCall?.Invoke();
    }

    /// <summary>Ends the tween at once for its handles; the body goes back to the pool at the next compaction.</summary>
    internal void End(TweenState s)
    {
        if (!s.Active) return;
        s.Reset();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var s = _active[r];
            if (!s.Active)
            {
                Release(s);
                continue;
            }
            _active[w++] = s;
        }
        Array.Clear(_active, w, _count - w);
        _count = w;
    }

    private TweenState Take()
    {
        if (_pooled == 0) return new TweenState(this);
        var s = _pool[--_pooled]!;
        _pool[_pooled] = null;
        return s;
    }

    private void Release(TweenState s)
    {
        if (_pooled == _pool.Length) Array.Resize(ref _pool, _pool.Length * 2);
        _pool[_pooled++] = s;
    }
}
