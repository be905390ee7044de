using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>Raises its event on demand, when its object is active in the hierarchy.</summary>
public class CustomEvent4 : OnDemandEmitter
{
    public MulticastEvent? CustomEvents4;

    public void CustomEmitterFunc4() => RaiseIfActive(CustomEvents4);
}
