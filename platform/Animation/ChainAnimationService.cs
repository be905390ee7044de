namespace Runner.Platform;

/// <summary>Runs the enabled chain animations once per frame, after spline followers and before cameras.</summary>
public sealed class ChainAnimationService : WorldService
{
    private readonly List<ChainAnimation> _chains = new();

    public override int LateOrder => 350;

    public int Count => _chains.Count;

    internal void Register(ChainAnimation c)
    {
        if (c.ServiceSlot >= 0) return;
        c.ServiceSlot = _chains.Count;
        _chains.Add(c);
    }

    internal void Unregister(ChainAnimation c)
    {
        var i = c.ServiceSlot;
        if (i < 0) return;
        _chains.RemoveAt(i);
        for (var k = i; k < _chains.Count; k++) _chains[k].ServiceSlot = k;
        c.ServiceSlot = -1;
    }

    protected internal override void OnLateFrame()
    {
        var dt = World.Time.Delta;
        for (var i = 0; i < _chains.Count; i++)
        {
            var c = _chains[i];
            try { c.Animate(dt); }
            catch (Exception e) { World.Log.Exception(e, c, "ChainAnimation"); }
        }
    }

    protected internal override void OnSceneUnloading()
    {
        foreach (var c in _chains) c.ServiceSlot = -1;
        _chains.Clear();
    }
}
