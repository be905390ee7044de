using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>Raises its event when its object is created.</summary>
public class AwakeEvent : SceneBehaviour
{
    public MulticastEvent AwakeEvents = new();

    protected override void OnCreate() => AwakeEvents.Invoke();
}
