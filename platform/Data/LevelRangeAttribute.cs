namespace Runner.Platform;

/// <summary>
/// The values level data may give a number field (or each number of a vector or list field), both ends included.
/// The loader refuses a value outside with the value's position, so a count, a size or a time that would make a
/// scene hang or exhaust memory is caught by `check` rather than in play. Fields without it, whole numbers or reals,
/// still take only finite numbers within <see cref="LevelLimits.MaxMagnitude"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LevelRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}
