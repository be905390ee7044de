using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>An event with the arguments (float, Vec3, Vec3).</summary>
public class ZenkEventFloatVector3Vector3 : MulticastEvent<float, Vec3, Vec3>
{
}
