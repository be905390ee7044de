namespace Runner.Platform;

/// <summary>
/// After the cameras have moved, fades what stands between the camera on screen and what is kept in sight.
/// </summary>
public sealed class SightService : WorldService
{
    private readonly Roster<KeepInSight> _kept = new(keepOrder: false);
    private readonly Roster<FadeInTheWay> _faders = new(keepOrder: false);
    // Where each kept object is drawn this frame, its centre and top: worked out once, not once for every fader.
    private Vec3[] _points = new Vec3[8];

    public override int LateOrder => 450;

    internal void Add(KeepInSight k) => _kept.Add(k);
    internal void Remove(KeepInSight k) => _kept.Remove(k);
    internal void Add(FadeInTheWay f) => _faders.Add(f);
    internal void Remove(FadeInTheWay f) => _faders.Remove(f);

    protected internal override void OnLateFrame()
    {
        if (_faders.Count == 0) return;
        var eye = World.GetService<CameraService>().Current.Position;
        var dt = World.Time.UnscaledDelta;
        if (_points.Length < 2 * _kept.Count) _points = new Vec3[2 * _kept.Count];
        for (var k = 0; k < _kept.Count; k++)
        {
            var centre = _kept[k].DrawnCentre;
            _points[2 * k] = centre;
            _points[2 * k + 1] = centre + MathX.Up * _kept[k].Height;
        }
        for (var i = 0; i < _faders.Count; i++)
        {
            var f = _faders[i];
            var inTheWay = false;
            for (var k = 0; k < _kept.Count && !inTheWay; k++)
            {
                var kept = _kept[k];
                inTheWay = f.Crosses(eye, _points[2 * k], kept.Margin)
                    || (kept.Height > 0f && f.Crosses(eye, _points[2 * k + 1], kept.Margin));
            }
            f.Step(inTheWay, dt);
        }
    }
}
