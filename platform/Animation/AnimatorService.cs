namespace Runner.Platform;

/// <summary>
/// Evaluates every enabled animator on an active object once per frame, after the late calls and before the tweens.
/// A look's pose (an animator under an <see cref="IDrawnOnly"/> object) can be left to the drawing, which writes it
/// just before it reads it (<see cref="PosesWhenDrawn"/>, <see cref="ApplyPendingPoses"/>).
/// </summary>
public sealed class AnimatorService : WorldService
{
    private Animator?[] _items = new Animator?[64];
    private int _count;
    private bool _holes;
    private bool _iterating;
    private Animator[] _pending = new Animator[64];
    private int _pendingCount;
    private (Animator Animator, Exception Fault)? _poseFault;

    /// <summary>
    /// Set by a drawing that writes the looks' poses itself (<see cref="ApplyPendingPoses"/>) before it reads them:
    /// their states, times and events are still worked out in the frame, in order; only writing the pose waits.
    /// </summary>
    public bool PosesWhenDrawn { get; set; }

    /// <summary>Looks whose pose waits for <see cref="ApplyPendingPoses"/>.</summary>
    public int PendingPoses => _pendingCount;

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
        if (a.ServiceSlot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        // Room for every animator's pose to wait, so a frame of play never grows it.
        if (_pending.Length < _items.Length) Array.Resize(ref _pending, _items.Length);
        _items[_count] = a;
        a.ServiceSlot = _count++;
        a.Service = this;
    }

    internal void Unregister(Animator a)
    {
        if (a.ServiceSlot < 0) return;
        _items[a.ServiceSlot] = null;
        a.ServiceSlot = -1;
        a.Service = null;
        _holes = true;
        if (!_iterating) Compact();
    }

    protected internal override void OnLateFrame()
    {
        // Poses left from a frame nobody drew are written first, so a look never skips a frame's pose for good.
        ApplyPendingPoses();
        if (_poseFault is var (faulty, fault))
        {
            _poseFault = null;
            World.Log.Exception(fault, faulty, "animation");
        }
        // Animators enabled by a hook during this pass start next frame.
        var n = _count;
        _iterating = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var a = _items[i];
                if (a is null) continue;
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

    internal void PoseLater(Animator a)
    {
        if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
        _pending[_pendingCount++] = a;
    }

    /// <summary>
    /// Writes the poses left for the drawing. It may run on the drawing's helper thread while nothing else touches
    /// the world: a fault is kept and logged in the next frame, on the world's own thread.
    /// </summary>
    public void ApplyPendingPoses()
    {
        for (var i = 0; i < _pendingCount; i++)
        {
            var a = _pending[i];
            if (a.Service != this) continue;
            try { a.ApplyPose(); }
            catch (Exception e) { _poseFault ??= (a, e); }
        }
        Array.Clear(_pending, 0, _pendingCount);
        _pendingCount = 0;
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
