namespace Runner.Platform;

/// <summary>
/// Plays an <see cref="AnimationController"/> on its object: parameter values, the current state of every
/// layer, transitions, the clip's pose and events, and this animator's own copies of the state hooks.
/// Evaluated once per frame by the <see cref="AnimatorService"/>, after the late calls, while enabled and active.
/// </summary>
public sealed partial class Animator : SceneBehaviour, ILevelDataCheck
{
    public AnimationController? Controller;

    /// <summary>Multiplies the time of every layer.</summary>
    public float Speed = 1f;

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool UnscaledTime;

    /// <summary>
    /// Evaluated on one frame in this many, with the time of the frames between: for what only looks alive from
    /// afar (a little person far down the road), which then costs a fraction of the frame. Events and transitions
    /// still come in order, a few frames late at most.
    /// </summary>
    [LevelRange(1, 60)] public int EvaluateEvery = 1;

    private float _heldTime;

    // On or under an object that is only drawn: it is evaluated only where frames are drawn, and posed only in sight.
    private bool _drawnOnly;

    /// <summary>
    /// Set by what knows where the camera looks: while true, an animator of a drawn-only object keeps its states,
    /// times and events but does not pose its object, which nobody would see.
    /// </summary>
    public bool OutOfSight { get; set; }

    internal int ServiceSlot = -1;

    // The service it is registered with, while it is.
    internal AnimatorService? Service;

    private ControllerGraph? _graph;
    private AnimationController? _builtFor;
    private LayerState[] _layers = [];
    private float[] _floats = [];
    private float[] _floatVelocity = [];
    private int[] _ints = [];
    private bool[] _bools = [];
    private HashSet<string>? _warned;

    // The runtime for the controller, and the service that evaluates it, are made with the level (or the copy),
    // not in the frame of play where the animator is first switched on.
    protected internal override void OnPrepare()
    {
        World.GetService<AnimatorService>();
        _ = Built;
    }

    protected internal override void OnEnable()
    {
        _drawnOnly = false;
        for (var t = Transform; t != null && !_drawnOnly; t = t.Parent) _drawnOnly = t.Object.Get<IDrawnOnly>() != null;
        World.GetService<AnimatorService>().Register(this);
    }


    protected internal override void OnDisable() => World.FindService<AnimatorService>()?.Unregister(this);

    protected internal override void OnDestroy() => World.FindService<AnimatorService>()?.Unregister(this);

    public int LayerCount => Built ? _layers.Length : 0;

    /// <summary>Name of layer 0's current state ("" when it plays none).</summary>
    public string CurrentStateName => GetCurrentStateInfo(0).Name;

    public string CurrentStateTag => GetCurrentStateInfo(0).Tag;

    public float NormalizedTime => GetCurrentStateInfo(0).NormalizedTime;

    // ---- parameters ----

    public void SetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) _bools[i] = true;
    }

    public void ResetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) _bools[i] = false;
    }

    /// <summary>Whether the trigger is set and not yet used by a transition.</summary>
    public bool GetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        return i >= 0 && _bools[i];
    }

    public void SetFloat(string name, float value)
    {
        var i = Parameter(name, AnimatorParameterType.Float);
        if (i >= 0) _floats[i] = value;
    }

    /// <summary>Moves the float toward value, reaching it in about dampTime seconds; call once per frame with the frame time.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        var i = Parameter(name, AnimatorParameterType.Float);
        if (i < 0) return;
        if (dampTime <= 0f) { _floats[i] = value; _floatVelocity[i] = 0f; return; }
        _floats[i] = MathX.SmoothDamp(_floats[i], value, ref _floatVelocity[i], dampTime, deltaTime);
    }

    public float GetFloat(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        var i = Parameter(name, AnimatorParameterType.Int);
        if (i >= 0) _ints[i] = value;
    }

    public int GetInteger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        var i = Parameter(name, AnimatorParameterType.Bool);
        if (i >= 0) _bools[i] = value;
    }

    public bool GetBool(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    public bool HasParameter(string name, AnimatorParameterType type) =>
        Built && _graph!.FindParameter(name) is var i and >= 0 && _graph.Parameters[i].Type == type;

    /// <summary>
    /// The parameter's index, or -1. A name the controller lacks (or of another kind) is ignored with one
    /// warning per name for this animator; the empty name is ignored silently (it stands for "none").
    /// </summary>
    private int Parameter(string name, AnimatorParameterType type)
    {
        if (!Built || string.IsNullOrEmpty(name)) return -1;
        var i = _graph!.FindParameter(name);
        if (i >= 0 && _graph.Parameters[i].Type == type) return i;
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(name))
        {
            var what = i >= 0 ? $"is a {_graph.Parameters[i].Type} parameter, not a {type}" : $"has no {type} parameter";
            Log.Warning($"Animator on '{Object.Path}': controller '{Controller!.AssetName}' {what} named '{name}'.", this);
        }
        return -1;
    }

    // ---- states ----

    public AnimatorStateInfo GetCurrentStateInfo(int layerIndex)
    {
        if (!Built || (uint)layerIndex >= (uint)_layers.Length) return default;
        var l = _layers[layerIndex];
        return Info(l.Current, l.Time);
    }

    /// <summary>The state being blended in, while a transition with a blend time runs; else an invalid info.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layerIndex)
    {
        if (!Built || (uint)layerIndex >= (uint)_layers.Length) return default;
        var l = _layers[layerIndex];
        return Info(l.Next, l.NextTime);
    }

    public bool IsInTransition(int layerIndex) =>
        Built && (uint)layerIndex < (uint)_layers.Length && _layers[layerIndex].Next != null;

    /// <summary>Switches the layer to the state (by name or dotted path) at once, ending any blend, with the usual hook calls.</summary>
    public void Play(string stateName, int layerIndex = 0, float normalizedTime = 0f)
    {
        if (!Built || (uint)layerIndex >= (uint)_layers.Length) return;
        var target = _graph!.FindState(layerIndex, stateName);
        if (target is null)
        {
            _warned ??= new HashSet<string>(StringComparer.Ordinal);
            if (_warned.Add("state:" + stateName))
                Log.Warning($"Animator on '{Object.Path}': controller '{Controller!.AssetName}' has no state '{stateName}' in layer {layerIndex}.", this);
            return;
        }
        var l = _layers[layerIndex];
        l.Started = true;
        if (l.Next != null) FinishBlend(l);
        SwitchTo(l, l.Current, target);
        l.Time = l.PrevTime = normalizedTime * target.Def.Length;
    }

    /// <summary>This animator's copies of the hooks of type T, from every state and sub-state machine.</summary>
    public void GetHooks<T>(List<T> results) where T : class
    {
        if (!Built) return;
        foreach (var l in _layers)
        {
            foreach (var hooks in l.MachineHooks)
                foreach (var h in hooks) if (h is T t) results.Add(t);
            foreach (var hooks in l.StateHooks)
                foreach (var h in hooks) if (h is T t) results.Add(t);
        }
    }

    public T[] GetHooks<T>() where T : class
    {
        var list = new List<T>();
        GetHooks(list);
        return list.ToArray();
    }

    /// <summary>This animator's first copy of a hook of type T, or null.</summary>
    public T? GetHook<T>() where T : class
    {
        if (!Built) return null;
        foreach (var l in _layers)
        {
            foreach (var hooks in l.MachineHooks)
                foreach (var h in hooks) if (h is T t) return t;
            foreach (var hooks in l.StateHooks)
                foreach (var h in hooks) if (h is T t) return t;
        }
        return null;
    }

    // ---- building ----

    /// <summary>True once the runtime for the current controller exists (built on first use).</summary>
    private bool Built
    {
        get
        {
            if (Controller is null) return false;
            if (!ReferenceEquals(Controller, _builtFor)) Build();
            return _graph != null;
        }
    }

    private void Build()
    {
        _builtFor = Controller;
        _graph = Controller!.GetGraph(Log);
        var ps = _graph.Parameters;
        _floats = new float[ps.Length];
        _floatVelocity = new float[ps.Length];
        _ints = new int[ps.Length];
        _bools = new bool[ps.Length];
        for (var i = 0; i < ps.Length; i++)
        {
            _floats[i] = ps[i].DefaultFloat;
            _ints[i] = ps[i].DefaultInt;
            _bools[i] = ps[i].Type == AnimatorParameterType.Bool && ps[i].DefaultBool;
        }
        _slots.Clear();
        _layers = new LayerState[_graph.Layers.Length];
        for (var i = 0; i < _layers.Length; i++) _layers[i] = BuildLayer(_graph.Layers[i]);
    }

    private LayerState BuildLayer(ControllerGraph.LayerNode node)
    {
        var l = new LayerState { Node = node };
        l.StateHooks = new StateHook[node.States.Length][];
        l.Bindings = new CurveBinding[node.States.Length][];
        l.Receivers = new EventReceivers?[node.States.Length][];
        for (var i = 0; i < node.States.Length; i++)
        {
            var def = node.States[i].Def;
            l.StateHooks[i] = CopyHooks(def.Hooks);
            l.Bindings[i] = BindCurves(def);
            // Receivers are looked up here, once, rather than at a state's first event, which may come late in a
            // level's steady frames.
            var events = def.Clip?.Events;
            l.Receivers[i] = new EventReceivers?[events?.Count ?? 0];
            for (var k = 0; k < l.Receivers[i].Length; k++) l.Receivers[i][k] = FindReceivers(events![k]);
        }
        l.MachineHooks = new StateHook[node.Machines.Length][];
        for (var i = 0; i < node.Machines.Length; i++) l.MachineHooks[i] = CopyHooks(node.Machines[i].Def.Hooks);
        return l;
    }

    private StateHook[] CopyHooks(List<StateHook> templates)
    {
        if (templates is null || templates.Count == 0) return [];
        var copies = new List<StateHook>(templates.Count);
        foreach (var t in templates)
        {
            if (t is null) continue;
            var copy = t.CreateCopy();
            copy.Animator = this;
            copies.Add(copy);
        }
        return copies.ToArray();
    }

    private sealed class LayerState
    {
        public ControllerGraph.LayerNode Node = null!;
        public ControllerGraph.StateNode? Current, Next;
        public float Time, PrevTime, NextTime, PrevNextTime;
        public float BlendElapsed, BlendDuration;
        public bool Started;
        public StateHook[][] StateHooks = [];
        public StateHook[][] MachineHooks = [];
        public CurveBinding[][] Bindings = [];
        public EventReceivers?[][] Receivers = [];
    }
}
