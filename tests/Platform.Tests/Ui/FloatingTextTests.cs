/*
 * Follows one floating text through its life: hidden before the first Show, growing, rising and
 * fading while shown, hidden again once its lifetime has passed, and restarted by a second Show.
 */
namespace Runner.Platform.Tests.Ui;

public class FloatingTextTests
{
    [Fact]
    public void A_floating_text_pops_rises_and_fades_away_and_starts_over_when_shown_again()
    {
        var w = new TestWorld();
        var text = w.Add<FloatingText>("Plus");
        text.Lifetime = 0.5f;
        text.Rise = 2f;
        w.Step();
        Assert.False(text.IsShowing);
        Assert.Equal(0f, text.Alpha);

        text.Show(new Vec3(1f, 2f, 3f));
        Assert.True(text.IsShowing);
        Assert.Equal(1f, text.Alpha);
        // The height gained is Rise times elapsed time, 2 * 0.1 = 0.2, so Rise acts as a speed and
        // not as the total height.
        w.Step(1, 0.1f);
        Assert.True(text.Pop > 1f, "it grows past its size as it appears");
        Assert.Equal(2.2f, text.Transform.Position.Y, 3);
        w.Step(2, 0.1f);
        Assert.Equal(1f, text.Pop);
        Assert.InRange(text.Alpha, 0.2f, 0.95f);
        // This brings the time shown to 0.6 s, past the lifetime of 0.5 s. From here on the
        // position must stay put.
        w.Step(3, 0.1f);
        Assert.False(text.IsShowing);
        Assert.Equal(0f, text.Alpha);
        var y = text.Transform.Position.Y;
        w.Step(3, 0.1f);
        Assert.Equal(y, text.Transform.Position.Y);

        // Shown again, it starts over where it is shown.
        text.Show(new Vec3(0f, 1f, 0f));
        Assert.Equal(1f, text.Alpha);
        Assert.Equal(new Vec3(0f, 1f, 0f), text.Transform.Position);
    }
}
