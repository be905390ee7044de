/*
 * Runs a repeating launcher and a printer wired to each other purely through level data.
 * AwakeEvent starts the repeater, whose launch prints a number and then triggers the printer's own
 * event, and that event calls StopInvoke on the repeater.
 */
using Zenk_Tools.Events;

namespace Zenk_Events.Tests;

public class EmitterLevelDataTests
{
    [Fact]
    public void Emitters_are_wired_in_level_data()
    {
        var w = new TestWorld();
        w.LoadYamlClean(("scenes/Test.scene.yaml", """
            objects:
              - name: Sequencer
                components:
                  - type: AwakeEvent
                    AwakeEvents:
                      - target: /Sequencer#CustomInvokeRepeatEvent
                        method: StartInvoke
                  - type: CustomInvokeRepeatEvent
                    StartTime: 0.5
                    RepeatTime: 0.25
                    LaunchEvent:
                      - target: /Printer#Zenk_Tools.Events.CustomEvent2
                        method: OnPrintFloat
                        arg: 2.5
                      - target: /Printer#Zenk_Tools.Events.CustomEvent2
                        method: CustomEmitterFunc2
              - name: Printer
                components:
                  - type: Zenk_Tools.Events.CustomEvent2
                    CustomEvents2:
                      - target: /Sequencer#CustomInvokeRepeatEvent
                        method: StopInvoke
            """));
        // Without the stop, launches due at 0.5, 0.75, 1.0 and 1.25 seconds would fall within this
        // run, so a single print shows that the schedule was cancelled from inside its own launch.
        w.Run(1.5f, 0.05f);
        // The first launch prints, then the printer's own event stops the repetition.
        Assert.Equal(1, w.Log.CountOf("Float Değeri : 2.5"));
        Assert.False(w.Scene.FindFirst<CustomInvokeRepeatEvent>()!.IsCalling());
    }
}
