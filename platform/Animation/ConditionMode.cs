namespace Runner.Platform;

public enum ConditionMode
{
    /// <summary>The trigger is set, or the bool is true.</summary>
    If,
    IfNot,
    Greater,
    Less,
    EqualTo,
    NotEqualTo,
}
