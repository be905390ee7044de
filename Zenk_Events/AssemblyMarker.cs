namespace Zenk_Events;

/// <summary>Marks the Zenk_Events assembly for the level-data type registry.</summary>
public static class AssemblyMarker;
