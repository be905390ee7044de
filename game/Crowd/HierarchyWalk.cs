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

    /// <summary>
    /// The same walk, in an array kept by its length: a walk of a length seen before (or made ready at start)
    /// allocates nothing. The array of each length is reused, so it holds only the latest walk of that length.
    /// </summary>
    public static Transform[] ActiveTransforms(Transform root, List<Transform> scratch, Transform[]?[] byLength)
    {
        scratch.Clear();
        Collect(root, scratch);
        var n = scratch.Count;
        if (n >= byLength.Length) return scratch.ToArray();
        var array = byLength[n] ??= new Transform[n];
        scratch.CopyTo(array);
        return array;
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Object.IsActive) Collect(children[i], into);
    }
}
