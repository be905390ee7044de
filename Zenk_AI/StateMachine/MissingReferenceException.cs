namespace Zenk_Tools.AI;

/// <summary>
/// A reference the AI needs is not set. Thrown to end the current call at the step that needs it; the engine
/// logs it and the character goes on next frame.
/// </summary>
public sealed class MissingReferenceException(string message) : InvalidOperationException(message);
