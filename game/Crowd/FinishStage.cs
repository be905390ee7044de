using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// Sets the stage for the end of a level, beside the collector on the player: at the finish line the runner slows
/// to a stop under the vacuum, the camera leaves the run with the speed it had and glides back and aside until the
/// vacuum and the candy box are both in the picture (in a portrait window, the box alone, large), and the box holds
/// a candy for every point scored (the collector fills as many as its list holds), stacked in layers above its rim.
/// The box is made big enough for every pickup of the level before the first frame, so that the finish allocates
/// nothing.
/// </summary>
public class FinishStage : SceneBehaviour
{
    /// <summary>Seconds the camera takes to reach its place.</summary>
    public float GlideTime = 1.2f;

    /// <summary>Seconds the runner takes past the line to slow from its running speed to a stop.</summary>
    public float SlowTime = 0.6f;

    /// <summary>Room, in metres, left round the vacuum and the box at the edges of the picture.</summary>
    public float Margin = 4f;

    /// <summary>Height of the vacuum above the ground that must stay in the picture.</summary>
    public float VacuumHeight = 6f;

    /// <summary>
    /// Width, in metres, of the ground a portrait picture spans at the box: a narrow picture that held the vacuum
    /// and the box side by side would show both small, so it frames the box filling up, low in the picture under
    /// the panel that comes up.
    /// </summary>
    public float PortraitBoxWidth = 12f;

    // The camera stands this far back and this far up, in units of its framing distance.
    private const float Back = 1.15f, Up = 1.05f;

    /// <summary>Spacing of the candies in the box, across and between layers.</summary>
    public float CandySpacing = 0.55f;

    /// <summary>Candies across and deep in one layer of the box.</summary>
    [LevelRange(1, 100)] public int Columns = 7;

    [LevelRange(1, 100)] public int Rows = 4;

    private bool _staged;
    private AddChar? _collector;
    private Transform? _rig, _aim;
    private SplineFollower? _follower;
    // Where the camera was drawn on the last two frames, for the speed it leaves the run with.
    private Vec3 _cameraLast;
    private bool _cameraSeen;
    // The glide: a curve from where the camera was drawn, leaving at its speed, to its place, at rest there.
    private Vec3 _camFrom, _camLeave, _camTo, _aimFrom, _aimLeave, _aimTo;
    private float _lead;
    private float _glided;
    private Func<float>? _getGlide, _getSpeed;
    private Action<float>? _setGlide, _setSpeed;

    protected override void OnPrepare()
    {
        _getGlide = () => _glided;
        _setGlide = Glide;
        _getSpeed = () => _follower?.FollowSpeed ?? 0f;
        _setSpeed = v => { if (_follower is { IsDestroyed: false } f) f.FollowSpeed = v; };
        // The finish's two tweens come from the pool.
        World.GetService<TweenService>().Warm(8);
    }

    /// <summary>How many pickups the level laid out, counted before its first frame; -1 until then.</summary>
    public int LevelPickups { get; private set; } = -1;

    protected override void OnStart()
    {
        LevelPickups = Scene.FindAllWithTag(AddChar.PickupTag).Count;
        // The most a level can score is one point per pickup in it.
        if (Get<AddChar>() is { } collector) FillBox(collector, LevelPickups);
    }

    protected override void OnUpdate()
    {
        if (_staged || World.FindService<CameraService>() is not { } cameras) return;
        _cameraLast = cameras.Current.Position;
        _cameraSeen = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_staged || !other.CompareTag(AddChar.FinishLineTag)) return;
        if (Get<AddChar>() is not { } collector) return;
        _staged = true;
        _collector = collector;
        FillBox(collector, collector.Score);
        var tweens = World.GetService<TweenService>();
        var speed = SlowDown(collector, tweens);
        if (!PlanGlide(collector, speed)) return;
        _glided = 0f;
        _glideTween = tweens.To(_getGlide!, _setGlide!, 1f, GlideTime).SetEase(Ease.Linear).SetUnscaled().BindTo(this);
    }

    private Tween _glideTween, _slowTween;

    /// <summary>The glide's tween while it runs.</summary>
    public Tween GlideTween => _glideTween;

    // The collector stopped the follower dead; it runs on instead and slows evenly to a stop, and the vacuum is put
    // where it stops. Returns the speed the runner had.
    private float SlowDown(AddChar collector, TweenService tweens)
    {
        _follower = collector._SplineFollower;
        var speed = collector._Controller?.FollowSpeed ?? 0f;
        if (_follower is not { IsDestroyed: false } follower || speed <= 0f || SlowTime <= 0f) return speed;
        follower.FollowSpeed = speed;
        _slowTween = tweens.To(_getSpeed!, _setSpeed!, 0f, SlowTime).SetEase(Ease.Linear).BindTo(this);
        if (collector.PlayerVacuumObject is { IsDestroyed: false } vacuum)
            vacuum.Transform.Position = Transform.Position + Transform.Forward * (speed * SlowTime * 0.5f);
        return speed;
    }

    /// <summary>Gives the box at least <paramref name="need"/> candies, copied from its own, and lays them all out in layers.</summary>
    public void FillBox(AddChar collector, int need)
    {
        var candies = collector.BoxCharacters;
        if (candies.Length == 0 || candies[0] is not { IsDestroyed: false } first) return;
        if (need <= candies.Length) return;
        var grown = new MeshRenderer?[need];
        Array.Copy(candies, grown, candies.Length);
        var parent = first.Transform.Parent;
        for (var i = candies.Length; i < need; i++)
        {
            // Copies go round the box's own candies, so the colours keep their order.
            var template = candies[i % candies.Length] ?? first;
            var copy = Instantiate(template.Object, template.Transform.Position, template.Transform.Rotation, parent);
            copy.Name = "Candy" + i;
            grown[i] = copy.Get<MeshRenderer>();
            if (grown[i] != null) grown[i]!.Enabled = false;
        }
        collector.BoxCharacters = grown;
        var perLayer = Math.Max(1, Columns * Rows);
        for (var i = 0; i < grown.Length; i++)
        {
            if (grown[i] is not { IsDestroyed: false } candy) continue;
            var layer = i / perLayer;
            var c = i % perLayer % Columns;
            var r = i % perLayer / Columns;
            candy.Transform.LocalPosition = new Vec3(
                (c - (Columns - 1) * 0.5f) * CandySpacing, layer * CandySpacing * 0.8f, (r - (Rows - 1) * 0.5f) * CandySpacing);
        }
    }

    // Where the camera glides from and to, and where it aims, planned in the contact with the line (after the
    // collector has detached the camera). False when there is nothing to frame.
    private bool PlanGlide(AddChar collector, float runSpeed)
    {
        var cam = collector._Camera;
        if (cam is null || cam.IsDestroyed || collector.CandyBox is not { IsDestroyed: false } box) return false;
        if (collector.LastCameraAimPoint is not { Object.IsDestroyed: false } aim) return false;
        var vacuum = collector.PlayerVacuumObject is { IsDestroyed: false } v ? v.Transform.Position : Transform.Position;
        var boxAt = box.Transform.Position;
        var ground = MathF.Min(vacuum.Y, boxAt.Y);
        var mid = (vacuum + boxAt) * 0.5f;
        var across = boxAt - vacuum;
        across.Y = 0f;
        var span = across.Length();
        across = span > 1e-3f ? across / span : new Vec3(0f, 0f, 1f);
        // Look at the pair side on, from the side the box opens to (the road's), so both stand at about one distance.
        var side = new Vec3(across.Z, 0f, -across.X);
        if (Vec3.Dot(side, box.Transform.Forward) < 0f) side = -side;
        var half = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        var aspect = Pointer.ScreenHeight > 0 ? (float)Pointer.ScreenWidth / Pointer.ScreenHeight : 16f / 9f;
        var portrait = aspect < 1f;
        var distance = portrait
            ? PortraitBoxWidth * 0.5f / MathF.Max(half * aspect, 1e-3f) / MathF.Sqrt(Back * Back + Up * Up)
            : MathF.Max((span * 0.5f + Margin) / MathF.Max(half * aspect, 1e-3f), (VacuumHeight * 0.5f + Margin) / MathF.Max(half, 1e-3f));
        if (portrait) mid = boxAt;
        // From above, so that scenery by the road hides less; aimed above the pair (or the box), which then sits low
        // in the picture, below the panel that comes up.
        var look = portrait
            ? new Vec3(mid.X, ground + distance * 0.34f, mid.Z)
            : new Vec3(mid.X, ground + VacuumHeight * 0.5f + distance * 0.1f, mid.Z);

        _rig = cam.Transform;
        _aim = aim;
        // It leaves from where it was last drawn, at the speed it was moving with the runner.
        var cameras = World.FindService<CameraService>();
        _camFrom = cameras?.Current.Position ?? _rig.Position;
        var frame = MathF.Max(Time.UnscaledDelta, 1e-4f);
        var velocity = _cameraSeen ? (_camFrom - _cameraLast) / frame : Transform.Forward * runSpeed;
        _lead = frame;
        var span2 = GlideTime + _lead;
        _camLeave = velocity * span2;
        _camTo = new Vec3(mid.X, ground, mid.Z) + side * distance * Back + new Vec3(0f, distance * Up, 0f);
        // The aim leaves the runner as the camera does and comes to rest over the pair; the camera adds its offset.
        _aimFrom = Transform.Position;
        _aimLeave = Transform.Forward * (runSpeed * span2);
        _aimTo = look - cam.LookAtOffset;
        _aim.Position = _aimFrom;
        cam.LookAt = _aim;
        return true;
    }

    // One frame of the glide, at the tween's share of its time. The curve's clock runs a frame ahead of the tween's,
    // whose first frame stands still: the camera is not to stand still for a frame as it leaves the run.
    private void Glide(float share)
    {
        _glided = share;
        if (_rig is not { Object.IsDestroyed: false } rig) return;
        var total = GlideTime + _lead;
        var w = MathX.Clamp01((share * GlideTime + _lead) / MathF.Max(total, 1e-4f));
        rig.Position = Hermite(_camFrom, _camLeave, _camTo, w);
        if (_aim is { Object.IsDestroyed: false } aim) aim.Position = Hermite(_aimFrom, _aimLeave, _aimTo, w);
    }

    // A cubic from a, leaving along the tangent, to b, arriving at rest.
    private static Vec3 Hermite(Vec3 a, Vec3 tangent, Vec3 b, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return a * (2f * t3 - 3f * t2 + 1f) + tangent * (t3 - 2f * t2 + t) + b * (-2f * t3 + 3f * t2);
    }
}
