namespace Runner.App.Hosting;

/// <summary>A run that cannot start, with a reason fit to print as one line.</summary>
public sealed class SessionException(string message) : Exception(message);
