/*
 * Checks how SegmentsFor turns a disc's width in pixels into a number of rim segments: held
 * between a minimum and a maximum, never falling as the disc grows, and fine enough for the rim to
 * look round.
 */
using Runner.App.Rendering;

namespace App.Tests.Rendering;

public sealed class ShadowDiscTests
{
    [Theory]
    [InlineData(0f, ShadowDiscs.MinSegments)]
    [InlineData(float.NaN, ShadowDiscs.MinSegments)]
    [InlineData(6f, ShadowDiscs.MinSegments)]
    [InlineData(24f, 8)]
    [InlineData(40f, ShadowDiscs.MaxSegments)]
    [InlineData(5000f, ShadowDiscs.MaxSegments)]
    public void A_disc_is_cut_as_finely_as_its_size_on_screen_needs(float pixelsAcross, int segments) =>
        Assert.Equal(segments, ShadowDiscs.SegmentsFor(pixelsAcross));

    [Fact]
    public void Every_cut_keeps_the_rim_within_a_pixel_or_two_of_the_circle()
    {
        var last = 0;
        // Steps of ten percent give about 80 sizes, dense where discs are small.
        for (var px = 1f; px < 2000f; px *= 1.1f)
        {
            var n = ShadowDiscs.SegmentsFor(px);
            Assert.True(n >= last, $"{px} px: {n} segments after {last}");
            last = n;
            // The chord's shortfall, in pixels, where the count is not capped.
            if (n < ShadowDiscs.MaxSegments) Assert.True(px * 0.5f * (1f - MathF.Cos(MathF.PI / n)) <= 1.0001f, $"{px} px with {n}");
        }
    }
}
