namespace Zenk_Tools;

/// <summary>Marks the Zenk_Tools assembly for the level-data type registry.</summary>
public static class AssemblyMarker;
