namespace Zenk_Interactions;

/// <summary>Marks the Zenk_Interactions assembly for the level-data type registry.</summary>
public static class AssemblyMarker;
