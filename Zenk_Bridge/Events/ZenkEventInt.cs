using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>An event with the arguments (int).</summary>
public class ZenkEventInt : MulticastEvent<int>
{
}
