using System.Runtime.CompilerServices;

namespace Runner.Platform;

/// <summary>
/// What a build needs of the load it belongs to, handed over once: the world it builds for, the types level data may
/// name, the limits, whether any tag passes (checking a folder on its own), references outside the tree, the prefabs
/// and the build list (filled once project.yaml is read).
/// </summary>
internal sealed record LevelBuildContext(
    World World,
    LevelTypes Types,
    LevelLimits Limits,
    bool AcceptAnyTag,
    LevelReferenceContext References,
    LevelPrefabs Prefabs,
    IReadOnlyList<string> BuildList)
{
    /// <summary>The mapping each record was read from, so a later check can point at the data of a list entry or an asset's part.</summary>
    public ConditionalWeakTable<object, LevelMapping> Records { get; } = new();
}
