namespace Zenk_AI;

/// <summary>Marks the Zenk_AI assembly for the level-data type registry.</summary>
public static class AssemblyMarker;
