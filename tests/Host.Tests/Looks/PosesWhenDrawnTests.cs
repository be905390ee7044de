using Runner.Game;
using Runner.Testing;

namespace Host.Tests.Looks;

/// <summary>
/// A window's drawing writes the figures' poses itself, just before it reads them: the figures look exactly as if
/// their animators had posed them in the frame's update, and a frame nobody draws loses no pose.
/// </summary>
public class PosesWhenDrawnTests
{
    private const int Frames = 240;

    // Every figure's parts: local pose and colour, in tree order.
    private static List<string> Looks(World world)
    {
        var lines = new List<string>();
        foreach (var figure in world.Scene.FindAll<Figure>()) Walk(figure.Transform, lines);
        return lines;
    }

    private static void Walk(Transform t, List<string> lines)
    {
        var colour = t.Object.Get<Renderer>() is { } r ? r.Material.Colour.ToString() : "";
        lines.Add($"{t.Object.Name} {t.LocalPosition} {t.LocalRotation} {t.LocalScale} {colour}");
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), lines);
    }

    private static World Drawn(string level, bool posesWhenDrawn)
    {
        var world = ShippedLevels.Load(level);
        world.Drawn = true;
        world.GetService<AnimatorService>().PosesWhenDrawn = posesWhenDrawn;
        return world;
    }

    [Theory]
    [InlineData("Level01")]
    [InlineData("Level04")]
    public void Poses_written_by_the_drawing_are_the_poses_the_update_would_have_written(string level)
    {
        var inUpdate = Drawn(level, posesWhenDrawn: false);
        var byDrawing = Drawn(level, posesWhenDrawn: true);
        var left = 0;
        for (var step = 0; step < Frames / 60; step++)
        {
            ShippedLevels.Play(inUpdate, 60);
            ShippedLevels.Play(byDrawing, 60, w =>
            {
                var animators = w.GetService<AnimatorService>();
                left = Math.Max(left, animators.PendingPoses);
                animators.ApplyPendingPoses();
            });
            Assert.Equal(Looks(inUpdate), Looks(byDrawing));
        }
        Assert.True(left >= 5, $"at most {left} poses left to the drawing in a frame");
    }

    [Fact]
    public void A_pose_left_to_a_drawing_that_never_came_is_written_in_the_next_frame()
    {
        var inUpdate = Drawn("Level01", posesWhenDrawn: false);
        var undrawn = Drawn("Level01", posesWhenDrawn: true);
        ShippedLevels.Play(inUpdate, Frames);
        ShippedLevels.Play(undrawn, Frames);
        Assert.NotEqual(Looks(inUpdate), Looks(undrawn));

        // The next frame writes the poses the last one left before it works out its own.
        ShippedLevels.Play(undrawn, 1);
        Assert.Equal(Looks(inUpdate), Looks(undrawn));
    }
}
