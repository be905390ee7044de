/*
 * Checks that a camera pose's two mappings, world point to pixel and pixel to ray direction, agree
 * with each other and with the field of view. Looking builds each pose from an eye point and a
 * target. Directions are compared within small tolerances because the arithmetic is in floats.
 */
namespace Runner.Platform.Tests.Camera;

public class CameraPoseTests
{
    private static readonly Vec2 Screen = new(1280, 720);

    /// <summary>
    /// The target must differ from the eye, since their difference gives the view direction; the
    /// field of view is vertical, in degrees.
    /// </summary>
    private static CameraPose Looking(Vec3 from, Vec3 at, float fov = 50f) =>
        new(from, MathX.LookRotation(at - from, MathX.Up), fov);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(6f, 0f, 3f)]
    [InlineData(-8f, 1f, -5f)]
    [InlineData(3f, 2.5f, 9f)]
    public void A_world_point_projected_to_a_pixel_lies_on_the_ray_through_that_pixel(float x, float y, float z)
    {
        var pose = Looking(new Vec3(0, 22, -14), Vec3.Zero);
        var p = new Vec3(x, y, z);
        Assert.True(pose.WorldToScreenPoint(p, Screen, out var pixel));
        var dir = pose.ScreenPointToRay(pixel, Screen);
        var expected = Vec3.Normalize(p - pose.Position);
        Assert.True(Vec3.Distance(dir, expected) < 1e-4f, $"{dir} vs {expected}");
    }

    [Fact]
    public void The_screen_centre_looks_forward_and_the_right_and_top_edges_follow_the_field_of_view()
    {
        var pose = Looking(Vec3.Zero, new Vec3(0, 0, 10), 90f);
        Assert.True(Vec3.Distance(pose.ScreenPointToRay(Screen / 2, Screen), Vec3.UnitZ) < 1e-5f);
        // A 90-degree vertical view: the top edge centre is 45 degrees up; the right edge is wider by the aspect.
        var top = pose.ScreenPointToRay(new Vec2(640, 0), Screen);
        Assert.True(Vec3.Distance(top, Vec3.Normalize(new Vec3(0, 1, 1))) < 1e-5f);
        var right = pose.ScreenPointToRay(new Vec2(1280, 360), Screen);
        Assert.True(Vec3.Distance(right, Vec3.Normalize(new Vec3(1280f / 720f, 0, 1))) < 1e-5f);
        // Half the height, 360 pixels, spans a slope of 1 here, so x = 640 + 360 * 1/5 = 712 and y
        // stays at the centre.
        Assert.True(pose.WorldToScreenPoint(new Vec3(1, 0, 5), Screen, out var px));
        Assert.True(px.X > 640 && MathF.Abs(px.Y - 360) < 1e-3f);
    }

    [Fact]
    public void A_point_behind_the_camera_has_no_pixel()
    {
        var pose = Looking(Vec3.Zero, new Vec3(0, 0, 10));
        Assert.False(pose.WorldToScreenPoint(new Vec3(0, 0, -3), Screen, out _));
        // The eye point itself is at zero depth, so it has no direction to project.
        Assert.False(pose.WorldToScreenPoint(Vec3.Zero, Screen, out _));
    }
}
