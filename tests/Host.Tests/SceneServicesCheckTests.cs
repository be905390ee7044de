/*
 * Writes a small project with one prefab and one scene that uses many component types, then runs
 * CheckCommand on its folder. The test plays no frame: it passes when the check returns 0 and
 * counts one scene and one prefab. A component, field or reference that the check refuses fails
 * it, with the check's own output as the message.
 */
using Runner.Testing;
using Runner.Host.Commands;

namespace Host.Tests;

/// <summary>`runner check` accepts every scene service component written in level data.</summary>
public sealed class SceneServicesCheckTests() : TempFolderTest("runner-services-")
{
    [Fact]
    public void Check_accepts_splines_cameras_chains_renderers_particles_lines_ui_and_joysticks()
    {
        // The project declares the Player tag and lists the scene by name; the tag on the object
        // and the name of the scene file below have to match these.
        Write("project.yaml", "tags: [Player]\nscenes: [Services]\n");
        // The prefab is used in the scene by the first part of its file name, Candy. The colour is
        // quoted because YAML takes a # after a space as the start of a comment.
        Write("prefabs/Candy.prefab.yaml", """
            components:
              - type: MeshRenderer
                Mesh: Sphere
                Materials: [{ Name: Candy, Colour: "#ff3366", Floats: [{ Name: Glossiness, Value: 0.8 }] }]
            """);
        // References are paths from the scene's root: /Player means the object, /Track#Spline a
        // component on it. Some point back at the object that holds them, such as the follower's
        // OnEndReached, and some at a sibling, such as the button's targets. The event calls cover
        // a method without an argument, one with a boolean and one with a number. The text "0" is
        // quoted so that YAML reads a string.
        Write("scenes/Services.scene.yaml", """
            objects:
              - name: Track
                components:
                  - type: Spline
                    Points: [[0, 0, 0], [0, 0, 20], [10, 0, 40]]
              - name: Player
                tag: Player
                components:
                  - type: RigidBody
                    IsKinematic: true
                  - type: SplineFollower
                    Spline: /Track#Spline
                    FollowSpeed: 5
                    MotionOffset: [0, 0]
                    EndBehaviour: Loop
                    OnEndReached:
                      - target: /Player#ParticleEffect
                        method: Play
                  - type: ChainAnimation
                    BlendAmount: 1
                  - type: SkinnedMeshRenderer
                    Mesh: Capsule
                    RootBone: /Player
                  - type: ParticleEffect
                    BurstCount: 10
                    StartColour: "#ffffff"
                  - type: LineRenderer
                    Points: [[0, 0, 0], [0, 1, 0]]
                children:
                  - name: Tail
                    position: [0, 0, -1]
                  - prefab: Candy
              - name: Cam
                components:
                  - type: VirtualCamera
                    Follow: /Player
                    LookAt: /Player
                    Priority: 11
                  - type: RenderCamera
                    BlendTime: 0.8
              - name: Canvas
                components:
                  - type: UiCanvas
                children:
                  - name: Score
                    components:
                      - type: UiText
                        Text: "0"
                        Anchor: TopLeft
                  - name: Failed
                    active: false
                    components:
                      - type: UiPanel
                  - name: Retry
                    components:
                      - type: UiButton
                        Label: Retry
                        OnClick:
                          - target: /Canvas/Failed
                            method: SetActive
                            arg: false
                          - target: /Canvas/Score#UiText
                            method: SetNumber
                            arg: 0
                  - name: Stick
                    components:
                      - type: Joystick
                        SnapX: true
            """);
        var output = new StringWriter();
        var code = CheckCommand.Run(Dir, output);
        Assert.True(code == 0, output.ToString());
        // Only the start is compared, so the check may print more after the counts.
        Assert.StartsWith("levels OK: 1 scene, 1 prefab", output.ToString());
    }
}
