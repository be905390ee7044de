using Runner.Testing;

namespace Host.Tests.Looks;

/// <summary>
/// The runner's screen in the window shapes it is played in: scaled by the shorter side, every element of play stays
/// on screen at its anchor, at a size that reads, and none covers another.
/// </summary>
public class HudLayoutTests
{
    public static TheoryData<int, int> Sizes() => new() { { 540, 960 }, { 640, 960 }, { 720, 1280 }, { 1280, 720 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_screen_of_play_holds_its_anchors_in_every_window_shape(int width, int height)
    {
        var world = ShippedLevels.Load("Level02");
        var scale = Math.Min(width, height) / 720f;
        UiRect Rect(string path) => world.Scene.Find(path)!.Get<UiElement>()!.GetScreenRect(width, height);

        var badge = Rect("/Canvas/TopBar");
        var progress = Rect("/Canvas/Progress");
        var name = Rect("/Canvas/LevelName");
        var start = Rect("/Canvas/Start");
        var prompt = Rect("/Canvas/Start/Prompt");
        var tap = Rect("/Canvas/Start/Tap");
        var hint = Rect("/Canvas/Start/Hint");
        var pause = Rect("/Canvas/Pause");
        var stick = Rect("/Canvas/Stick");
        var score = world.Scene.Find("/Canvas/TopBar/Score")!.Get<UiText>()!;

        foreach (var r in new[] { badge, progress, name, start, prompt, tap, hint, pause, stick, Rect("/Canvas/TopBar/Score"), Rect("/Canvas/Progress/Fill") })
        {
            Assert.InRange(r.X, 0f, width - r.Width);
            Assert.InRange(r.Y, 0f, height - r.Height);
        }
        // Each at its anchor, at its distance from the edges in the screen's scale.
        Assert.Equal(width - 24f * scale, badge.X + badge.Width, 2);
        Assert.Equal(22f * scale, badge.Y, 2);
        Assert.Equal(width / 2f, progress.Centre.X, 2);
        Assert.Equal(28f * scale, name.X, 2);
        // A tap anywhere starts the run: the start button is the whole screen.
        Assert.Equal((0f, 0f, (float)width, (float)height), (start.X, start.Y, start.Width, start.Height));
        // The hand's drag below the runner in landscape; higher in portrait, where the stick's corner would meet it.
        Assert.Equal(width / 2f, prompt.Centre.X, 2);
        Assert.Equal(height - (height > width ? 280f : 70f) * scale, prompt.Y + prompt.Height, 2);
        Assert.Equal(width / 2f, tap.Centre.X, 2);
        // The pause button under the level's name, in reach of a thumb.
        Assert.Equal(24f * scale, pause.X, 2);
        Assert.Equal(94f * scale, pause.Y, 2);
        Assert.True(pause.Width >= 76f * scale - 0.01f && pause.Width >= 44f, $"pause button {pause.Width} px");
        Assert.Equal(width - 60f * scale, stick.X + stick.Width, 2);
        Assert.Equal(height - 40f * scale, stick.Y + stick.Height, 2);

        // Text as large on a phone held upright as in a landscape window of the same shorter side.
        Assert.True(score.FontSize * scale >= 32f, $"score text {score.FontSize * scale} px");

        // Nothing covers anything else: the top row side by side, the start button and its hint clear of the stick.
        Apart(name, progress);
        Apart(progress, badge);
        Apart(name, badge);
        Apart(prompt, stick);
        Apart(tap, stick);
        Apart(hint, stick);
        Apart(hint, progress);
        Apart(tap, hint);
        Apart(tap, progress);
        Apart(pause, name);
        Apart(pause, badge);
    }

    private static void Apart(UiRect a, UiRect b)
    {
        var overlaps = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
        Assert.False(overlaps, $"{a} overlaps {b}");
    }
}
