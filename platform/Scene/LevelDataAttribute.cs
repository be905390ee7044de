namespace Runner.Platform;

/// <summary>Marks a non-public field (or a property) that level data fills and object copies carry over.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LevelDataAttribute : Attribute;
