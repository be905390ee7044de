using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// A little person standing in for the object above it: its parts take that object's colour (whose own mesh is then
/// hidden) and its animator plays the clip of its mood. Under a <see cref="CrowdMood"/> it follows the crowd's mood;
/// elsewhere it keeps <see cref="Mood"/>. It only changes how things look: no collider, body or game state is touched.
/// </summary>
public class Figure : SceneBehaviour, IDrawnOnly, IDrawnAsOne
{
    /// <summary>
    /// The sphere about the figure's origin that holds all its parts as its clips swing and jump them (the figure is
    /// one unit tall, its feet half a unit down); the renderer culls the figure as one by it.
    /// </summary>
    public float DrawRadius => 1f;

    /// <summary>Its largest part's size (the head and body are 0.3, a cap over the head a little more).</summary>
    public float LargestPart => 0.4f;

    /// <summary>The renderers tinted with the colour of the object the figure stands in for.</summary>
    public Renderer?[] Parts = [];

    /// <summary>The mood shown when no crowd leads it.</summary>
    public FigureMood Mood = FigureMood.Idle;

    /// <summary>Clips of figures side by side start at different points, so a row of pickups does not move as one.</summary>
    public bool SpreadPhase = true;

    // The state of each mood in the figure's controller, by the mood's value.
    private static readonly string[] States = ["Idle", "Run", "Fall", "Cheer"];

    /// <summary>How much a figure of the crowd stretches when the crowd grows (0 for not at all).</summary>
    public float Bounce = 0.22f;

    /// <summary>Seconds the bounce takes to pass one unit up the tower, so it runs up the crowd as a wave.</summary>
    public float BounceDelayPerUnit = 0.035f;

    private const float BounceTime = 0.45f;

    /// <summary>
    /// Beyond this many metres from the camera the figure's clip is evaluated on every second frame, beyond twice
    /// that on every fourth and beyond four times on every eighth: far down the road nobody sees the difference,
    /// and a level holds many figures.
    /// </summary>
    public float FarDistance = 25f;

    private CameraService? _cameras;

    private Animator? _animator;
    private Vec3 _scale;
    private float _bounceAge = float.PositiveInfinity;
    private int _grown;
    private CrowdMood? _crowd;
    private FigureMood _playing;
    private bool _started;
    private bool _tinted;
    private Renderer? _stand;
    private Rgba _standColour;

    /// <summary>The mood being played.</summary>
    public FigureMood Playing => _playing;

    // Readied when made (at level start for figures kept hidden until needed), so showing one in play allocates nothing.
    protected override void OnCreate() => Prepare();

    protected override void OnEnable()
    {
        _crowd = null;
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.Object.Get<CrowdMood>() is { } crowd) { _crowd = crowd; break; }
        _grown = _crowd?.Grown ?? 0;
        // A figure put away and thrown again starts its clip over.
        if (_started) Play(CurrentMood(), 0f);
    }

    protected override void OnStart()
    {
        _scale = Transform.LocalScale;
        Tint();
        _started = true;
        Play(CurrentMood(), SpreadPhase ? PhaseOf(Transform.Position) : 0f);
    }

    protected override void OnLateUpdate()
    {
        PaceAnimation();
        // A look put on the object it stands in for (an enemy lit up when aimed at, greyed when down) shows on it.
        if (_stand is { IsDestroyed: false } stand && stand.Material.Colour != _standColour) TakeColour(stand);
        if (_crowd is null) return;
        var mood = _crowd.Mood;
        if (mood != _playing) Play(mood, 0f);
        if (_crowd.Grown != _grown)
        {
            _grown = _crowd.Grown;
            // Higher figures start later: the bounce runs up the tower.
            var height = MathF.Max(0f, Transform.Position.Y - _crowd.Transform.Position.Y);
            _bounceAge = -height * BounceDelayPerUnit;
        }
        if (_bounceAge < BounceTime)
        {
            _bounceAge += Time.Delta;
            // Only a look: where nothing draws, the bounce keeps its time and leaves the scale alone.
            if (World.Drawn || _bounceAge >= BounceTime)
                Transform.LocalScale = _scale * SquashOf(MathX.Clamp(_bounceAge, 0f, BounceTime) / BounceTime, Bounce);
        }
    }

    /// <summary>
    /// The scale of a bounce at t (0 to 1 of its time): a stretch up, a squash, and settling back to 1, keeping the
    /// volume about the same (thinner as it is taller).
    /// </summary>
    public static Vec3 SquashOf(float t, float amount)
    {
        var k = amount * MathF.Sin(t * MathF.PI * 2f) * (1f - t);
        return new Vec3(1f - k * 0.5f, 1f + k, 1f - k * 0.5f);
    }

    private void PaceAnimation()
    {
        // Where nothing draws, the animator is not evaluated at all.
        if (_animator is null || !World.Drawn) return;
        _cameras ??= World.FindService<CameraService>();
        if (_cameras is null) return;
        var camera = _cameras.Current;
        var at = Transform.Position;
        var d2 = Vec3.DistanceSquared(at, camera.Position);
        var far = FarDistance * FarDistance;
        if (FarDistance > 0f) _animator.EvaluateEvery = d2 > 16f * far ? 8 : d2 > 4f * far ? 4 : d2 > far ? 2 : 1;
        // Every figure of the frame asks the same camera: its view is worked out once, for the first to ask.
        _animator.OutOfSight = !_cameras.ViewOf(World.Pointer.ScreenWidth, World.Pointer.ScreenHeight, SightMargin).Holds(at);
    }

    private const float SightMargin = 2.5f;

    /// <summary>
    /// Whether a figure standing at a point may show in the camera's view: the view's pyramid widened by a margin, for
    /// the figure's size and for the camera, which moves after the figures have been posed.
    /// </summary>
    public static bool InSight(CameraPose camera, Vec3 at, int screenWidth, int screenHeight, float margin = SightMargin) =>
        new ViewCone(camera, screenWidth, screenHeight, margin).Holds(at);

    private FigureMood CurrentMood() => _crowd?.Mood ?? Mood;

    private void Play(FigureMood mood, float phase)
    {
        _playing = mood;
        _animator ??= Get<Animator>();
        _animator?.Play(States[(int)mood], 0, phase);
    }

    /// <summary>
    /// Builds the figure's animator now, also while the figure is hidden, so that showing it later during play costs
    /// no allocation.
    /// </summary>
    public void Prepare()
    {
        _animator ??= Get<Animator>();
        _animator?.Play(States[(int)Mood], 0, 0f);
    }

    /// <summary>
    /// Takes the colour of the renderer on the object above and hides that renderer, once; from then on the figure
    /// follows that renderer's colour when it changes.
    /// </summary>
    public void Tint()
    {
        if (_tinted) return;
        _tinted = true;
        if (Transform.Parent?.Object.Get<Renderer>() is not { } stand) return;
        _stand = stand;
        stand.Enabled = false;
        TakeColour(stand);
    }

    private void TakeColour(Renderer stand)
    {
        _standColour = stand.Material.Colour;
        foreach (var part in Parts)
            if (part != null) part.Material.Colour = _standColour;
    }

    // A fixed spread from the place: the same level always looks the same.
    private static float PhaseOf(Vec3 p)
    {
        var h = MathF.Sin(p.X * 12.9898f + p.Z * 78.233f) * 43758.547f;
        return h - MathF.Floor(h);
    }
}
