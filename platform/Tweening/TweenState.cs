/*
 * Holds one pooled tween: its settings, its start and end values and its playback progress. It
 * captures the start and writes interpolated values, but it does not advance Position or
 * CompletedLoops itself. CaptureStart has to run before Apply, since Apply treats both ends as
 * absolute values. The Kind in What decides which getter, setter or transform property, and which
 * of the float, vector or rotation pairs, is used. Reset puts a body back to its defaults and
 * moves Version on.
 */
namespace Runner.Platform;

/// <summary>
/// The pooled body of a tween. Handles (<see cref="Tween"/>) remember the version they were made for, so a
/// recycled body never answers to an old handle.
/// </summary>
internal sealed class TweenState
{
    internal enum Kind : byte { Float, Position, LocalPosition, Rotation, LocalRotation, Scale }

    public readonly TweenService Owner;
    public int Version;
    public bool Active;

    public TweenState(TweenService owner) => Owner = owner;

    public Kind What;
    public Func<float>? Getter;
    public Action<float>? Setter;
    public Transform? Target;

    public float FromF, ToF;
    public Vec3 FromV, ToV;
    public Quat FromQ, ToQ;
    public bool HasFrom, Relative;

    public float Duration, Delay;
    public int Loops = 1;
    public LoopType LoopKind;
    public Ease EaseKind;
    public float Overshoot = float.NaN, Period;
    public bool Unscaled;

    public SceneObject? BoundObject;
    public Component? BoundComponent;

    public Action? StartCall, UpdateCall, StepCall, CompleteCall, PauseCall;

    public bool Playing, Started, Fresh;
    public double Position;
    public int CompletedLoops;

    public bool Endless => Loops < 0;

    /// <summary>
    /// An endless tween also gives 1 here, as does a count of 0, so check Endless before using this
    /// as a limit.
    /// </summary>
    public int LoopCount => Loops < 1 ? 1 : Loops;

    // A transform tween also ends with the object it moves, whatever else it was bound to.
    public bool BoundGone =>
        (BoundObject != null && BoundObject.IsDestroyed) || (BoundComponent != null && BoundComponent.IsDestroyed)
        || (Target != null && Target.Object.IsDestroyed);

    /// <summary>
    /// Clearing the delegates and object references keeps an idle body from holding on to scene
    /// objects. What is left as it was, so the next user must set it along with the matching
    /// getter, setter or target.
    /// </summary>
    public void Reset()
    {
        Version++;
        Active = false;
        Getter = null;
        Setter = null;
        Target = null;
        FromF = ToF = 0f;
        FromV = ToV = default;
        FromQ = ToQ = Quat.Identity;
        HasFrom = Relative = false;
        Duration = Delay = 0f;
        Loops = 1;
        LoopKind = LoopType.Restart;
        EaseKind = Ease.Unset;
        Overshoot = float.NaN;
        Period = 0f;
        Unscaled = false;
        BoundObject = null;
        BoundComponent = null;
        StartCall = UpdateCall = StepCall = CompleteCall = PauseCall = null;
        Playing = Started = Fresh = false;
        Position = 0;
        CompletedLoops = 0;
    }

    /// <summary>Reads the start value and turns a relative end into an absolute one.</summary>
    public void CaptureStart()
    {
        // The start is read only when none was supplied. With a start of 2, a relative end of 3
        // becomes 5.
        switch (What)
        {
            case Kind.Float:
                if (!HasFrom) FromF = Getter!();
                if (Relative) ToF += FromF;
                break;
            case Kind.Position:
                if (!HasFrom) FromV = Target!.Position;
                if (Relative) ToV += FromV;
                break;
            case Kind.LocalPosition:
                if (!HasFrom) FromV = Target!.LocalPosition;
                if (Relative) ToV += FromV;
                break;
            case Kind.Scale:
                if (!HasFrom) FromV = Target!.LocalScale;
                if (Relative) ToV += FromV;
                break;
            case Kind.Rotation:
                if (!HasFrom) FromQ = Target!.Rotation;
                if (Relative) ToQ = FromQ * ToQ;
                break;
            case Kind.LocalRotation:
                if (!HasFrom) FromQ = Target!.LocalRotation;
                if (Relative) ToQ = FromQ * ToQ;
                break;
        }
        // With the flag cleared, a second capture cannot add the start to the end again.
        Relative = false;
    }

    /// <summary>Writes the value at progress p (0..1) of the given loop.</summary>
    public void Apply(int loop, float p)
    {
        // Loops count from 0, so odd ones run back. The curve itself is mirrored: p = 0.25 is
        // evaluated at 0.75.
        var backwards = LoopKind == LoopType.Yoyo && (loop & 1) == 1;
        var e = Easing.Evaluate(EaseKind, backwards ? 1f - p : p, Overshoot, Period);
        // Incremental loops shift by whole changes: from 0 to 10, loop 2 at e = 0.5 gives 0 + 10 *
        // 2.5 = 25.
        var offset = LoopKind == LoopType.Incremental ? loop : 0;
        switch (What)
        {
            case Kind.Float:
                {
                    var change = ToF - FromF;
                    Setter!(FromF + change * (offset + e));
                    break;
                }
            case Kind.Position:
                Target!.Position = FromV + (ToV - FromV) * (offset + e);
                break;
            case Kind.LocalPosition:
                Target!.LocalPosition = FromV + (ToV - FromV) * (offset + e);
                break;
            case Kind.Scale:
                Target!.LocalScale = FromV + (ToV - FromV) * (offset + e);
                break;
            case Kind.Rotation:
                Target!.Rotation = RotationAt(offset, e);
                break;
            case Kind.LocalRotation:
                Target!.LocalRotation = RotationAt(offset, e);
                break;
        }
    }

    /// <summary>
    /// A rotation cannot be extended by scaling a difference as the vectors are, so later
    /// incremental loops move both ends of the slerp instead.
    /// </summary>
    private Quat RotationAt(int offset, float e)
    {
        var from = FromQ;
        if (offset > 0)
        {
            // Each incremental loop turns on by the same rotation again.
            var delta = ToQ * Quat.Inverse(FromQ);
            // The delta applied to FromQ gives ToQ, so for a quarter turn and offset 2 the loop
            // runs from a half turn to three quarters. Normalizing at each step stops rounding
            // errors from growing; the work rises with the loop number.
            for (var i = 0; i < offset; i++) from = Quat.Normalize(delta * from);
            var to = Quat.Normalize(delta * from);
            return Quat.Normalize(Quat.Slerp(from, to, e));
        }
        return Quat.Normalize(Quat.Slerp(from, ToQ, e));
    }
}
