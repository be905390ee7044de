using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>Raises its event on demand, when its object is active in the hierarchy.</summary>
public class CustomEvent5 : OnDemandEmitter
{
    public MulticastEvent? CustomEvents5;

    public void CustomEmitterFunc5() => RaiseIfActive(CustomEvents5);
}
