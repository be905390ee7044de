using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// Sets the stage for the end of a level, beside the collector on the player: at the finish line the camera
/// glides back and aside until the vacuum and the candy box are both in the picture (in a portrait window, the box
/// alone, large), and the box holds a candy for every point scored (the collector fills as many as its list holds),
/// stacked in layers above its rim. The box is made big enough for every pickup of the level before the first
/// frame, so that the finish allocates nothing.
/// </summary>
public class FinishStage : SceneBehaviour
{
    /// <summary>Seconds the camera takes to reach its place.</summary>
    public float GlideTime = 1.2f;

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
    public int Columns = 7;

    public int Rows = 4;

    private bool _staged;
    private GlideBody? _glide;
    private Routine? _glideRoutine;

    protected override void OnPrepare()
    {
        _glide = new GlideBody(this);
        _glideRoutine = PrepareRoutine();
    }

    /// <summary>How many pickups the level laid out, counted before its first frame; -1 until then.</summary>
    public int LevelPickups { get; private set; } = -1;

    protected override void OnStart()
    {
        LevelPickups = Scene.FindAllWithTag(AddChar.PickupTag).Count;
        // The most a level can score is one point per pickup in it.
        if (Get<AddChar>() is { } collector) FillBox(collector, LevelPickups);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_staged || !other.CompareTag(AddChar.FinishLineTag)) return;
        if (Get<AddChar>() is not { } collector) return;
        _staged = true;
        FillBox(collector, collector.Score);
        _glide ??= new GlideBody(this);
        _glideRoutine = StartRoutine(_glide.Arm(collector), _glideRoutine);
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

    // Where the camera glides from and to, found the frame after the finish line (the collector detaches the
    // camera and re-aims it in the same contact). False when there is nothing to frame.
    private bool PlanGlide(AddChar collector, out Transform rig, out Vec3 from, out Vec3 to)
    {
        rig = Transform;
        from = to = default;
        var cam = collector._Camera;
        if (cam is null || cam.IsDestroyed || collector.CandyBox is not { IsDestroyed: false } box) return false;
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
        rig = cam.Transform;
        from = rig.Position;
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
        to = new Vec3(mid.X, ground, mid.Z) + side * distance * Back + new Vec3(0f, distance * Up, 0f);
        if (collector.LastCameraAimPoint is { Object.IsDestroyed: false } aim)
        {
            aim.Position = look;
            cam.LookAt = aim;
        }
        return true;
    }

    /// <summary>
    /// The camera's glide as a routine body made with the level, so the finish starts it without allocating: a
    /// frame's wait, the plan, then one eased step a frame (in real time) until the camera is in place.
    /// </summary>
    private sealed class GlideBody(FinishStage stage) : IEnumerator<Wait>
    {
        private AddChar? _collector;
        private Transform? _rig;
        private Vec3 _from, _to;
        private float _t;
        private int _step = 3;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public GlideBody Arm(AddChar collector)
        {
            _collector = collector;
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = Wait.NextFrame;
                    return true;
                case 1:
                    if (!stage.PlanGlide(_collector!, out var rig, out _from, out _to)) return Done();
                    _rig = rig;
                    _t = 0f;
                    return Glide();
                case 2:
                    _t += stage.Time.UnscaledDelta;
                    return Glide();
                default:
                    return false;
            }
        }

        private bool Glide()
        {
            if (_t >= stage.GlideTime)
            {
                _rig!.Position = _to;
                return Done();
            }
            var k = _t / stage.GlideTime;
            _rig!.Position = Vec3.Lerp(_from, _to, k * k * (3f - 2f * k));
            _step = 2;
            Current = Wait.NextFrame;
            return true;
        }

        private bool Done()
        {
            _step = 3;
            _collector = null;
            _rig = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        // Stopped with its object, or ended.
        public void Dispose() => Done();
    }
}
