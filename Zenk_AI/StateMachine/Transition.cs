namespace Zenk_Tools.AI;

/// <summary>A decision and the two states it leads to; kept inside the data of the state that owns it.</summary>
[Serializable]
public class Transition
{
    public Decision? decision;
    public State? trueState;
    public State? falseState;
}
