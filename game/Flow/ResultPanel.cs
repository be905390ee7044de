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

    protected override void OnEnable()
    {
        var results = World.GetService<LevelResults>();
        var score = results.Current?.Score ?? 0;
        LevelScore?.SetText($"{LevelLabel} {score}");
        TotalScore?.SetText($"{TotalLabel} {results.Total}");
        if (Celebration is { IsDestroyed: false }) Celebration.Play();
        if (Title != null && PopTime > 0f) StartRoutine(Pop(Title));
    }

    private IEnumerator<Wait> Pop(UiText title)
    {
        if (_titleSize < 0f) _titleSize = title.FontSize;
        // Real time: the panel comes up the same while the game's time is slowed or stopped.
        for (var t = 0f; t < PopTime; t += Time.UnscaledDelta)
        {
            var k = t / PopTime;
            // Out-back: overshoots by about a tenth, then settles at the full size.
            var s = 1f + 2.7f * MathF.Pow(k - 1f, 3) + 1.7f * MathF.Pow(k - 1f, 2);
            title.FontSize = _titleSize * MathF.Max(0.05f, s);
            yield return Wait.NextFrame;
        }
        title.FontSize = _titleSize;
    }
}
