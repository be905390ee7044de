namespace Runner.Platform;

/// <summary>
/// A call, at a time of the state's pass, of a public method by name on every behaviour of the animator's object
/// that has it, under the same rules as a binding. The method takes no argument, or one of the argument's kind.
/// </summary>
[Serializable]
public sealed class ClipEvent
{
    /// <summary>Seconds from the start of the pass; fires once per pass that crosses it.</summary>
    public float Time;
    public string Method = "";
    public ClipEventArgument Argument;
    public float Float;
    public int Int;
    public string String = "";

    public ClipEvent With(float value) { Argument = ClipEventArgument.Float; Float = value; return this; }

    public ClipEvent With(int value) { Argument = ClipEventArgument.Int; Int = value; return this; }

    public ClipEvent With(string value) { Argument = ClipEventArgument.String; String = value; return this; }
}
