namespace Runner.Game;

/// <summary>What a little person is doing, as its clips show it.</summary>
public enum FigureMood
{
    Idle,
    Run,
    Fall,
    Cheer,
}
