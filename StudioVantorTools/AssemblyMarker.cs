namespace StudioVantorTools;

/// <summary>Marks the StudioVantorTools assembly for the level-data type registry.</summary>
public static class AssemblyMarker;
