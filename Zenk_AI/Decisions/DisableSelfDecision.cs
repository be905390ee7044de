namespace Zenk_Tools.AI;

/// <summary>After ResetWithTimer seconds counted in the state, deactivates the character and answers true.</summary>
public class DisableSelfDecision : Decision
{
    public float ResetWithTimer;
    public string DeveloperDescription = "Eğer karakterin damage yerse bu fonksiyon true verir ve DamageState'ine geçer.";

    public override bool Decide(StateController controller) => DisableCheck(controller);

    private bool DisableCheck(StateController controller)
    {
        if (!controller.CheckIfCountDownElapsed(ResetWithTimer)) return false;
        controller.Object.SetActive(false);
        return true;
    }
}
