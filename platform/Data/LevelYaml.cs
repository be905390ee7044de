using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Runner.Platform;

/// <summary>
/// Reads one YAML file into level nodes. Anchors, aliases and tags are refused (they are not part of the format
/// and aliases are how small files expand into huge ones); nesting depth and node count are bounded.
/// </summary>
public static partial class LevelYaml
{
    /// <summary>The root node of the file, or null with the errors added (an empty file is an error too).</summary>
    public static LevelNode? Parse(string file, string text, List<LevelError> errors, LevelLimits? limits = null)
    {
        limits ??= LevelLimits.Default;
        // The YAML reader takes a raw NUL for the end of the text and would report a puzzling syntax error.
        var nul = text.IndexOf('\0');
        if (nul >= 0)
        {
            var (line, column) = LineAndColumn(text, nul);
            errors.Add(new LevelError(file, line, column, NulMessage));
            return null;
        }
        var state = new State(file, limits, errors);
        try
        {
            var parser = new Parser(new StringReader(text));
            parser.Consume<StreamStart>();
            if (parser.TryConsume<StreamEnd>(out _))
            {
                errors.Add(new LevelError(file, 1, 1, "the file is empty"));
                return null;
            }
            parser.Consume<DocumentStart>();
            var root = state.Read(parser, 0);
            parser.Consume<DocumentEnd>();
            if (parser.Current is DocumentStart next)
            {
                errors.Add(new LevelError(file, (int)next.Start.Line, (int)next.Start.Column, "a level file holds one document; remove the '---' that starts another"));
                return null;
            }
            if (state.Failed) return null;
            if (root is LevelScalar { IsNull: true })
            {
                errors.Add(new LevelError(file, 1, 1, "the file is empty"));
                return null;
            }
            return root;
        }
        catch (StopParsing)
        {
            return null;
        }
        catch (YamlException e) when (OverlongKey(text, (int)e.Start.Line) is { } key)
        {
            errors.Add(new LevelError(file, key.Line, key.Column, $"a key is at most {MaxKeyLength} characters long; this one starts '{key.Start}...'"));
            return null;
        }
        catch (YamlException e)
        {
            var (line, column, message) = Explain(text, Math.Max(1, (int)e.Start.Line), Math.Max(1, (int)e.Start.Column), Clean(e.Message));
            errors.Add(new LevelError(file, line, column, message));
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            // The YAML library's scanner fails this way on some malformed input; it is still a syntax error of the file.
            var (line, column, message) = Explain(text, state.LastLine, state.LastColumn, "malformed YAML after this point");
            errors.Add(new LevelError(file, line, column, message));
            return null;
        }
    }

    // YamlDotNet puts the positions in front of its messages; ours come first already.
    private static string Clean(string message)
    {
        var m = PositionPrefix().Replace(message, "");
        return m.Length == 0 ? "malformed YAML" : char.ToLowerInvariant(m[0]) + m[1..].TrimEnd('.');
    }

    [GeneratedRegex(@"^\(Line: \d+, Col: \d+, Idx: \d+\) - \(Line: \d+, Col: \d+, Idx: \d+\): ")]
    private static partial Regex PositionPrefix();

    private sealed class StopParsing : Exception;

    private const string NulMessage = "a NUL character (\\0) is not allowed in level data";

    // The YAML reader does not take a plain key longer than this, and says so only as a syntax error further on.
    private const int MaxKeyLength = 1024;

    private static (int Line, int Column) LineAndColumn(string text, int index)
    {
        var line = 1;
        var start = 0;
        for (var i = text.IndexOf('\n'); i >= 0 && i < index; i = text.IndexOf('\n', i + 1))
        {
            line++;
            start = i + 1;
        }
        return (line, index - start + 1);
    }

    // A plain key over the limit on the line of a syntax error or the one before it, where the reader gave up.
    private static (int Line, int Column, string Start)? OverlongKey(string text, int errorLine)
    {
        var lines = text.Split('\n');
        for (var n = Math.Min(errorLine, lines.Length); n >= Math.Max(1, errorLine - 1); n--)
        {
            var m = LongKey().Match(lines[n - 1]);
            if (m.Success) return (n, m.Groups["key"].Index + 1, m.Groups["key"].Value[..20]);
        }
        return null;
    }

    [GeneratedRegex(@"^[ ]*(?:-[ ]+)*(?<key>[^\s:#'""\[\]{},&*!|>%@`-][^:\n]{1024,}?):(?:[ ]|\r?$)")]
    private static partial Regex LongKey();

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..20] + "...";

    private sealed class State(string file, LevelLimits limits, List<LevelError> errors)
    {
        private int _nodes;

        public bool Failed { get; private set; }

        public int LastLine { get; private set; } = 1;

        public int LastColumn { get; private set; } = 1;

        private void Stop(ParsingEvent at, string message)
        {
            errors.Add(new LevelError(file, (int)at.Start.Line, (int)at.Start.Column, message));
            Failed = true;
            throw new StopParsing();
        }

        public LevelNode Read(IParser parser, int depth)
        {
            var ev = parser.Current ?? throw new YamlException("unexpected end of the file");
            if (++_nodes > limits.MaxNodes) Stop(ev, $"the file has more than {limits.MaxNodes} values");
            if (ev is AnchorAlias) Stop(ev, "aliases (*name) are not supported in level data; use a prefab or an asset to share data");
            if (ev is NodeEvent ne)
            {
                if (!ne.Anchor.IsEmpty) Stop(ev, "anchors (&name) are not supported in level data; use a prefab or an asset to share data");
                if (!ne.Tag.IsEmpty && !ne.Tag.IsNonSpecific) Stop(ev, $"YAML tags ({ne.Tag.Value}) are not used in level data; write 'type: Name' instead");
            }
            var line = (int)ev.Start.Line;
            var col = (int)ev.Start.Column;
            LastLine = Math.Max(1, line);
            LastColumn = Math.Max(1, col);
            switch (ev)
            {
                case Scalar s:
                    // Names and paths end at a NUL in the layers below; no level text needs one.
                    if (s.Value.Contains('\0')) Stop(ev, NulMessage);
                    parser.MoveNext();
                    return new LevelScalar(file, line, col, s.Value, s.Style is not ScalarStyle.Plain and not ScalarStyle.Any);
                case SequenceStart:
                    {
                        if (depth >= limits.MaxDepth) Stop(ev, $"lists and mappings are nested deeper than {limits.MaxDepth} levels");
                        parser.MoveNext();
                        var seq = new LevelSequence(file, line, col);
                        while (parser.Current is not SequenceEnd) seq.Items.Add(Read(parser, depth + 1));
                        parser.MoveNext();
                        return seq;
                    }
                case MappingStart:
                    {
                        if (depth >= limits.MaxDepth) Stop(ev, $"lists and mappings are nested deeper than {limits.MaxDepth} levels");
                        parser.MoveNext();
                        var map = new LevelMapping(file, line, col);
                        while (parser.Current is not MappingEnd)
                        {
                            var keyEvent = parser.Current!;
                            var key = Read(parser, depth + 1);
                            if (key is not LevelScalar k)
                            {
                                Stop(keyEvent, "a key must be a plain name, not " + key.Describe());
                                return null!;
                            }
                            var value = Read(parser, depth + 1);
                            if (map.TryAdd(k, value) is { } first)
                            {
                                errors.Add(LevelError.At(k, $"'{Shorten(k.Value)}' is given twice (first at line {first.Line})"));
                                Failed = true;
                            }
                        }
                        parser.MoveNext();
                        return map;
                    }
                default:
                    Stop(ev, "unexpected " + ev.GetType().Name);
                    return null!;
            }
        }
    }
}
