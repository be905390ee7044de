namespace Zenk_Tools.AI;

/// <summary>True while the animator plays the named state at 90 % or more of its pass.</summary>
public class AnimFinishDecision : Decision
{
    public string DeveloperDescription = "!!! Dikkat et animasyonun ismini yazmalısın.";
    public string AnimName = "";

    public override bool Decide(StateController controller) => controller.AnimFinish(AnimName);

    public override IEnumerable<string> ControllerNeeds() => [nameof(StateController.Anim)];
}
