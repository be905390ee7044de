using Runner.Platform;

namespace Runner.Game;

/// <summary>Relays a call from level data to the listeners bound to <see cref="Emitter"/>.</summary>
public class CustomEventer : SceneBehaviour
{
    public MulticastEvent Emitter = new();

    public void CustomEmitterFunc2() => Emitter.Invoke();
}
