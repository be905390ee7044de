namespace Runner.Platform;

/// <summary>
/// A text field that names a scene to load. The loader refuses a name that is not in the build list of
/// project.yaml, at the value's position, so a typo is caught by `check` rather than leaving the player on a
/// panel whose button loads nothing. An empty text passes: it is the field's way of saying "none".
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LevelSceneNameAttribute : Attribute;
