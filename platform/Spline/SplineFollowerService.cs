namespace Runner.Platform;

/// <summary>Moves the enabled spline followers: per physics step after the behaviours' step calls, or per frame.</summary>
public sealed class SplineFollowerService : WorldService
{
    private readonly List<SplineFollower> _followers = new();

    public override int LateOrder => 300;

    // Before physics, so a body moved this step is where the step's contacts are found.
    public override int FixedOrder => -100;

    public int Count => _followers.Count;

    internal void Register(SplineFollower f)
    {
        if (f.ServiceSlot >= 0) return;
        f.ServiceSlot = _followers.Count;
        _followers.Add(f);
    }

    internal void Unregister(SplineFollower f)
    {
        var i = f.ServiceSlot;
        if (i < 0) return;
        // Swap-remove keeps removal O(1); the order of followers does not matter.
        var last = _followers[^1];
        _followers[i] = last;
        last.ServiceSlot = i;
        _followers.RemoveAt(_followers.Count - 1);
        f.ServiceSlot = -1;
    }

    protected internal override void OnFixedStep() => Run(SplineUpdateMode.FixedStep);

    protected internal override void OnLateFrame() => Run(SplineUpdateMode.Frame);

    private void Run(SplineUpdateMode mode)
    {
        var dt = World.Time.Delta;
        // Backward, so a follower removed by an event of its own move does not skip another.
        for (var i = _followers.Count - 1; i >= 0; i--)
        {
            if (i >= _followers.Count) continue;
            var f = _followers[i];
            if (f.UpdateMode != mode) continue;
            try { f.Advance(dt); }
            catch (Exception e) { World.Log.Exception(e, f, "SplineFollower"); }
        }
    }

    protected internal override void OnSceneUnloading()
    {
        foreach (var f in _followers) f.ServiceSlot = -1;
        _followers.Clear();
    }
}
