using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>Raises its event every frame while it is enabled.</summary>
public class UpdateEvent : SceneBehaviour
{
    public MulticastEvent UpdateEvents = new();

    protected override void OnUpdate() => UpdateEvents.Invoke();
}
