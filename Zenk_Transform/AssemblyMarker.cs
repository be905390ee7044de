namespace Zenk_Transform;

/// <summary>Marks the Zenk_Transform assembly for the level-data type registry.</summary>
public static class AssemblyMarker;
