using Runner.Platform;

namespace Runner.Game;

/// <summary>Sends the player back to the level the game restarts at.</summary>
public class SceneChange : SceneBehaviour
{
    public const string RestartSceneName = "Level04";

    public void RestartScene() => World.SceneLoader.Load(RestartSceneName);
}
