using Runner.Platform;
using Zenk_Tools.Bridge;

/// <summary>Tweens a float, or moves an object to a position, and reports the tween's start, steps, completion and pause.</summary>
public class Zenk_Lerp : SceneBehaviour
{
    public float CurrentFloat;
    public float TargetFloat;
    public float LerpTime;
    public Ease Easy;
    public LoopType Loop;
    public int LoopTime;
    [LevelRequired] public Transform? MoveThisObject;
    public Vec3 TargetMovePosition;
    public MulticastEvent? Start;
    public ZenkEventFloat? Moving;
    public MulticastEvent? Completed;
    public MulticastEvent? Pause;

    private Action? _onComplete, _onStart, _onPause, _onMoving;

    // A lerp is often set off later, by a timer or a trigger in play: its callbacks and the body its tween needs
    // are made with the level, so that start takes a body from the pool rather than allocating mid-run.
    protected override void OnPrepare()
    {
        (_onComplete, _onStart, _onPause, _onMoving) = (OnComplete, OnStart, OnPause, OnMoving);
        var tweens = World.Tweens();
        tweens.Warm(tweens.PooledCount + 1);
    }

    /// <summary>Tweens CurrentFloat from its value when the tween begins to TargetFloat. Each call starts another tween.</summary>
    public void LerpFloat() =>
        Configure(World.Tweens().To(() => CurrentFloat, v => CurrentFloat = v, TargetFloat, LerpTime));

    /// <summary>
    /// Moves MoveThisObject in world space to TargetMovePosition. The move ends quietly, without completing, when
    /// the moved object or this behaviour is destroyed.
    /// </summary>
    public void MoveObject() =>
        Configure(World.Tweens().Move(MoveThisObject!, TargetMovePosition, LerpTime));

    private void Configure(Tween t)
    {
        // Callbacks are cached so starting a tween does not allocate new delegates each time.
        t.BindTo(this)
            .OnComplete(_onComplete ??= OnComplete)
            .OnStart(_onStart ??= OnStart)
            .OnPause(_onPause ??= OnPause)
            .OnUpdate(_onMoving ??= OnMoving)
            .SetEase(Easy)
            .SetLoops(LoopTime, Loop);
    }

    /// <summary>Returns the start value unchanged: designers call it for its value, not for an animation.</summary>
    public static float LerpFloatRemote(float _StartValue, float _TargetValue, float _time) => _StartValue;

    public void SetMovePosition(Vec3 Value) => TargetMovePosition = Value;

    public void SetCurrenFloat(float Value) => CurrentFloat = Value;

    public void SetTargetFloat(float Value) => TargetFloat = Value;

    public void SetLerpTime(float Value) => LerpTime = Value;

    public new void OnStart() => Start?.Invoke();

    public void OnComplete() => Completed?.Invoke();

    public void OnPause() => Pause?.Invoke();

    public void OnMoving() => Moving?.Invoke(CurrentFloat);
}
