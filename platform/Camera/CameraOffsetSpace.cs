namespace Runner.Platform;

/// <summary>The axes a virtual camera's follow offset is measured in.</summary>
public enum CameraOffsetSpace
{
    /// <summary>World axes: the camera keeps its bearing whichever way the target turns.</summary>
    World,

    /// <summary>The follow target's own axes: the camera swings round behind it.</summary>
    Target,
}
