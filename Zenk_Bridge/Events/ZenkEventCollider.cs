using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>An event with the arguments (Collider).</summary>
public class ZenkEventCollider : MulticastEvent<Collider>
{
}
