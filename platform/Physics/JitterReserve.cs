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
    private static readonly FieldInfo? Arbiters = typeof(Jitter2.World).GetField("arbiters", Fields);
    private static readonly FieldInfo? Shards = Arbiters?.FieldType.GetField("dictionaries", Fields);
    private static readonly FieldInfo? BodyContacts = typeof(Jitter2.Dynamics.RigidBody).GetField("InternalContacts", Fields);
    private static readonly FieldInfo? HandleToIsland = typeof(Jitter2.World).GetField("handleToIsland", Fields);
    private static readonly FieldInfo? IslandBodies = typeof(Jitter2.Collision.Island).GetField("InternalBodies", Fields);
    private static readonly FieldInfo[] ArbiterLists =
        [.. new[] { "dispatchArbiters", "retiredArbiters", "sortedContacts", "islandRanges" }
            .Select(n => typeof(Jitter2.World).GetField(n, Fields)).OfType<FieldInfo>()];
    private static readonly FieldInfo[] ArbiterBags =
        [.. new[] { "deferredArbiters", "brokenArbiters" }.Select(n => typeof(Jitter2.World).GetField(n, Fields)).OfType<FieldInfo>()];

    /// <summary>Contacts a body is readied for: a carried figure touches its neighbours, the road and a gate or two.</summary>
    private const int ContactsPerBody = 8;

    /// <summary>Bodies an island is readied to hold when islands merge (a crowd knocked into a heap).</summary>
    private const int BodiesPerIsland = 16;

    private static readonly FieldInfo[] PerThreadQueues =
        [.. new[] { "deferredContacts", "deferredConstraints", "deferredSmallConstraints" }
            .Select(n => typeof(Jitter2.World).GetField(n, Fields)).OfType<FieldInfo>()];

    /// <summary>Whether every buffer this knows of was found in the library.</summary>
    public static bool Complete =>
        SleepingIslands != null && ArbiterPool != null && IslandPool != null && FreeNodes != null && Nodes != null && SlimBagArray != null && PerThreadQueues.Length == 3
        && Shards != null && HandleToIsland != null && BodyContacts != null && IslandBodies != null && ArbiterLists.Length == 4 && ArbiterBags.Length == 2;

    /// <summary>Grows the buffers to what the world's bodies and tree could need in one step.</summary>
    public static void For(Jitter2.World world)
    {
        var bodies = world.RigidBodies.Count;
        var tree = world.DynamicTree;
        if (SleepingIslands?.GetValue(world) is Stack<(Jitter2.Collision.Island, bool)> sleeping) sleeping.EnsureCapacity(bodies);
        // Contacts that end hand their records back to a pool, and islands that merge hand theirs back to another.
        ReserveContacts(world, Math.Max(64, 4 * bodies));
        ReserveIslands(world, bodies);
        if (FreeNodes?.GetValue(tree) is Stack<int> free && Nodes?.GetValue(tree) is Array nodes) free.EnsureCapacity(nodes.Length);
        if (MovedProxies?.GetValue(tree) is { } moved) GrowBag(moved, tree.Proxies.Count);
        // Queues the library makes per thread on its first step from that thread.
        foreach (var f in PerThreadQueues)
            if (f.GetValue(world) is { } local) local.GetType().GetProperty("Value")?.GetValue(local);
        // A query over the whole tree grows the search stack to the tree's depth.
        var all = new JBoundingBox(new JVector(-1e30f), new JVector(1e30f));
        var none = new NoSink();
        tree.Query(ref none, in all);
        // The overlap test keeps its own per-thread solver, made by its first call; the solver's polytope for how
        // deep two shapes sink into each other is made the first time a pair does (the first knock, some 35 KB), so
        // two probes deep in each other make it now.
        Jitter2.Collision.NarrowPhase.Overlap(Probe, Probe, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.5f, 0f, 0f));
        Jitter2.Collision.NarrowPhase.Collision(Probe, Probe, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.5f, 0f, 0f),
            out _, out _, out _, out _);
    }

    private static int _solverWarm;

    /// <summary>
    /// The contact solver's methods are compiled on their first call, not ahead with the rest of the program (the
    /// library asks for its best code there, which the ahead-of-time build leaves to the runtime), and so is the
    /// table of touching pairs, a generic over the library's key: the first two bodies to touch in a process paid
    /// about 20 ms in that step (a player's first knock or fall). A throwaway world of its own drops a box on a floor
    /// and lifts it off again, once a process, so all of that is compiled then (see <see cref="PhysicsWorld.CompileContactSolver"/>).
    /// It runs on the caller's thread and never beside a world's step: the library numbers bodies from one counter
    /// for all worlds.
    /// </summary>
    internal static void WarmSolver()
    {
        if (Interlocked.Exchange(ref _solverWarm, 1) != 0) return;
        using var scratch = new Jitter2.World();
        var floor = scratch.CreateRigidBody();
        floor.AddShape(new Jitter2.Collision.Shapes.BoxShape(10f, 1f, 10f));
        floor.MotionType = Jitter2.Dynamics.MotionType.Static;
        var box = scratch.CreateRigidBody();
        box.AddShape(new Jitter2.Collision.Shapes.BoxShape(1f));
        box.Position = new JVector(0f, 0.95f, 0f);
        for (var i = 0; i < 3; i++) scratch.Step(1f / 60f, multiThread: false);
        // Apart again: the pair leaves the table.
        box.Position = new JVector(0f, 10f, 0f);
        for (var i = 0; i < 3; i++) scratch.Step(1f / 60f, multiThread: false);
    }

    /// <summary>
    /// A new contact takes its record from the pool, or makes one when the pool is empty, and enters it in the
    /// table of pairs and in both bodies' sets; the step lists it to solve. All of them are filled or grown now.
    /// </summary>
    private static void ReserveContacts(Jitter2.World world, int contacts)
    {
        if (ArbiterPool?.GetValue(world) is Stack<Jitter2.Dynamics.Arbiter> pool)
        {
            pool.EnsureCapacity(contacts);
            while (pool.Count < contacts) pool.Push(new Jitter2.Dynamics.Arbiter());
        }
        if (Arbiters?.GetValue(world) is { } table && Shards?.GetValue(table) is Array shards)
            foreach (var shard in shards)
                if (shard is Dictionary<Jitter2.Dynamics.ArbiterKey, Jitter2.Dynamics.Arbiter> d) d.EnsureCapacity(contacts / shards.Length + 8);
        foreach (var f in ArbiterLists)
            f.GetValue(world)?.GetType().GetMethod("EnsureCapacity")?.Invoke(f.GetValue(world), [contacts]);
        foreach (var f in ArbiterBags)
            if (f.GetValue(world) is { } bag) GrowBag(bag, contacts);
        foreach (var body in world.RigidBodies)
            if (BodyContacts?.GetValue(body) is HashSet<Jitter2.Dynamics.Arbiter> set) set.EnsureCapacity(ContactsPerBody);
    }

    /// <summary>Islands merge when bodies touch: the pool is filled and every island's set of bodies has room.</summary>
    private static void ReserveIslands(Jitter2.World world, int bodies)
    {
        // The solver's map of bodies to islands, filled each step from the bodies awake.
        if (HandleToIsland?.GetValue(world) is Dictionary<int, int> map) map.EnsureCapacity(bodies);
        if (IslandPool?.GetValue(world) is not Stack<Jitter2.Collision.Island> pool) return;
        pool.EnsureCapacity(bodies);
        while (pool.Count < Math.Min(bodies, 64)) pool.Push(new Jitter2.Collision.Island());
        foreach (var island in pool) Room(island);
        foreach (var island in world.Islands) Room(island);

        static void Room(Jitter2.Collision.Island island)
        {
            if (IslandBodies?.GetValue(island) is HashSet<Jitter2.Dynamics.RigidBody> set) set.EnsureCapacity(BodiesPerIsland);
        }
    }

    private static void GrowBag(object bag, int want)
    {
        var field = bag.GetType().GetField("array", Fields);
        if (field?.GetValue(bag) is not Array array || array.Length >= want) return;
        var grown = Array.CreateInstance(array.GetType().GetElementType()!, want);
        Array.Copy(array, grown, array.Length);
        field.SetValue(bag, grown);
    }

    private static readonly Jitter2.Collision.Shapes.SphereShape Probe = new(1f);

    private struct NoSink : Jitter2.DataStructures.ISink<Jitter2.Collision.IDynamicTreeProxy>
    {
        public readonly void Add(in Jitter2.Collision.IDynamicTreeProxy item) { }
    }
}
