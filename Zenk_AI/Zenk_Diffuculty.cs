using Runner.Platform;

/// <summary>
/// The game's difficulty level and the damage multiplier it gives: on easy a holder takes more damage
/// than asked for, on hard less.
/// </summary>
public class Zenk_Diffuculty : DataAsset
{
    /// <summary>1 easy, 2 normal, 3 hard.</summary>
    public int GameDifficulty = 2;

    [LevelData] private float Easy = 1.5f;
    [LevelData] private float Normal = 1f;
    [LevelData] private float Hard = 0.5f;

    public bool ExperimentalMode;

    // A designer's note that level data fills; nothing reads it.
#pragma warning disable CS0169
    [LevelData] private string? DeveloperDescription;
#pragma warning restore CS0169

    /// <summary>The multiplier of the current level; 0 for a level outside 1 to 3.</summary>
    public float DifficultyResult() => GameDifficulty switch
    {
        1 => Easy,
        2 => Normal,
        3 => Hard,
        _ => 0f,
    };

    public void SetDifficulty(int Value) => GameDifficulty = Value;
}
