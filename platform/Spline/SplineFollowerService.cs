namespace Runner.Platform;

/// <summary>Moves the enabled spline followers: per physics step after the behaviours' step calls, or per frame.</summary>
public sealed class SplineFollowerService : WorldService
{
    // The order of followers does not matter, so removal swaps.
    private readonly Roster<SplineFollower> _followers = new(keepOrder: false);

    public override int LateOrder => 300;

    // Before physics, so a body moved this step is where the step's contacts are found.
    public override int FixedOrder => -100;

    public int Count => _followers.Count;

    internal void Register(SplineFollower f) => _followers.Add(f);

    internal void Unregister(SplineFollower f) => _followers.Remove(f);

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
        _followers.Clear();
    }
}
