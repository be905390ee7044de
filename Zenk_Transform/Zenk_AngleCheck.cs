using Runner.Platform;

namespace Zenk_Tools.Transforms;

/// <summary>Reports by events whether a target lies within an angle in front of a source and within a distance, once per change.</summary>
public class Zenk_AngleCheck : SceneBehaviour
{
    public Transform? Source;
    public Transform? Target;
    public float MaxAngle = 180f;
    public float MaxDistance;
    public bool DisableThisComponent = true;
    public MulticastEvent InAngleTrue = new();
    public MulticastEvent InAngleFalse = new();
    private bool AngleTrueOnce;
    private bool AngleFalseOnce;
    private float CurrentDistance;

    /// <summary>The distance measured by the last check.</summary>
    public float LastDistance => CurrentDistance;

    /// <summary>One check; the first raises one of the two events, later ones only when the result changes.</summary>
    public void UpdateThis()
    {
        // A transform whose object is destroyed counts as missing: its last pose is no longer a place in the level.
        if (Source is null || Target is null || Source.Object.IsDestroyed || Target.Object.IsDestroyed) return;
        var d = Target.Position - Source.Position;
        var angle = d.LengthSquared() == 0f ? 0f : MathX.Angle(d, Source.Forward);
        CurrentDistance = d.Length();
        if (angle < MaxAngle && CurrentDistance <= MaxDistance)
        {
            if (AngleTrueOnce) return;
            InAngleTrue.Invoke();
            AngleTrueOnce = true;
            AngleFalseOnce = false;
        }
        else
        {
            if (AngleFalseOnce) return;
            InAngleFalse.Invoke();
            AngleTrueOnce = false;
            AngleFalseOnce = true;
        }
    }

    /// <summary>Checks against another target from now on.</summary>
    public void ChangeTarget(Transform newTarget) => Target = newTarget;

    /// <summary>Measures from another source from now on.</summary>
    public void ChangeSource(Transform newSource) => Source = newSource;

    /// <summary>Sets MaxAngle, in degrees.</summary>
    public void ChangeMaxAngle(float NewAngle) => MaxAngle = NewAngle;
}
