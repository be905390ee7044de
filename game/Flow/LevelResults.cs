using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// The run's record of ended levels and its total score, kept across scene loads. A level ends once per load:
/// the first outcome reported after a load counts and later ones (a fall after the finish, a second finish line)
/// are ignored until the next load. Completed levels add their points to the total; failed ones add nothing.
/// </summary>
public sealed class LevelResults : WorldService
{
    /// <summary>How many results a long session keeps; the total covers them all.</summary>
    public const int KeptResults = 1000;

    private readonly List<LevelResult> _results = new();

    /// <summary>The most recent results, oldest first.</summary>
    public IReadOnlyList<LevelResult> Results => _results;

    /// <summary>The points of every completed level of the run.</summary>
    public int Total { get; private set; }

    /// <summary>Whether the level now loaded has already ended.</summary>
    public bool Ended { get; private set; }

    /// <summary>The result of the level now loaded once it has ended, else null.</summary>
    public LevelResult? Current => Ended ? _results[_results.Count - 1] : null;

    /// <summary>The total after the level now loaded, counting its points while it is still being played.</summary>
    public int TotalWith(int running) => Ended ? Total : Total + Math.Max(0, running);

    /// <summary>Records the end of the level now loaded; false if it had already ended.</summary>
    public bool Complete(int score) => End(true, score);

    /// <summary>Records the failure of the level now loaded; false if it had already ended.</summary>
    public bool Fail(int score) => End(false, score);

    private bool End(bool completed, int score)
    {
        if (Ended) return false;
        Ended = true;
        var result = new LevelResult(World.Scene.Name, completed, score, World.Time.FrameCount);
        // Past the limit the oldest goes, so a game left running for hours keeps a fixed amount of memory for it.
        if (_results.Count == KeptResults) _results.RemoveAt(0);
        _results.Add(result);
        if (completed) Total += Math.Max(0, score);
        return true;
    }

    protected override void OnSceneLoaded()
    {
        Ended = false;
        // The level's result is kept at its end, in a frame of play: its place is made with the level.
        _results.EnsureCapacity(Math.Min(KeptResults, _results.Count + 1));
    }
}
