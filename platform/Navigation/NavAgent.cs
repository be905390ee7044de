namespace Runner.Platform;

/// <summary>
/// Moves its object along paths on the navigation surfaces. Off every surface it answers without throwing:
/// not on the mesh, no path, no remaining distance, zero desired velocity, and destinations are refused.
/// </summary>
public sealed class NavAgent : SceneBehaviour
{
    public float Speed = 3.5f;
    public float AngularSpeed = 120f;
    public float Acceleration = 8f;
    public float StoppingDistance;
    public bool AutoBraking = true;
    public float Radius = 0.5f;

    /// <summary>Whether the agent turns its object toward its movement.</summary>
    public bool UpdateRotation = true;

    /// <summary>Whether the agent writes its position to the object.</summary>
    public bool UpdatePosition = true;

    // Sized for long paths up front: a path longer than any before must not allocate in a steady frame.
    private readonly List<Vec3> _corners = new(64);
    private int _corner;
    private NavSurface? _surface;
    private Vec3 _destination;
    private bool _isStopped;
    internal bool Queued;

    public bool IsStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    public Vec3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool PathPending { get; private set; }

    public bool HasPath => _corners.Count > 0 && !PathPending;

    /// <summary>False when the last plan could only reach the point nearest to an unreachable destination.</summary>
    public bool PathComplete { get; private set; }

    public Vec3 Velocity { get; private set; }

    /// <summary>The velocity the agent wants this moment, toward its next corner at its speed.</summary>
    public Vec3 DesiredVelocity { get; private set; }

    public IReadOnlyList<Vec3> Corners => _corners;

    /// <summary>Whether the agent stands on a walkable cell of a surface.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var nav = World.GetService<NavigationService>();
            var s = nav.SurfaceAt(Transform.Position);
            return s != null && nav.GridOf(s).IsWalkable(Transform.Position);
        }
    }

    /// <summary>Length of the rest of the path: infinite while the first path is still being planned, 0 with no path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_corners.Count == 0) return PathPending ? float.PositiveInfinity : 0f;
            var p = Transform.Position;
            var total = 0f;
            var from = new Vec3(p.X, _corners[0].Y, p.Z);
            for (var i = _corner; i < _corners.Count; i++)
            {
                total += Vec3.Distance(from, _corners[i]);
                from = _corners[i];
            }
            return total;
        }
    }

    protected internal override void OnEnable() => World.GetService<NavigationService>().Register(this);

    protected internal override void OnDisable()
    {
        World.GetService<NavigationService>().Unregister(this);
        Velocity = DesiredVelocity = Vec3.Zero;
    }

    /// <summary>Asks for a path; planned later this frame within the budget. False (and no change) off the mesh.</summary>
    public bool SetDestination(Vec3 target)
    {
        if (!IsActiveAndEnabled) return false;
        var nav = World.GetService<NavigationService>();
        var s = nav.SurfaceAt(Transform.Position);
        if (s is null) return false;
        // The same goal cell needs no new search: only the end point moves.
        if (!PathPending && _corners.Count > 0 && _surface == s)
        {
            var g = nav.GridOf(s);
            var end = new Vec3(target.X, g.Y, target.Z);
            var sameCell = g.CellOf(target) == g.CellOf(_destination);
            // A moving goal still in view of the path's last corner only moves the end point.
            var inView = _corners.Count >= 2 && _corner <= _corners.Count - 1 && g.Clear(_corners[^2], end);
            if ((sameCell || inView) && g.IsWalkable(target))
            {
                _destination = target;
                _corners[^1] = new Vec3(target.X, g.Y, target.Z);
                return true;
            }
        }
        _destination = target;
        _surface = s;
        PathPending = true;
        nav.Request(this);
        return true;
    }

    public void ResetPath()
    {
        _corners.Clear();
        _corner = 0;
        PathPending = false;
        DesiredVelocity = Vec3.Zero;
    }

    /// <summary>Moves the agent to a point at once, dropping its path.</summary>
    public bool Warp(Vec3 position)
    {
        ResetPath();
        Velocity = Vec3.Zero;
        Transform.Position = position;
        return World.GetService<NavigationService>().SurfaceAt(position) != null;
    }

    internal void Plan()
    {
        PathPending = false;
        if (_surface is null || _surface.IsDestroyed) { _corners.Clear(); return; }
        var nav = World.GetService<NavigationService>();
        PathComplete = nav.FinderOf(_surface).Find(Transform.Position, _destination, _corners);
        _corner = _corners.Count > 1 ? 1 : 0;
    }

    internal void Move(float dt, Vec3 separation)
    {
        if (!UpdatePosition || PathPending) { DesiredVelocity = Vec3.Zero; return; }
        var t = Transform;
        var p = t.Position;
        DesiredVelocity = Vec3.Zero;
        if (_corners.Count > 0 && !_isStopped)
        {
            // Skip corners already reached.
            while (_corner < _corners.Count - 1 && Flat(_corners[_corner] - p).Length() < 0.05f) _corner++;
            var target = _corners[Math.Min(_corner, _corners.Count - 1)];
            var to = Flat(target - p);
            var dist = to.Length();
            var remaining = RemainingDistance;
            if (remaining <= MathF.Max(StoppingDistance, 0.01f))
            {
                DesiredVelocity = Vec3.Zero;
            }
            else if (dist > 1e-5f)
            {
                var speed = Speed;
                // Brake over the distance a full stop needs.
                if (AutoBraking && Acceleration > 0f)
                {
                    var brake = MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance));
                    speed = MathF.Min(speed, brake);
                }
                DesiredVelocity = to / dist * speed;
            }
        }
        var desired = DesiredVelocity + separation;
        if (_isStopped) desired = Vec3.Zero;
        Velocity = Acceleration > 0f ? MathX.MoveTowards(Velocity, desired, Acceleration * dt) : desired;
        if (_isStopped) Velocity = Vec3.Zero;
        if (Velocity.LengthSquared() < 1e-10f) return;
        var next = p + Velocity * dt;
        var nav = World.GetService<NavigationService>();
        var s = _surface ?? nav.SurfaceAt(p);
        if (s != null)
        {
            var g = nav.GridOf(s);
            // Slide along blocked cells instead of walking into them.
            if (!g.IsWalkable(next))
            {
                var alongX = new Vec3(next.X, p.Y, p.Z);
                var alongZ = new Vec3(p.X, p.Y, next.Z);
                next = g.IsWalkable(alongX) ? alongX : g.IsWalkable(alongZ) ? alongZ : p;
            }
            next.Y = g.Y;
        }
        // Stop exactly at the path's end rather than circling it.
        if (_corners.Count > 0 && _corner == _corners.Count - 1)
        {
            var end = _corners[^1];
            if (Vec3.Dot(Flat(end - p), Flat(end - next)) < 0f && !_isStopped) next = new Vec3(end.X, next.Y, end.Z);
        }
        t.Position = next;
        if (UpdateRotation && Flat(Velocity).LengthSquared() > 1e-6f)
            t.Rotation = MathX.RotateTowards(t.Rotation, MathX.LookRotation(Flat(Velocity)), AngularSpeed * dt);
    }

    private static Vec3 Flat(Vec3 v) => new(v.X, 0f, v.Z);

    protected internal override void OnDrawShapes(IShapeDrawer shapes)
    {
        shapes.Colour = new Rgba(0.2f, 0.9f, 1f);
        for (var i = 1; i < _corners.Count; i++) shapes.Line(_corners[i - 1], _corners[i]);
    }
}
