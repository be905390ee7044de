namespace Zenk_Tools.AI;

/// <summary>True once the animation awaited by the current state has finished (AnimOver).</summary>
public class AnimFinishCheckDecision : Decision
{
    public string DeveloperDescription = "!!! Dikkat et animasyona'a Tag eklemelisin.AnimControllerdan Animasyona Tag Eklemezsen çalışmaz.";

    public override bool Decide(StateController controller) => controller.AnimOver;
}
