namespace Runner.Platform;

/// <summary>
/// A reference a component cannot play without. The loader refuses a scene or prefab where it is left empty (not
/// written, or written <c>~</c>), at the field or the component's entry, rather than have every frame throw in play.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LevelRequiredAttribute : Attribute;
