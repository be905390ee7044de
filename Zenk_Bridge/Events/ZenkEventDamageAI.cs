using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>An event with the arguments (SceneObject, Quat, Vec3, Vec3).</summary>
public class ZenkEventDamageAI : MulticastEvent<SceneObject, Quat, Vec3, Vec3>
{
}
