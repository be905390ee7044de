using Runner.Host.Commands;

namespace Host.Tests.Support;

/// <summary>The headless command line, as the host builds it, run in this process.</summary>
public static class HostCli
{
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null) =>
        new Cli(CommandSet.Headless()).Run(args, output, error);
}
