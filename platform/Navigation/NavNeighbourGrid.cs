namespace Runner.Platform;

/// <summary>
/// A spatial hash of the agents for their separation: square cells twice the largest agent radius wide, hashed into
/// buckets of intrusive lists, so an agent's neighbours come from the 3 x 3 cells around it instead of every agent.
/// Agents keep their slot (their index in the service's list) and move between buckets as they move, so a query
/// always sees the current positions; the pushes are summed in slot order, which gives exactly the figures a walk
/// over every agent in list order gives.
/// </summary>
internal sealed class NavNeighbourGrid
{
    // Sized for 64 agents up front, so the first agents switched on in play grow nothing.
    private int[] _head = new int[128];
    private int[] _next = new int[64];
    private int[] _prev = new int[64];
    private int[] _bucketOf = new int[64];
    private int[] _found = new int[16];
    private int _mask = 127;
    private float _cell;
    private float _inverse;

    /// <summary>False when no agent has a radius: nothing pushes, and queries are not needed.</summary>
    public bool Active { get; private set; }

    /// <summary>Puts every agent in its bucket; called once a frame before any of them moves.</summary>
    public void Rebuild(List<NavAgent> agents)
    {
        var n = agents.Count;
        var largest = 0f;
        for (var i = 0; i < n; i++) largest = MathF.Max(largest, MathF.Abs(agents[i].Radius));
        Active = n > 1 && largest > 0f && float.IsFinite(largest);
        if (!Active) return;
        // A hair over two radii, so rounding in the cell division can never put a touching pair two cells apart.
        _cell = largest * 2.02f;
        _inverse = 1f / _cell;
        if (_next.Length < n)
        {
            var size = Math.Max(64, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n));
            _next = new int[size];
            _prev = new int[size];
            _bucketOf = new int[size];
            _head = new int[size * 2];
            _mask = _head.Length - 1;
        }
        Array.Fill(_head, -1);
        for (var i = 0; i < n; i++) Link(i, BucketAt(agents[i].Transform.Position));
    }

    /// <summary>Moves an agent's entry after its position changed.</summary>
    public void Moved(int slot, Vec3 position)
    {
        if (!Active) return;
        var b = BucketAt(position);
        if (b == _bucketOf[slot]) return;
        Unlink(slot);
        Link(slot, b);
    }

    /// <summary>The push away from the agents overlapping the one in the slot, standing at p.</summary>
    public Vec3 Separation(List<NavAgent> agents, int slot, Vec3 p)
    {
        if (!Active) return Vec3.Zero;
        var self = agents[slot];
        var cx = CellOf(p.X);
        var cz = CellOf(p.Z);
        var count = 0;
        Span<int> seen = stackalloc int[9];
        var buckets = 0;
        for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                var b = Hash(cx + dx, cz + dz);
                // Two cells may share a bucket; each bucket is walked once.
                if (seen[..buckets].Contains(b)) continue;
                seen[buckets++] = b;
                for (var i = _head[b]; i >= 0; i = _next[i])
                {
                    if (i == slot) continue;
                    var o = agents[i];
                    var d = Flat(p - o.Transform.Position);
                    var min = self.Radius + o.Radius;
                    var len2 = d.LengthSquared();
                    if (len2 >= min * min || len2 < 1e-8f) continue;
                    if (count == _found.Length) Array.Resize(ref _found, count * 2);
                    // Kept in slot order: the same additions in the same order as a walk over the whole list.
                    var k = count++;
                    while (k > 0 && _found[k - 1] > i) { _found[k] = _found[k - 1]; k--; }
                    _found[k] = i;
                }
            }
        var push = Vec3.Zero;
        for (var k = 0; k < count; k++)
        {
            var o = agents[_found[k]];
            var d = Flat(p - o.Transform.Position);
            var min = self.Radius + o.Radius;
            var len = MathF.Sqrt(d.LengthSquared());
            push += d / len * ((min - len) / min) * self.Speed;
        }
        return push;
    }

    /// <summary>The reference: every other agent in list order, as the grid must reproduce.</summary>
    public static Vec3 SeparationFromAll(List<NavAgent> agents, NavAgent self, Vec3 p)
    {
        var push = Vec3.Zero;
        for (var i = 0; i < agents.Count; i++)
        {
            var o = agents[i];
            if (o == self) continue;
            var d = Flat(p - o.Transform.Position);
            var min = self.Radius + o.Radius;
            var len2 = d.LengthSquared();
            if (len2 >= min * min || len2 < 1e-8f) continue;
            var len = MathF.Sqrt(len2);
            push += d / len * ((min - len) / min) * self.Speed;
        }
        return push;
    }

    private int CellOf(float v)
    {
        var c = MathF.Floor(v * _inverse);
        // Far-off or broken positions all land in one edge cell rather than overflowing.
        return c >= int.MaxValue - 2 ? int.MaxValue - 2 : c <= int.MinValue + 2 ? int.MinValue + 2 : float.IsNaN(c) ? 0 : (int)c;
    }

    private int BucketAt(Vec3 p) => Hash(CellOf(p.X), CellOf(p.Z));

    private int Hash(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (uint)_mask);

    private void Link(int slot, int bucket)
    {
        var h = _head[bucket];
        _next[slot] = h;
        _prev[slot] = -1;
        if (h >= 0) _prev[h] = slot;
        _head[bucket] = slot;
        _bucketOf[slot] = bucket;
    }

    private void Unlink(int slot)
    {
        var n = _next[slot];
        var p = _prev[slot];
        if (p >= 0) _next[p] = n;
        else _head[_bucketOf[slot]] = n;
        if (n >= 0) _prev[n] = p;
    }

    private static Vec3 Flat(Vec3 v) => new(v.X, 0f, v.Z);
}
