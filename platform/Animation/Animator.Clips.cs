/*
 * Turns the clips of the playing states into values on transforms and materials, and into calls on
 * the object's behaviours. BindCurves resolves a state's curves to indexes into the shared slot
 * list, so it has to run before ApplyPose can play that state. ApplyPose then mixes the layers'
 * states into the slots and writes each touched slot out once. FireEvents picks the events inside
 * a time window and Raise calls their receivers. The level data check uses the same receiver
 * search, so it accepts what Raise would be able to call.
 */
using System.Reflection;
using static Runner.Platform.ControllerGraph;

namespace Runner.Platform;

// Clips: curve bindings to transforms and materials, the pose written each frame, and clip events.
public sealed partial class Animator
{
    /// <summary>
    /// Bindings of all layers hold indexes into this list, so entries may be appended but not
    /// removed or reordered while bindings exist.
    /// </summary>
    private readonly List<PoseSlot> _slots = new();
    /// <summary>
    /// Number of the current ApplyPose pass. A slot with another stamp still holds values of an
    /// earlier pass and must go through Load before anything is mixed into it.
    /// </summary>
    private int _stamp;

    private struct CurveBinding
    {
        public ClipCurve Curve;
        public int Slot;
        public AnimatedProperty Property;
    }

    /// <summary>
    /// The working values of one target during a pass. States and layers that animate the same
    /// target share the slot, which is what lets them blend.
    /// </summary>
    private sealed class PoseSlot
    {
        public Transform? Transform;
        public IAnimatedMaterial? Material;
        public string Name = "";
        public Vec3 Position, Euler, Scale;
        public float Value;
        public int Stamp;
        /// <summary>
        /// Bits for the groups touched this pass: 1 position, 2 rotation, 4 scale, 8 material
        /// value. A slot animated only in PositionX ends with 1, so its rotation and scale are not
        /// written back.
        /// </summary>
        public byte Written;
        public bool HasLastRotation;
        public Quat LastRotation;
        public Vec3 LastEuler;
    }

    /// <summary>
    /// Calls and Owners run in parallel: the delegate at an index belongs to the behaviour at the
    /// same index.
    /// </summary>
    private sealed class EventReceivers
    {
        public Delegate[] Calls = [];
        public SceneBehaviour[] Owners = [];
        public bool Warned;
    }

    /// <summary>
    /// Resolves a state's curves to slots. Null curves and those without a target are left out, the
    /// latter with a warning, so an index in the result need not match the index in the clip.
    /// </summary>
    private CurveBinding[] BindCurves(AnimatorState def)
    {
        var curves = def.Clip?.Curves;
        if (curves is null || curves.Count == 0) return [];
        var result = new List<CurveBinding>(curves.Count);
        foreach (var c in curves)
        {
            if (c is null) continue;
            // An empty path means the animator's own object; other paths are looked up from its
            // transform.
            var target = string.IsNullOrEmpty(c.Path) ? Transform : Transform.Find(c.Path);
            if (target is null)
            {
                Log.Warning($"Animator on '{Object.Path}': state '{def.Name}' animates '{c.Path}', which is not a child of the object.", this);
                continue;
            }
            int slot;
            if (c.Property == AnimatedProperty.MaterialValue)
            {
                var material = target.Object.Get<IAnimatedMaterial>();
                if (material is null)
                {
                    Log.Warning($"Animator on '{Object.Path}': state '{def.Name}' animates the material value '{c.Name}' of '{target.Object.Path}', which has no animated material.", this);
                    continue;
                }
                // The value's name is part of the key, so two values of one material get two
                // slots, while all transform curves of an object share one.
                slot = SlotFor(target, material, c.Name ?? "");
            }
            else slot = SlotFor(target, null, "");
            result.Add(new CurveBinding { Curve = c, Slot = slot, Property = c.Property });
        }
        return result.ToArray();
    }

    /// <summary>
    /// Returns the slot that already has this target, material and name, or appends one. A second
    /// slot for the same target would overwrite the first instead of blending with it.
    /// </summary>
    private int SlotFor(Transform t, IAnimatedMaterial? material, string name)
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            if (s.Transform == t && s.Material == material && s.Name == name) return i;
        }
        _slots.Add(new PoseSlot { Transform = t, Material = material, Name = name });
        return _slots.Count - 1;
    }

    /// <summary>
    /// Mixes first and writes afterwards, so a target is set once a pass however many states drive
    /// it. Layers apply in order, each over the result so far: 10 from a full layer, then 20 at
    /// weight 0.5, gives 15.
    /// </summary>
    internal void ApplyPose()
    {
        if (_slots.Count == 0) return;
        _stamp++;
        for (var i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            var weight = MathX.Clamp01(l.Node.Def.Weight);
            if (weight <= 0f || l.Current is null) continue;
            ApplyState(l, l.Current, l.Time, weight);
            if (l.Next != null)
            {
                // The next state is mixed over the current one. At 0.1 s of a 0.4 s blend the
                // share is 0.25, so 10 and 20 give 12.5 on a full layer. A duration of zero counts
                // as finished, which also avoids dividing by it.
                var blend = l.BlendDuration > 0f ? MathX.Clamp01(l.BlendElapsed / l.BlendDuration) : 1f;
                ApplyState(l, l.Next, l.NextTime, weight * blend);
            }
        }
        for (var i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            // No state touched this slot in the current pass, so its target is left as it is.
            if (s.Stamp != _stamp) continue;
            if (s.Material != null)
            {
                s.Material.SetAnimatedValue(s.Name, s.Value);
                continue;
            }
            var t = s.Transform!;
            if (t.Object.IsDestroyed) continue;
            if ((s.Written & 1) != 0) t.LocalPosition = s.Position;
            if ((s.Written & 2) != 0)
            {
                t.LocalRotation = MathX.Euler(s.Euler);
                // Read back from the transform, because Load compares this with what the transform
                // returns next time.
                s.LastRotation = t.LocalRotation;
                s.LastEuler = s.Euler;
                s.HasLastRotation = true;
            }
            if ((s.Written & 4) != 0) t.LocalScale = s.Scale;
        }
    }

    private void ApplyState(LayerState l, StateNode state, float time, float weight)
    {
        var bindings = l.Bindings[state.Index];
        if (bindings.Length == 0) return;
        var def = state.Def;
        float t;
        if (def.Length <= 0f) t = 0f;
        else if (def.Loop) t = time - MathF.Floor(time / def.Length) * def.Length;
        else t = MathF.Min(time, def.Length);
        for (var i = 0; i < bindings.Length; i++)
        {
            ref readonly var b = ref bindings[i];
            var v = b.Curve.Evaluate(t);
            var s = _slots[b.Slot];
            // Only the first curve to reach a slot in a pass loads it; loading again would discard
            // what earlier states and layers mixed in.
            if (s.Stamp != _stamp) Load(s);
            switch (b.Property)
            {
                case AnimatedProperty.PositionX: s.Position.X = Mix(s.Position.X, v, weight); s.Written |= 1; break;
                case AnimatedProperty.PositionY: s.Position.Y = Mix(s.Position.Y, v, weight); s.Written |= 1; break;
                case AnimatedProperty.PositionZ: s.Position.Z = Mix(s.Position.Z, v, weight); s.Written |= 1; break;
                case AnimatedProperty.RotationX: s.Euler.X = Mix(s.Euler.X, v, weight); s.Written |= 2; break;
                case AnimatedProperty.RotationY: s.Euler.Y = Mix(s.Euler.Y, v, weight); s.Written |= 2; break;
                case AnimatedProperty.RotationZ: s.Euler.Z = Mix(s.Euler.Z, v, weight); s.Written |= 2; break;
                case AnimatedProperty.ScaleX: s.Scale.X = Mix(s.Scale.X, v, weight); s.Written |= 4; break;
                case AnimatedProperty.ScaleY: s.Scale.Y = Mix(s.Scale.Y, v, weight); s.Written |= 4; break;
                case AnimatedProperty.ScaleZ: s.Scale.Z = Mix(s.Scale.Z, v, weight); s.Written |= 4; break;
                case AnimatedProperty.MaterialValue: s.Value = Mix(s.Value, v, weight); s.Written |= 8; break;
            }
        }
    }

    /// <summary>
    /// Full weight returns the target value itself, so no rounding from the interpolation gets in.
    /// </summary>
    private static float Mix(float from, float to, float weight) => weight >= 1f ? to : from + (to - from) * weight;

    /// <summary>Starts the frame's values from what the object has now, so unanimated components keep theirs.</summary>
    private void Load(PoseSlot s)
    {
        s.Stamp = _stamp;
        s.Written = 0;
        if (s.Material != null) return;
        var t = s.Transform!;
        s.Position = t.LocalPosition;
        s.Scale = t.LocalScale;
        var q = t.LocalRotation;
        // Reuse the angles written last frame while nobody else turned the object: reading angles back is lossy.
        s.Euler = s.HasLastRotation && q == s.LastRotation ? s.LastEuler : MathX.ToEuler(q);
    }

    // ---- clip events ----

    private void FireEvents(LayerState l, StateNode state, float from, float to)
    {
        // The window includes from and excludes to, so an event on the border of two adjoining
        // windows is raised once. An empty order returns before the clip is read.
        var order = state.EventOrder;
        if (order.Length == 0 || !(to > from)) return;
        var def = state.Def;
        var events = def.Clip.Events;
        var length = def.Length;
        if (def.Loop && length > 0f)
        {
            // Times here keep counting across loops. With length 2 and an event at 0.5, the window
            // 2.3 to 2.6 lies in pass 1, where the event falls at 2.5 and is raised.
            var first = (int)MathF.Floor(from / length);
            var last = (int)MathF.Floor(to / length);
            // A very short loop over a long frame: only the latest passes' events are worth raising.
            if (last - first > 64) first = last - 64;
            for (var pass = first; pass <= last; pass++)
                for (var i = 0; i < order.Length; i++)
                {
                    var at = pass * length + MathX.Clamp(events[order[i]].Time, 0f, length);
                    if (at >= from && at < to) Raise(l, state, order[i]);
                    // A receiver may have changed the layer's state; once this state is neither
                    // current nor next, its remaining events are dropped.
                    if (l.Current != state && l.Next != state) return;
                }
            return;
        }
        for (var i = 0; i < order.Length; i++)
        {
            // Events outside the clip are moved to its nearest end, and a length of zero or less
            // puts them all at 0.
            var at = MathX.Clamp(events[order[i]].Time, 0f, MathF.Max(0f, length));
            if (at >= from && at < to) Raise(l, state, order[i]);
            if (l.Current != state && l.Next != state) return;
        }
    }

    private void Raise(LayerState l, StateNode state, int eventIndex)
    {
        var e = state.Def.Clip.Events[eventIndex];
        // The reflection search runs only while this entry is null; later raises reuse the
        // delegates, and also an empty result.
        var receivers = l.Receivers[state.Index][eventIndex] ??= FindReceivers(e);
        if (receivers.Calls.Length == 0)
        {
            if (!receivers.Warned)
            {
                receivers.Warned = true;
                Log.Warning($"Animator on '{Object.Path}': the event '{e.Method}' of state '{state.Def.Name}' has no receiver on the object.", this);
            }
            return;
        }
        for (var i = 0; i < receivers.Calls.Length; i++)
        {
            var owner = receivers.Owners[i];
            // An earlier receiver, or something since the search, may have destroyed this
            // behaviour.
            if (owner.IsDestroyed) continue;
            // Caught per receiver, so one that throws is logged and the others still get the
            // event.
            try
            {
                switch (receivers.Calls[i])
                {
                    case Action a: a(); break;
                    case Action<float> f: f(e.Float); break;
                    case Action<int> n: n(e.Int); break;
                    case Action<string> s: s(e.String ?? ""); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, owner, e.Method);
            }
        }
    }

    /// <summary>
    /// Takes at most one method from each behaviour, preferring the one with the event's argument:
    /// a Float event finding both Play(float) and Play() calls only the first. Without a typed
    /// match, or for an event with no argument, the parameterless method is used.
    /// </summary>
    private EventReceivers FindReceivers(ClipEvent e)
    {
        var calls = new List<Delegate>();
        var owners = new List<SceneBehaviour>();
        var argType = e.Argument switch
        {
            ClipEventArgument.Float => typeof(float),
            ClipEventArgument.Int => typeof(int),
            ClipEventArgument.String => typeof(string),
            _ => null,
        };
        foreach (var c in Object.Components)
        {
            if (c is not SceneBehaviour b || c.IsDestroyed || string.IsNullOrEmpty(e.Method)) continue;
            var m = argType is null ? null : FindMethod(b.GetType(), e.Method, argType);
            if (m != null)
            {
                calls.Add(argType == typeof(float) ? m.CreateDelegate<Action<float>>(b)
                    : argType == typeof(int) ? m.CreateDelegate<Action<int>>(b)
                    : m.CreateDelegate<Action<string>>(b));
                owners.Add(b);
                continue;
            }
            var plain = FindMethod(b.GetType(), e.Method, null);
            if (plain is null) continue;
            calls.Add(plain.CreateDelegate<Action>(b));
            owners.Add(b);
        }
        return new EventReceivers { Calls = calls.ToArray(), Owners = owners.ToArray() };
    }

    /// <summary>Refuses a clip event that names a method on the object which the binding rules keep out of reach.</summary>
    void ILevelDataCheck.CheckLevelData(LevelDataCheck check)
    {
        if (Controller is null) return;
        foreach (var layer in Controller.Layers)
            if (layer?.StateMachine is { } machine) CheckEvents(machine, check);
    }

    /// <summary>
    /// Walks the states and then, recursively, the nested machines.
    /// </summary>
    private void CheckEvents(AnimatorStateMachine machine, LevelDataCheck check)
    {
        foreach (var state in machine.States)
        {
            if (state?.Clip?.Events is not { } events) continue;
            foreach (var e in events)
            {
                // Only events without any receiver go further. If no behaviour has a method of
                // that name either, no error is given here and Raise warns when the event comes
                // up.
                if (e is null || string.IsNullOrEmpty(e.Method) || FindReceivers(e).Calls.Length > 0) continue;
                foreach (var c in Object.Components)
                {
                    if (c is not SceneBehaviour b || !HasMethodNamed(b.GetType(), e.Method, out var why)) continue;
                    check.ErrorAt(e, nameof(ClipEvent.Method), $"the event '{e.Method}' of state '{state.Name}' cannot call {b.GetType().Name}.{e.Method}: {why}");
                    // One error for an event is enough, so the search ends at the first behaviour
                    // with such a method.
                    break;
                }
            }
        }
        foreach (var sub in machine.StateMachines)
            if (sub != null) CheckEvents(sub, check);
    }

    private static bool HasMethodNamed(Type type, string name, out string why)
    {
        why = "";
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name != name) continue;
            // The first reason that applies wins, so a private method returning a value is
            // reported as not public. Only the first method found by that name is judged, and the
            // argument is blamed when nothing else fits.
            why = BehaviourTypeInfo.IsLifecycle(m) ? "it is one of the engine's lifecycle calls"
                : !m.IsPublic ? "it is not public; events call public methods, as bindings do"
                : m.IsSpecialName ? "it is a property's accessor, which level data does not call"
                : m.ReturnType != typeof(void) ? "it returns a value; events call methods that return nothing"
                : m.GetParameters().Length > 1 ? "it takes more than one argument"
                : "its argument is not the event's";
            return true;
        }
        return false;
    }

    /// <summary>The method an event calls: one level data could bind (public, not an accessor nor a lifecycle call) that returns nothing.</summary>
    private static MethodInfo? FindMethod(Type type, string name, Type? arg)
    {
        Type[] args = arg is null ? Type.EmptyTypes : [arg];
        // Searches from the concrete type upwards and stops before SceneBehaviour, so methods
        // declared there or below it in the engine are not reachable. A match that breaks the
        // rules does not end the search; a base type may still supply one.
        for (var t = type; t != null && t != typeof(SceneBehaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly, args);
            if (m != null && m.ReturnType == typeof(void) && PersistentCallResolver.IsBindable(m)) return m;
        }
        return null;
    }
}
