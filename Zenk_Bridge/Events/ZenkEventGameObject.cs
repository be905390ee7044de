using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>An event with the arguments (SceneObject).</summary>
public class ZenkEventGameObject : MulticastEvent<SceneObject>
{
}
