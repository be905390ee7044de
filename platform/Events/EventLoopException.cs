namespace Runner.Platform;

/// <summary>An event raised inside itself too deeply: its bindings call back into it in a loop.</summary>
public sealed class EventLoopException(int depth)
    : InvalidOperationException($"An event was raised inside itself {depth} times over: its bindings call back into it in a loop, so the raise stops here.");
