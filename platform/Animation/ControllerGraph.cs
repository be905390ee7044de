/*
 * Turns the names in an AnimationController into array indices and direct node references. Build
 * takes the parameters first, because conditions and speed parameters look them up, then runs
 * BuildLayer for each layer. There, Collect flattens the machine tree into lists, and only then do
 * Resolve and ResolveDefault bind transitions through Target, which searches those lists. Names
 * that do not resolve are logged: a transition without a target is dropped, one with an unknown
 * parameter is kept but marked Broken. FindParameter and FindState answer lookups by name on the
 * result.
 */
namespace Runner.Platform;

/// <summary>
/// A controller compiled once for all its animators: parameters by index, states and machines numbered per
/// layer, transition targets and condition parameters resolved. Resolution problems are logged once here.
/// </summary>
internal sealed class ControllerGraph
{
    /// <summary>
    /// Tells which reference of a TransitionNode is filled: State, Machine or ExitOf. None is the
    /// value of a node that Target has not matched.
    /// </summary>
    internal enum TargetKind : byte { None, State, Machine, Exit }

    internal struct Condition
    {
        /// <summary>
        /// Index into the graph's Parameters array.
        /// </summary>
        public int Parameter;
        public AnimatorParameterType Type;
        public ConditionMode Mode;
        public float Threshold;
    }

    internal sealed class TransitionNode
    {
        public AnimatorTransition Def = null!;
        public TargetKind Kind;
        public StateNode? State;
        public MachineNode? Machine;
        /// <summary>The machine a transition to "Exit" leaves.</summary>
        public MachineNode? ExitOf;
        public Condition[] Conditions = [];
        /// <summary>Conditions name a missing parameter: the transition never fires.</summary>
        public bool Broken;
    }

    internal sealed class MachineNode
    {
        public AnimatorStateMachine Def = null!;
        public MachineNode? Parent;
        /// <summary>
        /// Position in the layer's Machines array. Parents are numbered before their children.
        /// </summary>
        public int Index;
        public int Depth;
        /// <summary>Dotted path inside the layer, "" for the root.</summary>
        public string Path = "";
        public TransitionNode[] Entry = [];
        public TransitionNode[] Exit = [];
        /// <summary>
        /// Null when the machine has no states or sub-machines of its own, or when its named
        /// default could not be resolved.
        /// </summary>
        public TransitionNode? Default;
    }

    internal sealed class StateNode
    {
        public AnimatorState Def = null!;
        public int Index;
        public MachineNode Machine = null!;
        public string Path = "";
        public string FullPath = "";
        public TransitionNode[] Transitions = [];
        /// <summary>
        /// Index of a float parameter, or -1 when none is named or the named one is missing or of
        /// another type.
        /// </summary>
        public int SpeedParameter = -1;
        /// <summary>Indices into the clip's events, in time order.</summary>
        public int[] EventOrder = [];
    }

    internal sealed class LayerNode
    {
        public int Index;
        public AnimatorLayer Def = null!;
        public StateNode[] States = [];
        public MachineNode[] Machines = [];
        public MachineNode Root = null!;
        public TransitionNode[] Any = [];
    }

    public AnimationController Controller { get; private set; } = null!;
    public AnimatorParameter[] Parameters = [];
    public LayerNode[] Layers = [];
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);

    /// <summary>
    /// Matches case-sensitively and gives -1 for a null or unknown name, so callers must test for a
    /// negative result before indexing Parameters.
    /// </summary>
    public int FindParameter(string name) => name != null && _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    public static ControllerGraph Build(AnimationController controller, DebugLog log)
    {
        var g = new ControllerGraph { Controller = controller };
        g.Parameters = controller.Parameters.ToArray();
        for (var i = 0; i < g.Parameters.Length; i++)
        {
            var p = g.Parameters[i];
            // A duplicate still keeps its slot in Parameters, so indices stay equal to positions
            // in the controller's list; only the lookup by name ignores it.
            if (!g._parameterIndex.TryAdd(p.Name ?? "", i))
                log.Warning($"Animation controller '{controller.AssetName}' has the parameter '{p.Name}' twice; the first one is used.");
        }
        g.Layers = new LayerNode[controller.Layers.Count];
        for (var i = 0; i < g.Layers.Length; i++) g.Layers[i] = g.BuildLayer(i, controller.Layers[i], log);
        return g;
    }

    private LayerNode BuildLayer(int index, AnimatorLayer def, DebugLog log)
    {
        var layer = new LayerNode { Index = index, Def = def };
        var states = new List<StateNode>();
        var machines = new List<MachineNode>();
        // The whole tree is collected before anything is resolved, since a transition may name a
        // state that comes later in the tree. A layer without a state machine gets an empty root,
        // so Root is set either way.
        layer.Root = Collect(def.StateMachine ?? new AnimatorStateMachine(), null, "", def.Name ?? "", states, machines);
        layer.States = states.ToArray();
        layer.Machines = machines.ToArray();

        var where = $"Animation controller '{Controller.AssetName}', layer '{def.Name}'";
        foreach (var s in layer.States)
        {
            s.Transitions = Resolve(layer, s.Machine, s.Def.Transitions, $"{where}, state '{s.Path}'", log);
            if (!string.IsNullOrEmpty(s.Def.SpeedParameter))
            {
                s.SpeedParameter = FindParameter(s.Def.SpeedParameter);
                if (s.SpeedParameter < 0 || Parameters[s.SpeedParameter].Type != AnimatorParameterType.Float)
                {
                    log.Warning($"{where}, state '{s.Path}': speed parameter '{s.Def.SpeedParameter}' is not a float parameter.");
                    s.SpeedParameter = -1;
                }
            }
            var curves = s.Def.Clip?.Curves;
            if (curves != null)
                foreach (var c in curves)
                    if (c?.Keys is { Count: > 1 } keys && !Sorted(keys))
                    {
                        // Level data may list keys in any order; evaluation needs them by time (ties keep their order).
                        var ordered = keys.OrderBy(k => k.Time).ToList();
                        // This reorders the clip's own list, which ClipCurve.Evaluate searches by
                        // halving and so needs sorted. Keys at 0, 2, 1 become 0, 1, 2. The ToList
                        // call must come before the clear, because OrderBy reads its source lazily
                        // and would find it empty.
                        keys.Clear();
                        keys.AddRange(ordered);
                    }
            var events = s.Def.Clip?.Events;
            if (events is { Count: > 0 })
            {
                // Sorts indices instead of the events, leaving the clip's list as it was: events
                // at 0.8 and 0.2 seconds give the order 1, 0.
                var order = new int[events.Count];
                for (var i = 0; i < order.Length; i++) order[i] = i;
                Array.Sort(order, (a, b) => events[a].Time.CompareTo(events[b].Time));
                s.EventOrder = order;
            }
        }
        foreach (var m in layer.Machines)
        {
            var name = m.Path.Length == 0 ? "root machine" : $"machine '{m.Path}'";
            m.Entry = Resolve(layer, m, m.Def.EntryTransitions, $"{where}, entry of {name}", log);
            // Exit targets are looked up from the parent, because leaving a machine lands among
            // the parent's states; "Exit" here therefore leaves the parent in turn. The root has
            // no parent and gets no exit transitions.
            m.Exit = m.Parent is null ? [] : Resolve(layer, m.Parent, m.Def.ExitTransitions, $"{where}, exit of {name}", log);
            m.Default = ResolveDefault(layer, m, where, log);
        }
        // Only the root's list is read; any-state transitions set on a sub-state machine have no
        // effect.
        layer.Any = Resolve(layer, layer.Root, layer.Root.Def.AnyStateTransitions, $"{where}, any state", log);
        return layer;
    }

    private static bool Sorted(List<ClipKey> keys)
    {
        // Equal times count as sorted, so a curve with two keys at one time is not rewritten for
        // that alone.
        for (var i = 1; i < keys.Count; i++)
            if (keys[i].Time < keys[i - 1].Time) return false;
        return true;
    }

    /// <summary>
    /// Walks depth first, adding a machine and its own states before its sub-machines. Each Index
    /// is the list's count just before the add, so it equals the final array position. A state
    /// "Hit" in machine "Combat" of layer "Base" gets the Path "Combat.Hit" and the FullPath
    /// "Base.Combat.Hit"; the root adds nothing to either.
    /// </summary>
    private static MachineNode Collect(AnimatorStateMachine def, MachineNode? parent, string path, string layerName,
        List<StateNode> states, List<MachineNode> machines)
    {
        var m = new MachineNode { Def = def, Parent = parent, Index = machines.Count, Depth = parent is null ? 0 : parent.Depth + 1, Path = path };
        machines.Add(m);
        foreach (var s in def.States)
        {
            if (s is null) continue;
            var p = path.Length == 0 ? s.Name : path + "." + s.Name;
            states.Add(new StateNode { Def = s, Index = states.Count, Machine = m, Path = p, FullPath = layerName + "." + p });
        }
        foreach (var sub in def.StateMachines)
        {
            if (sub is null) continue;
            Collect(sub, m, path.Length == 0 ? sub.Name : path + "." + sub.Name, layerName, states, machines);
        }
        return m;
    }

    private TransitionNode? ResolveDefault(LayerNode layer, MachineNode m, string where, DebugLog log)
    {
        var name = m.Def.DefaultState;
        if (string.IsNullOrEmpty(name))
        {
            // Without a name, the first state directly in this machine wins, then the first direct
            // sub-machine. An empty machine gives null without a log entry.
            foreach (var s in layer.States)
                if (s.Machine == m) return new TransitionNode { Def = new AnimatorTransition(), Kind = TargetKind.State, State = s };
            foreach (var sub in layer.Machines)
                if (sub.Parent == m) return new TransitionNode { Def = new AnimatorTransition(), Kind = TargetKind.Machine, Machine = sub };
            return null;
        }
        var t = new TransitionNode { Def = new AnimatorTransition { To = name } };
        if (!Target(layer, m, name, t))
        {
            log.Error($"{where}: default state '{name}' of {(m.Path.Length == 0 ? "the root machine" : $"machine '{m.Path}'")} does not exist.{Hint(layer, name)}");
            return null;
        }
        return t;
    }

    /// <summary>
    /// Keeps the order of the definitions, leaving out null entries and those whose target is not
    /// found. The context is the machine whose states and sub-machines are searched first, and the
    /// one that "Exit" leaves.
    /// </summary>
    private TransitionNode[] Resolve(LayerNode layer, MachineNode context, List<AnimatorTransition> defs, string where, DebugLog log)
    {
        if (defs.Count == 0) return [];
        var result = new List<TransitionNode>(defs.Count);
        foreach (var d in defs)
        {
            if (d is null) continue;
            var t = new TransitionNode { Def = d };
            if (!Target(layer, context, d.To ?? "", t))
            {
                log.Error($"{where}: transition to '{d.To}', which is neither a state nor a machine.{Hint(layer, d.To ?? "")}");
                continue;
            }
            var conditions = new Condition[d.Conditions.Count];
            for (var i = 0; i < conditions.Length; i++)
            {
                var c = d.Conditions[i];
                var p = FindParameter(c.Parameter);
                if (p < 0)
                {
                    var near = Suggest.Nearest(c.Parameter ?? "", _parameterIndex.Keys);
                    log.Error($"{where}: condition on '{c.Parameter}', which is not a parameter.{(near is null ? "" : $" Did you mean '{near}'?")}");
                    // The skipped slot keeps its zero value, which would read as a condition on
                    // parameter 0, so Broken has to be checked before Conditions. The loop goes on
                    // in order to report every unknown parameter of the transition.
                    t.Broken = true;
                    continue;
                }
                conditions[i] = new Condition { Parameter = p, Type = Parameters[p].Type, Mode = c.Mode, Threshold = c.Threshold };
            }
            t.Conditions = conditions;
            result.Add(t);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Fills the node from the first match, going from nearest to widest: "Exit", states then
    /// machines directly in the context, state paths, machine paths, and last a bare state name
    /// from anywhere in the layer. From inside "Combat", "Hit" means Combat.Hit even if the root
    /// also has a "Hit". On false the node is left untouched.
    /// </summary>
    private static bool Target(LayerNode layer, MachineNode context, string to, TransitionNode t)
    {
        if (to == "Exit")
        {
            t.Kind = TargetKind.Exit;
            t.ExitOf = context;
            return true;
        }
        foreach (var s in layer.States)
            if (s.Machine == context && s.Def.Name == to) { t.Kind = TargetKind.State; t.State = s; return true; }
        foreach (var m in layer.Machines)
            if (m.Parent == context && m.Def.Name == to) { t.Kind = TargetKind.Machine; t.Machine = m; return true; }
        foreach (var s in layer.States)
            if (s.Path == to || s.FullPath == to) { t.Kind = TargetKind.State; t.State = s; return true; }
        foreach (var m in layer.Machines)
            if (m.Path.Length > 0 && m.Path == to) { t.Kind = TargetKind.Machine; t.Machine = m; return true; }
        StateNode? only = null;
        foreach (var s in layer.States)
        {
            if (s.Def.Name != to) continue;
            // A bare name must be unique at this point: with "Combat.Hit" and "Swim.Hit", a
            // transition in the root to "Hit" fails and has to give the path.
            if (only != null) return false;
            only = s;
        }
        if (only is null) return false;
        t.Kind = TargetKind.State;
        t.State = only;
        return true;
    }

    private static string Hint(LayerNode layer, string name)
    {
        var names = new List<string>();
        foreach (var s in layer.States) names.Add(s.Def.Name);
        // The root is left out, as it cannot be the target of a transition.
        foreach (var m in layer.Machines) if (m.Path.Length > 0) names.Add(m.Def.Name);
        var near = Suggest.Nearest(name, names);
        return near is null ? "" : $" Did you mean '{near}'?";
    }

    /// <summary>
    /// Paths win over bare names. Unlike Target, a bare name shared by several states gives the
    /// first one in collection order instead of failing.
    /// </summary>
    public StateNode? FindState(int layer, string name)
    {
        // The unsigned comparison also catches negative layers, since -1 turns into the largest
        // uint.
        if ((uint)layer >= (uint)Layers.Length) return null;
        var l = Layers[layer];
        foreach (var s in l.States) if (s.Path == name || s.FullPath == name) return s;
        foreach (var s in l.States) if (s.Def.Name == name) return s;
        return null;
    }
}
