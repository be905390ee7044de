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

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Object.IsActive) Collect(children[i], into);
    }
}
