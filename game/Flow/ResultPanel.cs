using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// A level's end panel: when it is shown it writes the level's points and the run's total into its texts, pops
/// its title and plays its celebration once.
/// </summary>
public class ResultPanel : SceneBehaviour
{
    /// <summary>Shows the level's points, after <see cref="LevelLabel"/>.</summary>
    public UiText? LevelScore;

    public string LevelLabel = "Score";

    /// <summary>Shows the points of every completed level so far, after <see cref="TotalLabel"/>.</summary>
    public UiText? TotalScore;

    public string TotalLabel = "Total";

    /// <summary>Grows in from small with a little overshoot as the panel shows.</summary>
    public UiText? Title;

    /// <summary>Seconds the title takes to pop in.</summary>
    public float PopTime = 0.45f;

    /// <summary>Confetti or sparkles played when the panel shows.</summary>
    public ParticleEffect? Celebration;

    private float _titleSize = -1f;
    private float _popTime = -1f;

    // The panel comes up in a frame of play; its texts for the scores it is likely to show are made with the level.
    private const int MadeTexts = 256;
    private readonly string[] _levelTexts = new string[MadeTexts];
    private readonly string[] _totalTexts = new string[MadeTexts];
    private string? _levelLabelMade;
    private string? _totalLabelMade;
    private int _totalBefore = -1;

    protected override void OnPrepare()
    {
        _totalBefore = World.GetService<LevelResults>().Total;
        _levelLabelMade = LevelLabel;
        _totalLabelMade = TotalLabel;
        // Only for the texts the panel shows: a failure panel with just a title makes none.
        for (var i = 0; i < MadeTexts; i++)
        {
            if (LevelScore != null) _levelTexts[i] = $"{LevelLabel} {i}";
            if (TotalScore != null) _totalTexts[i] = $"{TotalLabel} {_totalBefore + i}";
        }
    }

    protected override void OnEnable()
    {
        var results = World.GetService<LevelResults>();
        var score = results.Current?.Score ?? 0;
        LevelScore?.SetText(LevelText(score));
        TotalScore?.SetText(TotalText(results.Total, score));
        if (Celebration is { IsDestroyed: false }) Celebration.Play();
        if (Title != null && PopTime > 0f)
        {
            if (_titleSize < 0f) _titleSize = Title.FontSize;
            _popTime = 0f;
            Pop(Title);
        }
    }

    private string LevelText(int score) =>
        (uint)score < MadeTexts && _levelTexts[score] is { } made && string.Equals(LevelLabel, _levelLabelMade, StringComparison.Ordinal)
            ? made
            : $"{LevelLabel} {score}";

    // The total made ahead is the one before this level plus its score; anything else is written out.
    private string TotalText(int total, int score) =>
        (uint)score < MadeTexts && _totalTexts[score] is { } made && total == _totalBefore + score
        && string.Equals(TotalLabel, _totalLabelMade, StringComparison.Ordinal)
            ? made
            : $"{TotalLabel} {total}";

    protected override void OnUpdate()
    {
        if (_popTime < 0f || Title is null) return;
        // Real time: the panel comes up the same while the game's time is slowed or stopped.
        _popTime += Time.UnscaledDelta;
        if (_popTime >= PopTime)
        {
            Title.FontSize = _titleSize;
            _popTime = -1f;
            return;
        }
        Pop(Title);
    }

    private void Pop(UiText title)
    {
        var k = _popTime / PopTime;
        // Out-back: overshoots by about a tenth, then settles at the full size.
        var s = 1f + 2.7f * MathF.Pow(k - 1f, 3) + 1.7f * MathF.Pow(k - 1f, 2);
        title.FontSize = _titleSize * MathF.Max(0.05f, s);
    }
}
