namespace Runner.Platform;

/// <summary>Marks a public field that level data must not fill and object copies leave at its default.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotLevelDataAttribute : Attribute;
