namespace Runner.Platform;

/// <summary>
/// A script component called by the frame loop. Order within a frame:
/// creation (<see cref="OnCreate"/> then <see cref="OnEnable"/>), physics steps (<see cref="OnFixedStep"/>, contacts),
/// <see cref="OnStart"/> before the first frame, <see cref="OnUpdate"/>, routines and delayed calls,
/// <see cref="OnLateUpdate"/>, end-of-frame routines, destruction (<see cref="OnDisable"/>, <see cref="OnDestroy"/>).
/// The loop only calls the methods a type overrides.
/// </summary>
public abstract class SceneBehaviour : Component
{
    // Slots in the world's per-frame lists; -1 when not listed.
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;
    internal bool Created { get => Is(LifeState.Created); set => Mark(LifeState.Created, value); }

    internal bool Started { get => Is(LifeState.Started); set => Mark(LifeState.Started, value); }

    internal bool Live { get => Is(LifeState.Live); set => Mark(LifeState.Live, value); }

    internal bool StartQueued { get => Is(LifeState.StartQueued); set => Mark(LifeState.StartQueued, value); }

    private bool SwitchedOn { get => !Is(LifeState.Disabled); set => Mark(LifeState.Disabled, !value); }
    internal int RoutineCount;

    // Looked up when the behaviour is made (a load or a copy): the first lookup of a type reflects over it, which
    // would otherwise fall in the frame its first object is switched on.
    internal readonly BehaviourTypeInfo TypeInfo;

    protected SceneBehaviour() => TypeInfo = BehaviourTypeInfo.Of(GetType());

    /// <summary>Whether per-frame calls reach this behaviour. Disabling it does not end its routines.</summary>
    public bool Enabled
    {
        get => SwitchedOn;
        set
        {
            if (SwitchedOn == value) return;
            SwitchedOn = value;
            World.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => SwitchedOn && RawObject is { IsDestroyed: false, IsActiveInHierarchy: true };

    internal bool EnabledFlag => SwitchedOn;

    internal void SetEnabledSilently(bool value) => SwitchedOn = value;

    public Time Time => World.Time;

    public DebugLog Log => World.Log;

    public Rng Rng => World.Rng;

    public Pointer Pointer => World.Pointer;

    public Scene Scene => World.Scene;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Contact contact) { }
    protected internal virtual void OnCollisionExit(Contact contact) { }
    protected internal virtual void OnJointBreak(float force) { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnDrawShapes(IShapeDrawer shapes) { }

    // The delegate of the method last scheduled by name on this behaviour (see DelayedCalls).
    internal Action? ScheduledCall;
    internal System.Reflection.MethodInfo? ScheduledCallMethod;

    /// <summary>Starts a routine on this behaviour; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine in the handle of an earlier one of this behaviour once that one has ended, so a routine
    /// restarted again and again allocates nothing; a handle still in use is left alone and a new one is made.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> routine, Routine? reuse) => World.Routines.Start(this, routine, reuse);

    /// <summary>
    /// A handle of this behaviour that runs nothing yet: made ahead (in <see cref="Component.OnPrepare"/>) and passed
    /// as the reuse of a later <see cref="StartRoutine(IEnumerator{Wait}, Routine?)"/>, so the first start in play
    /// makes no handle.
    /// </summary>
    public Routine PrepareRoutine() => new(this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the public or private parameterless method of that name after a delay in game seconds.</summary>
    public void CallLater(string methodName, float delay) => World.Calls.Schedule(this, methodName, delay, -1f);

    /// <summary>
    /// As <see cref="CallLater(string, float)"/>; with <paramref name="evenWhileInactive"/> the call runs when it falls
    /// due although the object is inactive then, instead of waiting for the object to be active again.
    /// </summary>
    public void CallLater(string methodName, float delay, bool evenWhileInactive) =>
        World.Calls.Schedule(this, methodName, delay, -1f, evenWhileInactive);

    /// <summary>Calls the method after a delay, then every rate seconds.</summary>
    public void CallRepeating(string methodName, float delay, float rate) => World.Calls.Schedule(this, methodName, delay, rate);

    /// <summary>
    /// Looks the named method up and makes its delegate now (in <see cref="Component.OnPrepare"/>, say), so that
    /// the first <see cref="CallLater(string, float)"/> or <see cref="CallRepeating"/> of it in play allocates nothing.
    /// </summary>
    public void PrepareCall(string methodName) => World.Calls.Prepare(this, methodName);

    public void CancelCalls() => World.Calls.Cancel(this, null);

    public void CancelCalls(string methodName) => World.Calls.Cancel(this, methodName);

    public bool IsCalling() => World.Calls.IsPending(this, null);

    public bool IsCalling(string methodName) => World.Calls.IsPending(this, methodName);

    public SceneObject Instantiate(SceneObject template) => World.Instantiate(template);

    public SceneObject Instantiate(SceneObject template, Vec3 position, Quat rotation, Transform? parent = null) =>
        World.Instantiate(template, position, rotation, parent);

    public void Destroy(SceneObject obj, float delay = 0f) => World.Destroy(obj, delay);

    public void Destroy(Component component, float delay = 0f) => World.Destroy(component, delay);
}
