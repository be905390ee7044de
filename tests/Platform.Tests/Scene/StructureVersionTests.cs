/*
 * Checks when world.StructureVersion moves, the count that tells a reader the object trees have
 * changed shape. Each test takes a stepped world from Scene, reads the count, acts on the world
 * and compares the count afterwards. One test runs the named changes that must move it, the other
 * the moves and switches that must leave it.
 */
namespace Runner.Platform.Tests.Scene;

public sealed class StructureVersionTests
{
    private sealed class Part : SceneBehaviour;

    // A root with a child and a part, after its first frame.
    private static (World World, SceneObject Root, SceneObject Child) Scene()
    {
        var world = new World();
        var root = world.CreateObject("Root");
        var child = world.CreateObject("Child", root.Transform);
        child.AddComponent<Part>();
        world.Step(1f / 60f);
        return (world, root, child);
    }

    /// <summary>
    /// Each name must match a case in the switch below: a name without one changes nothing, so its
    /// row fails.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "switched off", "switched on again", "moved to the root", "moved under another", "component added",
        "component destroyed", "destroyed at once", "destroyed at the frame's end", "copied", "made",
    };

    // What a kept list of drawables (the renderer's) relies on: every change to the trees' shape moves the count.
    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_to_the_trees_shape_moves_it(string change)
    {
        var (world, root, child) = Scene();
        // Switched off before the count is read, so that switching it on again is what gets
        // measured.
        if (change == "switched on again") child.SetActive(false);
        var before = world.StructureVersion;
        switch (change)
        {
            case "switched off": child.SetActive(false); break;
            case "switched on again": child.SetActive(true); break;
            case "moved to the root": child.Transform.SetParent(null); break;
            case "moved under another": child.Transform.SetParent(world.CreateObject("Other").Transform); break;
            case "component added": root.AddComponent<Part>(); break;
            // Destroy takes effect at the frame's end, so a step has to follow before the count is
            // compared; DestroyImmediate below needs none.
            case "component destroyed": world.Destroy(child.Get<Part>()!); world.Step(1f / 60f); break;
            case "destroyed at once": world.DestroyImmediate(child); break;
            case "destroyed at the frame's end": world.Destroy(child); world.Step(1f / 60f); break;
            case "copied": world.Instantiate(root); break;
            case "made": world.CreateObject("New"); break;
        }
        Assert.NotEqual(before, world.StructureVersion);
    }

    [Fact]
    public void Frames_that_only_move_things_or_switch_components_leave_it()
    {
        var (world, root, child) = Scene();
        var before = world.StructureVersion;
        root.Transform.Position = new Vec3(1f, 2f, 3f);
        child.Get<Part>()!.Enabled = false;
        // The child is already active, so this asks for no change.
        child.SetActive(true);
        world.Step(1f / 60f, 5);
        Assert.Equal(before, world.StructureVersion);
    }
}
