using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>An event with the arguments (float, float, float).</summary>
public class ZenkEventThreeFloat : MulticastEvent<float, float, float>
{
}
