using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Runner.Platform;

/// <summary>
/// The world's physics, on the Jitter2 library, stepped single-threaded once per fixed step. Rigid bodies and
/// colliders register themselves when their objects become active; poses go from transforms to bodies before a
/// step (or a query) and back after it. Settings come from level data: <see cref="Gravity"/>, <see cref="LayerMatrix"/>.
/// </summary>
public sealed partial class PhysicsWorld : WorldService, IDisposable
{
    private readonly Jitter2.World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _dirty = new();
    private readonly List<RigidBody> _massDirty = new();
    private readonly List<RigidBody> _queued = new();
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private int _nextColliderId;

    public PhysicsWorld()
    {
        _world = new Jitter2.World();
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _filter = new PairFilter(this);
        _world.DynamicTree.Filter = TreePairs;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    /// <summary>Acceleration of gravity in world units per second squared.</summary>
    public Vec3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Which layers collide with which; trigger reports respect it too (queries go by their own mask).</summary>
    public LayerMatrix LayerMatrix { get; } = new();

    /// <summary>Whether resting bodies may fall asleep (the library skips them until something wakes them).</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Library bodies kept for bodies switched on later (switched off, or readied at level start).</summary>
    public int ParkedBodyCount => _parkedBodies.Count;

    public void Dispose() => _world.Dispose();

    private PhysicsSettings? _appliedSettings;

    /// <summary>
    /// Takes gravity and the layer matrix from the project's settings whenever the project (as level data
    /// loads it) brings new ones; changes made here at run time stay until then.
    /// </summary>
    private void ApplyProjectSettings()
    {
        var settings = World.Project.Physics;
        if (ReferenceEquals(settings, _appliedSettings)) return;
        _appliedSettings = settings;
        Gravity = settings.Gravity;
        for (var layer = 0; layer < 32; layer++) LayerMatrix.SetRow(layer, settings.CollisionMask(layer));
    }

    protected internal override void OnAttached() => ApplyProjectSettings();

    private bool _unloading;

    // Also true for a world made during a level's first frame, when the first collider registers.
    private bool _levelStarting = true;

    protected internal override void OnSceneLoaded()
    {
        _unloading = false;
        _levelStarting = true;
        ApplyProjectSettings();
    }

    protected internal override void OnEndOfFrame()
    {
        // The level's bodies and colliders, registered by its first frame's creation and start calls, are built
        // now rather than in the first step, which may fall in a later frame of play.
        if (!_levelStarting) return;
        _levelStarting = false;
        // Bodies and colliders switched off at level start (enemies waiting for their wave, hidden pieces) are
        // readied too, so the frame of play that first switches them on makes nothing.
        var roots = World.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (HasInactive(roots[i])) Prepare(roots[i]);
        Flush();
        JitterReserve.For(_world);
        // Room to keep every body and static collider of the level when they are switched off.
        _parkedBodies.EnsureCapacity(_bodies.Count);
        _parkedStatics.EnsureCapacity(_colliders.Count);
        // A trigger's candidates are the shapes its bounds touch: at most every collider.
        ReserveList(_candidates, _colliders.Count);
    }

    protected internal override void OnSceneUnloading()
    {
        // Every object goes; what touched stops touching without anyone left to tell.
        _unloading = true;
        _removalExits.Clear();
        _preparedBodies = _preparedColliders = 0;
    }

    // ---- registration ----

    internal void Add(Collider c)
    {
        if (c.Physics == this) return;
        c.Physics = this;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        if (c.IsTrigger) AddTrigger(c);
        MarkDirty(c);
    }

    internal void Remove(Collider c)
    {
        if (c.Physics != this) return;
        DropPairs(c, triggers: true, collisions: true);
        // The shape can go back on a body (or a parked static body) when the collider comes back.
        var spare = c.Shape;
        var spareScale = c.BuiltScale;
        DetachShape(c);
        c.SpareShape = spare;
        c.SpareScale = spareScale;
        SwapRemove(_colliders, c.ListIndex, static (x, i) => x.ListIndex = i);
        c.ListIndex = -1;
        if (c.TriggerIndex >= 0) RemoveTrigger(c);
        c.Physics = null;
        c.TransformVersion = -1;
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        _dirty.Add(c);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        // A trigger that turns solid (or the reverse) ends its contacts of the old kind.
        DropPairs(c, triggers: true, collisions: true);
        if (c.IsTrigger && c.TriggerIndex < 0) AddTrigger(c);
        else if (!c.IsTrigger && c.TriggerIndex >= 0) RemoveTrigger(c);
        MarkDirty(c);
    }

    private void AddTrigger(Collider c)
    {
        c.TriggerIndex = _triggers.Count;
        _triggers.Add(c);
        ReserveForContacts();
    }

    private void RemoveTrigger(Collider c)
    {
        SwapRemove(_triggers, c.TriggerIndex, static (x, i) => x.TriggerIndex = i);
        c.TriggerIndex = -1;
    }

    internal void Add(RigidBody b)
    {
        if (b.Physics == this) return;
        b.Physics = this;
        b.ListIndex = _bodies.Count;
        _bodies.Add(b);
        // A readied body switched on is counted once, among the bodies: counted twice, every pooled figure a
        // knock throws would grow the pair tables in play.
        if (b.Readied && _preparedBodies > 0) _preparedBodies--;

        var t = b.Transform;
        var jb = TakeParked(_parkedBodies) ?? NewBody();
        jb.Tag = b;
        if (IsFinite(t.Position, t.Rotation))
        {
            jb.Position = t.Position.ToJ();
            jb.Orientation = t.Rotation.ToJ();
        }
        jb.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = b.UsesGravity;
        jb.AllowedMotion = RigidBody.ToMotionAxes(b.Constraints);
        b.JBody = jb;
        b.ApplyDamping();
        jb.Velocity = b.IsKinematic ? JVector.Zero : b.StoredVelocity.ToJ();
        jb.AngularVelocity = b.IsKinematic ? JVector.Zero : b.StoredAngularVelocity.ToJ();
        jb.SetActivationState(true);
        b.TransformVersion = t.Version;
        MarkMassDirty(b);
        ReserveForContacts();
        if (b.PendingForce != Vec3.Zero || b.PendingTorque != Vec3.Zero || b.HasMove || b.HasRotate) QueueBody(b);

        // Colliders already registered below this body now move with it.
        _scratchColliders.Clear();
        b.Object.GetAllInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
            if (c.Physics == this) MarkDirty(c);
        _scratchColliders.Clear();
    }

    private readonly List<Collider> _scratchColliders = new();
    private int _reservedFor;
    private int _preparedBodies, _preparedColliders;

    /// <summary>
    /// Grows the contact tables ahead of need, so a crowd landing at once, or the first pickups of a level
    /// switched off while touched, allocate at build time, not in a step. Bodies prepared for later count too.
    /// </summary>
    private void ReserveForContacts()
    {
        var n = Math.Max(_bodies.Count + _preparedBodies, _triggers.Count);
        if (n <= _reservedFor) return;
        _reservedFor = Math.Max(16, n * 2);
        _collisionPairs.EnsureCapacity(2 * _reservedFor);
        _triggerPairs.EnsureCapacity(_reservedFor);
        _byShapeId.EnsureCapacity(_reservedFor);
        ReserveList(_collisionMessages, _reservedFor);
        ReserveMessages(_reservedFor / 2);
    }

    private static void ReserveList<T>(List<T> list, int capacity)
    {
        if (list.Capacity < capacity) list.Capacity = capacity;
    }

    internal void Remove(RigidBody b)
    {
        if (b.Physics != this) return;
        for (var i = b.Colliders.Count - 1; i >= 0; i--)
        {
            var c = b.Colliders[i];
            DropPairs(c, triggers: true, collisions: true);
            DetachShape(c);
            MarkDirty(c);
        }
        var jb = b.JBody!;
        Park(jb, _parkedBodies);
        b.JBody = null;
        b.Physics = null;
        SwapRemove(_bodies, b.ListIndex, static (x, i) => x.ListIndex = i);
        b.ListIndex = -1;
        if (b.Readied && !_unloading) _preparedBodies++;
        b.TransformVersion = -1;
        b.PendingForce = b.PendingTorque = b.PendingAngularAcceleration = default;
        b.HasMove = b.HasRotate = false;
    }

    internal void MarkMassDirty(RigidBody b)
    {
        if (b.MassDirty) return;
        b.MassDirty = true;
        _massDirty.Add(b);
    }

    internal void QueueBody(RigidBody b)
    {
        if (b.Queued) return;
        b.Queued = true;
        _queued.Add(b);
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index < last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>Inverse world inertia of the body times v (mass-less for kinematic or unregistered bodies).</summary>
    internal Vec3 InverseInertiaTimes(RigidBody b, Vec3 v)
    {
        if (b.JBody == null) return v / b.Mass;
        Flush();
        ref var data = ref b.JBody.Data;
        var jv = v.ToJ();
        return JVector.Transform(jv, data.InverseInertiaWorld).ToV();
    }

    /// <summary>
    /// Readies the rigid bodies and colliders of an inactive object tree (a pooled copy made at level start) for
    /// being switched on in play: the library's bodies are made now and kept asleep without shapes, the shapes are
    /// built and kept with their colliders, the library's tree is grown for them, and the world's own tables are
    /// sized, so switching the copy on and off later allocates nothing. Active parts are already registered and
    /// are left alone.
    /// </summary>
    public void Prepare(SceneObject root)
    {
        var bodies = root.GetAllInChildren<RigidBody>(includeInactive: true);
        var colliders = root.GetAllInChildren<Collider>(includeInactive: true);
        Flush();
        var made = new List<(RigidBody Body, JBody Library)>();
        foreach (var b in bodies)
        {
            if (b.Physics != null || b.IsDestroyed || b.Readied) continue;
            b.Readied = true;
            _preparedBodies++;
            // Enough bodies are kept for every body readied in this level at once. Those parked already (left by
            // an earlier level, or by an earlier call) count: making one each time would grow them by every load.
            var jb = _parkedBodies.Count + made.Count >= _preparedBodies ? TakeParked(_parkedBodies)! : NewBody();
            jb.Position = b.Transform.Position.ToJ();
            jb.Orientation = b.Transform.Rotation.ToJ();
            made.Add((b, jb));
        }
        foreach (var c in colliders)
        {
            if (c.Physics != null || c.IsDestroyed) continue;
            _preparedColliders++;
            var owner = OwnerOf(c);
            var scale = c.Transform.LossyScale;
            var (relPos, relRot) = RelativePose(c, owner);
            if (c.SpareShape == null || !SameScale(scale, c.SpareScale))
            {
                c.SpareShape = MakeShape(c, scale, relPos, relRot);
                c.SpareScale = scale;
            }
            // On and off its body at once: the tree keeps room for its proxy.
            if (owner != null && owner.Colliders.Capacity < 4) owner.Colliders.Capacity = 4;
            var host = owner != null ? made.Find(m => m.Body == owner).Library : null;
            if (host is null) continue;
            host.AddShape(c.SpareShape, MassInertiaUpdateMode.Preserve);
            host.RemoveShape(c.SpareShape, MassInertiaUpdateMode.Preserve);
        }
        foreach (var (_, jb) in made) Park(jb, _parkedBodies);
        _parkedBodies.EnsureCapacity(_bodies.Count + _preparedBodies);
        _parkedStatics.EnsureCapacity(_colliders.Count + _preparedColliders);
        ReserveList(_bodies, _bodies.Count + _preparedBodies);
        ReserveList(_colliders, _colliders.Count + _preparedColliders);
        ReserveList(_dirty, _colliders.Count + _preparedColliders);
        ReserveList(_massDirty, _bodies.Count + _preparedBodies);
        ReserveList(_queued, _bodies.Count + _preparedBodies);
        ReserveList(_kinematicMoved, _bodies.Count + _preparedBodies);
        ReserveList(_candidates, _colliders.Count + _preparedColliders);
        ReserveList(_scratchColliders, colliders.Count);
        ReserveForContacts();
        JitterReserve.For(_world);
    }

    private static bool HasInactive(SceneObject o)
    {
        if (!o.IsActiveInHierarchy) return !o.IsDestroyed;
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (HasInactive(children[i].Object)) return true;
        return false;
    }

    /// <summary>The rigid body a collider will move with once active: its own object's or its nearest parent's.</summary>
    private static RigidBody? OwnerOf(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.Object.Get<RigidBody>() is { IsDestroyed: false } rb) return rb;
        return null;
    }

    // Bodies switched off stay in the library's world, without shapes (so out of every contact and query) and
    // asleep, until a body or static collider switched on takes them again: taking a body out of the library's
    // world and making a new one costs allocations in the frame of play where it happens.
    private readonly Stack<JBody> _parkedBodies = new();
    private readonly Stack<JBody> _parkedStatics = new();

    private JBody NewBody()
    {
        var jb = _world.CreateRigidBody();
        Hook(jb);
        return jb;
    }

    private static JBody? TakeParked(Stack<JBody> parked) => parked.Count > 0 ? parked.Pop() : null;

    private void Park(JBody jb, Stack<JBody> parked)
    {
        // A body still tied to others by a joint, or holding a shape, leaves the world as before.
        if (jb.Shapes.Count > 0 || jb.Constraints.Count > 0)
        {
            _world.Remove(jb);
            return;
        }
        jb.Tag = null;
        if (jb.MotionType != MotionType.Static)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.AffectedByGravity = false;
            jb.SetActivationState(false);
        }
        parked.Push(jb);
    }

    private void Hook(JBody jb)
    {
        var events = new BodyEvents(this, jb);
        jb.BeginCollide += events.Begin;
        jb.EndCollide += events.End;
    }

    /// <summary>Each contact is raised on both bodies; only the first body's call counts.</summary>
    private sealed class BodyEvents(PhysicsWorld world, JBody body)
    {
        public void Begin(Arbiter a)
        {
            if (a.Body1 == body) world.OnBeginCollide(a);
        }

        public void End(Arbiter a)
        {
            if (a.Body1 == body) world.OnEndCollide(a);
        }
    }
}
