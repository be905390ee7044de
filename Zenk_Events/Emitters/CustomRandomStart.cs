namespace Zenk_Tools.Events;

/// <summary>Once before its first frame, raises its start event after a random real-time delay.</summary>
public class CustomRandomStart : RandomDelayEmitter
{
    protected override void OnStart() => StartDelay();
}
