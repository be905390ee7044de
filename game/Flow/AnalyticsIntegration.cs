using Runner.Platform;

namespace Runner.Game;

/// <summary>Starts the analytics SDK and reports the start of the level, every time a scene with it starts.</summary>
public class AnalyticsIntegration : SceneBehaviour
{
    public const string GameStartEvent = "GameStart";

    protected override void OnStart()
    {
        var sdk = World.GetService<AnalyticsSdk>();
        sdk.Initialize();
        sdk.SendDesignEvent(GameStartEvent, 1f);
    }
}
