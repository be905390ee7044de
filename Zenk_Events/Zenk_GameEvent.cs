using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>
/// A channel shared across scenes: every enabled listener that names it hears each raise, last subscribed first.
/// </summary>
public class Zenk_GameEvent : DataAsset
{
    // Unsubscribing during a raise leaves a hole here that is closed once the outermost raise ends, so the
    // raise neither skips nor repeats anyone and never runs off the end of the list.
    private readonly List<Zenk_GameEventListener?> eventListeners = new();
    private int _raising;
    private bool _holes;

    /// <summary>Number of listeners subscribed now.</summary>
    public int ListenerCount
    {
        get
        {
            var n = 0;
            foreach (var l in eventListeners) if (l != null) n++;
            return n;
        }
    }

    /// <summary>Whether the listener is subscribed now.</summary>
    public bool IsRegistered(Zenk_GameEventListener listener) => eventListeners.Contains(listener);

    /// <summary>
    /// Calls every subscribed listener, last subscribed first. A listener that unsubscribes before its turn is
    /// not called; one that subscribes during the raise is first called by the next raise.
    /// </summary>
    public void Raise()
    {
        var n = eventListeners.Count;
        _raising++;
        try
        {
            for (var i = n - 1; i >= 0; i--) eventListeners[i]?.OnEventRaised();
        }
        finally
        {
            if (--_raising == 0 && _holes) Compact();
        }
    }

    public void RegisterListener(Zenk_GameEventListener listener)
    {
        if (!eventListeners.Contains(listener)) eventListeners.Add(listener);
    }

    public void UnregisterListener(Zenk_GameEventListener listener)
    {
        var i = eventListeners.IndexOf(listener);
        if (i < 0) return;
        if (_raising > 0)
        {
            eventListeners[i] = null;
            _holes = true;
        }
        else eventListeners.RemoveAt(i);
    }

    private void Compact()
    {
        eventListeners.RemoveAll(static l => l is null);
        _holes = false;
    }
}
