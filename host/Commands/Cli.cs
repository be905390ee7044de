using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;

namespace Runner.Host.Commands;

/// <summary>
/// What a `runner` program offers: its subcommands in the order help lists them, the root's description, and what
/// the root does with no command (the window plays; the headless host only helps).
/// </summary>
public sealed record CommandSet(IReadOnlyList<Func<Command>> Commands, string Description, Action<RootCommand>? ConfigureRoot = null)
{
    /// <summary>The headless commands: they need no window. A chart writer, when given, draws the balance report's chart.</summary>
    public static CommandSet Headless(BalanceCommand.ChartWriter? chart = null) => new(
        [CheckCommand.Create, SimCommand.Create, SchemaCommand.Create, () => BalanceCommand.Create(chart)],
        "The runner game's level tools and headless simulator.");
}

/// <summary>The `runner` command line: a root with one subcommand per entry of its <see cref="CommandSet"/>.</summary>
public sealed class Cli(CommandSet set)
{
    public RootCommand Build() => Build(bracketedHelp: true);

    private RootCommand Build(bool bracketedHelp)
    {
        var root = new RootCommand(set.Description);
        foreach (var create in set.Commands) root.Add(create());
        set.ConfigureRoot?.Invoke(root);
        if (bracketedHelp && root.Options.OfType<HelpOption>().FirstOrDefault() is { } help) help.Action = new Help(this);
        return root;
    }

    /// <summary>
    /// The parser's own help, with an argument that may be left out shown in brackets in the list of commands
    /// (`check [DIR]`), as the usage lines show it.
    /// </summary>
    private sealed class Help(Cli cli) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parse)
        {
            var text = new StringWriter();
            var args = parse.Tokens.Select(t => t.Value).ToArray();
            cli.Build(bracketedHelp: false).Parse(args).Invoke(new InvocationConfiguration { Output = text, Error = parse.InvocationConfiguration.Error });
            var help = text.ToString();
            foreach (var command in parse.CommandResult.Command.Subcommands)
                foreach (var argument in command.Arguments)
                    if (argument.Arity.MinimumNumberOfValues == 0)
                        help = help.Replace($"  {command.Name} <{argument.Name}>", $"  {command.Name} [{argument.Name}]", StringComparison.Ordinal);
            // The usage lines name the program as it was called.
            if (Exit.Program != "runner") help = help.Replace("Usage:\n  runner", "Usage:\n  " + Exit.Program, StringComparison.Ordinal);
            parse.InvocationConfiguration.Output.Write(help);
            return Exit.Ok;
        }
    }

    /// <summary>
    /// Runs the command line; output and errors go to the given writers (the console by default). A wrong
    /// command line and anything unexpected end in one line on the error stream, never a stack trace.
    /// </summary>
    public int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        var errors = error ?? Console.Error;
        var config = new InvocationConfiguration
        {
            Output = output ?? Console.Out,
            Error = errors,
            EnableDefaultExceptionHandler = false,
        };
        var parse = Build().Parse(args);
        if (parse.Errors.Count > 0)
        {
            var command = parse.CommandResult.Command;
            var help = command is RootCommand ? $"{Exit.Program} --help" : $"{Exit.Program} {command.Name} --help";
            var reasons = string.Join("; ", parse.Errors.Select(e => Plain(e.Message)));
            return Exit.Fail(errors, Exit.BadUsage, $"{reasons} (see '{help}')");
        }
        try { return parse.Invoke(config); }
        catch (Exception e)
        {
            // Work spread over threads fails with the first of its faults.
            var fault = e is AggregateException many && many.Flatten().InnerExceptions.Count > 0 ? many.Flatten().InnerExceptions[0] : e;
            return Exit.Fail(errors, Exit.BadContent, $"stopped by an unexpected {fault.GetType().Name}: {Plain(fault.Message)}");
        }
    }

    // The parser's messages name .NET types and end in a full stop; the failure line reads as one sentence.
    private static string Plain(string message) =>
        Exit.Clause(message.Replace("as expected type 'System.Int32'", "as a whole number", StringComparison.Ordinal));
}
