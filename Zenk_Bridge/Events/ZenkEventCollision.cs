using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>An event with the arguments (Vec3, SceneObject, Vec3).</summary>
public class ZenkEventCollision : MulticastEvent<Vec3, SceneObject, Vec3>
{
}
