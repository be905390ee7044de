/*
 * Checks that holding the pointer down walks a navigation agent toward the aimed point, while
 * short taps leave it standing. The scene puts the agent, the aim and the walk component on one
 * Player above a flat nav surface. Rig also returns the pixel over (6, 1, 4), a point on the aim
 * plane, and the tests press there and count frames of 1/60 s against the HoldDelay of 0.15 s.
 */
using Zenk_Tools.Inputs;

namespace Zenk_Inputs.Tests;

public class PointerWalkTests
{
    private const string Scene = """
        objects:
          - name: Main Camera
            position: [0, 20, -12]
            rotation: [59, 0, 0]
            components:
              - type: RenderCamera
                FieldOfView: 50
          - name: Floor
            components:
              - type: NavSurface
                Size: [30, 30]
                CellSize: 0.5
          - name: Player
            components:
              - type: NavAgent
                Speed: 4
                Acceleration: 100
                UpdateRotation: false
              - type: PointerAim
                PlaneHeight: 1
              - type: PointerWalk
                Aim: /Player#PointerAim
                Agent: /Player#NavAgent
                HoldDelay: 0.15
        """;

    private static (TestWorld, PointerWalk, Vec2) Rig()
    {
        var w = new TestWorld();
        w.LoadYamlClean(("scenes/Test.scene.yaml", Scene));
        w.Step();
        var pointer = w.World.Pointer;
        Assert.True(w.World.GetService<CameraService>().Current.WorldToScreenPoint(new Vec3(6, 1, 4), new Vec2(pointer.ScreenWidth, pointer.ScreenHeight), out var px));
        return (w, w.Scene.FindFirst<PointerWalk>()!, px);
    }

    private static Vec3 At(PointerWalk walk) => walk.Agent!.Transform.Position;

    [Fact]
    public void Held_down_the_pointer_walks_the_agent_toward_it_and_letting_go_stops_it_where_it_is()
    {
        var (w, walk, px) = Rig();
        w.Press(px.X, px.Y).Step(6); // 0.1 s: still a tap
        Assert.False(walk.Walking);
        Assert.Equal(Vec3.Zero, At(walk));

        // The button has now been down for 0.6 s, about 0.45 s past the delay. At speed 4 that
        // allows some 1.8 units, so a distance over 1 leaves room for acceleration.
        w.Step(30);
        Assert.True(walk.Walking);
        var d = At(walk);
        Assert.True(d.Length() > 1f, $"at {d}");
        // Height is dropped and a dot product of 0.95 allows about 18 degrees off the straight
        // line.
        Assert.True(Vec3.Dot(Vec3.Normalize(new Vec3(d.X, 0, d.Z)), Vec3.Normalize(new Vec3(6, 0, 4))) > 0.95f, $"at {d}");

        w.Release().Step();
        var stopped = At(walk);
        w.Step(30);
        Assert.False(walk.Walking);
        // Another 30 frames of walking would cover about 2 units, so 0.1 accepts a short slowdown
        // but no further walk.
        Assert.True(Vec3.Distance(stopped, At(walk)) < 0.1f);
    }

    [Fact]
    public void Quick_taps_never_walk()
    {
        var (w, walk, px) = Rig();
        // Ten taps of 4 frames add up to about 0.67 s of holding, well over the delay, so the hold
        // time has to start again with each press.
        for (var i = 0; i < 10; i++)
        {
            w.Press(px.X, px.Y).Step(4);
            w.Release().Step(4);
        }
        Assert.False(walk.Walking);
        Assert.Equal(Vec3.Zero, At(walk));
    }
}
