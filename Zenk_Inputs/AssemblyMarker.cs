namespace Zenk_Inputs;

/// <summary>Marks the Zenk_Inputs assembly for the level-data type registry.</summary>
public static class AssemblyMarker;
