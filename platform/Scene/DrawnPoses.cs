using System.Numerics;

namespace Runner.Platform;

/// <summary>
/// Where things are drawn. Objects that the engine moves in physics steps (bodies written back by physics, spline
/// followers) move 50 times a second while frames come at their own pace; drawn as they are, they stand still on
/// some frames and jump on others. Here each such object is drawn blended between its last two step poses by the
/// fraction of a step that has passed since the last one, and its children go with it. Game logic and physics keep
/// the exact poses. A pose set directly (a warp, a level load, a teleport by code) does not blend: the object is
/// drawn where it was put, and blends again from there after the next step.
/// </summary>
public sealed class DrawnPoses
{
    private struct Entry
    {
        public Transform Transform;
        public Vec3 PrevPosition, CurrPosition;
        public Quat PrevRotation, CurrRotation;
        public long StepVersion;
        public bool Moved, Snapped;
    }

    /// <summary>How the blend moves a tracked object and everything under it, in world space.</summary>
    internal readonly struct Correction(Vec3 from, Quat turn, Vec3 to)
    {
        public readonly Vec3 From = from;
        public readonly Quat Turn = turn;
        public readonly Vec3 To = to;

        public void Apply(ref Vec3 position, ref Quat rotation)
        {
            position = To + Vec3.Transform(position - From, Turn);
            rotation = Quat.Normalize(Turn * rotation);
        }

        public void Undo(ref Vec3 position, ref Quat rotation)
        {
            var back = Quat.Conjugate(Turn);
            position = From + Vec3.Transform(position - To, back);
            rotation = Quat.Normalize(back * rotation);
        }

        public Matrix4x4 Matrix => Matrix4x4.CreateTranslation(-From) * Matrix4x4.CreateFromQuaternion(Turn) * Matrix4x4.CreateTranslation(To);
    }

    private Entry[] _entries = new Entry[64];
    private int _count;
    private bool _inStep;

    /// <summary>The fraction of a physics step that has passed since the last one, 0..1: how far the blend has got.</summary>
    public float Fraction { get; private set; }

    /// <summary>Objects moved in the last physics step, whose drawn pose may differ from the exact one.</summary>
    public int Count => _count;

    /// <summary>The pose drawn for the transform (its exact pose when nothing above it blends).</summary>
    public void GetPose(Transform t, out Vec3 position, out Quat rotation)
    {
        position = t.Position;
        rotation = t.Rotation;
        if (Find(t, out var c)) c.Apply(ref position, ref rotation);
    }

    /// <summary>How the blend moves the transform as drawn (false: it is drawn where it is).</summary>
    internal bool FindBlend(Transform t, out Correction correction) => Find(t, out correction);

    public Vec3 Position(Transform t)
    {
        GetPose(t, out var p, out _);
        return p;
    }

    public Quat Rotation(Transform t)
    {
        GetPose(t, out _, out var r);
        return r;
    }

    /// <summary>The world matrix drawn for the transform, scale included.</summary>
    public Matrix4x4 Matrix(Transform t) => Find(t, out var c) ? t.WorldMatrix * c.Matrix : t.WorldMatrix;

    /// <summary>
    /// Places the transform so that it is drawn at the given pose: for what follows drawn things (a camera riding
    /// under the runner), so that it is not moved a second time by the blend of its parent.
    /// </summary>
    public void SetPose(Transform t, Vec3? position, Quat? rotation)
    {
        var p = position ?? t.Position;
        var r = rotation ?? t.Rotation;
        if (t.Parent is { } parent && Find(parent, out var c)) c.Undo(ref p, ref r);
        // Only what is given is written, so the other half is not re-derived (and rounded) through the parent.
        if (position != null) t.Position = p;
        if (rotation != null) t.Rotation = r;
    }

    // The nearest of the transform and its ancestors still at the pose its last step left it in.
    private bool Find(Transform t, out Correction correction)
    {
        correction = default;
        if (_count == 0 || _inStep) return false;
        for (Transform? a = t; a != null; a = a.Parent)
        {
            if (a.DrawnSlot < 0) continue;
            ref var e = ref _entries[a.DrawnSlot];
            // Moved since its step (by a frame's code, a teleport): drawn where it is, as its parents place it.
            if (a.Version != e.StepVersion && (a.Position != e.CurrPosition || a.Rotation != e.CurrRotation)) continue;
            var f = Fraction;
            var to = Vec3.Lerp(e.PrevPosition, e.CurrPosition, f);
            var turn = Quat.Normalize(Quat.Slerp(e.PrevRotation, e.CurrRotation, f) * Quat.Conjugate(e.CurrRotation));
            correction = new Correction(e.CurrPosition, turn, to);
            return true;
        }
        return false;
    }

    internal void BeginStep()
    {
        _inStep = true;
        // A destroyed object is no longer moved, so the end of the step lets it go.
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            // What the step starts from, also after a teleport between steps.
            if (e.Transform.Version == e.StepVersion)
            {
                e.PrevPosition = e.CurrPosition;
                e.PrevRotation = e.CurrRotation;
            }
            else
            {
                e.PrevPosition = e.Transform.Position;
                e.PrevRotation = e.Transform.Rotation;
            }
            e.Moved = e.Snapped = false;
        }
    }

    internal void EndStep()
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var e = ref _entries[i];
            if (!e.Moved) { Remove(i); continue; }
            var t = e.Transform;
            // A root's world pose is its local one: read without building its matrix, which nothing may need.
            e.CurrPosition = t.Parent is null ? t.LocalPosition : t.Position;
            e.CurrRotation = t.Parent is null ? t.LocalRotation : t.Rotation;
            e.StepVersion = t.Version;
            if (e.Snapped)
            {
                e.PrevPosition = e.CurrPosition;
                e.PrevRotation = e.CurrRotation;
            }
        }
        _inStep = false;
    }

    internal void SetFraction(double fraction) => Fraction = (float)Math.Clamp(fraction, 0.0, 1.0);

    /// <summary>The engine is about to move the transform as part of a physics step.</summary>
    internal void Moving(Transform t)
    {
        if (!_inStep) return;
        if (t.DrawnSlot < 0)
        {
            if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
            _entries[_count] = new Entry
            {
                Transform = t,
                PrevPosition = t.Position,
                PrevRotation = t.Rotation,
                StepVersion = -1,
            };
            t.DrawnSlot = _count++;
        }
        _entries[t.DrawnSlot].Moved = true;
    }

    /// <summary>Code set the pose of a tracked transform directly; inside a step that is a jump, not a move.</summary>
    internal void Teleported(Transform t)
    {
        if (_inStep && t.DrawnSlot >= 0) _entries[t.DrawnSlot].Snapped = true;
    }

    private void Remove(int i)
    {
        _entries[i].Transform.DrawnSlot = -1;
        var last = --_count;
        if (i != last)
        {
            _entries[i] = _entries[last];
            _entries[i].Transform.DrawnSlot = i;
        }
        _entries[last] = default;
    }
}
