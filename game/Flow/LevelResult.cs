namespace Runner.Game;

/// <summary>How one played level ended: its scene, whether it was completed, the points it ended with and the frame it ended in.</summary>
public readonly record struct LevelResult(string Scene, bool Completed, int Score, int Frame)
{
    public const string CompletedOutcome = "completed";
    public const string FailedOutcome = "failed";

    public string Outcome => Completed ? CompletedOutcome : FailedOutcome;
}
