using System.Reflection;
using Jitter2.LinearMath;

namespace Runner.Platform;

/// <summary>
/// Grows the physics library's own work buffers ahead of need. The library sizes them by doubling the first time a
/// step needs more (islands falling asleep together, tree nodes freed, proxies moved), which lands as a few
/// kilobytes in a frame of play; at a level's start, when building allocates anyway, they are grown to the size
/// of the world. None of these buffers is public, so they are found by name once; a version of the library
/// without them is simply not reserved (<see cref="Complete"/> tells the tests).
/// </summary>
internal static class JitterReserve
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly FieldInfo? SleepingIslands = typeof(Jitter2.World).GetField("inactivateIslands", Fields);
    private static readonly FieldInfo? ArbiterPool = typeof(Jitter2.World).GetField("arbiterPool", Fields);
    private static readonly FieldInfo? IslandPool = typeof(Jitter2.World).GetField("islandPool", Fields);
    private static readonly FieldInfo? FreeNodes = typeof(Jitter2.Collision.DynamicTree).GetField("freeNodes", Fields);
    private static readonly FieldInfo? Nodes = typeof(Jitter2.Collision.DynamicTree).GetField("nodes", Fields);
    private static readonly FieldInfo? MovedProxies = typeof(Jitter2.Collision.DynamicTree).GetField("movedProxies", Fields);
    private static readonly FieldInfo? SlimBagArray = MovedProxies?.FieldType.GetField("array", Fields);
    private static readonly FieldInfo[] PerThreadQueues =
        [.. new[] { "deferredContacts", "deferredConstraints", "deferredSmallConstraints" }
            .Select(n => typeof(Jitter2.World).GetField(n, Fields)).OfType<FieldInfo>()];

    /// <summary>Whether every buffer this knows of was found in the library.</summary>
    public static bool Complete =>
        SleepingIslands != null && ArbiterPool != null && IslandPool != null && FreeNodes != null && Nodes != null && SlimBagArray != null && PerThreadQueues.Length == 3;

    /// <summary>Grows the buffers to what the world's bodies and tree could need in one step.</summary>
    public static void For(Jitter2.World world)
    {
        var bodies = world.RigidBodies.Count;
        var tree = world.DynamicTree;
        if (SleepingIslands?.GetValue(world) is Stack<(Jitter2.Collision.Island, bool)> sleeping) sleeping.EnsureCapacity(bodies);
        // Contacts that end hand their records back to a pool, and islands that merge hand theirs back to another.
        if (ArbiterPool?.GetValue(world) is Stack<Jitter2.Dynamics.Arbiter> arbiters) arbiters.EnsureCapacity(Math.Max(64, 4 * bodies));
        if (IslandPool?.GetValue(world) is Stack<Jitter2.Collision.Island> islands) islands.EnsureCapacity(bodies);
        if (FreeNodes?.GetValue(tree) is Stack<int> free && Nodes?.GetValue(tree) is Array nodes) free.EnsureCapacity(nodes.Length);
        if (MovedProxies?.GetValue(tree) is { } moved && SlimBagArray?.GetValue(moved) is Array array)
        {
            var want = tree.Proxies.Count;
            if (array.Length < want)
            {
                var grown = Array.CreateInstance(array.GetType().GetElementType()!, want);
                Array.Copy(array, grown, array.Length);
                SlimBagArray.SetValue(moved, grown);
            }
        }
        // Queues the library makes per thread on its first step from that thread.
        foreach (var f in PerThreadQueues)
            if (f.GetValue(world) is { } local) local.GetType().GetProperty("Value")?.GetValue(local);
        // A query over the whole tree grows the search stack to the tree's depth.
        var all = new JBoundingBox(new JVector(-1e30f), new JVector(1e30f));
        var none = new NoSink();
        tree.Query(ref none, in all);
        // The overlap test keeps its own per-thread solver, made by its first call.
        Jitter2.Collision.NarrowPhase.Overlap(Probe, Probe, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.5f, 0f, 0f));
    }

    private static readonly Jitter2.Collision.Shapes.SphereShape Probe = new(1f);

    private struct NoSink : Jitter2.DataStructures.ISink<Jitter2.Collision.IDynamicTreeProxy>
    {
        public readonly void Add(in Jitter2.Collision.IDynamicTreeProxy item) { }
    }
}
