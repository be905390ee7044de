using System.Numerics;

namespace Runner.Platform;

/// <summary>Local and world pose of a scene object, its parent and its children in sibling order.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vec3 _localPosition;
    private Quat _localRotation = Quat.Identity;
    private Vec3 _localScale = Vec3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quat _worldRotation = Quat.Identity;
    private Vec3 _lossyScale = Vec3.One;
    // Stale flags: a stale transform has stale descendants, so marking a subtree stops where it finds one already
    // marked, and a tower of nested links costs its height to move, not its square.
    private bool _dirty = true;
    private bool _versionStale = true;
    // When this transform's own pose (or its parent) last changed, from one counter rising across every transform.
    private long _stamp;
    private long _version;
    private static long _stamps;

    /// <summary>Where this transform's step poses are kept while the engine moves it in physics steps; -1 when it is not.</summary>
    internal int DrawnSlot = -1;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public IReadOnlyList<Transform> Children => _children;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for that many children, so gaining them later (a pooled object parented here) allocates nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>
    /// Changes whenever this transform or an ancestor moves (and never comes back to an earlier value), so caches can
    /// tell a stale pose. It is the latest change along the path from the root.
    /// </summary>
    public long Version
    {
        get
        {
            if (_versionStale)
            {
                _version = Parent is null ? _stamp : Math.Max(_stamp, Parent.Version);
                _versionStale = false;
            }
            return _version;
        }
    }

    public Vec3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; SetDirectly(); }
    }

    public Quat LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quat.Normalize(value); SetDirectly(); }
    }

    public Vec3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    /// <summary>Local rotation as Euler degrees (Z, then X, then Y).</summary>
    public Vec3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vec3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quat Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            LocalRotation = Parent is null ? value : Quat.Inverse(Parent.Rotation) * value;
        }
    }

    public Vec3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>Approximate world scale (exact without skewed rotations in the parents).</summary>
    public Vec3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Matrix4x4 WorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Vec3 Forward
    {
        get => Vec3.Transform(Vec3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value);
    }

    public Vec3 Right => Vec3.Transform(Vec3.UnitX, Rotation);

    public Vec3 Up => Vec3.Transform(MathX.Up, Rotation);

    public void SetPositionAndRotation(Vec3 position, Quat rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPose(Vec3 position, Quat rotation, Vec3 scale)
    {
        _localPosition = position;
        _localRotation = Quat.Normalize(rotation);
        _localScale = scale;
        SetDirectly();
    }

    /// <summary>World position as drawn this frame: blended between physics steps for objects moved in them.</summary>
    public Vec3 DrawnPosition => Object.World.DrawnPoses.Position(this);

    /// <summary>World rotation as drawn this frame.</summary>
    public Quat DrawnRotation => Object.World.DrawnPoses.Rotation(this);

    /// <summary>World matrix as drawn this frame.</summary>
    public Matrix4x4 DrawnMatrix => Object.World.DrawnPoses.Matrix(this);

    /// <summary>
    /// Sets the world pose as a move of the engine's own in a physics step (a body's pose written back, a follower's
    /// travel): such moves are drawn blended, where a pose set directly is drawn where it was put.
    /// </summary>
    internal void SetSteppedPose(Vec3 position, Quat? rotation = null)
    {
        Object.World.DrawnPoses.Moving(this);
        if (Parent is null)
        {
            _localPosition = position;
            if (rotation is { } r) _localRotation = Quat.Normalize(r);
        }
        else
        {
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            _localPosition = Vector3.Transform(position, inv);
            if (rotation is { } r) _localRotation = Quat.Normalize(Quat.Inverse(Parent.Rotation) * r);
        }
        Invalidate();
    }

    private void SetDirectly()
    {
        if (DrawnSlot >= 0) Object.World.DrawnPoses.Teleported(this);
        Invalidate();
    }

    public void Translate(Vec3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : Vec3.Transform(delta, Rotation);

    public void Rotate(Vec3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vec3 target) => LookAt(target, MathX.Up);

    public void LookAt(Vec3 target, Vec3 up)
    {
        var d = target - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(d, up);
    }

    public Vec3 TransformPoint(Vec3 local) => Vector3.Transform(local, WorldMatrix);

    public Vec3 InverseTransformPoint(Vec3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vec3 TransformDirection(Vec3 local) => Vec3.Transform(local, Rotation);

    public Vec3 InverseTransformDirection(Vec3 world) => Vec3.Transform(world, Quat.Inverse(Rotation));

    public int SiblingIndex
    {
        get => Parent is null ? Object.World.Scene.RootIndexOf(Object) : Parent._children.IndexOf(this);
        set
        {
            var list = Parent is null ? null : Parent._children;
            if (list is null) { Object.World.Scene.MoveRoot(Object, value); return; }
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Finds a descendant by a slash-separated path of child names, e.g. "Arm/Hand".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current._children)
                if (c.Object.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Re-parents this transform; with keepWorldPose the world position, rotation and scale stay as they were.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        Object.ThrowIfDestroyed();
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Object.Name}' under its own descendant '{parent.Object.Name}'.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = Object.IsActiveInHierarchy;

        if (Parent is null) Object.World.Scene.RemoveRoot(Object);
        else Parent._children.Remove(this);

        Parent = parent;
        if (parent is null) Object.World.Scene.AddRoot(Object);
        else parent._children.Add(this);
        Object.World.NoteStructureChanged();

        if (keepWorldPose)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                Matrix4x4.Invert(parent.WorldMatrix, out var inv);
                _localPosition = Vector3.Transform(worldPos, inv);
                _localRotation = Quat.Normalize(Quat.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vec3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        Invalidate();
        Object.OnHierarchyActivityMaybeChanged(wasActive);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    internal void DetachForDestroy()
    {
        if (Parent is null) Object.World.Scene.RemoveRoot(Object);
        else Parent._children.Remove(this);
        Parent = null;
        Object.World.NoteStructureChanged();
    }

    // Used while building detached trees (templates, copies) that are not in a scene yet.
    internal void AttachChildRaw(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
        Object.World.NoteStructureChanged();
        child.Invalidate();
    }

    private void Invalidate()
    {
        _stamp = Interlocked.Increment(ref _stamps);
        MarkStale();
    }

    private void MarkStale()
    {
        if (_dirty && _versionStale) return;
        _dirty = true;
        _versionStale = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkStale();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        Compose(_localPosition, _localRotation, out _world, out _worldRotation);
        _lossyScale = Parent is null ? _localScale : Parent.LossyScale * _localScale;
        _dirty = false;
    }

    // The world matrix and rotation for a local pose under the current parent, as the cached pose is built.
    private void Compose(Vec3 localPosition, Quat localRotation, out Matrix4x4 world, out Quat worldRotation)
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is null)
        {
            world = local;
            worldRotation = localRotation;
        }
        else
        {
            world = local * Parent.WorldMatrix;
            worldRotation = Quat.Normalize(Parent.Rotation * localRotation);
        }
    }

    /// <summary>
    /// The world pose this transform would have with the given local pose (rotation already normalised), to the bit
    /// what setting it and reading back gives, without setting anything.
    /// </summary>
    internal void WorldPoseWith(Vec3 localPosition, Quat localRotation, out Vec3 position, out Quat rotation)
    {
        Compose(localPosition, localRotation, out var world, out rotation);
        position = world.Translation;
    }

    /// <summary>The local position that puts this transform at a world position, as the <see cref="Position"/> setter finds it.</summary>
    internal Vec3 LocalPositionFor(Vec3 position)
    {
        if (Parent is null) return position;
        Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
        return Vector3.Transform(position, inv);
    }

    /// <summary>The local rotation that gives this transform a world rotation, as the <see cref="Rotation"/> setter finds it.</summary>
    internal Quat LocalRotationFor(Quat rotation) =>
        Quat.Normalize(Parent is null ? rotation : Quat.Inverse(Parent.Rotation) * rotation);

    /// <summary>Sets the local position and an already normalised local rotation with one change, as a pose set directly.</summary>
    internal void SetLocalPoseExact(Vec3 position, Quat normalisedRotation)
    {
        _localPosition = position;
        _localRotation = normalisedRotation;
        SetDirectly();
    }
}
