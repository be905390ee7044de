/*
 * Holds the registered animators in an array and evaluates them in order of registration on each
 * late frame. Unregister leaves a null, and Compact closes the gaps at once or, during a pass,
 * after it, so the loop's indexes stay valid. Each animator stores its slot, which finds its entry
 * without a search and staggers animators that skip frames.
 */
namespace Runner.Platform;

/// <summary>Evaluates every enabled animator on an active object once per frame, after the late calls and before the tweens.</summary>
public sealed class AnimatorService : WorldService
{
    private Animator?[] _items = new Animator?[64];
    private int _count;
    private bool _holes;
    private bool _iterating;

    public override int LateOrder => 100;

    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++) if (_items[i] != null) n++;
            return n;
        }
    }

    internal void Register(Animator a)
    {
        // A slot of -1 means not registered; a second call changes nothing.
        if (a.ServiceSlot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = a;
        a.ServiceSlot = _count++;
    }

    internal void Unregister(Animator a)
    {
        if (a.ServiceSlot < 0) return;
        _items[a.ServiceSlot] = null;
        a.ServiceSlot = -1;
        _holes = true;
        if (!_iterating) Compact();
    }

    protected internal override void OnLateFrame()
    {
        // Animators enabled by a hook during this pass start next frame.
        var n = _count;
        _iterating = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var a = _items[i];
                if (a is null) continue;
                // An animator that throws is logged and the others still run.
                try { a.Evaluate(); }
                catch (Exception e) { World.Log.Exception(e, a, "animation"); }
            }
        }
        finally
        {
            _iterating = false;
        }
        if (_holes) Compact();
    }

    /// <summary>
    /// Keeps the order and rewrites the slot of each animator that moves.
    /// </summary>
    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var a = _items[r];
            if (a is null) continue;
            if (w != r)
            {
                _items[w] = a;
                a.ServiceSlot = w;
            }
            w++;
        }
        // Drops the leftover references past the new end.
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = false;
    }
}
