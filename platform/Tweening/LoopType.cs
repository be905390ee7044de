namespace Runner.Platform;

/// <summary>How the loops after the first run: from the start again, back and forth, or each one continuing from where the last ended.</summary>
public enum LoopType
{
    Restart,
    Yoyo,
    Incremental,
}
