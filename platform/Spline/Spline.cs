namespace Runner.Platform;

/// <summary>
/// A smooth curve through control points (centripetal Catmull-Rom, so it neither overshoots nor loops at tight
/// corners), measured by an arc-length table so that followers move at true speed along it. Control points are in
/// the object's local space: moving the object moves the track.
/// </summary>
public sealed class Spline : Component, ILevelDataCheck
{
    /// <summary>Most samples in one arc-length table: more spans take fewer samples each, so a long list of points cannot exhaust memory.</summary>
    public const int MaxTableSamples = 1 << 20;

    /// <summary>Control points, local to the object. After editing elements in place call <see cref="Rebuild"/>.</summary>
    public Vec3[] Points = [];

    /// <summary>Joins the last point back to the first.</summary>
    public bool Closed;

    /// <summary>Samples per span in the arc-length table; more gives a closer length on tight curves.</summary>
    [LevelRange(1, 4096)] public int SamplesPerSpan = 24;

    // Arc-length table: at sample k the curve parameter is k / SamplesPerSpan (span index plus fraction).
    private float[] _lengths = [];
    private Vec3[] _pointsSeen = [];
    private bool _closedSeen;
    private int _samplesSeen;
    private int _lengthsPoints = -1;
    private long _transformVersion = -1;
    private Transform? _transformSeen;
    private System.Numerics.Matrix4x4 _world = System.Numerics.Matrix4x4.Identity;
    private Quat _worldRotation = Quat.Identity;

    /// <summary>Total arc length in world units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _lengths.Length == 0 ? 0f : _lengths[^1];
        }
    }

    /// <summary>Number of spans between control points (0 with fewer than two points).</summary>
    public int SpanCount
    {
        get
        {
            var n = Points?.Length ?? 0;
            if (n < 2) return 0;
            return Closed ? n : n - 1;
        }
    }

    /// <summary>The world up used for right vectors: the object's up axis.</summary>
    public Vec3 Up
    {
        get
        {
            EnsureBuilt();
            return Vec3.Transform(MathX.Up, _worldRotation);
        }
    }

    /// <summary>Forces the table to be rebuilt (after changing elements of <see cref="Points"/> in place).</summary>
    public void Rebuild() => _pointsSeen = [];

    /// <summary>World position at a distance along the curve; distances outside 0..Length clamp (or wrap when closed).</summary>
    public Vec3 GetPosition(float distance)
    {
        EnsureBuilt();
        var n = Points?.Length ?? 0;
        if (n == 0) return Transform.Position;
        if (n == 1) return Vec3.Transform(Points![0], _world);
        var u = ParameterAt(distance);
        return Vec3.Transform(LocalPoint(u), _world);
    }

    /// <summary>Position, direction of travel and right vector at a distance, in one look-up.</summary>
    public void Sample(float distance, out Vec3 position, out Vec3 tangent, out Vec3 right)
    {
        EnsureBuilt();
        var n = Points?.Length ?? 0;
        if (n < 2)
        {
            position = n == 0 ? Transform.Position : Vec3.Transform(Points![0], _world);
            tangent = Vec3.Transform(Vec3.UnitZ, _worldRotation);
        }
        else
        {
            var u = ParameterAt(distance);
            position = Vec3.Transform(LocalPoint(u), _world);
            tangent = TangentAt(u);
        }
        right = RightOf(tangent);
    }

    /// <summary>Unit direction of travel at a distance (the object's forward when the curve is degenerate).</summary>
    public Vec3 GetTangent(float distance)
    {
        EnsureBuilt();
        var n = Points?.Length ?? 0;
        if (n < 2) return Vec3.Transform(Vec3.UnitZ, _worldRotation);
        return TangentAt(ParameterAt(distance));
    }

    private Vec3 TangentAt(float u)
    {
        var d = Vec3.TransformNormal(LocalDerivative(u), _world);
        // All control points in one place: no direction to take, so keep the object's forward.
        if (d.LengthSquared() < 1e-12f) return Vec3.Transform(Vec3.UnitZ, _worldRotation);
        return Vec3.Normalize(d);
    }

    /// <summary>Unit vector to the right of the direction of travel, level with the spline's up.</summary>
    public Vec3 GetRight(float distance) => RightOf(GetTangent(distance));

    private Vec3 RightOf(Vec3 t)
    {
        var up = Vec3.Transform(MathX.Up, _worldRotation);
        var r = Vec3.Cross(up, t);
        if (r.LengthSquared() < 1e-10f) r = Vec3.Transform(Vec3.UnitX, _worldRotation);
        return Vec3.Normalize(r);
    }

    /// <summary>Rotation facing along the curve with its up toward the spline's up.</summary>
    public Quat GetRotation(float distance) => MathX.LookRotation(GetTangent(distance), Up);

    /// <summary>The distance along the curve of the point nearest to a world position (checked against the table).</summary>
    public float GetNearestDistance(Vec3 worldPosition)
    {
        EnsureBuilt();
        if (_lengths.Length < 2) return 0f;
        var best = 0;
        var bestD = float.MaxValue;
        for (var k = 0; k < _lengths.Length; k++)
        {
            var p = Vec3.Transform(LocalPoint(k / (float)_samplesSeen), _world);
            var d = Vec3.DistanceSquared(p, worldPosition);
            if (d < bestD) { bestD = d; best = k; }
        }
        // Refine between the neighbouring samples by bisection on distance.
        var lo = _lengths[Math.Max(0, best - 1)];
        var hi = _lengths[Math.Min(_lengths.Length - 1, best + 1)];
        for (var i = 0; i < 24; i++)
        {
            var m1 = lo + (hi - lo) / 3f;
            var m2 = hi - (hi - lo) / 3f;
            if (Vec3.DistanceSquared(GetPosition(m1), worldPosition) < Vec3.DistanceSquared(GetPosition(m2), worldPosition)) hi = m2;
            else lo = m1;
        }
        return (lo + hi) * 0.5f;
    }

    // ---- table ----

    private void EnsureBuilt()
    {
        var t = Transform;
        if (t != _transformSeen || t.Version != _transformVersion)
        {
            _transformSeen = t;
            _transformVersion = t.Version;
            _world = t.WorldMatrix;
            _worldRotation = t.Rotation;
            _pointsSeen = [];
        }
        var pts = Points ?? [];
        var samples = Math.Clamp(SamplesPerSpan, 1, Math.Clamp(MaxTableSamples / Math.Max(1, SpanCount), 1, 4096));
        if (ReferenceEquals(pts, _pointsSeen) && Closed == _closedSeen && samples == _samplesSeen && pts.Length == _lengthsPoints) return;
        Build(pts, samples);
    }

    private void Build(Vec3[] pts, int samples)
    {
        _pointsSeen = pts;
        _closedSeen = Closed;
        _samplesSeen = samples;
        _lengthsPoints = pts.Length;
        var spans = SpanCount;
        if (spans == 0) { _lengths = []; return; }
        var count = spans * samples + 1;
        if (_lengths.Length != count) _lengths = new float[count];
        _lengths[0] = 0f;
        var prev = Vec3.Transform(LocalPoint(0f), _world);
        for (var k = 1; k < count; k++)
        {
            var p = Vec3.Transform(LocalPoint(k / (float)samples), _world);
            _lengths[k] = _lengths[k - 1] + Vec3.Distance(prev, p);
            prev = p;
        }
    }

    // Curve parameter (span + fraction) at an arc length, linear between table samples.
    private float ParameterAt(float distance)
    {
        var total = _lengths.Length == 0 ? 0f : _lengths[^1];
        if (total <= 0f) return 0f;
        if (Closed) distance = MathX.Repeat(distance, total);
        else distance = MathX.Clamp(distance, 0f, total);
        // Binary search for the last sample at or below the distance.
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_lengths[mid] <= distance) lo = mid; else hi = mid;
        }
        var seg = _lengths[hi] - _lengths[lo];
        var f = seg > 1e-9f ? (distance - _lengths[lo]) / seg : 0f;
        return (lo + f) / _samplesSeen;
    }

    private Vec3 ControlPoint(int i)
    {
        var pts = _pointsSeen;
        var n = pts.Length;
        if (Closed) return pts[((i % n) + n) % n];
        if (i < 0) return pts[0] * 2f - pts[1];          // mirror the first point so the end is not pinched
        if (i >= n) return pts[n - 1] * 2f - pts[n - 2];
        return pts[i];
    }

    private Vec3 LocalPoint(float u)
    {
        Span(u, out var i, out var t);
        Knots(i, out var p0, out var p1, out var p2, out var p3, out var t0, out var t1, out var t2, out var t3);
        return Evaluate(p0, p1, p2, p3, t0, t1, t2, t3, t1 + (t2 - t1) * t);
    }

    private Vec3 LocalDerivative(float u)
    {
        // A central difference in the parameter is accurate enough for a direction and stays allocation-free.
        const float h = 1e-3f;
        var a = MathF.Max(0f, u - h);
        var b = MathF.Min(SpanCount, u + h);
        if (b - a < 1e-7f) return Vec3.Zero;
        return (LocalPoint(b) - LocalPoint(a)) / (b - a);
    }

    private void Span(float u, out int i, out float t)
    {
        var spans = SpanCount;
        if (u >= spans) { i = spans - 1; t = 1f; return; }
        if (u <= 0f) { i = 0; t = 0f; return; }
        i = (int)u;
        t = u - i;
    }

    private void Knots(int i, out Vec3 p0, out Vec3 p1, out Vec3 p2, out Vec3 p3, out float t0, out float t1, out float t2, out float t3)
    {
        p0 = ControlPoint(i - 1);
        p1 = ControlPoint(i);
        p2 = ControlPoint(i + 1);
        p3 = ControlPoint(i + 2);
        // Centripetal parameterisation: knot spacing is the square root of the chord length.
        t0 = 0f;
        t1 = t0 + Knot(p0, p1);
        t2 = t1 + Knot(p1, p2);
        t3 = t2 + Knot(p2, p3);
    }

    private static float Knot(Vec3 a, Vec3 b) => MathF.Max(MathF.Sqrt(Vec3.Distance(a, b)), 1e-4f);

    private static Vec3 Evaluate(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, float t0, float t1, float t2, float t3, float t)
    {
        var a1 = (t1 - t) / (t1 - t0) * p0 + (t - t0) / (t1 - t0) * p1;
        var a2 = (t2 - t) / (t2 - t1) * p1 + (t - t1) / (t2 - t1) * p2;
        var a3 = (t3 - t) / (t3 - t2) * p2 + (t - t2) / (t3 - t2) * p3;
        var b1 = (t2 - t) / (t2 - t0) * a1 + (t - t0) / (t2 - t0) * a2;
        var b2 = (t3 - t) / (t3 - t1) * a2 + (t - t1) / (t3 - t1) * a3;
        return (t2 - t) / (t2 - t1) * b1 + (t - t1) / (t2 - t1) * b2;
    }

    public void CheckLevelData(LevelDataCheck check)
    {
        var spans = (long)SpanCount;
        if (spans > MaxTableSamples)
            check.Error($"a spline has at most {MaxTableSamples} spans, not {spans}", nameof(Points));
        else if (spans * SamplesPerSpan > MaxTableSamples)
            check.Error($"{spans} spans of {SamplesPerSpan} samples make {spans * SamplesPerSpan} samples; a spline's table holds at most {MaxTableSamples}: "
                + $"at most {MaxTableSamples / spans} samples a span", nameof(SamplesPerSpan));
    }
}
