using System.Text.RegularExpressions;

namespace Runner.Platform;

// The YAML reader names a syntax error by what it was parsing when it gave up, often on the line after the fault
// (a '#' in a '{ }' hides the '}', so it fails where the next line starts). These rules find the usual faults in
// the text itself and say, at the fault's own place, what is wrong and how to mend it.
public static partial class LevelYaml
{
    /// <summary>The place and message for a syntax error the reader reported at <paramref name="line"/>:<paramref name="column"/>.</summary>
    internal static (int Line, int Column, string Message) Explain(string text, int line, int column, string readerMessage)
    {
        var lines = text.Split('\n');
        return TabIndent(lines, line)
            ?? UnclosedFlow(lines, line)
            ?? NoSpaceAfterColon(lines, line)
            ?? Indentation(lines, line, readerMessage)
            ?? (line, column, "YAML syntax: " + readerMessage);
    }

    private static (int, int, string)? TabIndent(string[] lines, int line)
    {
        for (var n = Math.Max(1, line - 1); n <= Math.Min(lines.Length, line + 1); n++)
        {
            var l = lines[n - 1];
            var indent = l.Length - l.TrimStart(' ', '\t').Length;
            var tab = l.IndexOf('\t', 0, indent);
            if (tab >= 0) return (n, tab + 1, "a tab in the indentation; level files indent with spaces only");
        }
        return null;
    }

    // A '{' or '[' still open where the block around it goes on (a line no deeper than the one it opened on) or at
    // the end of the file. Most often a '#' inside it started a comment and hid the rest of the line.
    private static (int, int, string)? UnclosedFlow(string[] lines, int errorLine)
    {
        var open = new Stack<(int Line, int Column, char Bracket)>();
        (int Line, int Column, string Word)? comment = null;
        for (var n = 1; n <= lines.Length && n <= errorLine + 1; n++)
        {
            var l = lines[n - 1].TrimEnd('\r');
            var indent = l.Length - l.TrimStart(' ').Length;
            var content = l.Trim();
            if (open.Count > 0 && content.Length > 0 && !content.StartsWith('#') && content[0] is not ('}' or ']') && indent <= Indent(lines[open.Peek().Line - 1]) && n > open.Peek().Line)
                return Unclosed(open, comment);
            var quote = '\0';
            for (var i = 0; i < l.Length; i++)
            {
                var c = l[i];
                if (quote != '\0')
                {
                    if (c == quote) quote = '\0';
                    continue;
                }
                if (c is '"' or '\'' && (i == 0 || " \t[{,:".Contains(l[i - 1]))) quote = c;
                else if (c == '#' && (i == 0 || l[i - 1] is ' ' or '\t'))
                {
                    if (open.Count > 0 && comment is null) comment = (n, i + 1, HashWord().Match(l, i).Value);
                    break;
                }
                else if (c is '{' or '[') open.Push((n, i + 1, c));
                else if (c is '}' or ']' && open.Count > 0)
                {
                    open.Pop();
                    if (open.Count == 0) comment = null;
                }
            }
        }
        return open.Count > 0 && errorLine >= lines.Length - 1 ? Unclosed(open, comment) : null;
    }

    private static (int, int, string) Unclosed(Stack<(int Line, int Column, char Bracket)> open, (int Line, int Column, string Word)? comment)
    {
        var outer = open.Last();
        var closer = outer.Bracket == '{' ? '}' : ']';
        if (comment is { } c)
        {
            var quoted = c.Word.Length > 1 ? $" (\"{c.Word}\")" : "";
            return (c.Line, c.Column, $"'#' after a space starts a comment, so the rest of the line is not read and the '{outer.Bracket}' on line {outer.Line} is never closed; put a value that holds '#' in quotes{quoted}");
        }
        return (outer.Line, outer.Column, $"this '{outer.Bracket}' is never closed; end it with '{closer}'");
    }

    private static int Indent(string l) => l.Length - l.TrimStart(' ').Length;

    [GeneratedRegex(@"#[^\s,}\]]*")]
    private static partial Regex HashWord();

    private static (int, int, string)? NoSpaceAfterColon(string[] lines, int line)
    {
        if (line < 1 || line > lines.Length) return null;
        var m = GluedKey().Match(lines[line - 1]);
        if (!m.Success) return null;
        var key = m.Groups["key"];
        return (line, key.Index + 1, $"put a space after the ':' of '{key.Value}' ({key.Value}: {m.Groups["value"].Value}); without one the line is a single word");
    }

    [GeneratedRegex(@"^[ ]*(?:-[ ]+)*(?<key>[A-Za-z_][\w.]*):(?<value>[^\s:][^\s]*)\s*$")]
    private static partial Regex GluedKey();

    // A line whose first column lines up with nothing near it above: a field or a list item one or two columns off.
    private static (int, int, string)? Indentation(string[] lines, int line, string readerMessage)
    {
        if (line < 2 || line > lines.Length) return null;
        if (!readerMessage.Contains("expected '-'", StringComparison.Ordinal) && !readerMessage.Contains("expected key", StringComparison.Ordinal)
            && !readerMessage.Contains("invalid mapping", StringComparison.Ordinal) && !readerMessage.Contains("mapping values are not allowed", StringComparison.Ordinal))
            return null;
        var l = lines[line - 1].TrimEnd('\r');
        var column = Indent(l) + 1;
        var item = l.TrimStart().StartsWith("- ", StringComparison.Ordinal) || l.Trim() == "-";
        for (var n = line - 1; n >= 1; n--)
        {
            var above = lines[n - 1].TrimEnd('\r');
            var content = above.Trim();
            if (content.Length == 0 || content.StartsWith('#')) continue;
            int at;
            if (item)
            {
                if (!content.StartsWith('-')) continue;
                at = Indent(above) + 1;
            }
            else
            {
                // A field's column: after the list dashes in front of it.
                at = Indent(above) + 1;
                var rest = above[(at - 1)..];
                while (rest.StartsWith("- ", StringComparison.Ordinal))
                {
                    var skip = rest.Length - rest[1..].TrimStart(' ').Length + 1;
                    at += skip - 1;
                    rest = rest[(skip - 1)..];
                }
            }
            if (Math.Abs(at - column) > 2) continue;
            if (at == column) return null;
            var what = item ? "this list item" : $"'{Word(l)}'";
            var before = item ? $"the item before it (line {n})" : $"the field before it ('{Word(above)}', line {n})";
            var rule = item ? "the items of one list start in the same column" : "the fields of one object start in the same column";
            return (line, column, $"bad indentation: {what} starts at column {column}, {before} at column {at}; {rule}");
        }
        return null;
    }

    private static string Word(string l)
    {
        var t = l.TrimStart(' ', '-');
        var end = t.IndexOfAny([':', ' ']);
        return end < 0 ? t : t[..end];
    }
}
