namespace Runner.Platform;

/// <summary>What a clip curve drives: one component of the local pose, or a named material value.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    /// <summary>Euler angles in degrees, applied Z, then X, then Y.</summary>
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    /// <summary>A float of the object's <see cref="IAnimatedMaterial"/>, named by the curve's Name.</summary>
    MaterialValue,
}
