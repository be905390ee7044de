using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>An event with the arguments (Transform).</summary>
public class ZenkEventTransform : MulticastEvent<Transform>
{
}
