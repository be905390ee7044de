namespace Runner.Platform;

/// <summary>
/// A small shake of the view: <see cref="Shake"/> starts one that dies away over <see cref="Duration"/>. The drawer
/// adds <see cref="Offset"/> to the camera's position; no camera or object is moved, so play is the same with or
/// without it.
/// </summary>
public sealed class CameraShake : SceneBehaviour
{
    /// <summary>Largest offset, in units, of a shake of strength 1.</summary>
    public float Amplitude = 0.18f;

    public float Duration = 0.35f;

    /// <summary>Swings per second.</summary>
    public float Frequency = 24f;

    private float _age = float.PositiveInfinity;
    private float _strength;

    /// <summary>The offset to add to the view this frame; zero once the shake has died away.</summary>
    public Vec3 Offset { get; private set; }

    public bool IsShaking => _age < Duration;

    public void Shake(float strength = 1f)
    {
        // A second knock during a shake does not make it weaker.
        _strength = IsShaking ? MathF.Max(_strength * (1f - _age / Duration), strength) : strength;
        _age = 0f;
    }

    protected internal override void OnLateUpdate()
    {
        if (!IsShaking)
        {
            Offset = Vec3.Zero;
            return;
        }
        _age += Time.UnscaledDelta;
        var fade = MathX.Clamp01(1f - _age / Duration);
        var a = Amplitude * _strength * fade * fade;
        var w = _age * Frequency * 2f * MathF.PI;
        // Sines of unrelated rates: a jitter without a visible rhythm, the same every time.
        Offset = new Vec3(MathF.Sin(w) * a, MathF.Sin(w * 1.37f + 1.1f) * a * 0.7f, MathF.Sin(w * 0.71f + 2.3f) * a * 0.4f);
    }
}
