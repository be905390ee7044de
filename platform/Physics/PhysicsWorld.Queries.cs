/*
 * Answers ray, line and sphere queries against the library's tree. Each query rejects unusable
 * input, then calls Flush, so objects moved or changed in code since the last step are seen where
 * they are now. RayCast lets the tree find the nearest hit through two filters, while RayCastAll
 * and OverlapSphere gather rough candidates into the shared _candidates list and test each
 * exactly. The scratch lists and _queryMask are shared by all calls, so queries must not overlap
 * or run on several threads.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Runner.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Both delegates are made once in the constructor, so a cast does not allocate new ones.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    /// <summary>
    /// The filter receives only a proxy, so RayCast passes its mask through this field and must set
    /// it before casting.
    /// </summary>
    private LayerBits _queryMask;
    private readonly List<RayHit> _hitScratch = new();
    private readonly List<Collider> _overlapScratch = new();

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: var c } && _queryMask.Contains(c.RawObject!.Layer);

    // A ray that starts inside a shape does not hit that shape.
    private bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    /// <summary>The nearest collider on a layer of mask along the ray, triggers included.</summary>
    public bool RayCast(Vec3 origin, Vec3 direction, out RayHit hit, float maxDistance, LayerBits mask)
    {
        hit = default;
        // Written as a negated comparison so that a NaN distance is refused along with zero and
        // negative ones.
        if (!Normalise(ref direction) || !(maxDistance > 0f)) return false;
        Flush();
        _queryMask = mask;
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not IColliderShape { Collider: var c }) return false;
        // The direction has unit length by now, so lambda is the distance in world units.
        hit = new RayHit(c, origin + direction * lambda, normal.ToV(), lambda);
        return true;
    }

    /// <summary>Every collider on a layer of mask along the ray, nearest first, into results (cleared first).</summary>
    public int RayCastAll(Vec3 origin, Vec3 direction, float maxDistance, LayerBits mask, List<RayHit> results)
    {
        results.Clear();
        if (!Normalise(ref direction) || !(maxDistance > 0f)) return 0;
        Flush();
        var o = origin.ToJ();
        var d = direction.ToJ();
        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        // This query takes no length, so it may return shapes beyond maxDistance; they are dropped
        // after the exact test below.
        _world.DynamicTree.Query(ref sink, in o, in d);
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape { Collider: var c } || !mask.Contains(c.RawObject!.Layer)) continue;
            var shape = (RigidBodyShape)_candidates[i];
            if (!shape.RayCast(o, d, out var normal, out var lambda)) continue;
            // The same rule as RayPostFilter: zero lambda with no normal means the ray began
            // inside the shape.
            if (lambda <= 0f && normal.LengthSquared() == 0f) continue;
            if (lambda > maxDistance) continue;
            results.Add(new RayHit(c, origin + direction * lambda, normal.ToV(), lambda));
        }
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    public RayHit[] RayCastAll(Vec3 origin, Vec3 direction, float maxDistance, LayerBits mask)
    {
        RayCastAll(origin, direction, maxDistance, mask, _hitScratch);
        // A copy is returned because the next call overwrites the scratch list.
        return _hitScratch.ToArray();
    }

    /// <summary>The collider nearest to start on the segment from start to end.</summary>
    public bool LineCast(Vec3 start, Vec3 end, out RayHit hit, LayerBits mask)
    {
        var d = end - start;
        var length = d.Length();
        if (length <= 0f)
        {
            hit = default;
            return false;
        }
        // From (0,0,0) to (0,0,5) this casts along (0,0,1) with a limit of 5, so nothing past end
        // is reported.
        return RayCast(start, d / length, out hit, length, mask);
    }

    /// <summary>Every collider on a layer of mask that touches or lies inside the sphere, into results (cleared first).</summary>
    public int OverlapSphere(Vec3 centre, float radius, LayerBits mask, List<Collider> results)
    {
        results.Clear();
        // Zero is allowed and acts as a point test; negative and NaN radii find nothing.
        if (!(radius >= 0f)) return 0;
        Flush();
        var c = centre.ToJ();
        var r = new JVector(radius);
        var box = new JBoundingBox(c - r, c + r);
        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        _world.DynamicTree.Query(ref sink, in box);
        // The exact test gets a tiny minimum radius so that a zero radius still makes a sphere
        // with some size.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape { Collider: var col } || !mask.Contains(col.RawObject!.Layer)) continue;
            var shape = (RigidBodyShape)_candidates[i];
            var body = shape.RigidBody!;
            var o = body.Orientation;
            var p = body.Position;
            // The box query also catches shapes near the box's corners, outside the sphere; this
            // test removes them. The shape carries its own offset, so the body's pose is enough to
            // place it.
            if (NarrowPhase.Overlap(sphere, shape, identity, o, c, p)) results.Add(col);
        }
        // The tree's order depends on its history; a stable order keeps queries deterministic to read.
        results.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return results.Count;
    }

    public Collider[] OverlapSphere(Vec3 centre, float radius, LayerBits mask)
    {
        OverlapSphere(centre, radius, mask, _overlapScratch);
        return _overlapScratch.ToArray();
    }

    private static bool Normalise(ref Vec3 direction)
    {
        var len = direction.Length();
        // Refuses zero, NaN and infinite lengths, which would otherwise divide into a meaningless
        // direction.
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }
}
