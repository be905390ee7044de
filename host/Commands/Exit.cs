namespace Runner.Host.Commands;

/// <summary>
/// How every command ends: 0 when it did its work, 1 when the content is bad (level files, a replay, an output
/// that cannot be written), 2 when the command line is wrong or no window can open. A failure is told in one line,
/// "runner: " and the reason, on the error stream.
/// </summary>
public static class Exit
{
    public const int Ok = 0;
    public const int BadContent = 1;
    public const int BadUsage = 2;

    public const string Prefix = "runner: ";

    /// <summary>
    /// How the person at the prompt calls the program, for the commands that help and failure lines suggest: the
    /// launcher at the root of a clone says how it was called (`./runner`), else it is `runner`.
    /// </summary>
    public static string Program =>
        Environment.GetEnvironmentVariable("RUNNER_LAUNCHER") is { Length: > 0 } launcher ? launcher.Trim() : "runner";

    /// <summary>Writes the failure line and returns the code, so a command can end with <c>return Exit.Fail(...)</c>.</summary>
    public static int Fail(TextWriter errors, int code, string reason)
    {
        errors.WriteLine(Line(reason));
        return code;
    }

    /// <summary>The failure line for a reason: the prefix, a lower-case start (names and options stay as they are), no closing full stop.</summary>
    public static string Line(string reason)
    {
        var text = reason.StartsWith(Prefix, StringComparison.Ordinal) ? reason[Prefix.Length..] : reason;
        return Prefix + Clause(text);
    }

    /// <summary>A reason as a part of the failure line: one line, a lower-case start unless it is a name, no closing full stop.</summary>
    public static string Clause(string reason)
    {
        var text = reason.ReplaceLineEndings(" ").Trim();
        if (text.EndsWith('.') && !text.EndsWith("..", StringComparison.Ordinal)) text = text[..^1];
        // A capital only ends up lower case on a plain first word ("No scene", "Cannot parse"): a file name or an
        // acronym keeps its case.
        var word = text.IndexOf(' ');
        if (word > 0 && char.IsUpper(text[0]) && text.AsSpan(1, word - 1).ToString().All(char.IsLower))
            text = char.ToLowerInvariant(text[0]) + text[1..];
        return text;
    }
}
