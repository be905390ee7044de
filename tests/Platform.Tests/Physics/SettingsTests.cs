/*
 * Checks where physics settings come from and how far they carry: from a project into the world,
 * from a template into its copy, and from colliders into debug drawing. It also pins the valid
 * layer range.
 */
using static Runner.Testing.PhysicsScenes;

namespace Runner.Platform.Tests.Physics;

public class SettingsTests
{
    [Fact]
    public void Gravity_and_the_layer_matrix_come_from_the_project_and_run_time_changes_last_until_a_new_project()
    {
        var w = new TestWorld().World;
        var project = new ProjectSettings();
        project.Physics.Gravity = new Vec3(0f, -2f, 0f);
        project.Physics.SetCollides(8, 9, false);
        w.Project = project;
        var physics = w.Physics();
        Assert.Equal(new Vec3(0f, -2f, 0f), physics.Gravity);
        // Set as 8 and 9 but read as 9 and 8: the matrix is symmetric.
        Assert.False(physics.LayerMatrix.Collides(9, 8));
        Assert.True(physics.LayerMatrix.Collides(8, 8));

        // A change made in play, not in the project. It has to outlive the scene load below and go
        // only when another project is assigned.
        Runner.Platform.Physics.IgnoreLayerCollision(w, 1, 2);
        w.LoadScene("Next", _ => { });
        StepOnce(w);
        Assert.False(physics.LayerMatrix.Collides(1, 2));

        w.Project = new ProjectSettings();
        // The step comes before the checks, and the PhysicsWorld fetched at the start must show
        // the new project's values without being fetched again.
        StepOnce(w);
        Assert.True(physics.LayerMatrix.Collides(1, 2));
        Assert.True(physics.LayerMatrix.Collides(8, 9));
        Assert.Equal(new Vec3(0f, -9.81f, 0f), physics.Gravity);
    }

    /// <summary>
    /// Valid layers are 0 to 31, so the rows sit just outside either end. Setting such a pair
    /// throws, while asking about it answers false.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void The_layer_matrix_refuses_layers_out_of_range(int a, int b)
    {
        var m = new LayerMatrix();
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetCollides(a, b, false));
        Assert.False(m.Collides(a, b));
    }

    [Fact]
    public void A_copy_of_a_template_carries_its_physics_fields()
    {
        var w = new TestWorld().World;
        Floor(w);
        var template = w.CreateTemplate("Crate");
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vec3(2f, 2f, 2f);
        box.Center = new Vec3(0f, 0.5f, 0f);
        var body = template.AddComponent<RigidBody>();
        body.Mass = 3f;
        body.Drag = 0.5f;
        body.Constraints = RigidBodyConstraints.FreezeRotation;

        var copy = w.Instantiate(template, new Vec3(0f, 5f, 0f), Quat.Identity);
        var copiedBody = copy.Get<RigidBody>()!;
        Assert.Equal(3f, copiedBody.Mass);
        Assert.Equal(0.5f, copiedBody.Drag);
        Assert.Equal(RigidBodyConstraints.FreezeRotation, copiedBody.Constraints);
        Assert.Equal(new Vec3(2f, 2f, 2f), copy.Get<BoxCollider>()!.Size);
        Steps(w, 200);
        // The box (half height 1, centred 0.5 above the object) rests with the object at y = 0.5.
        Assert.Equal(0.5f, copy.Transform.Position.Y, 1);
        // The template itself never joins the physics.
        Assert.Equal(new Vec3(0f, 0f, 0f), template.Transform.Position);
        // The floor and the copy make two; a template that had joined would be the third.
        Assert.Equal(2, w.Physics().ColliderCount);
    }

    /// <summary>Records lines and spheres as text.</summary>
    private sealed class ShapeLog : IShapeDrawer
    {
        public readonly List<string> Drawn = new();
        /// <summary>
        /// The drawer sets the colour before it draws, and an entry takes the colour held at that
        /// moment, so a late change would show in the text.
        /// </summary>
        public Rgba Colour { get; set; }
        /// <summary>
        /// The ends are left out because the test only counts lines of a colour.
        /// </summary>
        public void Line(Vec3 from, Vec3 to) => Drawn.Add($"line {Colour}");
        public void WireSphere(Vec3 centre, float radius) => Drawn.Add($"sphere {centre} {radius} {Colour}");
        public void WireCube(Vec3 centre, Vec3 size) => Drawn.Add("cube");
    }

    [Fact]
    public void Debug_shapes_outline_each_collider_in_its_colour()
    {
        var w = new TestWorld().World;
        Static<BoxCollider>(w, "Wall", Vec3.Zero);
        var ball = Static<SphereCollider>(w, "Gate", new Vec3(3f, 0f, 0f), trigger: true);
        // Stretched along one axis only: the outline stays a sphere and takes the largest scale,
        // 0.5 * 2 = 1.
        ball.Transform.LocalScale = new Vec3(2f, 1f, 1f);
        var log = new ShapeLog();
        w.Physics().DrawShapes(log);
        // A box is drawn as its 12 edges, and the solid colour must not be used for any other
        // line.
        Assert.Equal(12, log.Drawn.Count(d => d == $"line {PhysicsWorld.SolidColour}"));
        Assert.Equal(new[] { $"sphere {new Vec3(3f, 0f, 0f)} 1 {PhysicsWorld.TriggerColour}" }, log.Drawn.Where(d => d.StartsWith("sphere")));
    }
}
