using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>Raises its event each time it is enabled.</summary>
public class OnEnableEvent : SceneBehaviour
{
    public MulticastEvent OnEnableEvents = new();

    protected override void OnEnable() => OnEnableEvents.Invoke();
}
