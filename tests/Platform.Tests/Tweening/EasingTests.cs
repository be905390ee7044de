/*
 * Pins the easing curves to known values. Two tables give the expected result at five evenly
 * spaced times, first with the default shape parameters and then with explicit overshoot and
 * period. Both loops compare within a small tolerance, because the table values are rounded. A
 * last test runs over the whole enum and checks the two ends exactly, so a newly added kind is
 * covered there even before it has a row in a table.
 */
namespace Runner.Platform.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// The columns are the results at t = 0, 0.25, 0.5, 0.75 and 1. InQuad at 0.25 is 0.25² =
    /// 0.0625, OutQuad is 1 - 0.75² = 0.4375, and InOutQuad is 2 × 0.25² = 0.125. The Unset row
    /// repeats OutQuad, which makes that the curve used when none is chosen. Flash with default
    /// parameters is the same as Linear.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 0.25f, 0.5f, 0.75f, 1f)]
    [InlineData(Ease.InSine, 0f, 0.0761205f, 0.292893f, 0.617317f, 1f)]
    [InlineData(Ease.OutSine, 0f, 0.382683f, 0.707107f, 0.92388f, 1f)]
    [InlineData(Ease.InOutSine, 0f, 0.146447f, 0.5f, 0.853553f, 1f)]
    [InlineData(Ease.InExpo, 0f, 0.00552427f, 0.03125f, 0.176777f, 1f)]
    [InlineData(Ease.OutExpo, 0f, 0.823223f, 0.96875f, 0.994476f, 1f)]
    [InlineData(Ease.InOutExpo, 0f, 0.015625f, 0.5f, 0.984375f, 1f)]
    [InlineData(Ease.InCirc, 0f, 0.0317542f, 0.133975f, 0.338562f, 1f)]
    [InlineData(Ease.OutCirc, 0f, 0.661438f, 0.866025f, 0.968246f, 1f)]
    [InlineData(Ease.InOutCirc, 0f, 0.0669873f, 0.5f, 0.933013f, 1f)]
    [InlineData(Ease.InElastic, 0f, -0.00552427f, -0.015625f, 0.0883883f, 1f)]
    [InlineData(Ease.OutElastic, 0f, 0.911612f, 1.01562f, 1.00552f, 1f)]
    [InlineData(Ease.InOutElastic, 0f, 0.0119694f, 0.5f, 0.988031f, 1f)]
    [InlineData(Ease.InBack, 0f, -0.0641366f, -0.0876975f, 0.18259f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0.81741f, 1.0877f, 1.06414f, 1f)]
    [InlineData(Ease.InOutBack, 0f, -0.0996818f, 0.5f, 1.09968f, 1f)]
    [InlineData(Ease.InBounce, 0f, 0.0273438f, 0.234375f, 0.527344f, 1f)]
    [InlineData(Ease.OutBounce, 0f, 0.472656f, 0.765625f, 0.972656f, 1f)]
    [InlineData(Ease.InOutBounce, 0f, 0.117188f, 0.5f, 0.882812f, 1f)]
    [InlineData(Ease.Flash, 0f, 0.25f, 0.5f, 0.75f, 1f)]
    [InlineData(Ease.InQuad, 0f, 0.0625f, 0.25f, 0.5625f, 1f)]
    [InlineData(Ease.OutQuad, 0f, 0.4375f, 0.75f, 0.9375f, 1f)]
    [InlineData(Ease.InOutQuad, 0f, 0.125f, 0.5f, 0.875f, 1f)]
    [InlineData(Ease.InCubic, 0f, 0.015625f, 0.125f, 0.421875f, 1f)]
    [InlineData(Ease.OutCubic, 0f, 0.578125f, 0.875f, 0.984375f, 1f)]
    [InlineData(Ease.InOutCubic, 0f, 0.0625f, 0.5f, 0.9375f, 1f)]
    [InlineData(Ease.InQuart, 0f, 0.00390625f, 0.0625f, 0.316406f, 1f)]
    [InlineData(Ease.OutQuart, 0f, 0.683594f, 0.9375f, 0.996094f, 1f)]
    [InlineData(Ease.InOutQuart, 0f, 0.03125f, 0.5f, 0.96875f, 1f)]
    [InlineData(Ease.InQuint, 0f, 0.000976562f, 0.03125f, 0.237305f, 1f)]
    [InlineData(Ease.OutQuint, 0f, 0.762695f, 0.96875f, 0.999023f, 1f)]
    [InlineData(Ease.InOutQuint, 0f, 0.015625f, 0.5f, 0.984375f, 1f)]
    [InlineData(Ease.Unset, 0f, 0.4375f, 0.75f, 0.9375f, 1f)]
    public void Each_ease_matches_its_closed_form(Ease ease, float at0, float at25, float at50, float at75, float at100)
    {
        float[] expected = [at0, at25, at50, at75, at100];
        // The times must stay in the order of the parameters at0 to at100, since the two arrays
        // are matched by index.
        float[] t = [0f, 0.25f, 0.5f, 0.75f, 1f];
        // The expected values have about six significant digits, so an exact comparison would fail
        // on rounding alone. The message names the curve and the time, because one row checks five
        // points.
        for (var i = 0; i < t.Length; i++)
            Assert.True(MathF.Abs(Easing.Evaluate(ease, t[i]) - expected[i]) < 2e-5f,
                $"{ease} at {t[i]}: {Easing.Evaluate(ease, t[i])}, expected {expected[i]}");
    }

    /// <summary>
    /// The last column is not always 1 here. Flash with two swings goes up to 1 at the middle and
    /// back to 0 at the end, while with three it ends at 1. InBack with overshoot 0 gives t³, so
    /// 0.5 becomes 0.125. InElastic with amplitude 2 and period 0.5 gives 0.03125 at the middle,
    /// against -0.015625 with the defaults.
    /// </summary>
    [Theory]
    // flash: overshoot is the number of swings, period how much they fade toward the end value
    [InlineData(Ease.Flash, 2f, 0f, 0f, 0.5f, 1f, 0.5f, 0f)]
    [InlineData(Ease.Flash, 3f, 1f, 0f, 0.8125f, 0.75f, 0.8125f, 1f)]
    [InlineData(Ease.InFlash, 2f, 0f, 0f, 0.25f, 1f, 0.75f, 0f)]
    [InlineData(Ease.OutFlash, 2f, 0f, 0f, 0.75f, 1f, 0.25f, 0f)]
    [InlineData(Ease.InOutFlash, 2f, 0f, 0f, 0.5f, 1f, 0.5f, 0f)]
    // back without overshoot is a plain cubic; elastic with amplitude 2 and period 0.5
    [InlineData(Ease.InBack, 0f, 0f, 0f, 0.015625f, 0.125f, 0.421875f, 1f)]
    [InlineData(Ease.InElastic, 2f, 0.5f, 0f, -0.00552427f, 0.03125f, -0.176777f, 1f)]
    [InlineData(Ease.OutElastic, 2f, 0.5f, 0f, 1.17678f, 0.96875f, 1.00552f, 1f)]
    public void Overshoot_and_period_shape_back_elastic_and_flash(Ease ease, float overshoot, float period,
        float at0, float at25, float at50, float at75, float at100)
    {
        float[] expected = [at0, at25, at50, at75, at100];
        float[] t = [0f, 0.25f, 0.5f, 0.75f, 1f];
        // Overshoot and period are passed explicitly here; the other two tests leave them out and
        // so check the defaults.
        for (var i = 0; i < t.Length; i++)
            Assert.True(MathF.Abs(Easing.Evaluate(ease, t[i], overshoot, period) - expected[i]) < 2e-5f,
                $"{ease} at {t[i]}: {Easing.Evaluate(ease, t[i], overshoot, period)}, expected {expected[i]}");
    }

    [Fact]
    public void Every_kind_starts_at_zero_and_ends_at_one()
    {
        // The values include Unset, so it too has to resolve to a proper curve.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            // This holds for the default parameters only: the table above has Flash ending at 0
            // when it is given two swings.
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            // A time past the end is held at the final value, so a caller that overshoots the
            // duration still lands exactly on 1.
            Assert.Equal(1f, Easing.Evaluate(ease, 7f));
        }
    }
}
