using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using Runner.Platform;

namespace Runner.Host.Commands;

/// <summary>
/// What a `runner` program offers: its subcommands in the order help lists them, the root's description, and what
/// the root does with no command (the window plays; the headless host only helps).
/// </summary>
public sealed record CommandSet(IReadOnlyList<Func<Command>> Commands, string Description, Action<RootCommand>? ConfigureRoot = null)
{
    /// <summary>The headless commands: they need no window. A chart writer, when given, draws the balance report's chart.</summary>
    public static CommandSet Headless(BalanceCommand.ChartWriter? chart = null) => new(
        [CheckCommand.Create, SimCommand.Create, SchemaCommand.Create, ReferenceCommand.Create, () => BalanceCommand.Create(chart)],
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
        public override bool ClearsParseErrors => true;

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
        // Asking for help is answered whatever else is wrong or missing on the line.
        if (parse.Errors.Count > 0 && !AsksHelp(parse))
        {
            var command = parse.CommandResult.Command;
            var help = command is RootCommand ? $"{Exit.Program} --help" : $"{Exit.Program} {command.Name} --help";
            return Exit.Fail(errors, Exit.BadUsage, $"{string.Join("; ", Reasons(parse))} (see '{help}')");
        }
        try { return parse.Invoke(config); }
        catch (Exception e)
        {
            // Work spread over threads fails with the first of its faults.
            var fault = e is AggregateException many && many.Flatten().InnerExceptions.Count > 0 ? many.Flatten().InnerExceptions[0] : e;
            return Exit.Fail(errors, Exit.BadContent, $"stopped by an unexpected {fault.GetType().Name}: {Plain(fault.Message)}");
        }
    }

    private static readonly string[] HelpNames = ["--help", "-h", "-?", "/h", "/?"];

    private static bool AsksHelp(ParseResult parse) =>
        parse.Tokens.TakeWhile(t => t.Type != TokenType.DoubleDash).Any(t => HelpNames.Contains(t.Value, StringComparer.Ordinal));

    /// <summary>
    /// The parser's errors as reasons: a word it does not know is an unknown option or command, with the nearest
    /// name it would know; the value after an unknown option is that option's, so it is not a second error.
    /// </summary>
    private static IEnumerable<string> Reasons(ParseResult parse)
    {
        var command = parse.CommandResult.Command;
        var options = new List<string>();
        for (var r = parse.CommandResult; r != null; r = r.Parent as CommandResult)
            foreach (var o in r.Command.Options)
                if (r == parse.CommandResult || o.Recursive) options.AddRange([o.Name, .. o.Aliases]);
        var unmatched = new HashSet<string>(parse.UnmatchedTokens, StringComparer.Ordinal);
        var afterUnknown = false;
        foreach (var token in parse.Tokens.Where(t => t.Type != TokenType.Command || unmatched.Contains(t.Value)))
        {
            if (!unmatched.Contains(token.Value))
            {
                // A word like an option taken for an argument is reported by its command as an unknown option.
                afterUnknown = token.Type == TokenType.Argument && token.Value.StartsWith('-') && parse.Errors.Any(e => e.Message.Contains($"'{token.Value}'", StringComparison.Ordinal));
                continue;
            }
            if (token.Value.StartsWith('-'))
            {
                afterUnknown = true;
                var where = command is RootCommand ? "" : $" for {command.Name}";
                yield return $"unknown option '{token.Value}'{where}" + Suggest.Hint(token.Value, options.Where(n => n.StartsWith('-')));
                continue;
            }
            if (afterUnknown) { afterUnknown = false; continue; }
            var hint = command.Subcommands.Count > 0 ? Suggest.Hint(token.Value, command.Subcommands.Select(c => c.Name)) : "";
            yield return $"unrecognized command or argument '{token.Value}'" + hint;
        }
        foreach (var e in parse.Errors)
            if (!e.Message.StartsWith("Unrecognized command or argument", StringComparison.Ordinal)) yield return Plain(e.Message);
    }

    // The parser's messages name .NET types and end in a full stop; the failure line reads as one sentence.
    private static string Plain(string message) =>
        Exit.Clause(message.Replace("as expected type 'System.Int32'", "as a whole number", StringComparison.Ordinal));
}
