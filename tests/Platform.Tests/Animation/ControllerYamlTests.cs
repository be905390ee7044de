namespace Runner.Platform.Tests.Animation;

public class ControllerYamlTests
{
    public sealed class YamlTouchHook : StateHook
    {
        public string Label = "";
        public int Entered;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => Entered++;
    }

    private const string Controller = """
        type: AnimationController
        Parameters:
          - { Name: Touch, Type: Trigger }
          - { Name: Speed, Type: Float, DefaultFloat: 1 }
        Layers:
          - Name: Base
            StateMachine:
              DefaultState: Idle
              States:
                - Name: Idle
                  Tag: Idle
                  Length: 1
                  Loop: true
                  SpeedParameter: Speed
                  Transitions:
                    - To: Touch
                      Conditions:
                        - { Parameter: Touch, Mode: If }
                - Name: Touch
                  Tag: Touch
                  Length: 0.5
                  Hooks: [asset:anim/TouchHook]
                  Clip:
                    Curves:
                      - Property: ScaleY
                        Keys:
                          - { Time: 0, Value: 1 }
                          - { Time: 0.25, Value: 2 }
                    Events:
                      - { Time: 0.1, Method: Squeak }
                  Transitions:
                    - { To: Idle, HasExitTime: true, ExitTime: 1 }
        """;

    [Fact]
    public void A_controller_asset_loads_from_yaml_and_plays()
    {
        var w = new TestWorld();
        w.LoadYamlClean(
            ("assets/anim/Player.asset.yaml", Controller),
            ("assets/anim/TouchHook.asset.yaml", "type: ControllerYamlTests.YamlTouchHook\nLabel: touched\n"),
            ("scenes/Test.scene.yaml", """
                objects:
                  - name: Player
                    components:
                      - type: Animator
                        Controller: asset:anim/Player
                        Speed: 2
                """));
        w.Step();
        var a = w.Scene.Find("Player")!.Get<Animator>()!;
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetTrigger("Touch");
        w.Step(3, 0.0625f); // the switch, then 0.25 s of state time at speed 2

        Assert.Equal("Touch", a.CurrentStateName);
        Assert.True(a.GetCurrentStateInfo(0).IsTag("Touch"));
        Assert.Equal(0.5f, a.NormalizedTime, 4);
        Assert.Equal(2f, a.Transform.LocalScale.Y, 4);
        var hook = a.GetHook<YamlTouchHook>()!;
        Assert.Equal("touched", hook.Label);
        Assert.Equal(1, hook.Entered);
        Assert.True(w.Logged("'Squeak'")); // no behaviour receives it: one warning
    }

    [Fact]
    public void A_misspelt_field_of_a_state_is_a_load_error_with_its_position()
    {
        var w = new TestWorld();
        var errors = w.LoadYaml(
            ("assets/anim/Bad.asset.yaml", """
                type: AnimationController
                Layers:
                  - Name: Base
                    StateMachine:
                      States:
                        - Name: Idle
                          Lenght: 1
                """),
            ("scenes/Test.scene.yaml", "objects: []\n"));

        var e = Assert.Single(errors);
        Assert.Equal(7, e.Line);
        Assert.Contains("Length", e.Message);
    }
}
