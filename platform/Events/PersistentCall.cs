namespace Runner.Platform;

/// <summary>
/// A listener bound in level data: a target (component, scene object or asset), a public method name and,
/// for a static call, a constant argument. Without an argument the event's own arguments are passed on.
/// </summary>
public sealed class PersistentCall
{
    public PersistentCall(object target, string method, object? argument = null, bool hasArgument = false)
    {
        Target = target;
        Method = method;
        Argument = argument;
        HasArgument = hasArgument || argument != null;
    }

    public object Target { get; }

    public string Method { get; }

    public object? Argument { get; }

    /// <summary>True for a static call with a constant argument (which may itself be null).</summary>
    public bool HasArgument { get; }

    public PersistentCall WithTarget(object target) => new(target, Method, Argument, HasArgument);

    public override string ToString() => HasArgument ? $"{Target}.{Method}({Argument})" : $"{Target}.{Method}";
}
