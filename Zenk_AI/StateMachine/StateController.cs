using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>
/// Runs a character's AI graph: every frame the current state's actions and transitions, then, once per
/// entry, the new state's one-shot actions. Holds everything that belongs to one character; the state,
/// action and decision assets are shared.
/// </summary>
public class StateController : SceneBehaviour, ILevelDataCheck
{
    /// <summary>Normalised time from which an awaited animation counts as finished.</summary>
    internal const float AnimEndTime = 0.9f;

    public State? currentstate;
    public State? remainState;
    public SceneObject? Player;
    public Transform? LineCastPosition;
    public Transform? PlayerCenterPosition;
    public Transform? RootOfCharacter;
    public Zenk_Health? Health;
    public Animator? Anim;
    public RigidBody? rb;
    public NavAgent? navMeshAgent;
    public bool TurnActive = true;
    public State? previousState;
    public string previousAnim = "";
    public int nextWayPoint;
    public float stateTimeElapsed;
    [NotLevelData] public FinishAnim[] FinishAnim = [];
    public List<SceneObject> Characters = new();
    private bool aiActive = true;
    public Transform?[] SpawnDirection = [];
    public List<Transform> wayPointList = new();
    public bool TurnPlayer;
    public Vec2 RandomWaitTimer;
    public bool AnimOver;
    public bool OneTimeAnim;
    public MyDecisionEvent StateChange = new();

    // Per-character run-time values; not level data.
    private bool OnceRun;
    private float WaitTimer;
    private float FireTimer;
    private int RandomAnim;
    private float RandomTimer;

    private bool _warnedNoState;

    /// <summary>The current state's asset name, for debug displays; empty without a state.</summary>
    public string CurrentStateName => currentstate?.AssetName ?? "";

    internal bool IsAiActive { get => aiActive; set => aiActive = value; }
    internal bool HasRunOnce => OnceRun;
    internal float CurrentWaitTimer => WaitTimer;
    internal float ShotTimer => FireTimer;
    internal int PickedAnim => RandomAnim;

    internal float RandomWaitElapsed
    {
        get => RandomTimer;
        set => RandomTimer = value;
    }

    // The animator whose finish hooks FinishAnim holds.
    private Animator? _hooksOf;

    // Objects the graph's actions made for this character before play, switched off until an action takes them.
    private readonly List<SceneObject> _spares = new();

    protected override void OnPrepare()
    {
        // Made with the level, so a character first switched on in play makes nothing: its animator's finish hooks
        // and what the actions of every state it can reach make for it.
        CollectFinishHooks();
        foreach (var s in ReachableStates())
        {
            foreach (var a in s.actions) a?.Prepare(this);
            foreach (var a in s.ActionOnce) a?.Prepare(this);
        }
    }

    /// <summary>The states the graph can reach from the current one, each once.</summary>
    private List<State> ReachableStates()
    {
        var seen = new HashSet<State>();
        var order = new List<State>();
        var open = new Stack<State>();
        if (currentstate != null) open.Push(currentstate);
        while (open.Count > 0)
        {
            var s = open.Pop();
            if (!seen.Add(s)) continue;
            order.Add(s);
            foreach (var t in s.transitions)
            {
                if (t?.trueState is { } yes) open.Push(yes);
                if (t?.falseState is { } no) open.Push(no);
            }
        }
        return order;
    }

    /// <summary>
    /// Every reference an action or decision of a reachable state plays with must be given: an enemy that never
    /// walks needs no agent, but one whose patrol walks cannot patrol without one, and would fail every frame.
    /// </summary>
    public void CheckLevelData(LevelDataCheck check)
    {
        if (check.InPrefab) return;
        var reported = new HashSet<string>();
        foreach (var s in ReachableStates())
        {
            var steps = s.actions.Concat(s.ActionOnce).Cast<DataAsset?>().Concat(s.transitions.Select(t => t?.decision));
            foreach (var step in steps)
            {
                var needs = step switch { Action a => a.ControllerNeeds(), Decision d => d.ControllerNeeds(), _ => [] };
                foreach (var name in needs)
                    if (SerializedMember.Find(GetType(), name)?.Get(this) is null && reported.Add(name))
                        check.Error($"StateController needs its {name}: state '{s.AssetName}' plays {step!.GetType().Name}, which uses it", name);
            }
        }
    }

    protected override void OnStart()
    {
        CollectFinishHooks();
        foreach (var hook in FinishAnim) hook.controller = this;
    }

    private void CollectFinishHooks()
    {
        if (Anim is null || ReferenceEquals(Anim, _hooksOf)) return;
        _hooksOf = Anim;
        FinishAnim = Anim.GetHooks<FinishAnim>();
    }

    /// <summary>Keeps an object made by an action's preparation, switched off, until <see cref="TakeSpare"/>.</summary>
    public void KeepSpare(SceneObject spare)
    {
        spare.SetActive(false);
        _spares.Add(spare);
    }

    /// <summary>The object of that name kept by <see cref="KeepSpare"/>, switched on, or null.</summary>
    public SceneObject? TakeSpare(string name)
    {
        for (var i = 0; i < _spares.Count; i++)
        {
            var o = _spares[i];
            if (o.Name != name) continue;
            _spares.RemoveAt(i);
            if (o.IsDestroyed) return null;
            // Where an object made now would be: last of its siblings.
            o.Transform.SetAsLastSibling();
            o.SetActive(true);
            return o;
        }
        return null;
    }

    public bool HasSpare(string name)
    {
        foreach (var o in _spares)
            if (o.Name == name) return true;
        return false;
    }

    protected override void OnUpdate()
    {
        if (!aiActive) return;
        var s = currentstate;
        if (s is null)
        {
            // A graph that led nowhere: nothing to run. Said once, not every frame.
            if (!_warnedNoState)
            {
                _warnedNoState = true;
                Log.Warning($"StateController on '{Object.Path}' has no current state; its AI does nothing.", this);
            }
            return;
        }
        _warnedNoState = false;
        s.UpdateState(this);
        if (!OnceRun)
        {
            // Read again: this frame's transitions may have changed it. A transition into no state leaves
            // the one-shots pending, so a state assigned later still gets its entry actions.
            var entered = currentstate;
            if (entered is null) return;
            entered.DoActionsOnce(this);
            OnceRun = true;
        }
    }

    public void TransitionToState(State? nextState)
    {
        if (ReferenceEquals(nextState, remainState)) return;
        previousState = currentstate;
        currentstate = nextState;
        OnExitState();
    }

    private void OnExitState()
    {
        stateTimeElapsed = 0f;
        OnceRun = false;
        AnimOver = false;
        OneTimeAnim = false;
        Anim?.ResetTrigger(previousAnim);
        WaitTimer = Rng.Range(RandomWaitTimer.X, RandomWaitTimer.Y);
    }

    public bool CheckIfCountDownElapsed(float duration)
    {
        stateTimeElapsed += Time.Delta;
        return duration <= stateTimeElapsed;
    }

    public bool RandomWait()
    {
        if (WaitTimer <= RandomTimer)
        {
            RandomTimer = 0f;
            return true;
        }
        RandomTimer += Time.Delta;
        return false;
    }

    public void TurnPlayerFunc() => TurnPlayer = true;

    public void NotTurnPlayerFunc() => TurnPlayer = false;

    /// <summary>
    /// Fires one trigger picked from AnimName per entry into the state; with FinishAnim, marks AnimOver once
    /// the animation state tagged with the picked name has played 90 % of a pass.
    /// </summary>
    public void AnimController(string[] AnimName, bool FinishAnim, bool DamOver)
    {
        if (!OneTimeAnim)
        {
            var a = Rng.Range(0, AnimName.Length);
            RandomAnim = a;
            var anim = Require(Anim, nameof(Anim));
            anim.SetTrigger(AnimName[a]);
            previousAnim = AnimName[a];
            OneTimeAnim = true;
        }
        if (!FinishAnim) return;
        // The pick may come from another, longer list fired earlier in this state: then no name of this
        // list was picked, and there is nothing of ours to wait for.
        if ((uint)RandomAnim >= (uint)AnimName.Length) return;
        var info = Require(Anim, nameof(Anim)).GetCurrentStateInfo(0);
        if (!info.IsTag(AnimName[RandomAnim])) return;
        if (info.NormalizedTime >= AnimEndTime) AnimOver = true;
    }

    /// <summary>Every FireOffset seconds, a copy of FireObject leaves the first spawn point, pushed toward the player.</summary>
    public void FireSpawner(SceneObject? FireObject, Vec2 FireSpeed, float FireOffset)
    {
        FireTimer += Time.Delta;
        if (FireTimer < FireOffset) return;
        var template = Require(FireObject, nameof(FireObject));
        // Everything the shot needs is checked before the copy is made: a shot that cannot leave would
        // otherwise leave a stray copy behind every frame, since the timer is only reset after a shot.
        if (SpawnDirection.Length == 0) throw new MissingReferenceException($"StateController on '{Object.Path}' has no SpawnDirection");
        var spawn = Require(SpawnDirection[0], "SpawnDirection[0]");
        if (Player is null or { IsDestroyed: true } && template.Get<RigidBody>() != null)
            throw new MissingReferenceException($"StateController on '{Object.Path}' has no Player to shoot at");
        var at = Transform.TransformPoint(spawn.LocalPosition);
        var copy = World.Instantiate(template, at, template.Transform.Rotation);
        var body = copy.Get<RigidBody>();
        if (body != null)
        {
            var f = Rng.Range(FireSpeed.X, FireSpeed.Y);
            var target = Require(Player, nameof(Player)).Transform.Position;
            body.AddForce((target - copy.Transform.Position) * f, ForceMode.Force);
        }
        FireTimer = 0f;
    }

    /// <summary>Whether layer 0 plays the named animation state and has reached 90 % of it.</summary>
    public bool AnimFinish(string CurrentAnimName)
    {
        var info = Require(Anim, nameof(Anim)).GetCurrentStateInfo(0);
        return info.IsName(CurrentAnimName) && info.NormalizedTime >= AnimEndTime;
    }

    protected override void OnDrawShapes(IShapeDrawer shapes)
    {
        if (currentstate is null || Player is null) return;
        shapes.Colour = currentstate.sceneGizmoColor;
        shapes.WireSphere(Transform.Position, 1f);
    }
}
