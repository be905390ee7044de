/*
 * Proves that scene components written as YAML load, find each other and run. One shared scene
 * text feeds a test that checks the loaded values and then fires the bindings, and a second class
 * that checks what a scene change leaves in the services. A separate theory loads small broken
 * scenes and looks for a helpful suggestion in the errors. LoadSceneYaml returns its errors rather
 * than throwing, so the tests assert on that list before they touch the scene.
 */
namespace Runner.Platform.Tests.Data;

/// <summary>Every scene service component can be written in level data and comes out wired as written.</summary>
public class SceneServicesLevelDataTests
{
    /// <summary>
    /// Other tests read this text too, so edits reach beyond this class: objects are looked up by
    /// paths such as /Player, /Track and /UI/Failed, and the scene change test counts exactly one
    /// follower, one virtual camera and one chain. Indentation is YAML structure; the raw string
    /// strips only the margin set by its closing quotes.
    /// </summary>
    internal const string Scene = """
        objects:
          - name: Track
            components:
              - type: Spline
                Points: [[0, 0, 0], [0, 0, 10], [5, 0, 20], [5, 0, 40]]
                Closed: false
          - name: Player
            position: [0, 0, 0]
            components:
              - type: RigidBody
                IsKinematic: true
              - type: SphereCollider
              - type: SplineFollower
                Spline: /Track
                FollowSpeed: 6
                MotionOffset: [0.5, 0]
                EndBehaviour: Stop
                UpdateMode: FixedStep
                OnEndReached:
                  - target: /UI/Failed
                    method: SetActive
                    arg: true
              - type: ChainAnimation
                BlendAmount: 0.5
                Stiffness: 80
              - type: SkinnedMeshRenderer
                Mesh: Capsule
                Materials:
                  - Name: Skin
                    Colour: "#ff8000"
                    Floats: [{ Name: Glossiness, Value: 0.3 }]
                    Colours: [{ Name: Emission, Value: [0, 0, 0, 1] }]
              - type: ParticleEffect
                BurstCount: 8
                Rate: 0
                Lifetime: 0.4
                StartColour: "#ffee00"
                Gravity: 9.81
            children:
              - name: Tail
                position: [0, 0, -0.5]
                components:
                  - type: MeshRenderer
                    Mesh: Sphere
              - name: Rope
                components:
                  - type: LineRenderer
                    Points: [[0, 0, 0], [0, 2, 0]]
                    Width: 0.05
                    Colour: "#00ff00"
                    UseWorldSpace: false
          - name: Aim
            position: [0, 0, 50]
          - name: CameraRig
            components:
              - type: VirtualCamera
                Follow: /Player
                LookAt: /Aim
                FollowOffset: [0, 6, -9]
                OffsetSpace: Target
                PositionDamping: 0
                AimDamping: 0
                Priority: 20
                FieldOfView: 55
          - name: Main Camera
            components:
              - type: RenderCamera
                BlendTime: 0.5
                FieldOfView: 50
          - name: UI
            components:
              - type: UiCanvas
                ReferenceResolution: [1080, 1920]
                SortOrder: 1
            children:
              - name: Score
                components:
                  - type: UiText
                    Text: "0"
                    FontSize: 48
                    Colour: "#ffffff"
                    Anchor: Top
                    Position: [0, 40]
                    Size: [300, 60]
                    Align: Center
              - name: Failed
                active: false
                components:
                  - type: UiPanel
                    Colour: [0, 0, 0, 0.7]
              - name: Restart
                components:
                  - type: UiButton
                    Label: Restart
                    Anchor: Bottom
                    Position: [0, -200]
                    Size: [400, 120]
                    OnClick:
                      - target: /UI/Score#UiText
                        method: SetText
                        arg: clicked
              - name: Stick
                components:
                  - type: Joystick
                    Mode: Floating
                    DeadZone: 0.1
                    SnapX: true
                    Axes: Horizontal
        """;

    [Fact]
    public void Loads_wires_and_runs()
    {
        var w = new TestWorld();
        // A field or value the loader rejects shows up here, before the lookups below could fail
        // with a less telling null.
        Assert.Empty(w.LoadSceneYaml(Scene));
        w.Step();
        var s = w.Scene;
        var follower = s.FindFirst<SplineFollower>()!;
        // Level data names the object /Track, yet the follower must hold the very Spline component
        // on it, hence a check for the same instance and not for equal points.
        Assert.Same(s.FindFirst<Runner.Platform.Spline>(), follower.Spline);
        Assert.Equal(4, follower.Spline!.Points.Length);
        Assert.Equal(new Vec2(0.5f, 0), follower.MotionOffset);
        var cam = s.FindFirst<VirtualCamera>()!;
        Assert.Equal("Aim", cam.LookAt!.Object.Name);
        Assert.Equal(CameraOffsetSpace.Target, cam.OffsetSpace);
        var skin = s.FindFirst<SkinnedMeshRenderer>()!;
        Assert.Equal(MeshKind.Capsule, skin.Mesh);
        Assert.Equal(0.3f, skin.Material.GetFloat("Glossiness"), 1e-6f);
        // The red byte of #ff8000 is ff, so 255/255 gives exactly 1 and needs no tolerance, unlike
        // the 0.3 above.
        Assert.Equal(1f, skin.Material.Colour.R);
        Assert.Equal(Rgba.Black, skin.Material.GetColour("Emission"));
        Assert.Equal(MeshKind.Sphere, s.FindFirst<MeshRenderer>()!.Mesh);
        Assert.False(s.FindFirst<LineRenderer>()!.UseWorldSpace);
        Assert.Equal(8, s.FindFirst<ParticleEffect>()!.BurstCount);
        Assert.Equal(0.5f, s.FindFirst<ChainAnimation>()!.BlendAmount);
        Assert.Equal(JoystickMode.Floating, s.FindFirst<Joystick>()!.Mode);
        Assert.Equal(new Vec2(1080, 1920), s.FindFirst<UiCanvas>()!.ReferenceResolution);

        // Bindings from level data fire.
        s.FindFirst<UiButton>()!.Click();
        // The part after # in /UI/Score#UiText picks the component that receives SetText, and the
        // binding's constant replaces the initial "0".
        Assert.Equal("clicked", s.FindFirst<UiText>()!.Text);
        w.Run(10f, 0.02f); // the 41-unit track at 6 units/s ends
        // Straight lines between the points measure 10 + 11.2 + 20, about 41.2 units, so the end
        // comes after roughly 6.9 of the 10 seconds. OnEndReached then calls SetActive with true
        // on an object that the scene starts inactive.
        Assert.True(s.Find("/UI/Failed")!.IsActive);
        // The render camera keeps its own written 50, while the value in effect comes from the
        // virtual camera, 55. The run above is far longer than the 0.5 second blend, so the
        // comparison can be exact.
        Assert.Equal(50f, s.FindFirst<RenderCamera>()!.FieldOfView);
        Assert.Equal(55f, s.FindFirst<RenderCamera>()!.CurrentFieldOfView);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The first case misspells a field, the others a value. Sideways is no near miss for
    /// Horizontal, yet the error must still name it. The eight spaces after each line break put the
    /// second key directly under "type" in the template below, because interpolation inserts the
    /// text without indenting it again.
    /// </summary>
    [Theory]
    [InlineData("type: SplineFollower\n        FollowSped: 6", "FollowSpeed")]
    [InlineData("type: MeshRenderer\n        Mesh: Cub", "Cube")]
    [InlineData("type: Joystick\n        Axes: Sideways", "Horizontal")]
    public void Misspelt_fields_and_values_are_reported_with_a_suggestion(string component, string suggestion)
    {
        var w = new TestWorld();
        var errors = w.LoadSceneYaml($"""
            objects:
              - name: A
                components:
                  - {component}
            """);
        Assert.NotEmpty(errors);
        // Errors are searched as text and one match is enough, so wording and further errors may
        // change freely as long as the suggestion appears.
        Assert.Contains(errors, e => e.ToString().Contains(suggestion));
    }
}

/// <summary>
/// Guards against services holding on to components whose objects have gone, by comparing their
/// counts before and after a scene change.
/// </summary>
public class SceneServicesSceneChangeTests
{
    [Fact]
    public void Loading_another_scene_leaves_no_follower_camera_or_chain_behind_and_a_lost_track_is_no_error()
    {
        var w = new TestWorld();
        Assert.Empty(w.LoadSceneYaml(SceneServicesLevelDataTests.Scene));
        w.Step(10);
        var world = w.World;
        // These counts give the zeros further down their meaning: without them, a service that
        // registered nothing would pass as well.
        Assert.Equal(1, world.GetService<SplineFollowerService>().Count);
        Assert.Single(world.GetService<CameraService>().Cameras);
        Assert.Equal(1, world.GetService<ChainAnimationService>().Count);

        // The follower outlives its spline here, and ten more frames must run without logging an
        // error.
        world.Destroy(w.Scene.Find("/Track")!);
        w.Step(10);
        Assert.Empty(w.Errors);

        // The build callback creates nothing, so whatever the services still hold afterwards must
        // come from the previous scene.
        world.LoadScene("Empty", _ => { });
        w.Step(2);
        Assert.Equal(0, world.GetService<SplineFollowerService>().Count);
        Assert.Empty(world.GetService<CameraService>().Cameras);
        Assert.Null(world.GetService<CameraService>().ActiveCamera);
        Assert.Equal(0, world.GetService<ChainAnimationService>().Count);
        Assert.Empty(w.Errors);
    }
}
