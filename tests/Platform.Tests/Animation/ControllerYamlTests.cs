/*
 * Loads animator controllers written as YAML into a TestWorld and checks how they play and which
 * mistakes the loader reports. Hooks and behaviours nested in the test class are named in the YAML
 * as ControllerYamlTests.X, so renaming one means changing the text too. The first test steps a
 * valid controller through a triggered state change; the second reads the position of a load
 * error. The third feeds refused event methods through the YAML check and then through a
 * controller built in code, where the check does not run.
 */
namespace Runner.Platform.Tests.Animation;

public class ControllerYamlTests
{
    /// <summary>
    /// Records what reached the hook: Label is filled from the hook's own asset, while Entered is
    /// counted by the running state machine. Together they show that the loaded asset and the hook
    /// the animator calls belong together.
    /// </summary>
    public sealed class YamlTouchHook : StateHook
    {
        public string Label = "";
        public int Entered;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => Entered++;
    }

    /// <summary>
    /// Idle loops until the Touch trigger fires, and Touch goes back to Idle at exit time 1, the
    /// end of its 0.5 s. The test's times must therefore stay under 0.5 s of state time, or the
    /// state would already have changed back.
    /// </summary>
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
        // The first step lets the animator enter its default state before the trigger is set.
        w.Step();
        var a = w.Scene.Find("Player")!.Get<Animator>()!;
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetTrigger("Touch");
        // The first of the three steps takes the transition. The other two give 2 × 0.0625 s ×
        // speed 2 = 0.25 s inside Touch.
        w.Step(3, 0.0625f); // the switch, then 0.25 s of state time at speed 2

        Assert.Equal("Touch", a.CurrentStateName);
        Assert.True(a.GetCurrentStateInfo(0).IsTag("Touch"));
        // Normalized time is state time over length: 0.25 / 0.5 = 0.5.
        Assert.Equal(0.5f, a.NormalizedTime, 4);
        // At 0.25 s the ScaleY curve stands on its last key, whose value is 2.
        Assert.Equal(2f, a.Transform.LocalScale.Y, 4);
        var hook = a.GetHook<YamlTouchHook>()!;
        Assert.Equal("touched", hook.Label);
        // Entered is 1 after two further frames in the state, so entering is reported once and not
        // per frame.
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
        // Lines count from 1 within the asset's own text: "type" is 1, "States" is 5, "Name: Idle"
        // is 6 and the misspelt key is 7.
        Assert.Equal(7, e.Line);
        // The misspelt "Lenght" does not contain "Length", so this passes only if the message also
        // gives the correct spelling.
        Assert.Contains("Length", e.Message);
    }

    /// <summary>Methods of every kind an event might name; only <see cref="Public"/> may be called.</summary>
    public sealed class Reach : SceneBehaviour
    {
        /// <summary>
        /// Calls takes what an event could invoke; Lifecycle is kept apart because the engine
        /// itself calls OnEnable and OnStart, and those entries are expected.
        /// </summary>
        public readonly List<string> Calls = new();
        public readonly List<string> Lifecycle = new();

        public void Public() => Calls.Add("Public");

        public int Returns() { Calls.Add("Returns"); return 1; }

        public float Level { get => 0; set => Calls.Add("Level"); }

        protected override void OnStart() => Lifecycle.Add("OnStart");

        protected override void OnEnable() => Lifecycle.Add("OnEnable");

        private void Hidden() => Calls.Add("Hidden");

        internal void Inside() => Calls.Add("Inside");

        public void TakesFloat(float f) => Calls.Add("TakesFloat");
    }

    /// <summary>
    /// A row gives the method, extra YAML for the event's argument, and the reason expected in the
    /// error. set_Level is given a Float that fits its parameter, so the refusal must come from its
    /// being an accessor; TakesFloat is given a String so that the argument is what fails.
    /// </summary>
    [Theory]
    [InlineData("OnStart", "", "it is one of the engine's lifecycle calls")]
    [InlineData("OnEnable", "", "it is one of the engine's lifecycle calls")]
    [InlineData("Hidden", "", "it is not public")]
    [InlineData("Inside", "", "it is not public")]
    [InlineData("Returns", "", "it returns a value")]
    [InlineData("set_Level", ", Argument: Float, Float: 2", "it is a property's accessor")]
    [InlineData("get_Level", "", "it is a property's accessor")]
    [InlineData("TakesFloat", ", Argument: String, String: x", "its argument is not the event's")]
    public void A_clip_event_reaches_only_what_a_binding_may_and_check_names_a_refused_one(string method, string argument, string why)
    {
        var controller = $$"""
            type: AnimationController
            Layers:
              - Name: Base
                StateMachine:
                  DefaultState: Spin
                  States:
                    - Name: Spin
                      Length: 0.1
                      Loop: true
                      Clip:
                        Events:
                          - { Time: 0, Method: Public }
                          - { Time: 0.05, Method: {{method}}{{argument}} }
            """;
        const string scene = "objects:\n  - name: Player\n    components:\n      - type: ControllerYamlTests.Reach\n      - type: Animator\n        Controller: asset:anim/Spin\n";
        var w = new TestWorld();
        var errors = w.LoadYaml(("assets/anim/Spin.asset.yaml", controller), ("scenes/Test.scene.yaml", scene));
        var e = Assert.Single(errors);
        Assert.Equal(("assets/anim/Spin.asset.yaml", 13), (e.File, e.Line));
        Assert.Contains($"the event '{method}' of state 'Spin' cannot call Reach.{method}: {why}", e.Message);

        // Built in code, past the check, the event still reaches nothing it may not.
        var built = new TestWorld();
        var spin = new AnimationController();
        var state = spin.AddLayer("Base").AddState("Spin", 0.1f, loop: true);
        state.Clip.Events.Add(new ClipEvent { Time = 0f, Method = "Public" });
        // TakesFloat again gets a string it cannot accept; the other methods are named without an
        // argument.
        state.Clip.Events.Add(method == "TakesFloat" ? new ClipEvent { Time = 0.05f, Method = method }.With("x") : new ClipEvent { Time = 0.05f, Method = method });
        var player = built.World.CreateObject("Player");
        var reach = player.AddComponent<Reach>();
        player.AddComponent<Animator>().Controller = spin;
        // 30 steps of 1/60 s make 0.5 s, about five rounds of the 0.1 s loop, so both events come
        // up repeatedly.
        built.Step(30, 1f / 60f);
        // One entry of each kind is the engine's own doing. An event that got through to OnStart
        // or OnEnable would add another and break the equality.
        Assert.Equal(["OnEnable", "OnStart"], reach.Lifecycle);
        Assert.All(reach.Calls, c => Assert.Equal("Public", c));
        // Public fires at time 0 of a round, so about five calls are expected; asking for four
        // leaves room for rounding at the loop's edge. Without this check an empty list would
        // satisfy the line above.
        Assert.True(reach.Calls.Count >= 4, string.Join(", ", reach.Calls));
    }
}
