/*
 * Checks the step from world coordinates, where forward is +Z, to the drawing library's, where it
 * is -Z. Points, directions, model matrices and cameras are converted through RaySpace and
 * ViewPose and compared with values worked out by hand or through the world's own matrices. The
 * last class closes the loop on screen: a world point projected by CameraPose has to land on the
 * pixel that Raylib computes for the same pose.
 */
using Runner.Host.Hosting;
using System.Numerics;
using Runner.App.Rendering;

namespace App.Tests.Rendering;

public sealed class RaySpaceTests
{
    [Fact]
    public void Mirrors_only_depth_so_right_and_up_stay_and_forward_becomes_the_librarys_minus_z()
    {
        Assert.Equal(new Vector3(1, 2, -3), RaySpace.Point(new Vec3(1, 2, 3)));
        Assert.Equal(new Vector3(0, 0, -1), RaySpace.Direction(Vec3.UnitZ));
    }

    public static TheoryData<Vec3, Vec3, Vec3> Poses => new()
    {
        { new Vec3(3, 1, 8), new Vec3(0, 90, 0), new Vec3(1, 1, 1) },
        { new Vec3(-2, 0.5f, 0), new Vec3(30, -45, 10), new Vec3(2, 0.5f, 3) },
        { Vec3.Zero, new Vec3(0, 0, 90), new Vec3(1, 2, 1) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_converted_model_matrix_moves_converted_points_where_the_world_moves_them(Vec3 position, Vec3 euler, Vec3 scale)
    {
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
        // rotation, then translation. Another order would skew or shift the uneven scales.
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(euler)) * Matrix4x4.CreateTranslation(position);
        var model = RaySpace.Model(world);
        foreach (var p in new[] { Vec3.UnitX, MathX.Up, Vec3.UnitZ, new Vec3(0.3f, -0.7f, 0.2f) })
        {
            // The expected point is moved in the world and then mirrored; the actual one is
            // mirrored first and then moved by the converted matrix. Both routes must meet.
            var expected = RaySpace.Point(Vector3.Transform(p, world));
            var actual = RaySpace.Apply(model, RaySpace.Point(p));
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{p}: {actual} instead of {expected}");
        }
        // A proper rotation stays one, so the library keeps front faces in front.
        Assert.True(Matrix4x4.Transpose(model).GetDeterminant() > 0);
    }

    [Fact]
    public void A_view_of_the_world_forward_direction_looks_down_the_librarys_minus_z()
    {
        var pose = new ViewPose { Position = new Vec3(0, 2, -5), Rotation = Quat.Identity, FieldOfView = 60 };
        var camera = pose.ToCamera();
        Assert.Equal(new Vector3(0, 2, 5), camera.Position);
        // The target lies one unit ahead: (0, 2, -4) in the world, which the mirrored depth turns
        // into (0, 2, 4).
        Assert.Equal(new Vector3(0, 2, 4), camera.Target);
        Assert.Equal(MathX.Up, camera.Up);
    }
}

public sealed class PointerProjectionTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1280, 720)]
    [InlineData(7f, 1f, 4f, 1280, 720)]
    [InlineData(-9f, 0f, -6f, 640, 960)]
    public void The_pose_puts_a_world_point_on_the_pixel_where_the_library_draws_it(float x, float y, float z, int w, int h)
    {
        // The view direction is -from, so the camera looks straight at the origin and the first
        // case falls on the centre pixel, (640, 360).
        var from = new Vec3(0, 22, -14);
        var pose = new CameraPose(from, MathX.LookRotation(-from, MathX.Up), 50f);
        var view = new ViewPose { Position = pose.Position, Rotation = pose.Rotation, FieldOfView = pose.FieldOfView };
        var drawn = Raylib_cs.Raylib.GetWorldToScreenEx(RaySpace.Point(new Vec3(x, y, z)), view.ToCamera(), w, h);
        Assert.True(pose.WorldToScreenPoint(new Vec3(x, y, z), new Vec2(w, h), out var pixel));
        Assert.True(Vector2.Distance(drawn, pixel) < 0.5f, $"{pixel} instead of {drawn}");
    }
}
