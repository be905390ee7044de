/*
 * Runs every layer of a controller in one pass: Evaluate works out the time step and puts a new
 * layer into its first state, then Advance moves the clocks, fires clip events, ends a due blend,
 * tests transitions and calls the update hooks. A transition that passes goes through Fire, which
 * spends its triggers, resolves its target down to a single state, and switches at once or starts
 * a blend. Next is set only while a blend runs, and no transition is tested until it is null
 * again. The layers share the parameter arrays, so a trigger spent by one layer is gone for the
 * layers after it.
 */
using static Runner.Platform.ControllerGraph;

namespace Runner.Platform;

// The per-frame state machine: advancing time, clip events, transitions and hook calls.
public sealed partial class Animator
{
    /// <summary>
    /// Entries and exits can lead from machine to machine in a circle; past this depth the search
    /// gives null instead of recursing without end.
    /// </summary>
    private const int MaxResolveDepth = 32;

    private enum HookCall { Enter, Update, Exit }

    internal void Evaluate()
    {
        if (!Built) return;
        // Only a look, and nothing draws: not worked out at all (its state is where Play put it).
        if (_drawnOnly && !World.Drawn) return;
        var time = World.Time;
        var dt = (UnscaledTime ? time.UnscaledDelta : time.FrameDelta) * Speed;
        // A bad or negative step becomes zero, but the pass still runs, so transitions that depend
        // only on parameters still fire while Speed is 0.
        if (float.IsNaN(dt) || dt < 0f) dt = 0f;
        if (EvaluateEvery > 1)
        {
            // Spread over the frames by slot, so animators sharing an interval do not all land on one frame.
            _heldTime += dt;
            // With EvaluateEvery 4 and slot 1 this passes on frames 3, 7, 11, and dt is then the
            // sum of the held frames. The slot can change when the service compacts its list; the
            // sum keeps the time right even if the gap varies.
            if ((time.FrameCount + ServiceSlot) % EvaluateEvery != 0) return;
            dt = _heldTime;
        }
        _heldTime = 0f;
        for (var i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            if (!l.Started)
            {
                // Play sets this too, so a state chosen before the first pass is not replaced by
                // the default one. It stays set when no state is found, and the layer then idles
                // until Play gives it one.
                l.Started = true;
                var first = EnterMachine(l, l.Node.Root, 0);
                if (first != null) SwitchTo(l, null, first);
            }
            if (l.Current is null) continue;
            Advance(l, dt);
        }
        if (OutOfSight && _drawnOnly) return;
        // A look's pose is read only by what draws it: where the drawing asks to write it itself, it waits for that.
        if (_drawnOnly && Service is { PosesWhenDrawn: true } service) service.PoseLater(this);
        else ApplyPose();
    }

    private void Advance(LayerState l, float dt)
    {
        var cur = l.Current!;
        // PrevTime to Time is the span this step covers; the looping exit-time test needs both
        // ends.
        l.PrevTime = l.Time;
        l.Time += dt * StateSpeed(cur);
        var next = l.Next;
        if (next != null)
        {
            l.PrevNextTime = l.NextTime;
            l.NextTime += dt * StateSpeed(next);
            l.BlendElapsed += dt;
        }
        FireEvents(l, cur, l.PrevTime, l.Time);
        // Code run by the first call may call Play, which ends the blend; the captured next is
        // then stale and is passed over.
        if (next != null && l.Next == next) FireEvents(l, next, l.PrevNextTime, l.NextTime);

        // Ending the blend before testing transitions lets the state that has just taken over
        // leave in the same pass.
        if (l.Next != null && l.BlendElapsed >= l.BlendDuration) FinishBlend(l);
        if (l.Next is null && l.Current != null) CheckTransitions(l);

        // Runs after the transitions, so a state entered in this pass gets its enter call and then
        // an update at time 0. Current and Next are read afresh because a hook can change them.
        if (l.Current != null) CallStateHooks(HookCall.Update, l, l.Current, l.Time);
        if (l.Next != null) CallStateHooks(HookCall.Update, l, l.Next, l.NextTime);
    }

    /// <summary>
    /// Leaves out the animator's own Speed, which dt already contains; Info multiplies it in for
    /// reporting only.
    /// </summary>
    private float StateSpeed(StateNode s) =>
        s.Def.Speed * (s.SpeedParameter >= 0 ? _floats[s.SpeedParameter] : 1f);

    private AnimatorStateInfo Info(StateNode? s, float time) =>
        s is null ? default : new AnimatorStateInfo(s.Def, s.FullPath, time, StateSpeed(s) * Speed);

    // ---- transitions ----

    private void CheckTransitions(LayerState l)
    {
        // List order is priority: the layer's any-state transitions come before the state's own,
        // and the first that passes ends the search, even if its target resolves to nothing.
        var cur = l.Current!;
        var any = l.Node.Any;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.Kind == TargetKind.State && t.State == cur && !t.Def.CanTransitionToSelf) continue;
            if (Passes(l, t)) { Fire(l, t); return; }
        }
        var own = cur.Transitions;
        for (var i = 0; i < own.Length; i++)
        {
            if (Passes(l, own[i])) { Fire(l, own[i]); return; }
        }
    }

    private bool Passes(LayerState l, TransitionNode t)
    {
        if (t.Broken) return false;
        var def = t.Def;
        // An empty condition list would count as met, so without an exit time such a transition
        // would fire at once; it is treated as never passing.
        if (t.Conditions.Length == 0 && !def.HasExitTime) return false;
        if (def.HasExitTime && !ExitTimeReached(l, def.ExitTime)) return false;
        return ConditionsHold(t);
    }

    private static bool ExitTimeReached(LayerState l, float exitTime)
    {
        var s = l.Current!.Def;
        // A state without length counts as played through at once, as its normalised time reports.
        if (s.Length <= 0f) return exitTime <= 1f;
        var length = s.Length;
        var now = l.Time / length;
        if (!s.Loop || exitTime >= 1f) return now >= exitTime;
        // Below 1 on a looping state: the moment of every pass at which the exit time is crossed.
        var before = l.PrevTime / length;
        // With length 2 and exit time 0.75, a step from 3.4 to 3.6 s goes from 1.7 to 1.8 passes:
        // floor(1.05) = 1 exceeds floor(0.95) = 0, so it passes. The next step does not, so
        // conditions unmet at the crossing wait for the next loop.
        return MathF.Floor(now - exitTime) > MathF.Floor(before - exitTime);
    }

    private bool ConditionsHold(TransitionNode t)
    {
        var cs = t.Conditions;
        for (var i = 0; i < cs.Length; i++)
            if (!Holds(in cs[i])) return false;
        return true;
    }

    /// <summary>
    /// A mode that does not fit the parameter's type gives false. Ints are compared with a float
    /// threshold: against 2.5, Greater holds from 3 up and EqualTo never does.
    /// </summary>
    private bool Holds(in Condition c)
    {
        switch (c.Type)
        {
            case AnimatorParameterType.Trigger:
            case AnimatorParameterType.Bool:
                var b = _bools[c.Parameter];
                return c.Mode switch { ConditionMode.If => b, ConditionMode.IfNot => !b, _ => false };
            case AnimatorParameterType.Float:
                var f = _floats[c.Parameter];
                return c.Mode switch { ConditionMode.Greater => f > c.Threshold, ConditionMode.Less => f < c.Threshold, _ => false };
            default:
                var n = _ints[c.Parameter];
                return c.Mode switch
                {
                    ConditionMode.Greater => n > c.Threshold,
                    ConditionMode.Less => n < c.Threshold,
                    ConditionMode.EqualTo => n == c.Threshold,
                    ConditionMode.NotEqualTo => n != c.Threshold,
                    _ => false,
                };
        }
    }

    private void Consume(TransitionNode t)
    {
        var cs = t.Conditions;
        for (var i = 0; i < cs.Length; i++)
            if (cs[i].Type == AnimatorParameterType.Trigger) _bools[cs[i].Parameter] = false;
    }

    private void Fire(LayerState l, TransitionNode t)
    {
        // Spent before the target is resolved, so an entry or exit condition on the same trigger
        // no longer sees it set. The triggers stay spent even when no target is found.
        Consume(t);
        var target = Resolve(l, t, 0);
        if (target is null) return;
        if (t.Def.Duration > 0f) BeginBlend(l, target, t.Def.Duration);
        else SwitchTo(l, l.Current, target);
    }

    private StateNode? Resolve(LayerState l, TransitionNode t, int depth) => t.Kind switch
    {
        TargetKind.State => t.State,
        TargetKind.Machine => EnterMachine(l, t.Machine!, depth + 1),
        TargetKind.Exit => LeaveMachine(l, t.ExitOf!, depth + 1),
        _ => null,
    };

    private StateNode? EnterMachine(LayerState l, MachineNode m, int depth)
    {
        if (depth > MaxResolveDepth) return null;
        foreach (var e in m.Entry)
        {
            // Entries without conditions are skipped; the machine's default covers that case. Exit
            // times are not looked at here.
            if (e.Broken || e.Conditions.Length == 0 || !ConditionsHold(e)) continue;
            Consume(e);
            return Resolve(l, e, depth);
        }
        return m.Default is null ? null : Resolve(l, m.Default, depth);
    }

    private StateNode? LeaveMachine(LayerState l, MachineNode m, int depth)
    {
        if (depth > MaxResolveDepth) return null;
        // The root has nothing to leave to, so exiting it enters it again.
        if (m.Parent is null) return EnterMachine(l, m, depth);
        foreach (var x in m.Exit)
        {
            if (x.Broken || x.Conditions.Length == 0 || !ConditionsHold(x)) continue;
            Consume(x);
            return Resolve(l, x, depth);
        }
        // With no matching exit, the parent is entered afresh through its own entries or default.
        return EnterMachine(l, m.Parent, depth);
    }

    // ---- switching, with hook calls ----

    /// <summary>Instant switch: the old state's exit, machines left (innermost first), machines entered (outermost first), the new state's enter.</summary>
    private void SwitchTo(LayerState l, StateNode? from, StateNode to)
    {
        // Going from Root/A/B to Root/A/C gives A: B is left, C is entered, and A hears neither.
        // Callers make sure no blend is running, since Next is not touched here.
        var common = from is null ? l.Node.Root : CommonMachine(from.Machine, to.Machine);
        if (from != null)
        {
            CallStateHooks(HookCall.Exit, l, from, l.Time);
            ExitMachines(l, from.Machine, common);
        }
        // Changed between the exit and enter calls, so a hook that asks for the current state sees
        // the old one while leaving and the new one while entering.
        l.Current = to;
        l.Time = l.PrevTime = 0f;
        EnterMachines(l, to.Machine, common);
        CallStateHooks(HookCall.Enter, l, to, 0f);
    }

    /// <summary>Blended switch: machines entered and the new state's enter now; the old state's exit when the blend ends.</summary>
    private void BeginBlend(LayerState l, StateNode to, float duration)
    {
        var common = CommonMachine(l.Current!.Machine, to.Machine);
        l.Next = to;
        l.NextTime = l.PrevNextTime = 0f;
        l.BlendElapsed = 0f;
        l.BlendDuration = duration;
        EnterMachines(l, to.Machine, common);
        CallStateHooks(HookCall.Enter, l, to, 0f);
    }

    private void FinishBlend(LayerState l)
    {
        var old = l.Current!;
        var oldTime = l.Time;
        var next = l.Next!;
        l.Current = next;
        l.Time = l.NextTime;
        // Carries over the incoming state's last step, so an exit time crossed during it still
        // counts in the transition test that follows.
        l.PrevTime = l.PrevNextTime;
        l.Next = null;
        CallStateHooks(HookCall.Exit, l, old, oldTime);
        ExitMachines(l, old.Machine, CommonMachine(old.Machine, next.Machine));
    }

    /// <summary>
    /// Levels the two depths, then climbs in step until both meet. Both machines must belong to the
    /// same layer's tree, or the climb runs past the root.
    /// </summary>
    private static MachineNode CommonMachine(MachineNode a, MachineNode b)
    {
        while (a.Depth > b.Depth) a = a.Parent!;
        while (b.Depth > a.Depth) b = b.Parent!;
        while (a != b)
        {
            a = a.Parent!;
            b = b.Parent!;
        }
        return a;
    }

    private void ExitMachines(LayerState l, MachineNode from, MachineNode common)
    {
        for (var m = from; m != common && m.Parent != null; m = m.Parent)
        {
            var hooks = l.MachineHooks[m.Index];
            for (var i = 0; i < hooks.Length; i++)
            {
                // Caught hook by hook, so one that throws neither silences the others nor leaves
                // the switch half done.
                try { hooks[i].OnStateMachineExit(this, m.Path, l.Node.Index); }
                catch (Exception e) { Log.Exception(e, this, $"{hooks[i].GetType().Name}.OnStateMachineExit"); }
            }
        }
    }

    private void EnterMachines(LayerState l, MachineNode to, MachineNode common)
    {
        // Recursing before calling gives the outermost-first order. The root gets no machine enter
        // or exit call.
        if (to == common || to.Parent is null) return;
        EnterMachines(l, to.Parent, common);
        var hooks = l.MachineHooks[to.Index];
        for (var i = 0; i < hooks.Length; i++)
        {
            try { hooks[i].OnStateMachineEnter(this, to.Path, l.Node.Index); }
            catch (Exception e) { Log.Exception(e, this, $"{hooks[i].GetType().Name}.OnStateMachineEnter"); }
        }
    }

    /// <summary>The state call to the hooks of its enclosing machines (outermost first), then to its own.</summary>
    private void CallStateHooks(HookCall call, LayerState l, StateNode s, float time)
    {
        var info = Info(s, time);
        CallMachineStateHooks(call, l, s.Machine, info);
        CallHooks(call, l.StateHooks[s.Index], info, l.Node.Index);
    }

    private void CallMachineStateHooks(HookCall call, LayerState l, MachineNode m, in AnimatorStateInfo info)
    {
        // Unlike the machine enter and exit calls, this includes the root, so its hooks hear of
        // every state in the layer.
        if (m.Parent != null) CallMachineStateHooks(call, l, m.Parent, info);
        CallHooks(call, l.MachineHooks[m.Index], info, l.Node.Index);
    }

    private void CallHooks(HookCall call, StateHook[] hooks, in AnimatorStateInfo info, int layer)
    {
        for (var i = 0; i < hooks.Length; i++)
        {
            var h = hooks[i];
            try
            {
                switch (call)
                {
                    case HookCall.Enter: h.OnStateEnter(this, info, layer); break;
                    case HookCall.Update: h.OnStateUpdate(this, info, layer); break;
                    default: h.OnStateExit(this, info, layer); break;
                }
            }
            catch (Exception e)
            {
                // The enum member's name completes the method name in the log, such as
                // OnStateEnter, so renaming a member changes that text.
                Log.Exception(e, this, $"{h.GetType().Name}.OnState{call}");
            }
        }
    }
}
