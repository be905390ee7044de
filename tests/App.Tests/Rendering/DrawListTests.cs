/*
 * Checks the flat list that DrawList.Keep gathers from a world's object trees: its order, the
 * ranges covered by figures and canvases, and when it is gathered anew. Level builds one small
 * world for all the tests, and Shape prints a list as text so that a whole list can be compared at
 * once. Keep is called again after each change, and the Rebuilds counter tells whether that call
 * did the work or kept the list it had.
 */
using Runner.App.Rendering;
using Kind = Runner.App.Rendering.DrawList.Kind;

namespace App.Tests.Rendering;

public sealed class DrawListTests
{
    /// <summary>
    /// Marks its object as a figure for the list; the sizes are fixed because these tests look only
    /// at the list's structure.
    /// </summary>
    private sealed class Group : SceneBehaviour, IDrawnAsOne
    {
        public float DrawRadius => 1f;

        public float LargestPart => 1f;
    }

    // A runner with a figure in its tower, a figure's limbs under it, a switched-off pickup and a HUD.
    private static (World World, SceneObject Figure, SceneObject Limb, SceneObject Pickup, SceneObject Hud) Level()
    {
        var world = new World();
        var runner = world.CreateObject("Runner");
        runner.AddComponent<MeshRenderer>();
        runner.AddComponent<ContactShadow>();
        var figure = world.CreateObject("Figure", runner.Transform);
        figure.AddComponent<MeshRenderer>();
        figure.AddComponent<Group>();
        var limb = world.CreateObject("Limb", figure.Transform);
        limb.AddComponent<MeshRenderer>();
        var pickup = world.CreateObject("Pickup");
        pickup.AddComponent<MeshRenderer>();
        pickup.SetActive(false);
        var hud = world.CreateObject("Hud");
        hud.AddComponent<UiCanvas>();
        var score = world.CreateObject("Score", hud.Transform);
        score.AddComponent<FloatingText>();
        world.Step(1f / 60f);
        return (world, figure, limb, pickup, hud);
    }

    /// <summary>
    /// Writes each entry as Name:Kind and adds the end of the range only for figures and canvases,
    /// the two kinds whose End is of interest here.
    /// </summary>
    private static string Shape(DrawList list) =>
        string.Join(" ", list.Entries.ToArray().Select((e, i) => $"{e.Transform.Object.Name}:{e.Kind}" + (e.Kind is Kind.Figure or Kind.Canvas ? $"->{e.End}" : "")));

    /// <summary>
    /// End is the index just past the last entry covered. The figure's entry is number 3 and its
    /// limb number 4, so it ends at 5; the canvas is number 5 with its label at 6, so it ends at 7.
    /// </summary>
    [Fact]
    public void It_holds_what_a_walk_of_the_trees_meets_in_its_order_with_the_ranges_a_figure_and_a_canvas_cover()
    {
        var (world, _, _, _, _) = Level();
        var list = new DrawList();
        list.Keep(world);
        // The switched-off pickup is left out; the figure's entry comes after its own parts and spans its limbs.
        Assert.Equal("Runner:Renderer Runner:Shadow Figure:Renderer Figure:Figure->5 Limb:Renderer Hud:Canvas->7 Score:Label", Shape(list));
    }

    [Fact]
    public void Meshes_made_in_code_outside_figures_are_listed_as_the_road_and_those_under_a_figure_are_not()
    {
        var (world, figure, limb, _, _) = Level();
        var road = world.CreateObject("Road");
        road.AddComponent<MeshRenderer>().Mesh = MeshKind.Geometry;
        // The limb and the ribbon have the same kind of mesh as the road, so their place under the
        // figure is all that keeps them out.
        limb.Get<MeshRenderer>()!.Mesh = MeshKind.Geometry;
        var inFigure = world.CreateObject("Ribbon", figure.Transform);
        inFigure.AddComponent<MeshRenderer>().Mesh = MeshKind.Geometry;
        world.Step(1f / 60f);
        var list = new DrawList();
        list.Keep(world);
        var entries = list.Entries.ToArray();
        var roads = list.Roads.ToArray();
        // Roads holds indices into Entries, while each entry also has its own Road flag; the two
        // assertions make sure that both tell the same story.
        Assert.Equal(["Road"], roads.Select(i => entries[i].Transform.Object.Name));
        Assert.Equal(["Road"], entries.Where(e => e.Road).Select(e => e.Transform.Object.Name));
        // Gathered again for a new tree, the list of the road follows.
        road.SetActive(false);
        world.Step(1f / 60f);
        list.Keep(world);
        Assert.Empty(list.Roads.ToArray());
    }

    [Fact]
    public void It_is_gathered_again_only_when_the_trees_change_shape()
    {
        var (world, figure, limb, pickup, hud) = Level();
        var list = new DrawList();
        list.Keep(world);
        list.Keep(world);
        world.Step(1f / 60f);
        // A component switched off changes what is drawn, not the list: the renderer tests it each frame.
        limb.Get<MeshRenderer>()!.Enabled = false;
        list.Keep(world);
        Assert.Equal(1, list.Rebuilds);
        // A call that finds nothing changed must also allocate nothing, since it is meant to be
        // repeated every frame.
        Assert.Equal(0, Allocations.Steady(() => list.Keep(world), 10));

        pickup.SetActive(true);
        list.Keep(world);
        Assert.Equal(2, list.Rebuilds);
        Assert.Contains("Pickup:Renderer", Shape(list));

        // With the limb gone the figure's range is empty, ending at 4 right after its own entry 3.
        // The limb now follows the label as entry 7, so the canvas ends at 8.
        limb.Transform.SetParent(hud.Transform);
        list.Keep(world);
        Assert.Equal("Runner:Renderer Runner:Shadow Figure:Renderer Figure:Figure->4 Pickup:Renderer Hud:Canvas->8 Score:Label Limb:Renderer", Shape(list));

        figure.AddComponent<LineRenderer>();
        list.Keep(world);
        Assert.Contains("Figure:Line", Shape(list));

        world.DestroyImmediate(figure);
        list.Keep(world);
        Assert.DoesNotContain("Figure", Shape(list));
        // One first gathering plus one for each of four changes: switching the pickup on, moving
        // the limb, adding a component and destroying the figure.
        Assert.Equal(5, list.Rebuilds);
    }

    [Fact]
    public void A_new_scene_replaces_the_list()
    {
        var (world, _, _, _, _) = Level();
        var list = new DrawList();
        list.Keep(world);
        world.LoadScene("Empty", w => w.CreateObject("Light"));
        world.Step(1f / 60f);
        list.Keep(world);
        // The new scene's only object has nothing to draw. An empty result must still replace the
        // old entries, and it counts as a second gathering.
        Assert.Equal(0, list.Count);
        Assert.Equal(2, list.Rebuilds);
    }
}
