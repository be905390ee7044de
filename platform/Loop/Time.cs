namespace Runner.Platform;

/// <summary>The world's clock: scaled and unscaled frame time, time scale, fixed step and frame count.</summary>
public sealed class Time
{
    private float _scale = 1f;
    private float _fixedDelta = 0.02f;

    /// <summary>Scaled seconds of this frame; inside a physics step it reports the fixed step length.</summary>
    public float Delta => InFixedStep ? _fixedDelta : FrameDelta;

    /// <summary>Scaled seconds of this frame, also inside a physics step.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Real seconds of this frame, unaffected by the scale (still capped at <see cref="MaxDelta"/>).</summary>
    public float UnscaledDelta { get; private set; }

    public float Scale
    {
        get => _scale;
        set => _scale = value < 0f ? 0f : value;
    }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDelta
    {
        get => _fixedDelta;
        set => _fixedDelta = value <= 0f ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    /// <summary>Longest frame time taken into account, so a stall does not fast-forward the game.</summary>
    public float MaxDelta { get; set; } = 1f / 3f;

    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Scaled seconds since the world started.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Unscaled seconds since the world started.</summary>
    public double UnscaledElapsed { get; private set; }

    /// <summary>Scaled time at the current physics step.</summary>
    public double FixedElapsed { get; internal set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal double Accumulator;

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        var capped = MathF.Min(realDelta, MaxDelta);
        UnscaledDelta = capped;
        FrameDelta = capped * _scale;
        Elapsed += FrameDelta;
        UnscaledElapsed += capped;
        Accumulator += FrameDelta;
        FrameCount++;
    }
}
