namespace Runner.Platform;

/// <summary>
/// A reference a component cannot play without. The loader refuses a scene where it is left empty (not written, or
/// written <c>~</c>), at the field or the component's entry, rather than have every frame throw in play. A prefab may
/// leave it out for the scene that places it to give, but not write it empty.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LevelRequiredAttribute : Attribute;
