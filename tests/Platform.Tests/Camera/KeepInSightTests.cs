namespace Runner.Platform.Tests.Camera;

public class KeepInSightTests
{
    [Theory]
    // A unit box at the origin, the eye 10 units back along -z.
    [InlineData(MeshKind.Cube, 0f, 0f, 10f, 0f, true)] // straight through
    [InlineData(MeshKind.Cube, 0.9f, 0f, 10f, 0f, false)] // passes beside it
    [InlineData(MeshKind.Cube, 0.9f, 0f, 10f, 0.5f, true)] // beside it, within the margin
    [InlineData(MeshKind.Cube, 0f, 0f, -2f, 0f, false)] // the point is in front of the box: the line stops short
    [InlineData(MeshKind.Cylinder, 0f, 0.9f, 10f, 0f, true)] // cylinders are two units tall
    [InlineData(MeshKind.Cube, 0f, 0.9f, 10f, 0f, false)]
    [InlineData(MeshKind.Geometry, 0f, 0f, 10f, 0f, false)] // made meshes never count
    public void A_shape_crosses_the_sight_line_when_the_segment_passes_through_its_box(MeshKind mesh, float x, float y, float pointZ, float margin, bool crosses)
    {
        var w = new TestWorld();
        var r = w.World.CreateObject("Shape").AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        w.Step();
        Assert.Equal(crosses, SightLine.Crosses(r, new Vec3(x, y, -10f), new Vec3(x, y, pointZ), margin));
    }

    [Fact]
    public void A_box_scaled_and_turned_is_measured_in_its_own_axes()
    {
        var w = new TestWorld();
        var r = w.World.CreateObject("Beam").AddComponent<MeshRenderer>();
        r.Transform.LocalScale = new Vec3(4f, 0.5f, 0.5f);
        r.Transform.Rotation = MathX.Euler(0, 90, 0); // the long side now runs along z
        w.Step();
        Assert.True(SightLine.Crosses(r, new Vec3(-5, 0, 1.8f), new Vec3(5, 0, 1.8f), 0f));
        Assert.False(SightLine.Crosses(r, new Vec3(-5, 0, 2.2f), new Vec3(5, 0, 2.2f), 0f));
    }

    [Theory]
    [InlineData("shown", true)]
    [InlineData("made in play", true)] // a shape made after the level loaded counts as much as one made with it
    [InlineData("faded", false)] // faded to less than half, it no longer hides
    [InlineData("see-through", false)]
    [InlineData("switched off", false)]
    [InlineData("carried", false)] // what the looked-at object carries is not in its way
    public void The_point_is_covered_by_a_nearer_shape_that_shows_more_than_half(string shape, bool covered)
    {
        var w = new TestWorld();
        var runner = w.World.CreateObject("Runner");
        var parent = shape == "carried" ? runner.Transform : w.World.CreateObject("Gate").Transform;
        if (shape != "made in play") Wall();
        w.Step();
        if (shape == "made in play") { Wall(); w.Step(); }
        Assert.Equal(covered, SightLine.Covered(w.World.Scene, new Vec3(0, 0, -10f), new Vec3(0, 0, 5f), runner.Transform));

        void Wall()
        {
            var wall = w.World.CreateObject("Wall");
            wall.Transform.SetParent(parent);
            var r = wall.AddComponent<MeshRenderer>();
            if (shape == "faded") r.Fade = 0.45f;
            if (shape == "see-through") r.Material.Colour = new Rgba(1f, 1f, 1f, 0.4f);
            if (shape == "switched off") wall.SetActive(false);
        }
    }

    [Fact]
    public void What_stands_between_the_camera_and_the_kept_object_fades_and_comes_back_once_out_of_the_way()
    {
        var w = new TestWorld();
        var cam = w.World.CreateObject("Cam").AddComponent<VirtualCamera>();
        cam.Transform.Position = new Vec3(0, 0.5f, -10);
        var runner = w.World.CreateObject("Runner").AddComponent<KeepInSight>();
        var gate = w.World.CreateObject("Gate");
        var fade = gate.AddComponent<FadeInTheWay>();
        var beam = w.World.CreateObject("Beam").AddComponent<MeshRenderer>();
        beam.Transform.SetParent(gate.Transform);
        gate.Transform.Position = new Vec3(0, 0.5f, -5);
        w.Step(30);
        Assert.Equal(fade.Opacity, beam.Fade, 3);
        Assert.Equal(fade.Opacity, fade.Shown, 3);

        // A beam high over the line to the runner, but across the line to what it carries: still in the way.
        gate.Transform.Position = new Vec3(0, 3f, -5);
        runner.Height = 5f;
        w.Step(30);
        Assert.Equal(fade.Opacity, beam.Fade, 3);

        runner.Height = 0f;
        w.Step();
        Assert.True(beam.Fade > fade.Opacity && beam.Fade < 1f, $"{beam.Fade}: fades back, not at once");
        w.Step(60);
        Assert.Equal(1f, beam.Fade);
    }

    [Fact]
    public void A_fader_switched_off_while_faded_shows_again()
    {
        var w = new TestWorld();
        w.World.CreateObject("Cam").AddComponent<VirtualCamera>().Transform.Position = new Vec3(0, 0.5f, -10);
        w.World.CreateObject("Runner").AddComponent<KeepInSight>();
        var post = w.World.CreateObject("Post");
        var fade = post.AddComponent<FadeInTheWay>();
        var r = post.AddComponent<MeshRenderer>();
        post.Transform.Position = new Vec3(0, 0.5f, -5);
        w.Step(30);
        Assert.True(r.Fade < 0.5f);
        fade.Enabled = false;
        Assert.Equal(1f, r.Fade);
    }
}
