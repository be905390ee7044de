/*
 * Steps a CameraShake through one whole shake and checks its offset: zero before, bounded but
 * visible during, and exactly zero after.
 */
namespace Runner.Platform.Tests.Camera;

public class CameraShakeTests
{
    [Fact]
    public void A_shake_moves_the_view_within_its_amplitude_and_dies_away_by_its_duration()
    {
        var w = new TestWorld();
        var shake = w.Add<CameraShake>("Shake");
        shake.Amplitude = 0.2f;
        shake.Duration = 0.3f;
        w.Step();
        Assert.Equal(Vec3.Zero, shake.Offset);

        shake.Shake();
        var largest = 0f;
        for (var i = 0; i < 12; i++)
        {
            w.Step();
            largest = MathF.Max(largest, shake.Offset.Length());
            // The length may pass the amplitude by 30 %, so the bound is 0.2 * 1.3 = 0.26.
            Assert.True(shake.Offset.Length() <= 0.2f * 1.3f, $"{shake.Offset}");
        }
        Assert.True(largest > 0.05f, $"largest offset {largest}");
        w.Step(10);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vec3.Zero, shake.Offset);
    }
}
