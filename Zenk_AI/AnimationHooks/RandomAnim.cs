using Runner.Platform;

/// <summary>Gives the animator's "RandomDamage" parameter a fresh random value on every entry, to vary hit reactions.</summary>
public class RandomAnim : StateHook
{
    internal const string Parameter = "RandomDamage";

    public int Min;
    public int Max = 1;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => Pick(animator);

    public override void OnStateMachineEnter(Animator animator, string machinePath, int layerIndex) => Pick(animator);

    private void Pick(Animator animator) => animator.SetInteger(Parameter, animator.Rng.Range(Min, Max));
}
