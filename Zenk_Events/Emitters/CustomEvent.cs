using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>Raises its event on demand, when its object is active in the hierarchy.</summary>
public class CustomEvent : OnDemandEmitter
{
    public MulticastEvent? CustomEvents;

    /// <summary>Raises CustomEvents now, if the object is active in the hierarchy.</summary>
    public void CustomEmitterFunc() => RaiseIfActive(CustomEvents);
}
