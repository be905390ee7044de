using System.CommandLine;

namespace Runner.App.Commands;

/// <summary>The `runner` command line: a root with one subcommand per entry of <see cref="Commands"/>.</summary>
public static class Cli
{
    /// <summary>The subcommands, one line each.</summary>
    public static readonly List<Func<Command>> Commands =
    [
        CheckCommand.Create,
        SimCommand.Create,
        PlayCommand.Create,
        ShotCommand.Create,
        ReplayCommand.Create,
        SchemaCommand.Create,
    ];

    public static RootCommand Build()
    {
        var root = new RootCommand("The runner game, its level tools and a headless simulator.");
        foreach (var create in Commands) root.Add(create());
        // With no command: play the first scene of the default levels folder in a window.
        PlayCommand.Configure(root);
        return root;
    }

    /// <summary>Runs the command line; output and errors go to the given writers (the console by default).</summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        var config = new InvocationConfiguration
        {
            Output = output ?? Console.Out,
            Error = error ?? Console.Error,
        };
        return Build().Parse(args).Invoke(config);
    }
}
