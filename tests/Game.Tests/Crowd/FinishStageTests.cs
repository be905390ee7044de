/*
 * Plays a short run into the finish stage: a rig with the stage on its player collects pickups,
 * touches the finish line and then runs on until the camera's glide is over. The tests read what
 * is left behind, namely the candies in the box and the camera's pose. Camera checks project world
 * points to pixels, so their ranges belong to the window size the run was given.
 */
using Runner.Game;

namespace Game.Tests.Crowd;

public class FinishStageTests
{
    /// <summary>
    /// The window size is set before the first frame, so the whole run sees it. Pickups come one
    /// per frame with cycling colours: five of them use 0, 1, 2, 0, 1.
    /// </summary>
    private static CrowdRig Finished(int pickups, int candies, int width = 1280, int height = 720)
    {
        var rig = new CrowdRig((r, _) => r.Player.AddComponent<FinishStage>(), candies: candies, running: true);
        rig.World.Pointer.ScreenWidth = width;
        rig.World.Pointer.ScreenHeight = height;
        rig.Frame();
        for (var i = 0; i < pickups; i++)
        {
            rig.Pickup(i % 3);
            rig.Frame();
        }
        rig.Touch(AddChar.FinishLineTag, rig.Player.Transform.Position);
        rig.Frame(100); // the glide takes 1.2 s
        return rig;
    }

    [Theory]
    [InlineData(5, 3, 5, 5)]  // more points than candies: the box grows and lays them all out in layers
    [InlineData(2, 3, 3, 1)]  // fewer: the box keeps its own, where the level put them
    [InlineData(0, 3, 3, 1)]
    public void The_box_holds_a_candy_for_every_point_and_shows_them_when_filled(int pickups, int candies, int held, int places)
    {
        var rig = Finished(pickups, candies);
        var box = rig.Collector.BoxCharacters;
        Assert.Equal(held, box.Length);
        Assert.All(box, c => Assert.False(c!.Enabled));
        // A box that grew must hold separate objects, not one candy listed twice.
        Assert.Equal(held, box.Select(c => c!.Object).Distinct().Count());
        // Five points give five places; a box that did not grow keeps its three candies on the one
        // spot they share.
        Assert.Equal(places, box.Select(c => c!.Transform.LocalPosition).Distinct().Count());

        rig.Collector.CheckCandyNumber();
        // Filling goes by points, not box size: with 2 points and 3 candies, one stays hidden.
        Assert.Equal(pickups, box.Count(c => c!.Enabled));
    }

    [Fact]
    public void The_camera_ends_where_it_sees_the_vacuum_and_the_box_together()
    {
        var rig = Finished(4, 3);
        var c = rig.Collector;
        var cam = c._Camera!;
        var pose = new CameraPose(cam.Transform.Position, cam.Transform.Rotation, cam.FieldOfView);
        var screen = new Vec2(1280, 720);
        foreach (var point in new[] { c.PlayerVacuumObject!.Transform.Position, c.CandyBox!.Transform.Position })
        {
            Assert.True(pose.WorldToScreenPoint(point, screen, out var px), $"{point} is behind the camera");
            Assert.InRange(px.X, 0f, 1280f);
            Assert.InRange(px.Y, 360f, 720f); // in the lower half, below the panel
        }
        Assert.Same(c.LastCameraAimPoint, cam.LookAt);
        Assert.Equal(0, rig.World.Log.ExceptionCount);
    }

    [Fact]
    public void In_a_portrait_window_the_camera_ends_on_the_box_large_and_low_in_the_picture()
    {
        var rig = Finished(4, 3, 540, 960);
        var c = rig.Collector;
        var cam = c._Camera!;
        var pose = new CameraPose(cam.Transform.Position, cam.Transform.Rotation, cam.FieldOfView);
        var screen = new Vec2(540, 960);
        var box = c.CandyBox!.Transform.Position;
        Assert.True(pose.WorldToScreenPoint(box, screen, out var at));
        // Pixels 162 to 378 across and, as y grows downward, 576 to 960 down.
        Assert.InRange(at.X, 540f * 0.3f, 540f * 0.7f);
        Assert.InRange(at.Y, 960f * 0.6f, 960f);
        // Four metres across the box take up a third of the picture's width.
        Assert.True(pose.WorldToScreenPoint(box - cam.Transform.Right * 2f, screen, out var left));
        Assert.True(pose.WorldToScreenPoint(box + cam.Transform.Right * 2f, screen, out var right));
        Assert.True(right.X - left.X > 540f * 0.3f, $"4 m across the box is {right.X - left.X} px");
    }
}
