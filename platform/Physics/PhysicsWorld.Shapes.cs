using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Runner.Platform;

// Building the library's shapes from colliders, and keeping them up to date.
public sealed partial class PhysicsWorld
{
    /// <summary>Brings the library up to date: new and changed colliders, masses, and poses moved in code.</summary>
    internal void Flush()
    {
        SyncPosesIn();
        if (_dirty.Count > 0)
        {
            for (var i = 0; i < _dirty.Count; i++)
            {
                var c = _dirty[i];
                c.Dirty = false;
                if (c.Physics == this) Build(c);
            }
            _dirty.Clear();
        }
        if (_massDirty.Count > 0)
        {
            foreach (var b in _massDirty)
            {
                b.MassDirty = false;
                if (b.JBody == null) continue;
                try
                {
                    b.JBody.SetMassInertia(b.Mass);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException)
                {
                    // Shapes without a usable inertia (all but flat, or too small for it to be inverted): treat the body as a point mass.
                    var inertia = Jitter2.LinearMath.JSymmetricMatrix.Identity;
                    b.JBody.SetMassInertia(inertia, b.Mass, setAsInverse: false);
                }
            }
            _massDirty.Clear();
        }
        if (_joints.Count > 0) SyncJoints();
    }

    private RigidBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody { Physics: not null } rb && rb.Physics == this) return rb;
        }
        return null;
    }

    private void Build(Collider c)
    {
        if (c.Shape != null)
        {
            DropPairs(c, triggers: false, collisions: true);
            DetachShape(c);
        }
        var owner = FindOwner(c);
        var t = c.Transform;
        var scale = t.LossyScale;
        var (relPos, relRot) = RelativePose(c, owner);
        var shape = TakeSpare(c, scale, relPos, relRot);
        c.SpareShape = null;
        shape ??= MakeShape(c, scale, relPos, relRot);

        if (owner != null)
        {
            owner.JBody!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Add(c);
            MarkMassDirty(owner);
        }
        else
        {
            var sb = TakeParked(_parkedStatics) ?? NewBody();
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            sb.MotionType = MotionType.Static;
            if (IsFinite(t.Position, t.Rotation))
            {
                sb.Position = t.Position.ToJ();
                sb.Orientation = t.Rotation.ToJ();
            }
            sb.Tag = c;
            c.StaticBody = sb;
        }
        c.Owner = owner;
        c.Shape = shape;
        _byShapeId[shape.ShapeId] = c;
        c.TransformVersion = t.Version;
        c.BuiltScale = scale;
        c.BuiltOffset = relPos;
        c.BuiltRotation = relRot;
    }

    private static (Vec3 Pos, Quat Rot) RelativePose(Collider c, RigidBody? owner)
    {
        if (owner == null || owner.Object == c.Object) return (Vec3.Zero, Quat.Identity);
        var bt = owner.Transform;
        var inv = Quat.Inverse(bt.Rotation);
        var ct = c.Transform;
        return (Vec3.Transform(ct.Position - bt.Position, inv), Quat.Normalize(inv * ct.Rotation));
    }

    private static RigidBodyShape MakeShape(Collider c, Vec3 scale, Vec3 relPos, Quat relRot)
    {
        var raw = c.CreateShape(scale);
        var (offset, rot) = Placement(c, scale, relPos, relRot);
        if (AtOrigin(offset, rot)) return raw;
        return new ColliderOffsetShape(c, raw, offset.ToJ(), JMatrix.CreateFromQuaternion(rot.ToJ()));
    }

    /// <summary>Where the collider's shape sits in its body's frame: the collider's centre and turn under its pose there.</summary>
    private static (Vec3 Offset, Quat Rotation) Placement(Collider c, Vec3 scale, Vec3 relPos, Quat relRot) =>
        (relPos + Vec3.Transform(c.Center * scale, relRot), Quat.Normalize(relRot * c.ShapeRotation));

    /// <summary>A placement the bare shape already has, so it needs no offset wrapper.</summary>
    private static bool AtOrigin(Vec3 offset, Quat rotation) =>
        offset.LengthSquared() < 1e-14f && MathF.Abs(rotation.W) >= 1f - 1e-7f;

    /// <summary>The collider's kept shape placed for its pose now, or null when it no longer fits.</summary>
    private static RigidBodyShape? TakeSpare(Collider c, Vec3 scale, Vec3 relPos, Quat relRot)
    {
        var spare = c.SpareShape;
        if (spare == null || !SameScale(scale, c.SpareScale)) return null;
        if (spare is ColliderOffsetShape placed)
        {
            // At the scale it was made for: a shape readied while its collider was never on (see Prepare) has no
            // built scale yet, and placing it by that put its centre at the body's origin.
            Replace(c, placed, c.SpareScale, relPos, relRot);
            return placed;
        }
        // A shape at the body's origin fits only while the collider still sits there unturned.
        var (offset, rot) = Placement(c, scale, relPos, relRot);
        return AtOrigin(offset, rot) ? spare : null;
    }

    private void DetachShape(Collider c)
    {
        if (c.Shape != null)
        {
            _byShapeId.Remove(c.Shape.ShapeId);
            if (c.StaticBody != null)
            {
                c.StaticBody.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                Park(c.StaticBody, _parkedStatics);
                c.StaticBody = null;
            }
            else if (c.Owner?.JBody != null)
            {
                c.Owner.JBody.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                MarkMassDirty(c.Owner);
            }
            c.Shape = null;
        }
        if (c.Owner != null)
        {
            c.Owner.Colliders.Remove(c);
            c.Owner = null;
        }
    }
}
