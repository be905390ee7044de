using Jitter2.Collision.Shapes;

namespace Runner.Platform;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest rigid body on its object or above it; without
/// one it is a static collider. Triggers report overlaps (enter, stay, exit) and never push.
/// </summary>
public abstract class Collider : SceneBehaviour
{
    private bool _isTrigger;
    private Vec3 _center;

    [LevelData]
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Physics?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    [LevelData]
    public Vec3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Physics != null && !Dirty ? Owner : GetInParent<RigidBody>();

    /// <summary>The world-space box around the shape as physics has it (empty at the object's position while the collider is off).</summary>
    public Bounds Bounds
    {
        get
        {
            Physics?.Flush();
            var body = CarrierBody;
            if (Shape == null || body == null)
            {
                var p = RawObject is { IsDestroyed: false } o ? o.Transform.Position : Vec3.Zero;
                return new Bounds(p, p);
            }
            var q = body.Orientation;
            var at = body.Position;
            Shape.CalculateBoundingBox(q, at, out var box);
            return new Bounds(box.Min.ToV(), box.Max.ToV());
        }
    }

    // ---- state kept by the physics world ----
    internal PhysicsWorld? Physics;
    internal int Id;
    internal int ListIndex = -1, TriggerIndex = -1;
    internal bool Dirty;
    internal int PairCount;
    // The step in which a body's collider last touched this trigger's bounds: only then can it report.
    internal long TouchedStep = -1;
    internal RigidBody? Owner;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal RigidBodyShape? Shape;
    internal long TransformVersion = -1;
    internal Vec3 BuiltScale;
    internal Vec3 BuiltOffset;
    internal Quat BuiltRotation = Quat.Identity;

    // The shape of a collider switched off under a body, kept so that switching it on again builds nothing.
    internal RigidBodyShape? SpareShape;
    internal Vec3 SpareScale;

    /// <summary>The body in the library that carries this collider's shape.</summary>
    internal Jitter2.Dynamics.RigidBody? CarrierBody => Owner?.JBody ?? StaticBody;

    /// <summary>Builds the library shape for this collider at the given world scale, centred on the shape's own origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vec3 scale);

    /// <summary>Turn of the library shape inside the object's frame (a capsule lying along X or Z).</summary>
    internal virtual Quat ShapeRotation => Quat.Identity;

    /// <summary>Draws the outline at the object's pose.</summary>
    internal abstract void DrawOutline(IShapeDrawer shapes, Vec3 centre, Quat rotation, Vec3 scale);

    protected void ShapeChanged()
    {
        SpareShape = null;
        Physics?.MarkDirty(this);
    }

    protected internal sealed override void OnEnable() => World.GetService<PhysicsWorld>().Add(this);

    protected internal sealed override void OnDisable() => Physics?.Remove(this);

    internal static Vec3 Abs(Vec3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static void WireBox(IShapeDrawer d, Vec3 centre, Quat rotation, Vec3 half)
    {
        Span<Vec3> c = stackalloc Vec3[8];
        for (var i = 0; i < 8; i++)
        {
            var local = new Vec3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            c[i] = centre + Vec3.Transform(local, rotation);
        }
        for (var i = 0; i < 8; i++)
            for (var bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) d.Line(c[i], c[i | bit]);
    }
}
