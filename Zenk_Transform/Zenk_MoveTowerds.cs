using Runner.Platform;
using Zenk_Tools.Bridge;

namespace Zenk_Tools.Transforms;

/// <summary>Moves an object toward a target at a constant speed, one step per call, and reports start, steps and arrival.</summary>
public class Zenk_MoveTowerds : SceneBehaviour
{
    public Transform? MovingObject;
    public Transform? TargetPosition;
    public float Speed = 1f;
    public bool MovingNow = true;
    public bool Scale;
    public MulticastEvent StartMoving = new();
    public MulticastEvent Moving = new();
    public MulticastEvent TargetArriva = new();
    public ZenkEventGameObject ThisTargetArrive = new();
    private bool OneTimeArrive;

    // Never read: the start is reported by the first-frame call alone.
#pragma warning disable CS0169, IDE0051
    private bool OneTimeStart;
#pragma warning restore CS0169, IDE0051

    protected override void OnEnable() => OneTimeArrive = false;

    protected override void OnStart() => StartMoving.Invoke();

    /// <summary>One move step of Speed times the frame time.</summary>
    public void UpdateThis()
    {
        if (!MovingNow) return;
        // A transform whose object is destroyed counts as missing, so nothing moves toward or reports a dead object.
        if (MovingObject is null || TargetPosition is null || MovingObject.Object.IsDestroyed || TargetPosition.Object.IsDestroyed) return;
        var step = Speed * Time.Delta;
        MovingObject.Position = Toward(MovingObject.Position, TargetPosition.Position, step);
        if (Scale) MovingObject.LocalScale = Toward(MovingObject.LocalScale, TargetPosition.LocalScale, step);
        Moving.Invoke();
        if (Vec3.Distance(MovingObject.Position, TargetPosition.Position) < 0.001f && !OneTimeArrive)
        {
            TargetArriva.Invoke();
            ThisTargetArrive.Invoke(MovingObject.Object);
            OneTimeArrive = true;
        }
    }

    // Like MathX.MoveTowards, but a negative step moves away instead of snapping to the target.
    private static Vec3 Toward(Vec3 current, Vec3 target, float step)
    {
        var d = target - current;
        var len = d.Length();
        if (len <= step || len == 0f) return step >= 0f || len == 0f ? target : current + d / len * step;
        return current + d / len * step;
    }

    /// <summary>Moves another object from now on.</summary>
    public void ChangeMovingObject(SceneObject NewObject) => MovingObject = NewObject.Transform;

    /// <summary>Heads for another target from now on.</summary>
    public void ChangeTargetObject(Transform NewObject) => TargetPosition = NewObject;

    /// <summary>Sets Speed, in world units per second.</summary>
    public void ChangeSpeed(float NewSpeed) => Speed = NewSpeed;

    /// <summary>Stops moving; UpdateThis does nothing until MovingNowChangeAsStart.</summary>
    public void MovingNowChangeAsStop() => MovingNow = false;

    /// <summary>Starts moving again; the next arrival is reported anew.</summary>
    public void MovingNowChangeAsStart()
    {
        OneTimeArrive = false;
        MovingNow = true;
    }
}
