using Runner.Host.Commands;

namespace Host.Tests.Support;

/// <summary>The headless command line, as the host builds it, run in this process.</summary>
public static class HostCli
{
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null) =>
        new Cli(CommandSet.Headless()).Run(args, output, error);

    /// <summary>Runs a command and keeps what it wrote on each stream.</summary>
    public static (int Code, string Out, string Err) Capture(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
