/*
 * Checks an event channel stored as an asset that connects a button to three listeners purely
 * through level data. Invoking the button raises the channel, and each enabled listener writes its
 * letter to a shared journal. One listener switches itself off while responding, and a second
 * scene then shows that the channel outlives the listeners of the first.
 */
using Zenk_Tools.Events;

namespace Zenk_Events.Tests;

public class GameEventLevelDataTests
{
    /// <summary>Records the notes level data sends it.</summary>
    public sealed class Journal : SceneBehaviour
    {
        /// <summary>
        /// Filled while the test runs, so it is kept out of the level data.
        /// </summary>
        [NotLevelData] public List<string> Notes = new();

        public void Note(string text) => Notes.Add(text);
    }

    /// <summary>An event a test fires by hand, standing in for a button.</summary>
    public sealed class Button : SceneBehaviour
    {
        public MulticastEvent OnClick = new();
    }

    private const string Channel = "type: Zenk_GameEvent\n";

    /// <summary>
    /// B notes its letter first and then clears its own Enabled flag, which removes it from the
    /// channel while the raise is still under way.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Log
            components:
              - type: GameEventLevelDataTests.Journal
          - name: Button
            components:
              - type: GameEventLevelDataTests.Button
                OnClick:
                  - { target: "asset:events/Win", method: Raise }
          - name: A
            components:
              - type: Zenk_GameEventListener
                Event: asset:events/Win
                Response:
                  - { target: "/Log#GameEventLevelDataTests.Journal", method: Note, arg: A }
          - name: B
            components:
              - type: Zenk_GameEventListener
                Event: asset:events/Win
                Response:
                  - { target: "/Log#GameEventLevelDataTests.Journal", method: Note, arg: B }
                  - { target: "/B#Zenk_GameEventListener", method: Enabled, arg: false }
          - name: C
            components:
              - type: Zenk_GameEventListener
                Event: asset:events/Win
                Response:
                  - { target: "/Log#GameEventLevelDataTests.Journal", method: Note, arg: C }
        """;

    [Fact]
    public void A_channel_asset_wired_in_level_data_reaches_its_listeners_last_first()
    {
        var w = new TestWorld();
        w.LoadYamlClean(("assets/events/Win.asset.yaml", Channel), ("scenes/Level.scene.yaml", Scene), ("scenes/Other.scene.yaml", Scene));
        w.Step();
        var button = w.Scene.FindFirst<Button>()!;
        var channel = w.World.Assets.Get<Zenk_GameEvent>("events/Win")!;

        button.OnClick.Invoke();
        button.OnClick.Invoke();

        // The first raise gives C, B, A: B leaving midway does not make A miss its turn. The
        // second gives C, A.
        Assert.Equal(["C", "B", "A", "C", "A"], w.Scene.FindFirst<Journal>()!.Notes);
        Assert.Equal(2, channel.ListenerCount);

        w.World.SceneLoader.LoadNow("Other");
        w.Step();
        Assert.Same(channel, w.World.Assets.Get<Zenk_GameEvent>("events/Win"));
        // The same channel object is still in use, and the old scene's two listeners have left it;
        // otherwise the count would be 2 + 3 = 5.
        Assert.Equal(3, channel.ListenerCount);
    }
}
