namespace Runner.Platform;

/// <summary>
/// Marks a component whose object, with everything drawn under it, fits in one sphere about the object's origin (a
/// little person of many limbs): the renderer tests that sphere once, and where it lies out of view, or is too small
/// for even the largest part to show, skips the parts under it without testing each.
/// </summary>
public interface IDrawnAsOne
{
    /// <summary>The sphere's radius in the object's own units, with room for how far its clips move the parts.</summary>
    float DrawRadius { get; }

    /// <summary>The size of the largest part under it, in the object's own units.</summary>
    float LargestPart { get; }
}
