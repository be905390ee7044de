namespace Zenk_Tools.Events;

/// <summary>Each time it is enabled, raises its start event after a random real-time delay.</summary>
public class CustomRandomEnable : RandomDelayEmitter
{
    protected override void OnEnable() => StartDelay();
}
