using System.Numerics;

namespace Runner.App.Rendering;

/// <summary>The frame's light, in the library's space.</summary>
public struct Lighting
{
    public Vector3 SunDirection;
    public Vector3 SunColour;
    public Vector3 SkyAmbient;
    public Vector3 GroundAmbient;
    public Vector3 FogColour;
    public float FogDensity;
}
