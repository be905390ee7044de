using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>An event with the arguments (string).</summary>
public class ZenkEventString : MulticastEvent<string>
{
}
