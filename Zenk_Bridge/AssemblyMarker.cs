namespace Zenk_Bridge;

/// <summary>Marks the Zenk_Bridge assembly for the level-data type registry.</summary>
public static class AssemblyMarker;
