using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>An event with the arguments (float, Quat, Vec3); it carries a vector as well as the rotation its name gives.</summary>
public class ZenkEventFloatQuaternion : MulticastEvent<float, Quat, Vec3>
{
}
