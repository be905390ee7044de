using Runner.App.Balance;
using Runner.App.Commands;

namespace Runner.App;

/// <summary>The window program's command line: the host's headless commands with the window's own among them.</summary>
public static class AppCommands
{
    public static CommandSet Create() => new(
        [
            CheckCommand.Create,
            SimCommand.Create,
            PlayCommand.Create,
            ShotCommand.Create,
            ReplayCommand.Create,
            SchemaCommand.Create,
            ReferenceCommand.Create,
            () => BalanceCommand.Create(BalanceChart.Save),
        ],
        "The runner game, its level tools and a headless simulator. With no command it plays in a window.\n" + PlayCommand.Keys,
        // With no command: play the first scene of the default levels folder in a window.
        root => PlayCommand.Configure(root));

    public static Cli Cli() => new(Create());
}
