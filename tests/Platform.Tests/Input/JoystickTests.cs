/*
 * Drives an on-screen joystick with simulated pointer drags and checks the axis values it reports.
 * Stick builds a fresh world for each test, with the stick's centre at (640, 360), so a drag
 * offset divided by the radius of 100 gives the expected value. Screen y grows downwards while the
 * stick's vertical axis grows upwards, hence the flipped signs.
 */
namespace Runner.Platform.Tests.Input;

public class JoystickTests
{
    // A 200-pixel stick centred on the 1280x720 screen: radius 100.
    private static (TestWorld W, Joystick Stick) Stick()
    {
        var w = new TestWorld();
        var canvas = w.Add<UiCanvas>("Canvas");
        var s = w.World.CreateObject("Joystick", canvas.Transform).AddComponent<Joystick>();
        s.Anchor = UiAnchor.Center;
        s.Position = Vec2.Zero;
        s.Size = new Vec2(200, 200);
        return (w, s);
    }

    /// <summary>
    /// The drag (300, 400) is 500 pixels long, so it is scaled back to length 1 and gives 0.6 and
    /// -0.8. The dead zone only cuts off small values and does not rescale the rest: 30 pixels with
    /// a dead zone of 0.2 still gives 0.3. Snapping turns a clear lean into a full 1 or -1 and
    /// leaves the unsnapped axis as it was.
    /// </summary>
    [Theory]
    //          drag dx, dy (pixels; +y down)  dead  snapX snapY  axes  → horizontal, vertical
    [InlineData(50, 0, 0f, false, false, JoystickAxes.Both, 0.5f, 0f)]
    [InlineData(-150, 0, 0f, false, false, JoystickAxes.Both, -1f, 0f)]     // past the rim: full
    [InlineData(0, -50, 0f, false, false, JoystickAxes.Both, 0f, 0.5f)]     // screen up is stick up
    [InlineData(300, 400, 0f, false, false, JoystickAxes.Both, 0.6f, -0.8f)] // clamped to the unit circle
    [InlineData(10, 0, 0.2f, false, false, JoystickAxes.Both, 0f, 0f)]      // inside the dead zone
    [InlineData(30, 0, 0.2f, false, false, JoystickAxes.Both, 0.3f, 0f)]
    [InlineData(30, 5, 0f, true, false, JoystickAxes.Both, 1f, -0.05f)]     // snapped horizontal
    [InlineData(-10, -50, 0f, true, false, JoystickAxes.Both, 0f, 0.5f)]    // near vertical: horizontal snaps to 0
    [InlineData(-40, -40, 0f, true, true, JoystickAxes.Both, -1f, 1f)]      // diagonal snaps both
    [InlineData(10, -50, 0f, true, false, JoystickAxes.Horizontal, 1f, 0f)] // one axis: any x snaps
    [InlineData(50, -50, 0f, false, false, JoystickAxes.Vertical, 0f, 0.5f)]
    public void Drags_give_axis_values(float dx, float dy, float dead, bool snapX, bool snapY, JoystickAxes axes, float h, float v)
    {
        var (w, s) = Stick();
        s.DeadZone = dead;
        s.SnapX = snapX;
        s.SnapY = snapY;
        s.Axes = axes;
        w.Drag(new Vec2(640, 360), new Vec2(640 + dx, 360 + dy), 4);
        Assert.True(s.IsDragging);
        Assert.Equal(h, s.Horizontal, 1e-4f);
        Assert.Equal(v, s.Vertical, 1e-4f);
        // Letting go must zero both axes and bring the handle back to the base.
        w.Release().Step();
        Assert.Equal(0f, s.Horizontal);
        Assert.Equal(0f, s.Vertical);
        Assert.Equal(s.BaseCentre, s.HandleCentre);
    }

    [Fact]
    public void A_press_off_the_stick_does_nothing_and_the_handle_tracks_the_finger()
    {
        var (w, s) = Stick();
        // The press lands outside the stick's square, x 540 to 740 and y 260 to 460, but the drag
        // ends inside it: only where the press began counts.
        w.Drag(new Vec2(100, 100), new Vec2(700, 360), 3);
        Assert.False(s.IsDragging);
        Assert.Equal(0f, s.Horizontal);
        w.Release().Step();
        // The offset (40, -30) is 50 pixels long, within the radius, so the handle sits exactly
        // under the finger.
        w.Drag(new Vec2(640, 360), new Vec2(680, 330), 2);
        Assert.Equal(new Vec2(680, 330), s.HandleCentre);
    }

    [Fact]
    public void A_floating_stick_centres_under_the_press()
    {
        var (w, s) = Stick();
        s.Mode = JoystickMode.Floating;
        // The press is inside the stick's area but off its centre. Measured from the press, 50
        // pixels to the right give 0.5; from the resting centre, the same finger position would
        // lie 30 pixels to the left.
        w.Drag(new Vec2(560, 300), new Vec2(610, 300), 2);
        Assert.Equal(new Vec2(560, 300), s.BaseCentre);
        Assert.Equal(0.5f, s.Horizontal, 1e-4f);
    }

    [Fact]
    public void Disabling_the_stick_centres_it()
    {
        var (w, s) = Stick();
        w.Drag(new Vec2(640, 360), new Vec2(740, 360), 2);
        Assert.Equal(1f, s.Horizontal);
        // There is no release and no further step before the check, so disabling alone must clear
        // the value at once.
        s.Enabled = false;
        Assert.Equal(0f, s.Horizontal);
    }
}
