using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>Tells its controller that the named animation state has been left: the awaited animation is over.</summary>
public class FinishAnim : StateHook
{
    [LevelData] private string StateMachineName = "";

    [NotLevelData] public StateController? controller;

    [LevelData] private bool StateMachineExit;

    internal string WatchedState { get => StateMachineName; set => StateMachineName = value; }

    internal bool SubMachineMode { get => StateMachineExit; set => StateMachineExit = value; }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        if (controller is null || StateMachineExit) return;
        if (state.IsName(StateMachineName)) controller.AnimOver = true;
    }
}
