using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>An event with the arguments (float).</summary>
public class ZenkEventFloat : MulticastEvent<float>
{
}
