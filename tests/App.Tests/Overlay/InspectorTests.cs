/*
 * Checks the text side of the overlay's inspector: Describe turns an object into indented label
 * and value lines, and Flatten turns the scene's tree into a list with depths.
 */
using System.Diagnostics.CodeAnalysis;
using Runner.App.Overlay;

namespace App.Tests.Overlay;

public sealed class InspectorTests
{
    /// <summary>
    /// Private to this test, so the inspector cannot refer to this type at compile time and has to
    /// recognise the attribute by reflection.
    /// </summary>
    [AttributeUsage(AttributeTargets.Field)]
    private sealed class FoldoutAttribute(string name, bool foldEverything) : Attribute
    {
        public string Name { get; } = name;

        public bool FoldEverything { get; } = foldEverything;
    }

    [SuppressMessage("Style", "IDE0044")]
    private sealed class Sample : SceneBehaviour
    {
        public float Speed = 2.5f;

        /// <summary>
        /// With true the group also takes the fields that follow, up to the next Foldout, so Offset
        /// is listed under Targets.
        /// </summary>
        [Foldout("Targets", true)]
        public SceneObject? Target;

        public Vec3 Offset = new(1, 2, 3);

        /// <summary>
        /// With false the group holds this field alone, so Last returns to indent 1.
        /// </summary>
        [Foldout("Note", false)]
        public string Note = "hi";

        public bool Last = true;
    }

    [Fact]
    public void Fields_are_listed_with_their_values_under_the_foldout_groups_their_class_declares()
    {
        var t = new TestWorld();
        var o = t.Object("Hero", typeof(Sample));
        // The object refers to itself, so the expected value is its own scene path, /Hero.
        o.Get<Sample>()!.Target = o;
        // Skips the lines that come before the Sample heading.
        var lines = Inspector.Describe(o).SkipWhile(l => l.Label != nameof(Sample)).ToList();

        Assert.Equal(
        [
            (0, "Sample", (string?)null),
            (1, "Speed", "2.5"),
            (1, "Targets", null),
            (2, "Target", "/Hero"),
            (2, "Offset", "(1, 2, 3)"),
            (1, "Note", null),
            (2, "Note", "\"hi\""),
            (1, "Last", "true"),
        ], lines.Select(l => (l.Indent, l.Label, l.Value)));
    }

    [Fact]
    public void The_object_list_follows_the_tree_depth_first()
    {
        var t = new TestWorld();
        var a = t.Object("A");
        var b = t.Object("B");
        // A1 is created after B but must be listed before it, which tells tree order from creation
        // order.
        t.Object("A1").Transform.SetParent(a.Transform);
        var list = new List<Inspector.ListEntry>();
        Inspector.Flatten(t.Scene, list);
        Assert.Equal([("A", 0), ("A1", 1), ("B", 0)], list.Select(e => (e.Object.Name, e.Depth)));
        _ = b;
    }
}
