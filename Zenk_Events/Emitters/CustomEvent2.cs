using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>Raises its event on demand, when its object is active in the hierarchy.</summary>
public class CustomEvent2 : OnDemandEmitter
{
    public MulticastEvent? CustomEvents2;

    public void CustomEmitterFunc2() => RaiseIfActive(CustomEvents2);
}
