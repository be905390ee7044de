namespace Runner.Platform;

/// <summary>Keys of one property of the object (empty path) or of a descendant ("Body/Arm"), sorted by time.</summary>
[Serializable]
public sealed class ClipCurve
{
    public string Path = "";
    public AnimatedProperty Property;

    /// <summary>The material value's name, for <see cref="AnimatedProperty.MaterialValue"/>.</summary>
    public string Name = "";

    public CurveInterpolation Interpolation;
    public List<ClipKey> Keys = new();

    public ClipCurve Key(float time, float value)
    {
        Keys.Add(new ClipKey { Time = time, Value = value });
        return this;
    }

    /// <summary>The value at time t; before the first key the first value, after the last the last.</summary>
    public float Evaluate(float t)
    {
        var keys = Keys;
        var n = keys.Count;
        if (n == 0) return 0f;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[n - 1].Time) return keys[n - 1].Value;
        var lo = 0;
        var hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        var span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        var u = (t - a.Time) / span;
        switch (Interpolation)
        {
            case CurveInterpolation.Step: return a.Value;
            case CurveInterpolation.Smooth: u = u * u * (3f - 2f * u); break;
        }
        return a.Value + (b.Value - a.Value) * u;
    }
}
