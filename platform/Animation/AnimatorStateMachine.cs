namespace Runner.Platform;

/// <summary>
/// A state machine: the root of a layer or a sub-state machine inside another. Entering it (by a transition
/// whose target names it) follows the first entry transition whose conditions hold, else goes to
/// <see cref="DefaultState"/>. A transition to "Exit" from one of its states leaves it through the first
/// of <see cref="ExitTransitions"/> that holds, else through the parent machine's entry.
/// </summary>
[Serializable]
public sealed class AnimatorStateMachine
{
    public string Name = "";

    /// <summary>Name of a state or sub-state machine of this machine; empty means its first state.</summary>
    public string DefaultState = "";

    public List<AnimatorState> States = new();

    public List<AnimatorStateMachine> StateMachines = new();

    /// <summary>Checked before every state's own transitions, from any state of the layer (root machine only).</summary>
    public List<AnimatorTransition> AnyStateTransitions = new();

    /// <summary>Conditional ways in; exit time and blend settings are ignored.</summary>
    public List<AnimatorTransition> EntryTransitions = new();

    /// <summary>Where a sub-state machine goes when one of its states transitions to "Exit" (conditions only).</summary>
    public List<AnimatorTransition> ExitTransitions = new();

    /// <summary>Hooks of every state inside this machine, and of entering and leaving the machine itself.</summary>
    public List<StateHook> Hooks = new();

    public AnimatorState AddState(string name, float length = 1f, bool loop = false, string tag = "")
    {
        var s = new AnimatorState { Name = name, Length = length, Loop = loop, Tag = tag };
        States.Add(s);
        return s;
    }

    public AnimatorStateMachine AddStateMachine(string name)
    {
        var m = new AnimatorStateMachine { Name = name };
        StateMachines.Add(m);
        return m;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition { To = to };
        AnyStateTransitions.Add(t);
        return t;
    }
}
