namespace Runner.Platform;

/// <summary>
/// A* over a grid's 8 neighbours (no corner cutting) with string pulling. Its buffers are sized to the grid
/// once, so searching allocates nothing. An unreachable goal gives the path to the reachable cell nearest to it.
/// </summary>
public sealed class NavPathfinder
{
    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly byte[] _closed;
    private int[] _heap;
    private float[] _heapKey;
    private int _heapCount;
    private int _generation;
    private readonly List<int> _cells;

    private static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        var n = grid.CellCount;
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new byte[n];
        _heap = new int[Math.Max(16, n)];
        _heapKey = new float[_heap.Length];
        // Room for a long chain up front, so steady-state searches never grow it.
        _cells = new List<int>(Math.Max(64, 2 * (grid.Width + grid.Depth)));
    }

    /// <summary>Cells expanded by the last search, for budgeting.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Fills corners with a smoothed path from start to goal; returns false when only a partial path exists.</summary>
    public bool Find(Vec3 start, Vec3 goal, List<Vec3> corners)
    {
        corners.Clear();
        var g = _grid;
        var startCell = g.Nearest(start, g.CellSize * 4);
        var goalCell = g.Nearest(goal, g.CellSize * 2);
        if (startCell < 0) return false;
        var complete = goalCell >= 0;
        var target = complete ? goalCell : -1;

        _generation++;
        if (_generation == int.MaxValue) { Array.Clear(_stamp); _generation = 1; }
        _heapCount = 0;
        Touch(startCell, 0f, -1);
        Push(startCell, H(startCell, goal));
        var bestCell = startCell;
        var bestH = H(startCell, goal);
        var expanded = 0;
        var reached = false;
        while (_heapCount > 0)
        {
            var cur = Pop();
            if (_closed[cur] == 1) continue;
            // Lazy any-angle search: the parent was assumed visible; repair it now if it is not.
            var par = _parent[cur];
            if (par >= 0 && !g.Clear(g.CellCentre(par), g.CellCentre(cur))) Repair(cur);
            _closed[cur] = 1;
            expanded++;
            if (cur == target) { reached = true; break; }
            var h = H(cur, goal);
            if (h < bestH) { bestH = h; bestCell = cur; }
            var cx = cur % g.Width;
            var cz = cur / g.Width;
            var from = _parent[cur] >= 0 ? _parent[cur] : cur;
            for (var k = 0; k < 8; k++)
            {
                var nx = cx + Dx[k];
                var nz = cz + Dz[k];
                if (!g.IsWalkable(nx, nz)) continue;
                if (k >= 4 && (!g.IsWalkable(cx + Dx[k], cz) || !g.IsWalkable(cx, cz + Dz[k]))) continue;
                var ni = g.Index(nx, nz);
                if (_stamp[ni] == _generation && _closed[ni] == 1) continue;
                var cost = _g[from] + Dist(from, ni);
                if (_stamp[ni] == _generation && _g[ni] <= cost) continue;
                Touch(ni, cost, from);
                Push(ni, cost + H(ni, goal));
            }
        }
        LastExpanded = expanded;
        var end = reached ? target : bestCell;
        complete &= reached;

        _cells.Clear();
        for (var c = end; c >= 0; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();

        var from0 = new Vec3(start.X, g.Y, start.Z);
        var last = complete ? new Vec3(goal.X, g.Y, goal.Z) : g.CellCentre(end);
        if (!g.IsWalkable(from0)) from0 = g.CellCentre(startCell);
        if (complete && !g.IsWalkable(last)) last = g.CellCentre(goalCell);
        corners.Add(from0);
        // Inner corners of the any-angle chain; the start and end cells give way to the exact points.
        for (var i = 1; i < _cells.Count - 1; i++) corners.Add(g.CellCentre(_cells[i]));
        corners.Add(last);
        // The exact start and end points may see past the first and last cells: pull the string once more.
        var w = 1;
        var anchor = 0;
        for (var i = 1; i < corners.Count; i++)
        {
            if (i + 1 < corners.Count && g.Clear(corners[anchor], corners[i + 1])) continue;
            corners[w] = corners[i];
            anchor = w++;
        }
        corners.RemoveRange(w, corners.Count - w);
        return complete;
    }

    private float H(int cell, Vec3 goal)
    {
        var c = _grid.CellCentre(cell);
        var dx = c.X - goal.X;
        var dz = c.Z - goal.Z;
        // Straight-line distance: admissible for any-angle paths.
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private float Dist(int a, int b)
    {
        var w = _grid.Width;
        var dx = (a % w) - (b % w);
        var dz = (a / w) - (b / w);
        return MathF.Sqrt(dx * dx + dz * dz) * _grid.CellSize;
    }

    /// <summary>Picks the best closed neighbour as parent when the assumed line of sight failed.</summary>
    private void Repair(int cell)
    {
        var g = _grid;
        var cx = cell % g.Width;
        var cz = cell / g.Width;
        var best = float.MaxValue;
        var bestParent = _parent[cell];
        for (var k = 0; k < 8; k++)
        {
            var nx = cx + Dx[k];
            var nz = cz + Dz[k];
            if (!g.IsWalkable(nx, nz)) continue;
            if (k >= 4 && (!g.IsWalkable(cx + Dx[k], cz) || !g.IsWalkable(cx, cz + Dz[k]))) continue;
            var ni = g.Index(nx, nz);
            if (_stamp[ni] != _generation || _closed[ni] != 1) continue;
            var cost = _g[ni] + Dist(ni, cell);
            if (cost < best) { best = cost; bestParent = ni; }
        }
        _parent[cell] = bestParent;
        _g[cell] = best < float.MaxValue ? best : _g[cell];
    }

    private void Touch(int cell, float g, int parent)
    {
        if (_stamp[cell] != _generation) _closed[cell] = 0;
        _stamp[cell] = _generation;
        _g[cell] = g;
        _parent[cell] = parent;
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapKey, _heap.Length);
        }
        var i = _heapCount++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heap[i] = _heap[p];
            _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        var top = _heap[0];
        var lastCell = _heap[--_heapCount];
        var lastKey = _heapKey[_heapCount];
        var i = 0;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= _heapCount) break;
            var r = l + 1;
            var m = r < _heapCount && _heapKey[r] < _heapKey[l] ? r : l;
            if (_heapKey[m] >= lastKey) break;
            _heap[i] = _heap[m];
            _heapKey[i] = _heapKey[m];
            i = m;
        }
        _heap[i] = lastCell;
        _heapKey[i] = lastKey;
        return top;
    }
}
