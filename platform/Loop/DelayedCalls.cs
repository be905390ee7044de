/*
 * Holds a list of timed calls, each a delegate to a method found by reflection and bound to its
 * owner. Schedule adds an entry whose due time is measured on the world's elapsed time, and Run
 * invokes the entries that have come due, in list order. An exception from a call is logged and
 * the rest still run. While Run is walking the list, entries are only flagged as cancelled, and
 * Run drops them when it finishes.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Runner.Platform;

/// <summary>Calls of a behaviour's parameterless method by name, after a delay and optionally repeated.</summary>
internal sealed class DelayedCalls
{
    /// <summary>
    /// Shared by all instances; a failed lookup is cached as null too, so a missing name is
    /// searched for once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private struct Entry
    {
        public SceneBehaviour Owner;
        public string Name;
        public Action Call;
        public double Due;
        /// <summary>
        /// Added to Due after each run when positive; a negative value makes the call run once.
        /// Schedule refuses zero and NaN.
        /// </summary>
        public float Rate;
        public bool Cancelled;
        public bool EvenWhileInactive;
    }

    private readonly World _world;
    // Room for the calls a level keeps pending at once, so the first ones scheduled in play do not grow it.
    private readonly List<Entry> _entries = new(64);
    private int _running;

    public DelayedCalls(World world) => _world = world;

    public int Count => _entries.Count;

    public static MethodInfo? Resolve(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        // Climbs the base types one by one because a lookup on a derived type does not return
        // private methods declared in its bases.
        for (var t = key.Item1; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    });

    public void Schedule(SceneBehaviour owner, string name, float delay, float rate, bool evenWhileInactive = false)
    {
        var method = Resolve(owner.GetType(), name);
        if (method is null)
        {
            _world.Log.Warning($"{owner.GetType().Name} on '{owner.Object.Name}' has no parameterless method '{name}' to call.", owner);
            return;
        }
        if (rate == 0f || float.IsNaN(rate))
        {
            _world.Log.Warning($"Repeated call of '{name}' needs a positive rate.", owner);
            return;
        }
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Call = DelegateFor(owner, name, method),
            Due = _world.Time.Elapsed + MathF.Max(0f, delay),
            Rate = rate,
            EvenWhileInactive = evenWhileInactive,
        });
    }

    /// <summary>
    /// Makes the delegate ahead of time so that a later Schedule of the same name reuses it; an
    /// unknown name is ignored without a warning.
    /// </summary>
    public void Prepare(SceneBehaviour owner, string name)
    {
        if (Resolve(owner.GetType(), name) is { } method) DelegateFor(owner, name, method);
    }

    // Each behaviour keeps the delegate of the name it last scheduled, so a call scheduled again and again (a
    // pooled object's timer, a repeating emitter restarted) allocates nothing after the first time.
    private static Action DelegateFor(SceneBehaviour owner, string name, MethodInfo method)
    {
        if (owner.ScheduledCall is { } call && ReferenceEquals(owner.ScheduledCallMethod, method)) return call;
        call = method.CreateDelegate<Action>(owner);
        owner.ScheduledCall = call;
        owner.ScheduledCallMethod = method;
        return call;
    }

    public void Cancel(SceneBehaviour owner, string? name)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Owner != owner || (name != null && e.Name != name)) continue;
            // Removing an entry here would shift the indices Run is using.
            if (_running > 0)
            {
                e.Cancelled = true;
                _entries[i] = e;
            }
            else _entries.RemoveAt(i);
        }
    }

    public bool IsPending(SceneBehaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (name == null || e.Name == name)) return true;
        return false;
    }

    public void Run()
    {
        if (_entries.Count == 0) return;
        var now = _world.Time.Elapsed;
        _running++;
        // The count is fixed up front, so a call scheduled by a running call waits for a later
        // Run, even with no delay.
        var n = _entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; _entries[i] = e; continue; }
            // Calls wait while their object is inactive.
            if (!e.EvenWhileInactive && !e.Owner.Object.IsActiveInHierarchy) continue;
            if (e.Rate > 0f)
            {
                // Missed repeats are dropped, not caught up: with Due 1 and Rate 0.5, running at
                // 1.2 gives 1.5, but running at 3 gives 3.5.
                e.Due += e.Rate;
                if (e.Due <= now) e.Due = now + e.Rate;
            }
            else e.Cancelled = true;
            // Entry is a struct, so the changed copy must be stored, and before the call: stored
            // afterwards, it would overwrite a Cancel made inside the call.
            _entries[i] = e;
            try { e.Call(); }
            catch (Exception ex) { _world.Log.Exception(ex, e.Owner, e.Name); }
        }
        _running--;
        _entries.RemoveAll(static e => e.Cancelled);
    }

    public void Clear() => _entries.Clear();
}
