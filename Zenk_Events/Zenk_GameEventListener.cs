using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>Hears a channel while enabled and answers with its response.</summary>
public class Zenk_GameEventListener : SceneBehaviour
{
    [LevelRequired] public Zenk_GameEvent? Event;

    // Bound in level data; a listener left without one answers nothing.
    public MulticastEvent? Response;

    protected override void OnEnable() => Event!.RegisterListener(this);

    protected override void OnDisable() => Event!.UnregisterListener(this);

    /// <summary>Invokes the response when the listener's object is active in the hierarchy.</summary>
    public void OnEventRaised()
    {
        if (!Object.IsActiveInHierarchy) return;
        Response?.Invoke();
    }
}
