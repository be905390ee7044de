using Runner.Game;
using Runner.Platform;

namespace Runner.Host.Balance;

/// <summary>
/// Tells when the level being played has ended and how, from what it shows the player: the levels switch on a
/// result panel named "Complete" when the level is done and one named "Failed" (the runner levels) or "Defeat"
/// (the arena) when the run is lost, as the level ends (the panel may come in on screen a moment later). This is the one place that reads a level's end, so a level that reports its end in
/// another way changes only this class.
/// </summary>
public sealed class OutcomeWatch(World world)
{
    public const string CompletePanel = "Complete";

    public static readonly string[] FailedPanels = ["Failed", "Defeat"];

    private readonly List<(SceneObject Panel, LevelOutcome Outcome)> _panels = new();
    private Scene? _scene;
    private AddChar? _collector;
    private LevelFlow? _flow;
    private int _checks;

    /// <summary>The scene the watch started in; a change to another scene ends the watch.</summary>
    public string? Level { get; private set; }

    /// <summary>How the level ended, or null while it is still being played.</summary>
    public LevelOutcome? Check()
    {
        if (!ReferenceEquals(_scene, world.Scene))
        {
            if (_scene != null) return LevelOutcome.Unfinished;
            _scene = world.Scene;
            Level = _scene.Name;
            _collector = _scene.FindFirst<AddChar>(includeInactive: true);
            _flow = _scene.FindFirst<LevelFlow>(includeInactive: true);
            foreach (var panel in _scene.FindAll<ResultPanel>(includeInactive: true))
            {
                var name = panel.Object.Name;
                if (name == CompletePanel) _panels.Add((panel.Object, LevelOutcome.Completed));
                else if (Array.IndexOf(FailedPanels, name) >= 0) _panels.Add((panel.Object, LevelOutcome.Failed));
            }
        }
        // What a level lays out when it is made exists once its first frame has run.
        if (_checks++ == 1 && _collector != null) Pickups = CountPickups();
        foreach (var (panel, outcome) in _panels)
            if (!panel.IsDestroyed && panel.IsActiveInHierarchy) return outcome;
        return null;
    }

    /// <summary>Whether the scene shows an end at all: a level without a "Complete" or a failure panel cannot end.</summary>
    public bool CanEnd => _panels.Count > 0;

    /// <summary>The pickups a runner level laid out for its collector, counted after its first frame; null elsewhere.</summary>
    public int? Pickups { get; private set; }

    private int CountPickups()
    {
        var n = 0;
        foreach (var o in world.Scene.FindAllWithTag(AddChar.PickupTag))
            if (o.Get<CandyColor>() != null) n++;
        return n;
    }

    /// <summary>
    /// The score of the level watched (kept after it is left): the collector's in a runner level, the level flow's
    /// points where there is no collector (the arena), or null when it keeps none.
    /// </summary>
    public int? Score => _collector?.Score ?? _flow?.Points;
}
