/*
 * Checks canvas layout and pointer input on a simulated screen. Screen makes a world with a given
 * pointer screen size and a canvas, and Element hangs a placed element under that canvas. Layout
 * tests then read ScreenRect, which holds screen pixels after scaling, while button tests feed
 * pointer actions and step the world between them so that each is seen in its own frame. At the
 * default size of 1280 by 720 the canvas scale is 1, so layout units and pixels agree.
 */
namespace Runner.Platform.Tests.Ui;

public class UiTests
{
    /// <summary>
    /// The screen size is set on the pointer, and the canvas layout takes its measure from there.
    /// </summary>
    private static (TestWorld W, UiCanvas Canvas) Screen(int width = 1280, int height = 720)
    {
        var w = new TestWorld();
        w.World.Pointer.ScreenWidth = width;
        w.World.Pointer.ScreenHeight = height;
        var canvas = w.Add<UiCanvas>("Canvas");
        return (w, canvas);
    }

    private static T Element<T>(TestWorld w, UiCanvas canvas, UiAnchor anchor, Vec2 position, Vec2 size) where T : UiElement, new()
    {
        var e = w.World.CreateObject(typeof(T).Name, canvas.Transform).AddComponent<T>();
        e.Anchor = anchor;
        e.Position = position;
        e.Size = size;
        return e;
    }

    /// <summary>
    /// The anchor picks the same point of the screen and of the element, and the position is added
    /// to it. Centred, x is (1280 - 100) / 2 = 590; at the bottom right, -10 moves the element
    /// inward to 1280 - 10 - 100 = 1170.
    /// </summary>
    [Theory]
    [InlineData(UiAnchor.TopLeft, 10, 20, 10, 20)]
    [InlineData(UiAnchor.Center, 0, 0, 590, 340)]
    [InlineData(UiAnchor.BottomRight, -10, -10, 1270 - 100, 710 - 40)]
    [InlineData(UiAnchor.Top, 0, 5, 590, 5)]
    public void Anchors_place_the_element_on_the_screen(UiAnchor anchor, float px, float py, float x, float y)
    {
        var (w, canvas) = Screen();
        var e = Element<UiText>(w, canvas, anchor, new Vec2(px, py), new Vec2(100, 40));
        Assert.Equal(new UiRect(x, y, 100, 40), e.ScreenRect);
    }

    [Fact]
    public void The_layout_scales_with_the_screen_and_children_sit_in_their_parent()
    {
        // Twice the reference size gives a scale of 2, which applies to offsets as well as sizes:
        // the margin of 20 becomes 40, and the label's offset of 10 becomes 20 inside the panel.
        var (w, canvas) = Screen(2560, 1440);
        var panel = Element<UiPanel>(w, canvas, UiAnchor.TopRight, new Vec2(-20, 20), new Vec2(300, 200));
        var label = w.World.CreateObject("Label", panel.Transform).AddComponent<UiText>();
        label.Anchor = UiAnchor.TopLeft;
        label.Position = new Vec2(10, 10);
        label.Size = new Vec2(50, 20);
        Assert.Equal(new UiRect(2560 - 40 - 600, 40, 600, 400), panel.ScreenRect);
        Assert.Equal(new UiRect(2560 - 40 - 600 + 20, 60, 100, 40), label.ScreenRect);
        // Takes effect on the next read of the rectangle without a world step, and brings the
        // layout back to a scale of 1.
        canvas.ScaleWithScreen = false;
        Assert.Equal(new UiRect(2560 - 20 - 300, 20, 300, 200), panel.ScreenRect);
    }

    [Theory]
    // A landscape reference: its 720-pixel side is matched to the screen's shorter side, in either shape of window.
    [InlineData(UiScaleMode.ShorterSide, 1280, 720, 1f)]
    [InlineData(UiScaleMode.ShorterSide, 1920, 1080, 1.5f)]
    [InlineData(UiScaleMode.ShorterSide, 540, 960, 0.75f)]
    [InlineData(UiScaleMode.ShorterSide, 720, 1280, 1f)]
    [InlineData(UiScaleMode.ShorterSide, 640, 960, 640f / 720f)]
    // Fitting the whole reference shrinks a landscape layout in a portrait window.
    [InlineData(UiScaleMode.Fit, 540, 960, 540f / 1280f)]
    [InlineData(UiScaleMode.Fit, 1920, 1080, 1.5f)]
    public void A_canvas_scales_by_its_mode(UiScaleMode mode, int width, int height, float scale)
    {
        var (_, canvas) = Screen(width, height);
        canvas.ScaleMode = mode;
        Assert.Equal(scale, canvas.ScaleFor(width, height), 4);
    }

    /// <summary>
    /// In the portrait row the scale is 540 / 720 = 0.75, so the offset of -280 becomes 210 pixels,
    /// the height 30 and half the width 37.5. The landscape row keeps the ordinary -70.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640 - 50, 720 - 70 - 40)]
    [InlineData(540, 960, 270 - 37.5f, 960 - 210 - 30)]
    public void An_element_with_a_portrait_position_takes_it_on_a_screen_taller_than_wide(int width, int height, float x, float y)
    {
        var (w, canvas) = Screen(width, height);
        var e = Element<UiButton>(w, canvas, UiAnchor.Bottom, new Vec2(0, -70), new Vec2(100, 40));
        e.PortraitPosition = new Vec2(0, -280);
        var r = e.ScreenRect;
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
    }

    /// <summary>
    /// A zero reference or a zero screen side gives no usable ratio, so the scale falls back to 1
    /// instead of dividing by zero or shrinking everything to nothing.
    /// </summary>
    [Fact]
    public void A_canvas_without_an_area_or_a_screen_without_one_scales_nothing()
    {
        Assert.Equal(1f, UiCanvas.Scale(UiScaleMode.ShorterSide, Vec2.Zero, 540, 960));
        Assert.Equal(1f, UiCanvas.Scale(UiScaleMode.Fit, new Vec2(1280, 720), 0, 960));
    }

    [Fact]
    public void Text_changes_and_numbers_show_in_decimal_digits()
    {
        var (w, canvas) = Screen();
        var t = Element<UiText>(w, canvas, UiAnchor.Top, Vec2.Zero, new Vec2(200, 50));
        t.SetText("Score");
        Assert.Equal("Score", t.Text);
        t.SetNumber(-1234);
        Assert.Equal("-1234", t.Text);
        // Null is stored as an empty string, so readers of Text need no null check after this
        // call.
        t.SetText(null!);
        Assert.Equal("", t.Text);
    }

    [Fact]
    public void A_panel_shows_and_hides_with_everything_on_it()
    {
        var (w, canvas) = Screen();
        // Stretch takes the whole screen even though position and size are zero.
        var panel = Element<UiPanel>(w, canvas, UiAnchor.Stretch, Vec2.Zero, Vec2.Zero);
        var text = w.World.CreateObject("Failed", panel.Transform).AddComponent<UiText>();
        Assert.Equal(new UiRect(0, 0, 1280, 720), panel.ScreenRect);
        panel.Hide();
        Assert.False(panel.IsShown);
        // The text was never hidden itself; its visibility follows from the panel above it.
        Assert.False(text.IsVisible);
        panel.Show();
        Assert.True(text.IsVisible);
    }

    /// <summary>
    /// The button covers 590 to 690 across and 340 to 380 down. A click needs both ends of the
    /// gesture inside, and the last row uses two opposite corners to show that the edges belong to
    /// the button.
    /// </summary>
    [Theory]
    [InlineData(640, 360, 640, 360, 1)]   // press and release on it
    [InlineData(640, 360, 10, 10, 0)]     // slid off before release
    [InlineData(10, 10, 640, 360, 0)]     // pressed elsewhere, released on it
    [InlineData(590, 340, 690, 380, 1)]   // the corners count
    public void A_button_clicks_when_pressed_and_released_on_it(float downX, float downY, float upX, float upY, int clicks)
    {
        var (w, canvas) = Screen();
        var b = Element<UiButton>(w, canvas, UiAnchor.Center, Vec2.Zero, new Vec2(100, 40));
        var n = 0;
        b.OnClick.AddListener(() => n++);
        w.Press(downX, downY).Step();
        // True for the rows whose press lands on the button; the row that starts at 10, 10 must
        // not mark it as pressed.
        Assert.Equal(downX == 640 || downX == 590, b.IsPressed);
        w.MoveTo(upX, upY).Step();
        w.Release().Step();
        Assert.Equal(clicks, n);
        Assert.False(b.IsPressed);
    }

    /// <summary>
    /// Disabling the button and deactivating its canvas must each block the pointer and a direct
    /// Click call alike. Once both are lifted, one of each gives the count of 2.
    /// </summary>
    [Fact]
    public void A_hidden_or_non_interactable_button_does_not_click()
    {
        var (w, canvas) = Screen();
        var b = Element<UiButton>(w, canvas, UiAnchor.Center, Vec2.Zero, new Vec2(100, 40));
        var n = 0;
        b.OnClick.AddListener(() => n++);
        b.Interactable = false;
        w.Press(640, 360).Step().Release().Step();
        b.Click();
        Assert.Equal(0, n);
        b.Interactable = true;
        canvas.Object.SetActive(false);
        w.Press(640, 360).Step().Release().Step();
        b.Click();
        Assert.Equal(0, n);
        canvas.Object.SetActive(true);
        b.Click();
        w.Press(640, 360).Step().Release().Step();
        Assert.Equal(2, n);
    }
}
