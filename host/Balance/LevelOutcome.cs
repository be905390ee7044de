namespace Runner.Host.Balance;

/// <summary>How one play of a level ended.</summary>
public enum LevelOutcome
{
    /// <summary>The level showed that it was completed.</summary>
    Completed,

    /// <summary>The level showed that the run was lost (fallen off, defeated).</summary>
    Failed,

    /// <summary>Neither within the frames allowed, or the level moved on to another scene without saying.</summary>
    Unfinished,
}
