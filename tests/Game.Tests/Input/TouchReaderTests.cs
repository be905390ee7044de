using PeldoUtils;
using Runner.Game;

namespace Game.Tests.Input;

public class TouchReaderTests
{
    // Script: one step per frame; "p X" press at x, "m X" move to x, "r" release, "-" nothing.
    private static void Apply(TestWorld w, string op)
    {
        var parts = op.Split(' ');
        switch (parts[0])
        {
            case "p": w.Press(float.Parse(parts[1]), 300); break;
            case "m": w.MoveTo(float.Parse(parts[1]), 300); break;
            case "r": w.Release(); break;
        }
        w.Step();
    }

    [Theory]
    [InlineData("p 100,m 130,m 130,m 90,r", "0,30,0,-40,0")]
    [InlineData("m 50,p 100,-,m 160", "0,0,0,60")] // a press alone leaves the delta as it was
    [InlineData("p 100,m 150,r,-,p 400", "0,50,0,0,0")]
    [InlineData("p 100,m 150,r,p 400,m 380", "0,50,0,0,-20")]
    public void SwerveInputSystem_reports_the_held_frame_to_frame_x_change(string script, string expected)
    {
        var w = new TestWorld();
        var reader = w.Add<SwerveInputSystem>("Reader");
        var seen = new List<float>();
        foreach (var op in script.Split(','))
        {
            Apply(w, op);
            seen.Add(reader.MoveFactorX);
        }
        Assert.Equal(expected.Split(',').Select(float.Parse), seen);
    }

    [Theory]
    [InlineData(4f, 0f, 0f, 0f)]      // inside the dead zone: unchanged
    [InlineData(10f, 0f, -1f, 0f)]    // right drag points back left
    [InlineData(0f, 10f, 0f, 1f)]     // down the screen points back up: vertical is positive upward
    [InlineData(0f, -10f, 0f, -1f)]
    [InlineData(-30f, -40f, 0.6f, -0.8f)] // left and up the screen points back right and down
    public void InputTopDownMobile_points_from_the_finger_back_to_the_touch_start(float dx, float dy, float h, float v)
    {
        var w = new TestWorld();
        var input = w.Add<InputTopDownMobile>("Input");
        w.Press(200, 200).Step();
        w.MoveTo(200 + dx, 200 + dy).Step();
        Assert.Equal(h, input.Horizontal(), 5);
        Assert.Equal(v, input.Vertical(), 5);
        Assert.False(input.Release());
    }

    [Fact]
    public void InputTopDownMobile_keeps_its_direction_inside_the_dead_zone_and_flags_the_release_until_a_quiet_frame()
    {
        var w = new TestWorld();
        IInputTopDown input = w.Add<InputTopDownMobile>("Input");
        w.Press(200, 200).Step();
        w.MoveTo(220, 200).Step();
        Assert.Equal(-1f, input.Horizontal(), 5);
        w.MoveTo(203, 200).Step(); // back within 5 px of the start: previous direction stays
        Assert.Equal(-1f, input.Horizontal(), 5);

        w.Release().Step();
        Assert.True(input.Release());
        Assert.Equal(0f, input.Horizontal());
        Assert.Equal(0f, input.Vertical());
        w.Step();
        Assert.False(input.Release());
    }
}
