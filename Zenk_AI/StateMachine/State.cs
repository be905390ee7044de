using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>
/// A node of an AI graph: actions run every frame, actions run once per entry, and transitions asked in order.
/// One state asset may be current in many controllers at once; it keeps nothing of theirs.
/// </summary>
public class State : DataAsset
{
    public Action?[] actions = [];
    public Action?[] ActionOnce = [];
    public Transition?[] transitions = [];
    public Rgba sceneGizmoColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    public string? DeveloperDescription;

    public void UpdateState(StateController controller)
    {
        DoActions(controller);
        CheckTransitions(controller);
    }

    private void DoActions(StateController controller)
    {
        for (var i = 0; i < actions.Length; i++) Element(actions[i], "actions", i).Act(controller);
    }

    public void DoActionsOnce(StateController controller)
    {
        for (var i = 0; i < ActionOnce.Length; i++) Element(ActionOnce[i], "ActionOnce", i).Act(controller);
    }

    private void CheckTransitions(StateController controller)
    {
        // No early exit: every transition is asked, even after an earlier one changed the state.
        for (var i = 0; i < transitions.Length; i++)
        {
            var t = Element(transitions[i], "transitions", i);
            var decision = t.decision ?? throw new MissingReferenceException($"state '{AssetName}': transition {i} has no decision");
            if (decision.Decide(controller))
            {
                controller.StateChange.Invoke(decision);
                controller.TransitionToState(t.trueState);
            }
            else
            {
                controller.TransitionToState(t.falseState);
            }
        }
    }

    private T Element<T>(T? item, string list, int index) where T : class =>
        item ?? throw new MissingReferenceException($"state '{AssetName}': {list}[{index}] is empty");
}
