/*
 * Checks that an aim turns toward the point where the pointer's ray meets a horizontal plane, and
 * that it reports this point, the aiming and the presses through events. Rig loads a scene and
 * steps it once; PixelOf goes the opposite way to the aim, from a world point to its pixel, so a
 * test can choose a target and put the pointer over it. The remaining tests cover presses, a scene
 * with no camera and a pointer aimed at the sky.
 */
using Zenk_Tools.Inputs;

namespace Zenk_Inputs.Tests;

public class PointerAimTests
{
    private const string Scene = """
        objects:
          - name: Main Camera
            position: [0, 20, -12]
            rotation: [59, 0, 0]
            components:
              - type: RenderCamera
                FieldOfView: 50
          - name: Player
            position: [0, 0, 0]
            children:
              - name: Aim
                position: [0, 1, 0]
                components:
                  - type: PointerAim
                    PlaneHeight: 1
        """;

    private static (TestWorld, PointerAim) Rig(string scene = Scene)
    {
        var w = new TestWorld();
        w.LoadYamlClean(("scenes/Test.scene.yaml", scene));
        w.Step();
        return (w, w.Scene.FindFirst<PointerAim>()!);
    }

    /// <summary>
    /// Uses the current camera and the pointer's screen size, so the scene must have been stepped
    /// and hold a camera. The assertion stops a test whose point cannot be projected.
    /// </summary>
    private static Vec2 PixelOf(TestWorld w, Vec3 p)
    {
        var pointer = w.World.Pointer;
        Assert.True(w.World.GetService<CameraService>().Current.WorldToScreenPoint(p, new Vec2(pointer.ScreenWidth, pointer.ScreenHeight), out var px));
        return px;
    }

    [Theory]
    [InlineData(6f, 4f)]
    [InlineData(-5f, -3f)]
    [InlineData(0f, 8f)]
    public void The_aim_turns_to_face_the_point_under_the_pointer_on_its_plane(float x, float z)
    {
        var (w, aim) = Rig();
        // The height of 1 equals PlaneHeight; a target off that plane would share its pixel with a
        // different point on the plane.
        var target = new Vec3(x, 1, z);
        var points = new List<Vec3>();
        aim.AimPoint.AddListener(points.Add);
        var px = PixelOf(w, target);
        w.MoveTo(px.X, px.Y).Step();
        Assert.True(Vec3.Distance(target, points[^1]) < 0.01f, $"{points[^1]}");
        // The aim stands at (0, 1, 0), level with the target, so the direction is simply (x, 0, z)
        // and the aim must not tilt.
        var facing = Vec3.Normalize(new Vec3(x, 0, z));
        Assert.True(Vec3.Distance(facing, aim.Transform.Forward) < 1e-3f);
        Assert.Equal(0f, aim.Transform.Forward.Y, 5);
    }

    [Fact]
    public void A_press_is_raised_once_in_its_frame_after_the_aim_has_turned()
    {
        var (w, aim) = Rig();
        // This point lies straight along +X from the aim. A Forward.X of 1.00 inside the Pressed
        // handler therefore proves that the turn came first.
        var px = PixelOf(w, new Vec3(4, 1, 0));
        var log = new List<string>();
        aim.Aimed.AddListener(() => log.Add("aimed"));
        aim.Pressed.AddListener(() => log.Add($"pressed facing {aim.Transform.Forward.X:0.00}"));
        // The button stays down through this frame and the three after it, which gives four
        // "aimed" entries but a single press.
        w.Press(px.X, px.Y).Step();
        w.Step(3);
        Assert.Equal(["aimed", "pressed facing 1.00", "aimed", "aimed", "aimed"], log);
    }

    [Fact]
    public void Without_a_render_camera_nothing_turns_but_a_press_still_counts()
    {
        var (w, aim) = Rig("""
            objects:
              - name: Aim
                components:
                  - type: PointerAim
            """);
        var before = aim.Transform.Rotation;
        var points = 0;
        var presses = 0;
        aim.AimPoint.AddListener(_ => points++);
        aim.Pressed.AddListener(() => presses++);
        w.Press(10, 10).Step();
        Assert.Equal((0, 1, before), (points, presses, aim.Transform.Rotation));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_pointer_above_the_horizon_leaves_the_aim_as_it_was()
    {
        var (w, aim) = Rig();
        // The camera looks down 59 degrees with a 25-degree half view: nothing on screen is above the horizon,
        // so tilt it up to see the sky at the top edge. The aim reads the pose drawn in the frame before.
        w.Scene.Find("Main Camera")!.Transform.Rotation = MathX.Euler(new Vec3(10, 0, 0));
        w.Step();
        // Taken after the step, because tilting the camera moves the point under the pointer and
        // may turn the aim once more.
        var facing = aim.Transform.Rotation;
        var points = 0;
        aim.AimPoint.AddListener(_ => points++);
        // The top edge looks 25 - 10 = 15 degrees above the horizon, so the ray never meets the
        // plane below the camera.
        w.MoveTo(640, 0).Step();
        Assert.Equal(0, points);
        Assert.Equal(facing, aim.Transform.Rotation);
    }
}
