namespace Runner.Platform;

/// <summary>
/// The closed forms behind <see cref="Ease"/>. Progress t runs from 0 to 1; the result is 0 at t = 0 and 1 at
/// t = 1 (even flash counts end at 0), in between it may leave [0, 1] for back and elastic kinds.
/// </summary>
/// <remarks>
/// The two parameters mean, per family:
/// back: overshoot is how far it swings past the ends (default 1.70158), period unused;
/// elastic: overshoot is the amplitude (default and minimum 1), period the length of one wobble in progress
/// units (default 0.3, in-out 0.45);
/// flash: overshoot is the number of flashes, rounded, at least 1 (default 1), period how much the flashes fade
/// toward the end value over the tween, 0 (not at all) to 1 (fully, linearly), clamped to that range.
/// NaN or a period of 0 selects the default.
/// </remarks>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;

    /// <summary>The ease that <see cref="Ease.Unset"/> stands for.</summary>
    public const Ease Default = Ease.OutQuad;

    public static float Evaluate(Ease ease, float t, float overshoot = float.NaN, float period = 0f)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return IsFlash(ease) ? FlashEnd(overshoot) : 1f;
        switch (ease)
        {
            case Ease.Unset: return Evaluate(Default, t);
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return In(t, 2);
            case Ease.OutQuad: return Out(t, 2);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return In(t, 3);
            case Ease.OutCubic: return Out(t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return In(t, 4);
            case Ease.OutQuart: return Out(t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return In(t, 5);
            case Ease.OutQuint: return Out(t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f;
            case Ease.InElastic: return InElastic(t, Amplitude(overshoot), period > 0f ? period : 0.3f);
            case Ease.OutElastic: return 1f - InElastic(1f - t, Amplitude(overshoot), period > 0f ? period : 0.3f);
            case Ease.InOutElastic:
                {
                    var p = period > 0f ? period : 0.45f;
                    var a = Amplitude(overshoot);
                    return t < 0.5f ? InElastic(2f * t, a, p) / 2f : 1f - InElastic(2f - 2f * t, a, p) / 2f;
                }
            case Ease.InBack: return InBack(t, BackOvershoot(overshoot));
            case Ease.OutBack: return 1f - InBack(1f - t, BackOvershoot(overshoot));
            case Ease.InOutBack:
                {
                    var s = BackOvershoot(overshoot) * 1.525f;
                    return t < 0.5f ? InBack(2f * t, s) / 2f : 1f - InBack(2f - 2f * t, s) / 2f;
                }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                return FlashValue(ease, t, overshoot, period);
            default: return t;
        }
    }

    public static bool IsFlash(Ease ease) => ease is Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash;

    private static float In(float t, int power) => Pow(t, power);

    private static float Out(float t, int power) => 1f - Pow(1f - t, power);

    private static float InOut(float t, int power) =>
        t < 0.5f ? Pow(2f, power - 1) * Pow(t, power) : 1f - Pow(2f - 2f * t, power) / 2f;

    private static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++) r *= x;
        return r;
    }

    private static float BackOvershoot(float overshoot) => float.IsNaN(overshoot) ? DefaultOvershoot : overshoot;

    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float Amplitude(float overshoot) => float.IsNaN(overshoot) || overshoot < 1f ? 1f : overshoot;

    private static float InElastic(float t, float a, float p)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // The phase shift makes the wave pass through 1 at t = 1 for any amplitude.
        var s = a <= 1f ? p / 4f : p / (2f * MathF.PI) * MathF.Asin(1f / a);
        return -(a * MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1f - s) * (2f * MathF.PI) / p));
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static int FlashCount(float overshoot) =>
        float.IsNaN(overshoot) || overshoot < 1f ? 1 : (int)MathF.Round(overshoot, MidpointRounding.AwayFromZero);

    private static float FlashEnd(float overshoot) => (FlashCount(overshoot) & 1) == 1 ? 1f : 0f;

    // Each flash is one swing, alternately toward the end value and back; the last swing decides where it ends.
    private static float FlashValue(Ease ease, float t, float overshoot, float period)
    {
        var n = FlashCount(overshoot);
        var s = t * n;
        var k = (int)MathF.Floor(s);
        if (k >= n) k = n - 1;
        var f = s - k;
        var g = ease switch
        {
            Ease.InFlash => f * f,
            Ease.OutFlash => 1f - (1f - f) * (1f - f),
            Ease.InOutFlash => f < 0.5f ? 2f * f * f : 1f - 2f * (1f - f) * (1f - f),
            _ => f,
        };
        var w = (k & 1) == 0 ? g : 1f - g;
        var end = (n & 1) == 1 ? 1f : 0f;
        var fade = MathX.Clamp01(float.IsNaN(period) ? 0f : period);
        return end + (w - end) * (1f - fade * t);
    }
}
