using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>Puts the controller in a state directly: no exit resets, no event, one-shot actions untouched.</summary>
public class ChangeStateAction : Action
{
    [LevelData] private State? ChangeTothisState;
    public string DeveloperDescription = "State'i değiştirir.Resetlemek için kullanıyorum";

    internal State? Target { get => ChangeTothisState; set => ChangeTothisState = value; }

    public override void Act(StateController controller) => controller.currentstate = ChangeTothisState;
}
