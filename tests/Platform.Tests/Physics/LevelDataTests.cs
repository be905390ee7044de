/*
 * Loads a project and a scene from YAML text, runs the physics and reads the outcome from the
 * poses, so that a setting must not only be parsed but take effect.
 */
using static Runner.Testing.PhysicsScenes;

namespace Runner.Platform.Tests.Physics;

public class LevelDataTests
{
    [Fact]
    public void A_scene_file_sets_up_bodies_colliders_joints_and_the_project_physics()
    {
        var w = new TestWorld();
        // The project lists one scene, Drop, and after this call its objects are found through
        // w.Scene without a separate load.
        var errors = w.LoadYaml(
            ("project.yaml", """
                layers: { 8: Ground, 9: Ghost }
                physics:
                  gravity: [0, -5, 0]
                  ignoreCollisions:
                    - [Ground, Ghost]
                scenes: [Drop]
                """),
            ("scenes/Drop.scene.yaml", """
                objects:
                  - name: Floor
                    layer: Ground
                    position: [0, -0.5, 0]
                    components:
                      - type: BoxCollider
                        Size: [50, 1, 50]
                  - name: Crate
                    position: [0, 3, 0]
                    components:
                      - type: BoxCollider
                        Size: [2, 2, 2]
                        Center: [0, 0.5, 0]
                      - type: RigidBody
                        Mass: 4
                        Constraints: [FreezeRotationX, FreezeRotationZ]
                  - name: Ghost
                    layer: Ghost
                    position: [5, 3, 0]
                    components:
                      - type: SphereCollider
                        Radius: 0.5
                      - type: RigidBody
                  - name: Lamp
                    position: [-5, 3, 0]
                    components:
                      - type: CapsuleCollider
                        Height: 1
                        Direction: 0
                        IsTrigger: true
                      - type: RigidBody
                      - type: FixedJoint
                        BreakForce: 1000
                """));
        // Checked before stepping, so a field that fails to load shows up as its own message and
        // not as a wrong pose later.
        Assert.Empty(errors);
        Steps(w.World, 150);

        var physics = w.World.Physics();
        Assert.Equal(new Vec3(0f, -5f, 0f), physics.Gravity);
        var crate = w.Scene.Find("Crate")!;
        Assert.Equal(4f, crate.Get<RigidBody>()!.Mass);
        // The box reaches from 0.5 - 1 = -0.5 to 1.5 around its object and the floor's top is at
        // 0, so the object rests at y = 0.5. Without Center it would be 1.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        // At x = 5 the ghost is well above the floor, which spans 25 to either side, so only the
        // Ground and Ghost rule lets it through.
        Assert.True(w.Scene.Find("Ghost")!.Transform.Position.Y < -1f);
        // The lamp's joint names no other body, so it stays at its starting height although
        // gravity pulls on it.
        Assert.Equal(3f, w.Scene.Find("Lamp")!.Transform.Position.Y, 1);
    }
}
