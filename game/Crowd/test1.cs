using Runner.Platform;

namespace Runner.Game;

/// <summary>Diagnostic: logs every trigger contact of its object.</summary>
public class test1 : SceneBehaviour
{
    protected override void OnTriggerEnter(Collider other) => Log.Log("Trigger");
}
