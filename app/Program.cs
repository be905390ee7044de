namespace Runner.App;

/// <summary>Entry point: the `runner` command line (see <see cref="AppCommands"/>).</summary>
public static class Program
{
    public static int Main(string[] args) => AppCommands.Cli().Run(args);
}
