using Runner.App.Commands;

namespace Runner.App;

/// <summary>Entry point: the `runner` command line (see <see cref="Cli"/>).</summary>
public static class Program
{
    public static int Main(string[] args) => Cli.Run(args);
}
