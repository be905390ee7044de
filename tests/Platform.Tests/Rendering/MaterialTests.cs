/*
 * Checks how materials keep values by name, who owns them when a renderer is copied, when a
 * renderer counts as visible, and which model paths resolve under a root folder. Each test makes
 * its own materials or world, so no state passes between them.
 */
namespace Runner.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Values_are_set_and_read_by_name_and_unknown_names_are_added()
    {
        var m = new Material(Rgba.Red);
        Assert.Equal(Rgba.Red, m.GetColour(Material.MainColour));
        m.SetColour(Material.MainColour, Rgba.Blue);
        Assert.Equal(Rgba.Blue, m.Colour);
        m.SetColour("Emission", Rgba.Green);
        m.SetColour("Emission", Rgba.Yellow);
        // The second write to "Emission" replaced the first instead of adding an entry. The main
        // colour, also set above, is not counted in this collection.
        Assert.Single(m.Colours);
        Assert.Equal(Rgba.Yellow, m.GetColour("Emission"));
        m.SetFloat("Glossiness", 0.25f);
        m.SetFloat("", 3f); // an empty name is a name like any other
        Assert.Equal(0.25f, m.GetFloat("Glossiness"));
        Assert.Equal(3f, m.GetFloat(""));
        Assert.False(m.HasFloat("Metallic"));
        // An unset float reads as 0, so only HasFloat can tell it from a stored 0.
        Assert.Equal(0f, m.GetFloat("Metallic"));
        Assert.False(m.TryGetColour("Rim", out _));
    }

    [Fact]
    public void Copies_of_an_object_own_their_materials()
    {
        var w = new TestWorld();
        var template = w.World.CreateTemplate("Candy");
        var r = template.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Sphere;
        r.Materials = [new Material(Rgba.Red), new Material(Rgba.White)];
        r.Materials[1].SetFloat("Glow", 1f);
        var a = w.World.Instantiate(template).Get<MeshRenderer>()!;
        var b = w.World.Instantiate(template).Get<MeshRenderer>()!;
        // Both copies exist before either is changed, so a material shared with b or with the
        // template would show the new value there.
        a.Materials[1].SetFloat("Glow", 5f);
        a.Material.Colour = Rgba.Green;
        Assert.Equal(1f, b.Materials[1].GetFloat("Glow"));
        Assert.Equal(Rgba.Red, b.Material.Colour);
        Assert.Equal(1f, r.Materials[1].GetFloat("Glow"));
        Assert.Equal(MeshKind.Sphere, b.Mesh);
        Assert.Equal(2, b.MaterialCount);
    }

    [Fact]
    public void A_renderer_reports_missing_slots_and_is_hidden_when_disabled_or_inactive()
    {
        var w = new TestWorld();
        var r = w.Add<SkinnedMeshRenderer>("Body");
        // Slot 0 is filled although no material was assigned. Indexes outside the slots, negative
        // ones too, give null and do not throw.
        Assert.NotNull(r.GetMaterial(0));
        Assert.Null(r.GetMaterial(1));
        Assert.Null(r.GetMaterial(-1));
        Assert.True(r.IsVisible);
        r.Enabled = false;
        Assert.False(r.IsVisible);
        // Enabled goes back on first, so that the inactive object alone must hide the renderer
        // below.
        r.Enabled = true;
        r.Object.SetActive(false);
        Assert.False(r.IsVisible);
        r.Materials = [];
        Assert.NotNull(r.Material); // the first slot is made on demand
    }

    [Theory]
    [InlineData("models/candy.obj", true)]
    [InlineData("candy.obj", true)]
    [InlineData("../secret.obj", false)]
    [InlineData("models/../../secret.obj", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void Model_paths_resolve_only_inside_the_levels_folder(string model, bool ok)
    {
        var root = Path.Combine(Path.GetTempPath(), "levels");
        // A ".." is judged by where the whole path ends: "models/../../secret.obj" goes down one
        // folder and up two, which lands beside the root and is refused.
        Assert.Equal(ok, Renderer.TryResolveModel(root, model, out var full));
        if (ok) Assert.StartsWith(Path.GetFullPath(root), full);
    }
}
