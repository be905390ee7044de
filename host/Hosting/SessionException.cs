using Runner.Host.Commands;

namespace Runner.Host.Hosting;

/// <summary>A run that cannot start, with a reason fit to print as one line and the exit code it ends with.</summary>
public sealed class SessionException(string message, int exitCode = Exit.BadContent) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
