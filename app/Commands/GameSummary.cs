using Runner.Game;
using Runner.Platform;

namespace Runner.App.Commands;

/// <summary>The game's field of the `runner sim` summary: the score of the collector of the scene the run ended in.</summary>
public static class GameSummary
{
    public static void Contribute(World world, SimSummary summary) =>
        summary["score"] = world.Scene.FindFirst<AddChar>(includeInactive: true)?.Score;
}
