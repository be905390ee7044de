namespace Runner.Game;

/// <summary>Marks the game assembly for the level-data type registry.</summary>
public static class AssemblyMarker;
