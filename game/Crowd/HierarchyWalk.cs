using Runner.Platform;

namespace Runner.Game;

internal static class HierarchyWalk
{
    /// <summary>The root and its active descendants, an object before its children, children in sibling order.</summary>
    public static Transform[] ActiveTransforms(Transform root)
    {
        var list = new List<Transform>();
        Collect(root, list);
        return list.ToArray();
    }

    /// <summary>The same walk into a list the caller keeps: nothing is allocated while the list has room.</summary>
    public static void ActiveTransforms(Transform root, List<Transform> into)
    {
        into.Clear();
        Collect(root, into);
    }

    /// <summary>The root and all its descendants, active or not: the most a walk can find.</summary>
    public static int CountAll(Transform root)
    {
        var n = 1;
        var children = root.Children;
        for (var i = 0; i < children.Count; i++) n += CountAll(children[i]);
        return n;
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Object.IsActive) Collect(children[i], into);
    }
}
