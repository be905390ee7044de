using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// A level's end panel: when it is shown it writes the level's points and the run's total into its texts, pops
/// its title and plays its celebration once. It may wait a moment before it comes in (a fall plays out first),
/// slide its card up from below the screen, count the score up and light one to three stars by the share of the
/// level's pickups that were kept.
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

    /// <summary>Real seconds between the panel being switched on and it coming in; its card and dim stay hidden till then.</summary>
    public float Delay;

    /// <summary>The panel's card: it slides up into place as the panel comes in. Hidden until then.</summary>
    public UiPanel? Card;

    /// <summary>The screen's dimming behind the card, hidden until the panel comes in.</summary>
    public UiPanel? Dim;

    /// <summary>Seconds the card takes to slide in.</summary>
    public float SlideTime = 0.45f;

    /// <summary>Seconds the level's score takes to count up from 0; 0 shows it at once.</summary>
    public float CountTime;

    /// <summary>Stars lit by the share of the level's pickups kept: one for finishing, two from <see cref="TwoStars"/>, three from <see cref="ThreeStars"/>.</summary>
    public UiText?[] Stars = [];

    public float TwoStars = 0.5f;

    public float ThreeStars = 0.8f;

    public Rgba StarColour = new(1f, 0.78f, 0.16f);

    public Rgba UnlitStarColour = new(0.87f, 0.84f, 0.92f);

    /// <summary>Seconds between one star lighting and the next, after the count.</summary>
    public float StarTime = 0.25f;

    /// <summary>Raised as the panel comes in (its sound).</summary>
    public MulticastEvent Shown = new();

    /// <summary>Raised as the celebration plays (its sound).</summary>
    public MulticastEvent Celebrated = new();

    /// <summary>Raised as each star lights.</summary>
    public MulticastEvent StarLit = new();

    /// <summary>Whether the panel has come in (after its delay).</summary>
    public bool IsIn { get; private set; }

    /// <summary>How many stars the level earned; known once the panel is shown.</summary>
    public int EarnedStars { get; private set; }

    /// <summary>Stars lit so far.</summary>
    public int LitStars { get; private set; }

    private float _titleSize = -1f;
    private float _popTime = -1f;
    private float _since, _cardY, _starSize = -1f;
    private int _score;
    private FinishStage? _stage;
    private Vec2 _cardAt;
    private Vec2? _cardPortraitAt;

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
        // The share of pickups kept is counted against what the level laid out.
        _stage = Scene.FindFirst<FinishStage>();
        if (Card != null)
        {
            _cardAt = Card.Position;
            _cardPortraitAt = Card.PortraitPosition;
        }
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
        _score = results.Current?.Score ?? 0;
        var pickups = _stage is { IsDestroyed: false } stage ? stage.LevelPickups : -1;
        var share = pickups > 0 ? (float)_score / pickups : 1f;
        EarnedStars = share >= ThreeStars ? 3 : share >= TwoStars ? 2 : 1;
        LitStars = 0;
        _since = 0f;
        IsIn = false;
        if (_starSize < 0f && Stars.Length > 0 && Stars[0] != null) _starSize = Stars[0]!.FontSize;
        foreach (var star in Stars)
            if (star != null)
            {
                star.Colour = UnlitStarColour;
                if (_starSize > 0f) star.FontSize = _starSize;
            }
        Card?.Object.SetActive(false);
        Dim?.Object.SetActive(false);
        if (Delay <= 0f) ComeIn(results);
    }

    private void ComeIn(LevelResults results)
    {
        IsIn = true;
        _since = 0f;
        LevelScore?.SetText(LevelText(CountTime > 0f ? 0 : _score));
        TotalScore?.SetText(TotalText(results.Total, _score));
        Dim?.Object.SetActive(true);
        if (Card != null)
        {
            Card.Object.SetActive(true);
            _cardY = SlideTime > 0f ? 1f : 0f;
            PlaceCard();
        }
        if (Celebration is { IsDestroyed: false })
        {
            Celebration.Play();
            Celebrated.Invoke();
        }
        Shown.Invoke();
        if (Title != null && PopTime > 0f)
        {
            if (_titleSize < 0f) _titleSize = Title.FontSize;
            _popTime = 0f;
            Pop(Title);
        }
    }

    // The card stands _cardY of a screen below its place (in reference pixels, so a portrait window's too).
    private void PlaceCard()
    {
        var drop = new Vec2(0f, 1400f * _cardY);
        Card!.Position = _cardAt + drop;
        if (_cardPortraitAt is { } p) Card.PortraitPosition = p + drop;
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
        // Real time: the panel comes up the same while the game's time is slowed or stopped.
        var dt = Time.UnscaledDelta;
        _since += dt;
        if (!IsIn)
        {
            if (_since >= Delay) ComeIn(World.GetService<LevelResults>());
            return;
        }
        if (Card != null && _cardY > 0f)
        {
            var k = MathX.Clamp01(_since / SlideTime);
            // Out-back: up past its place by a little, then settling.
            var s = 1f + 2.2f * MathF.Pow(k - 1f, 3) + 1.2f * MathF.Pow(k - 1f, 2);
            _cardY = k >= 1f ? 0f : 1f - s;
            PlaceCard();
        }
        var counting = CountTime > 0f && LevelScore != null;
        var countEnd = SlideTime * 0.5f + (counting ? CountTime : 0f);
        if (counting && _since <= countEnd + dt)
        {
            var k = MathX.Clamp01((_since - SlideTime * 0.5f) / CountTime);
            LevelScore!.SetText(LevelText((int)MathF.Round(_score * k * (2f - k))));
        }
        UpdateStars(countEnd);
        if (_popTime < 0f || Title is null) return;
        _popTime += dt;
        if (_popTime >= PopTime)
        {
            Title.FontSize = _titleSize;
            _popTime = -1f;
            return;
        }
        Pop(Title);
    }

    // After the count, the earned stars light one by one, each popping from large to its size.
    private void UpdateStars(float from)
    {
        if (Stars.Length == 0) return;
        var t = _since - from;
        while (LitStars < EarnedStars && LitStars < Stars.Length && t >= LitStars * StarTime)
        {
            if (Stars[LitStars] is { } star) star.Colour = StarColour;
            LitStars++;
            StarLit.Invoke();
        }
        if (_starSize <= 0f) return;
        for (var i = 0; i < LitStars && i < Stars.Length; i++)
        {
            if (Stars[i] is not { } star) continue;
            var k = MathX.Clamp01((t - i * StarTime) / (StarTime * 1.2f));
            star.FontSize = _starSize * (1f + 0.6f * (1f - k) * (1f - k));
        }
    }

    private void Pop(UiText title)
    {
        var k = _popTime / PopTime;
        // Out-back: overshoots by about a tenth, then settles at the full size.
        var s = 1f + 2.7f * MathF.Pow(k - 1f, 3) + 1.7f * MathF.Pow(k - 1f, 2);
        title.FontSize = _titleSize * MathF.Max(0.05f, s);
    }
}
