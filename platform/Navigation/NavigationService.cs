namespace Runner.Platform;

/// <summary>
/// Bakes the walkable grids of the scene's surfaces, answers nearest-point queries, plans agents' paths within
/// a per-frame budget and moves the agents, after the late calls and before animation.
/// </summary>
public sealed class NavigationService : WorldService
{
    private readonly List<NavSurface> _surfaces = new();
    private readonly List<NavObstacle> _obstacles = new();
    // Room for a crowd from the start: agents switched on in play register without growing these.
    private readonly List<NavAgent> _agents = new(64);
    private readonly Queue<NavAgent> _requests = new(64);
    private readonly Dictionary<NavSurface, NavPathfinder> _finders = new();
    private readonly NavNeighbourGrid _neighbours = new();

    /// <summary>Most paths planned in one frame; the rest stay pending until the next.</summary>
    public int MaxPathsPerFrame { get; set; } = 64;

    /// <summary>
    /// Separation walks every pair of agents instead of finding neighbours in the grid: the same figures at a cost
    /// that grows with the square of the crowd; kept as the reference the grid is checked and measured against.
    /// </summary>
    public bool SeparationFromAllPairs { get; set; }

    public override int LateOrder => 50;

    public IReadOnlyList<NavAgent> Agents => _agents;

    public IReadOnlyList<NavSurface> Surfaces => _surfaces;

    internal void Register(NavSurface s)
    {
        if (!_surfaces.Contains(s)) _surfaces.Add(s);
        s.Dirty = true;
    }

    internal void Unregister(NavSurface s)
    {
        _surfaces.Remove(s);
        _finders.Remove(s);
    }

    internal void Register(NavObstacle o)
    {
        _obstacles.Add(o);
        foreach (var s in _surfaces) s.Dirty = true;
    }

    internal void Unregister(NavObstacle o)
    {
        _obstacles.Remove(o);
        foreach (var s in _surfaces) s.Dirty = true;
    }

    internal void Register(NavAgent a)
    {
        if (!_agents.Contains(a)) _agents.Add(a);
    }

    internal void Unregister(NavAgent a) => _agents.Remove(a);

    internal void Request(NavAgent a)
    {
        if (a.Queued) return;
        a.Queued = true;
        _requests.Enqueue(a);
    }

    /// <summary>The surface whose area holds p (within its height tolerance), baking it if needed.</summary>
    public NavSurface? SurfaceAt(Vec3 p)
    {
        for (var i = 0; i < _surfaces.Count; i++)
        {
            var s = _surfaces[i];
            var g = GridOf(s);
            var (x, z) = g.CellOf(p);
            if (g.InBounds(x, z) && MathF.Abs(p.Y - g.Y) <= s.HeightTolerance) return s;
        }
        return null;
    }

    public NavGrid GridOf(NavSurface s)
    {
        if (s.Grid is null || s.Dirty) Bake(s);
        return s.Grid!;
    }

    /// <summary>The nearest walkable point within maxDistance of p, on any surface.</summary>
    public bool SamplePosition(Vec3 p, float maxDistance, out Vec3 hit)
    {
        hit = p;
        var best = float.MaxValue;
        var found = false;
        for (var i = 0; i < _surfaces.Count; i++)
        {
            var g = GridOf(_surfaces[i]);
            var dy = MathF.Abs(p.Y - g.Y);
            if (dy > maxDistance) continue;
            var cell = g.Nearest(p, MathF.Sqrt(Math.Max(0f, maxDistance * maxDistance - dy * dy)));
            if (cell < 0) continue;
            var c = g.CellCentre(cell);
            // Inside a walkable cell the point itself is the answer, at the surface height.
            if (g.IsWalkable(p)) c = new Vec3(p.X, g.Y, p.Z);
            var d = Vec3.Distance(c, p);
            if (d <= maxDistance && d < best) { best = d; hit = c; found = true; }
        }
        return found;
    }

    internal NavPathfinder FinderOf(NavSurface s)
    {
        GridOf(s);
        if (!_finders.TryGetValue(s, out var f)) _finders[s] = f = new NavPathfinder(s.Grid!);
        return f;
    }

    private void Bake(NavSurface s)
    {
        var t = s.Transform;
        var centre = t.TransformPoint(s.Center);
        var cell = MathF.Max(0.05f, s.CellSize);
        var w = Math.Max(1, (int)MathF.Ceiling(s.Size.X / cell));
        var d = Math.Max(1, (int)MathF.Ceiling(s.Size.Y / cell));
        var origin = new Vec3(centre.X - w * cell * 0.5f, centre.Y, centre.Z - d * cell * 0.5f);
        var grid = new NavGrid(origin, cell, w, d);
        foreach (var o in _obstacles)
        {
            if (!o.IsActiveAndEnabled) continue;
            var (min, max) = o.Bounds();
            // Only obstacles standing in the agents' height band cut the surface.
            if (max.Y < origin.Y - 0.05f || min.Y > origin.Y + s.AgentHeight) continue;
            var r = s.AgentRadius;
            for (var z = 0; z < d; z++)
                for (var x = 0; x < w; x++)
                {
                    var c = grid.CellCentre(x, z);
                    if (c.X >= min.X - r && c.X <= max.X + r && c.Z >= min.Z - r && c.Z <= max.Z + r)
                        grid.SetWalkable(x, z, false);
                }
        }
        s.Grid = grid;
        s.Dirty = false;
        _finders.Remove(s);
    }

    protected internal override void OnLateFrame()
    {
        var planned = 0;
        while (_requests.Count > 0 && planned < MaxPathsPerFrame)
        {
            var a = _requests.Dequeue();
            a.Queued = false;
            if (a.IsDestroyed || !a.PathPending) continue;
            a.Plan();
            planned++;
        }
        var dt = World.Time.Delta;
        if (dt <= 0f) return;
        if (SeparationFromAllPairs)
        {
            for (var i = 0; i < _agents.Count; i++)
            {
                var a = _agents[i];
                a.Move(dt, a.UpdatePosition && !a.PathPending ? NavNeighbourGrid.SeparationFromAll(_agents, a, a.Transform.Position) : Vec3.Zero);
            }
            return;
        }
        _neighbours.Rebuild(_agents);
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            // Only an agent that moves itself needs its neighbours.
            a.Move(dt, a.UpdatePosition && !a.PathPending ? _neighbours.Separation(_agents, i, a.Transform.Position) : Vec3.Zero);
            _neighbours.Moved(i, a.Transform.Position);
        }
    }

    // Also true for a service made during a level's first frame, when the first surface registers.
    private bool _levelStarting = true;

    protected internal override void OnSceneLoaded() => _levelStarting = true;

    protected internal override void OnEndOfFrame()
    {
        // The level's surfaces are baked, and their path searches made, at the end of its first frame, once its
        // obstacles have registered, rather than at the first query, which may come in a frame of play.
        if (!_levelStarting) return;
        _levelStarting = false;
        for (var i = 0; i < _surfaces.Count; i++) FinderOf(_surfaces[i]);
    }

    protected internal override void OnSceneUnloading()
    {
        _requests.Clear();
        _finders.Clear();
    }
}
