using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>Raises its event on demand, when its object is active in the hierarchy.</summary>
public class CustomEvent3 : OnDemandEmitter
{
    public MulticastEvent? CustomEvents3;

    public void CustomEmitterFunc3() => RaiseIfActive(CustomEvents3);
}
