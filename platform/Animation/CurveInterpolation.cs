namespace Runner.Platform;

public enum CurveInterpolation
{
    Linear,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
    /// <summary>Eases in and out of every key (no overshoot).</summary>
    Smooth,
}
