using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>Raises its event each time it is disabled.</summary>
public class OnDisableEvent : SceneBehaviour
{
    public MulticastEvent OnDisableEvents = new();

    protected override void OnDisable() => OnDisableEvents.Invoke();
}
