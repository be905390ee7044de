using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>An event with the arguments (Vec3).</summary>
public class ZenkEventVector3 : MulticastEvent<Vec3>
{
}
