/*
 * Holds the chains that ChainAnimation registers in OnEnable and removes in OnDisable, and passes
 * the same frame delta to each in OnLateFrame.
 */
namespace Runner.Platform;

/// <summary>Runs the enabled chain animations once per frame, after spline followers and before cameras.</summary>
public sealed class ChainAnimationService : WorldService
{
    private readonly Roster<ChainAnimation> _chains = new(keepOrder: true);

    public override int LateOrder => 350;

    public int Count => _chains.Count;

    internal void Register(ChainAnimation c) => _chains.Add(c);

    internal void Unregister(ChainAnimation c) => _chains.Remove(c);

    protected internal override void OnLateFrame()
    {
        var dt = World.Time.Delta;
        for (var i = 0; i < _chains.Count; i++)
        {
            var c = _chains[i];
            // A failure is logged against its own chain, so one broken tail does not keep the
            // chains after it from moving.
            try { c.Animate(dt); }
            catch (Exception e) { World.Log.Exception(e, c, "ChainAnimation"); }
        }
    }

    protected internal override void OnSceneUnloading() => _chains.Clear();
}
