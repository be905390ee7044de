namespace Zenk_Audio;

/// <summary>Marks the Zenk_Audio assembly for the level-data type registry.</summary>
public static class AssemblyMarker;
