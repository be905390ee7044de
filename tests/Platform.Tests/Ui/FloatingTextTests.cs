namespace Runner.Platform.Tests.Ui;

public class FloatingTextTests
{
    [Fact]
    public void A_floating_text_pops_rises_fades_and_turns_itself_off()
    {
        var w = new TestWorld();
        var text = w.Add<FloatingText>("Plus");
        text.Lifetime = 0.5f;
        text.Rise = 2f;
        text.Object.SetActive(false);
        w.Step();

        text.Show(new Vec3(1f, 2f, 3f));
        Assert.True(text.Object.IsActive);
        Assert.Equal(1f, text.Alpha);
        w.Step(1, 0.1f);
        Assert.True(text.Pop > 1f, "it grows past its size as it appears");
        Assert.Equal(2.2f, text.Transform.Position.Y, 3);
        w.Step(2, 0.1f);
        Assert.Equal(1f, text.Pop);
        Assert.InRange(text.Alpha, 0.2f, 0.95f);
        w.Step(3, 0.1f);
        Assert.False(text.Object.IsActive);

        // Shown again, it starts over where it is shown.
        text.Show(new Vec3(0f, 1f, 0f));
        Assert.Equal(1f, text.Alpha);
        Assert.Equal(new Vec3(0f, 1f, 0f), text.Transform.Position);
    }
}
