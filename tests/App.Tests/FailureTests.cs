/*
 * Runs the command line on wrong arguments, bad content and unwritable outputs, and checks the
 * exit code and the wording of the failure. The constructor lays out the files that the tables
 * refer to, Place and Args turn a table row into real arguments, and AssertFailure holds the rules
 * that both kinds of run must meet. Most commands run inside the test process with captured
 * writers, while those that need a window run as a process of their own. The remaining tests cover
 * help, which must win over errors, and Exit.Line, which shapes the failure line.
 */
using Runner.Testing;
using App.Tests.Support;
using Runner.Host.Commands;
using Runner.App.Commands;

namespace App.Tests;

/// <summary>
/// Every way a command can fail ends the same way: exit 1 for bad content (level files, a replay, an output that
/// cannot be written), exit 2 for a wrong command line or no display, and one last line "runner: reason" on the
/// error stream, never a stack trace.
/// </summary>
public sealed class FailureTests : TempFolderTest
{
    /// <summary>
    /// xUnit makes a new instance for each case, so these files are written afresh every time and
    /// no case sees what another one left.
    /// </summary>
    public FailureTests() : base("runner-fail-")
    {
        Write("bad/project.yaml", "scenes: [Bad]\n");
        // The YAML is well formed and the component type is the only thing wrong, which gives the
        // single error in a single file that 'check $/bad' expects.
        Write("bad/scenes/Bad.scene.yaml", "objects:\n  - name: A\n    components:\n      - type: Nope\n");
        Write("not-a-replay.txt", "hello\n");
        // A plain file where a folder is needed: an output such as $/a-file/r.md cannot be
        // written, because nothing can be created beneath it.
        Write("a-file", "");
        // The opposite obstacle: a folder at the very path where a command is told to write its
        // file.
        Directory.CreateDirectory(Path.Combine(Dir, "a-folder"));
    }

    /// <summary>Arguments ($ stands for the test's folder, @ for the shipped levels), the exit code and the failure line's start.</summary>
    public static TheoryData<string, int, string> Cases() => new()
    {
        // The command line is wrong: 2.
        { "bogus", 2, "runner: unrecognized command or argument 'bogus' (see 'runner --help')" },
        { "sim --frames abc", 2, "runner: cannot parse argument 'abc' for option '--frames' as a whole number (see 'runner sim --help')" },
        { "sim --frames -5", 2, "runner: --frames must be 0 or more" },
        { "sim --scene Levle01 --levels @", 2, "runner: no scene named 'Levle01' in the build list; did you mean 'Level01'?" },
        { "check --levels @", 2, "runner: unknown option '--levels' for check (see 'runner check --help')" },
        { "reference --out $/a-file/r.md", 1, "runner: $/a-file/r.md: cannot write the reference (" },
        { "sim --sceen Level01", 2, "runner: unknown option '--sceen' for sim; did you mean '--scene'? (see 'runner sim --help')" },
        { "sim --frmes 5 --seed 2", 2, "runner: unknown option '--frmes' for sim; did you mean '--frames'? (see 'runner sim --help')" },
        { "balance --seed 3", 2, "runner: unknown option '--seed' for balance; did you mean '--seeds'? (see 'runner balance --help')" },
        { "check --hepl", 2, "runner: unknown option '--hepl' for check; did you mean '--help'? (see 'runner check --help')" },
        { "sim --quux", 2, "runner: unknown option '--quux' for sim (see 'runner sim --help')" },
        { "chek", 2, "runner: unrecognized command or argument 'chek'; did you mean 'check'? (see 'runner --help')" },
        { "schema --out $/a-file/s.json", 1, "runner: $/a-file/s.json: cannot write the schema (" },
        { "shot", 2, "runner: option '--out' is required (see 'runner shot --help')" },
        { "shot --out $/x.png --frames 0", 2, "runner: --frames must be at least 1" },
        { "play --size 3x3", 2, "runner: --size '3x3' is not WIDTHxHEIGHT with each side from 16 to 8192 and at most 16777216 pixels (4096x4096)" },
        { "replay", 2, "runner: required argument 'file' missing for command: 'replay'" },
        { "check a b", 2, "runner: unrecognized command or argument 'b'" },
        { "balance --skill pro", 2, "runner: no skill named 'pro'; the skills are perfect, skilled, casual, novice" },
        { "balance --skill casul", 2, "runner: no skill named 'casul'; the skills are perfect, skilled, casual, novice, idle; did you mean 'casual'?" },
        { "balance --seeds 0", 2, "runner: --seeds is a whole number from 1 to 10000, not 0" },
        { "balance --scene Nope --levels @ --out $", 2, "runner: no scene named 'Nope' in the build list" },
        // The content is bad: 1.
        { "check $/none", 1, "runner: $/none: no such levels folder" },
        { "check $/bad", 1, "runner: 1 error in 1 file" },
        { "sim --levels $/none", 1, "runner: $/none: no such levels folder" },
        { "sim --levels $/bad --frames 5", 1, "runner: scene 'Bad' could not be loaded" },
        { "sim --input $/not-a-replay.txt", 1, "runner: $/not-a-replay.txt:1: not a replay file" },
        { "sim --input $/missing.replay", 1, "runner: could not find file '$/missing.replay'" },
        { "sim --levels @ --frames 1 --sdk-log $/a-folder", 1, "runner: $/a-folder: cannot write the SDK log" },
        { "shot --out $/a-folder --levels @", 1, "runner: $/a-folder: cannot write the picture (it is a folder)" },
        { "shot --out $/a-file/x.png --levels @", 1, "runner: $/a-file/x.png: cannot write the picture" },
        { "shot --input $/not-a-replay.txt --out $/x.png", 1, "runner: $/not-a-replay.txt:1: not a replay file" },
        { "balance --levels $/bad", 1, "runner: " },
        { "balance --levels @ --scene Level01 --skill perfect --seeds 1 --frames 10 --out $/a-file", 1, "runner: $/a-file/balance.md: cannot write the report ('$/a-file' is a file, not a folder)" },
    };

    /// <summary>
    /// Used on expected messages as well as on arguments, so a row can quote a path that is known
    /// only when the test runs.
    /// </summary>
    private string Place(string text) => text.Replace("$", Dir, StringComparison.Ordinal).Replace("@", ShippedLevels.Root, StringComparison.Ordinal);

    /// <summary>
    /// Splits before the placeholders are filled in, so a temporary folder with a space in its path
    /// still makes one argument: 'check $/none' gives exactly two. Two spaces in a row would give
    /// an empty argument.
    /// </summary>
    private string[] Args(string line) => line.Split(' ').Select(Place).ToArray();

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_failure_exits_with_its_code_and_says_why_in_one_last_line(string line, int code, string message)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Runs in this process, so the exit code comes back as a return value and both streams can
        // be read from the writers.
        var exit = Runner.App.AppCommands.Cli().Run(Args(line), output, errors);
        AssertFailure(exit, errors.ToString(), output.ToString(), code, Place(message));
    }

    /// <summary>The same convention for the failures that only a window command meets, in the program itself.</summary>
    public static TheoryData<string, int, string> WindowCases() => new()
    {
        { "play --record $/a-folder --frames 1 --levels @", 1, "runner: $/a-folder: cannot write the replay" },
        { "play --scene Nope --frames 1 --levels @", 2, "runner: no scene named 'Nope' in the build list" },
        { "replay $/not-a-replay.txt", 1, "runner: $/not-a-replay.txt:1: not a replay file" },
    };

    [WindowTheory]
    [MemberData(nameof(WindowCases))]
    public void A_window_command_fails_the_same_way(string line, int code, string message)
    {
        // The same checks on a separate process, where the exit code and the streams are those the
        // operating system hands over.
        var r = RunnerProcess.Windowed(Args(line));
        AssertFailure(r.ExitCode, r.Errors, r.Output, code, Place(message));
    }

    /// <summary>
    /// The expected message is compared as a prefix of the last error line. Rows can therefore stop
    /// at an opening bracket and leave out a reason worded by the system, or give just 'runner: '
    /// when the wording does not matter.
    /// </summary>
    private static void AssertFailure(int exit, string errors, string output, int code, string message)
    {
        // Without TrimEnd the closing newline would make the last element an empty string, and the
        // checks on the last line would look at nothing.
        var lines = errors.TrimEnd().Split('\n');
        // Comes first and carries the whole error text, so a wrong exit code shows at once what
        // the program said.
        Assert.True(exit == code, $"exit {exit}\n{errors}");
        Assert.StartsWith(message, lines[^1]);
        // The reason is a sentence without the parser's type names or a closing full stop.
        Assert.DoesNotContain("System.", lines[^1]);
        Assert.False(lines[^1].EndsWith('.'), lines[^1]);
        // Other lines may come before the failure line, but only one may carry the prefix; a
        // reason reported at two levels would fail here.
        Assert.Single(lines, l => l.StartsWith(Exit.Prefix, StringComparison.Ordinal));
        // With (?m) the caret matches at every line start, so an indented 'at Something' line of a
        // stack trace is found anywhere, while the word 'at' inside a sentence is allowed.
        Assert.DoesNotMatch(@"(?m)^\s+at \S", errors + output);
        Assert.DoesNotContain("Exception", errors + output);
        // A failure may point to --help but must not print the help text itself.
        Assert.DoesNotContain("Usage:", errors + output);
    }

    [Theory]
    // Help answers first: before a required option or argument is missed, and whatever else is wrong on the line.
    [InlineData("--help")]
    [InlineData("shot --help")]
    [InlineData("replay --help")]
    [InlineData("replay -?")]
    [InlineData("sim --frames abc -h")]
    [InlineData("check a b --help")]
    [InlineData("balance --help --skill pro")]
    public void Help_exits_0_whatever_else_the_line_holds(string line)
    {
        // The rows hold lines that fail without the help option: 'sim --frames abc' exits 2 in
        // Cases, yet with -h added it must exit 0, print the usage and leave the error stream
        // empty.
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, Runner.App.AppCommands.Cli().Run(Args(line), output, errors));
        Assert.Contains("Usage:", output.ToString());
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void Every_command_answers_help()
    {
        // The names come from the built command line, so a command added later is covered without
        // a change here. The name is also the assertion's message, which tells the failing command
        // in the loop.
        foreach (var command in Runner.App.AppCommands.Cli().Build().Subcommands)
        {
            var output = new StringWriter();
            Assert.True(Runner.App.AppCommands.Cli().Run([command.Name, "--help"], output, new StringWriter()) == 0, command.Name);
            Assert.Contains("Usage:", output.ToString());
        }
    }

    [Fact]
    public void Help_shows_the_optional_folder_of_check_and_the_keys_of_play()
    {
        var root = new StringWriter();
        Assert.Equal(0, Runner.App.AppCommands.Cli().Run(["--help"], root, new StringWriter()));
        // Square brackets mark an argument that may be left out and angle brackets one that is
        // required; the spaces around them tie the text to the layout of the command list.
        Assert.Contains("  check [DIR] ", root.ToString());
        Assert.Contains("  replay <file> ", root.ToString());
        var play = new StringWriter();
        Assert.Equal(0, Runner.App.AppCommands.Cli().Run(["play", "--help"], play, new StringWriter()));
        // The space after R and P keeps the match from being met by any word that merely contains
        // the letter.
        foreach (var key in new[] { "Esc", "R ", "P ", "F1", "F5" }) Assert.Contains(key, play.ToString());
    }

    [Fact]
    public void The_failure_line_has_one_form_whatever_the_reason_looks_like()
    {
        // The rules shown by these pairs: a prefix already there is not doubled, a line break
        // becomes a space, and one closing full stop goes while an ellipsis stays. The first
        // letter is lowered in an ordinary word, but not in 'SDK' or in a file name or path such
        // as 'Levels/x'.
        Assert.Equal("runner: no scene named 'X'", Exit.Line("No scene named 'X'."));
        Assert.Equal("runner: --frames must be 0 or more", Exit.Line("runner: --frames must be 0 or more"));
        Assert.Equal("runner: SDK log cannot be written", Exit.Line("SDK log cannot be written"));
        Assert.Equal("runner: two lines in one", Exit.Line("Two lines\nin one."));
        Assert.Equal("runner: a pause...", Exit.Line("A pause..."));
        Assert.Equal("runner: Level01.scene.yaml: cannot be read", Exit.Line("Level01.scene.yaml: cannot be read."));
        Assert.Equal("runner: Levels/x: no such levels folder", Exit.Line("Levels/x: no such levels folder"));
    }
}
