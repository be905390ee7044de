namespace Runner.Platform;

/// <summary>
/// A handle to a running animation of a value or of a transform. Settings return the handle so they chain.
/// Once the tween has ended (completed or killed) the handle is inert: settings and controls do nothing and
/// <see cref="IsActive"/> is false, even after its pooled body runs another tween.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal Tween(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    private TweenState? Live => _state != null && _state.Version == _version && _state.Active ? _state : null;

    /// <summary>Not yet completed or killed.</summary>
    public bool IsActive => Live != null;

    /// <summary>Active and not paused (a tween waiting out its delay is playing).</summary>
    public bool IsPlaying => Live?.Playing ?? false;

    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Seconds played since the delay ended, across loops.</summary>
    public float Elapsed => Live is { } s ? (float)Math.Max(0, s.Position - s.Delay) : 0f;

    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    /// <summary>The ease and, for back, elastic and flash kinds, its parameters (see <see cref="Easing"/>).</summary>
    public Tween SetEase(Ease ease, float overshoot = float.NaN, float period = 0f)
    {
        if (Live is { } s)
        {
            s.EaseKind = ease;
            s.Overshoot = overshoot;
            s.Period = period;
        }
        return this;
    }

    /// <summary>Plays loops times (0 and 1 both mean once; -1 or any negative count means for ever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } s)
        {
            s.Loops = loops;
            s.LoopKind = type;
        }
        return this;
    }

    /// <summary>Seconds to wait before the start value is read and the tween begins.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } s) s.Delay = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } s) s.Unscaled = unscaled;
        return this;
    }

    /// <summary>Takes the end value as an offset from the start value (a rotation applied after it).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { Started: false } s) s.Relative = relative;
        return this;
    }

    /// <summary>Starts from this value instead of the one found when the tween begins.</summary>
    public Tween From(float value)
    {
        if (Live is { Started: false } s) { s.FromF = value; s.HasFrom = true; }
        return this;
    }

    public Tween From(Vec3 value)
    {
        if (Live is { Started: false } s) { s.FromV = value; s.HasFrom = true; }
        return this;
    }

    public Tween From(Quat value)
    {
        if (Live is { Started: false } s) { s.FromQ = value; s.HasFrom = true; }
        return this;
    }

    /// <summary>Ends the tween (without completing it) when the object is destroyed.</summary>
    public Tween BindTo(SceneObject target)
    {
        if (Live is { } s) s.BoundObject = target;
        return this;
    }

    /// <summary>Ends the tween (without completing it) when the component or its object is destroyed.</summary>
    public Tween BindTo(Component target)
    {
        if (Live is { } s)
        {
            s.BoundComponent = target;
            s.BoundObject = target.RawObject;
        }
        return this;
    }

    /// <summary>Called once, when the delay is over and the start value has been read.</summary>
    public Tween OnStart(Action? callback)
    {
        if (Live is { } s) s.StartCall = callback;
        return this;
    }

    /// <summary>Called every frame the tween writes its value, after the write.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Live is { } s) s.UpdateCall = callback;
        return this;
    }

    /// <summary>Called at the end of each loop, the last one included, after that frame's update.</summary>
    public Tween OnStepComplete(Action? callback)
    {
        if (Live is { } s) s.StepCall = callback;
        return this;
    }

    /// <summary>Called once when the last loop ends or <see cref="Complete"/> is called; not when killed.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } s) s.CompleteCall = callback;
        return this;
    }

    /// <summary>Called when a playing tween is paused.</summary>
    public Tween OnPause(Action? callback)
    {
        if (Live is { } s) s.PauseCall = callback;
        return this;
    }

    public void Pause()
    {
        if (Live is { } s) s.Owner.Pause(s);
    }

    public void Play()
    {
        if (Live is { } s) s.Playing = true;
    }

    /// <summary>Ends the tween where it is, without its completion callback.</summary>
    public void Kill()
    {
        if (Live is { } s) s.Owner.End(s);
    }

    /// <summary>Jumps to the end value of the last loop (of the current loop when endless) and completes.</summary>
    public void Complete()
    {
        if (Live is { } s) s.Owner.Complete(s);
    }

    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(_state, _version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
