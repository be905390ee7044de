using Runner.Game;
using Runner.Platform;

namespace Runner.Host.Commands;

/// <summary>
/// The game's fields of the `runner sim` summary: every level ended during the run, in order, and the run's total
/// score (completed levels, plus the points of the level still being played when the run stopped).
/// </summary>
public static class GameSummary
{
    public static void Contribute(World world, SimSummary summary)
    {
        var results = world.FindService<LevelResults>();
        // A run that never met anything that scores has no score (null), not 0.
        int? running = world.Scene.FindFirst<AddChar>(includeInactive: true)?.Score
            ?? world.Scene.FindFirst<LevelFlow>(includeInactive: true)?.Points;
        summary["score"] = results is null ? running : results.TotalWith(running ?? 0);
        var list = new List<Dictionary<string, object>>();
        if (results != null)
            foreach (var r in results.Results)
                list.Add(new() { ["scene"] = r.Scene, ["outcome"] = r.Outcome, ["score"] = r.Score, ["frame"] = r.Frame });
        summary["results"] = list;
    }
}
