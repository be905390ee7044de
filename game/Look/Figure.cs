using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// A little person standing in for the object above it: its parts take that object's colour (whose own mesh is then
/// hidden) and its animator plays the clip of its mood. Under a <see cref="CrowdMood"/> it follows the crowd's mood;
/// elsewhere it keeps <see cref="Mood"/>. It only changes how things look: no collider, body or game state is touched.
/// </summary>
public class Figure : SceneBehaviour, IDrawnOnly
{
    /// <summary>The renderers tinted with the colour of the object the figure stands in for.</summary>
    public Renderer?[] Parts = [];

    /// <summary>The mood shown when no crowd leads it.</summary>
    public FigureMood Mood = FigureMood.Idle;

    /// <summary>Clips of figures side by side start at different points, so a row of pickups does not move as one.</summary>
    public bool SpreadPhase = true;

    // The state of each mood in the figure's controller, by the mood's value.
    private static readonly string[] States = ["Idle", "Run", "Fall", "Cheer"];

    private Animator? _animator;
    private CrowdMood? _crowd;
    private FigureMood _playing;
    private bool _started;
    private bool _tinted;

    /// <summary>The mood being played.</summary>
    public FigureMood Playing => _playing;

    protected override void OnEnable()
    {
        _crowd = null;
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.Object.Get<CrowdMood>() is { } crowd) { _crowd = crowd; break; }
        // A figure put away and thrown again starts its clip over.
        if (_started) Play(CurrentMood(), 0f);
    }

    protected override void OnStart()
    {
        Tint();
        _started = true;
        Play(CurrentMood(), SpreadPhase ? PhaseOf(Transform.Position) : 0f);
    }

    protected override void OnLateUpdate()
    {
        if (_crowd is null) return;
        var mood = _crowd.Mood;
        if (mood != _playing) Play(mood, 0f);
    }

    private FigureMood CurrentMood() => _crowd?.Mood ?? Mood;

    private void Play(FigureMood mood, float phase)
    {
        _playing = mood;
        _animator ??= Get<Animator>();
        _animator?.Play(States[(int)mood], 0, phase);
    }

    /// <summary>Takes the colour of the renderer on the object above and hides that renderer, once.</summary>
    public void Tint()
    {
        if (_tinted) return;
        _tinted = true;
        if (Transform.Parent?.Object.Get<Renderer>() is not { } stand) return;
        var colour = stand.Material.Colour;
        stand.Enabled = false;
        foreach (var part in Parts)
            if (part != null) part.Material.Colour = colour;
    }

    // A fixed spread from the place: the same level always looks the same.
    private static float PhaseOf(Vec3 p)
    {
        var h = MathF.Sin(p.X * 12.9898f + p.Z * 78.233f) * 43758.547f;
        return h - MathF.Floor(h);
    }
}
