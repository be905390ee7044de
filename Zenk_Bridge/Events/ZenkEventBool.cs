using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>An event with the arguments (bool).</summary>
public class ZenkEventBool : MulticastEvent<bool>
{
}
