namespace Zenk_Physic;

/// <summary>Marks the Zenk_Physic assembly for the level-data type registry.</summary>
public static class AssemblyMarker;
