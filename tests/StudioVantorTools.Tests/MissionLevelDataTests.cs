/*
 * Loads missions, a button and shared variable assets from YAML and checks that the events wired
 * there call the right methods with the right arguments. Invoking the button steps the mission,
 * whose own events then change the assets. The scene is switched afterwards to show which state
 * belongs to a scene and which outlives it.
 */
using Zenk_Tools.Gameplay;
using Zenk_Tools.Variables;

namespace StudioVantorTools.Tests;

public class MissionLevelDataTests
{
    /// <summary>
    /// The scene text names this type as MissionLevelDataTests.Button and fills OnClick by its
    /// field name, so renaming either one breaks the wiring.
    /// </summary>
    public sealed class Button : SceneBehaviour
    {
        public MulticastEvent OnClick = new();
    }

    [Fact]
    public void A_mission_and_variables_wired_in_level_data_count_and_share_values_across_scenes()
    {
        // Both scenes are loaded from this one text, so the second has its own mission and button
        // but points at the same assets.
        const string scene = """
            objects:
              - name: Mission
                components:
                  - type: Zenk_Mission
                    MissionNumber: 2
                    MissionIncreased:
                      - { target: "asset:vars/Score", method: IncreaseValue, arg: 10 }
                      - { target: "asset:vars/Speed", method: DecreaseValue, arg: 0.5 }
                    MissionCompleted:
                      - { target: "asset:vars/Won", method: ChangeValue, arg: true }
              - name: Pickup
                components:
                  - type: MissionLevelDataTests.Button
                    OnClick:
                      - { target: "/Mission#Zenk_Mission", method: MissionIncrease }
            """;
        var w = new TestWorld();
        w.LoadYamlClean(
            ("assets/vars/Score.asset.yaml", "type: ZenkIntVariables\nValue: 5\n"),
            ("assets/vars/Speed.asset.yaml", "type: ZenkFloatVariables\nValue: 3\n"),
            ("assets/vars/Won.asset.yaml", "type: ZenkBoolVariables\n"),
            ("scenes/One.scene.yaml", scene),
            ("scenes/Two.scene.yaml", scene));
        w.Step();
        var score = w.World.Assets.Get<ZenkIntVariables>("vars/Score")!;
        var won = w.World.Assets.Get<ZenkBoolVariables>("vars/Won")!;

        w.Scene.FindFirst<Button>()!.OnClick.Invoke();
        Assert.False(won.Value);
        w.Scene.FindFirst<Button>()!.OnClick.Invoke();

        // Score starts at 5 and gains 10 on each of two steps; Speed goes from 3 to 2 by two
        // decreases of 0.5. The second step also meets MissionNumber, which sets Won.
        Assert.Equal(25, score.Value);
        Assert.Equal(2f, w.World.Assets.Get<ZenkFloatVariables>("vars/Speed")!.Value);
        Assert.True(won.Value);
        Assert.True(w.Scene.FindFirst<Zenk_Mission>()!.MissionCompletedOk);

        w.World.SceneLoader.LoadNow("Two");
        w.Step();
        w.Scene.FindFirst<Button>()!.OnClick.Invoke();
        // The asset carries its 25 into the new scene and becomes 35, while the new mission has
        // counted only this one step.
        Assert.Equal(35, score.Value);
        Assert.Equal(1, w.Scene.FindFirst<Zenk_Mission>()!.MissionIncreaserNum);
    }
}
