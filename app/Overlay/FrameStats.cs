namespace Runner.App.Overlay;

/// <summary>
/// Frame times of a run, kept whole for the closing report and as a recent window for the overlay.
/// Adding a sample allocates nothing once the capacity is reached.
/// </summary>
public sealed class FrameStats(int capacity = 36_000)
{
    private readonly float[] _all = new float[capacity];
    private int _count;
    private readonly float[] _recent = new float[120];
    private readonly float[] _scratch = new float[120];
    private int _recentCount, _recentNext;

    public int Count => _count;

    public void Add(float milliseconds)
    {
        if (_count < _all.Length) _all[_count++] = milliseconds;
        _recent[_recentNext] = milliseconds;
        _recentNext = (_recentNext + 1) % _recent.Length;
        if (_recentCount < _recent.Length) _recentCount++;
    }

    public float Mean => MeanOf(_all.AsSpan(0, _count));

    /// <summary>The time that 99 in 100 frames stay within (nearest rank).</summary>
    public float P99 => Percentile(_all.AsSpan(0, _count), 0.99f);

    public float RecentMean => MeanOf(_recent.AsSpan(0, _recentCount));

    /// <summary>The 99th percentile of the recent window, sorted in a reused buffer.</summary>
    public float RecentP99
    {
        get
        {
            if (_recentCount == 0) return 0;
            _recent.AsSpan(0, _recentCount).CopyTo(_scratch);
            Array.Sort(_scratch, 0, _recentCount);
            var rank = (int)MathF.Ceiling(0.99f * _recentCount);
            return _scratch[Math.Clamp(rank - 1, 0, _recentCount - 1)];
        }
    }

    public static float MeanOf(ReadOnlySpan<float> values)
    {
        if (values.Length == 0) return 0;
        double sum = 0;
        foreach (var v in values) sum += v;
        return (float)(sum / values.Length);
    }

    public static float Percentile(ReadOnlySpan<float> values, float fraction)
    {
        if (values.Length == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var rank = (int)MathF.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
