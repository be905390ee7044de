namespace Runner.Platform;

/// <summary>
/// A reference that level data left empty, found where it is first used. The engine's guard logs it with the object
/// and the behaviour, and the call ends at that step with the steps before it done; see <see cref="Component.Require"/>.
/// </summary>
public sealed class MissingReferenceException(string message) : InvalidOperationException(message);
