using System.Globalization;
using System.Text;
using Runner.Host.Commands;
using Runner.Host.Input;

namespace Runner.Host.Replays;

/// <summary>
/// A recorded run: the seed, the scene it started in and every frame's input. Stored as text, one frame a line,
/// floats written so that they read back to the same bits.
/// </summary>
public sealed class Replay
{
    /// <summary>The first line of a replay written now: version 2 ends with the <see cref="EndKey"/> line.</summary>
    public const string Header = "runner-replay 2";

    /// <summary>The first line of the replays written before: they have no end line and still play.</summary>
    public const string HeaderWithoutEnd = "runner-replay 1";

    /// <summary>The last line of a whole replay, with its frame count: a file without it was cut short.</summary>
    public const string EndKey = "end";

    /// <summary>Longest line read; a written line is under 200 characters, so more is not a replay (or an endless stream).</summary>
    public const int MaxLineLength = 1024;

    /// <summary>Most frames read: over four hours at 60 frames a second.</summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>Longest frame time read, in seconds; the clock caps what it uses far below this.</summary>
    public const float MaxFrameTime = 60f;

    /// <summary>Farthest a recorded pointer may be from the window's corner, in pixels (it may leave the window).</summary>
    public const float MaxPointer = 4f * CommonOptions.MaxSide;

    public int Seed { get; set; }

    public string Scene { get; set; } = "";

    public List<FrameInput> Frames { get; } = new();

    public static Replay Load(string path)
    {
        using var reader = new StreamReader(path);
        return Read(reader, path);
    }

    /// <summary>Writes the replay; a file that cannot be written whole throws <see cref="IOException"/>.</summary>
    public void Save(string path)
    {
        using var writer = new ReplayWriter(path, Seed, Scene);
        foreach (var f in Frames) writer.Write(f);
        if (writer.Close() is { } failure) throw new IOException(failure);
    }

    /// <summary>Reads a replay; a malformed line throws <see cref="ReplayFormatException"/> naming the file and line.</summary>
    public static Replay Read(TextReader reader, string fileName)
    {
        var replay = new Replay();
        var lineNo = 0;
        var inFrames = false;
        var sawSeed = false;
        var sawScene = false;
        var buffer = new StringBuilder();
        var hasEnd = false;
        int? endLine = null;
        string? line;
        while ((line = ReadLine(reader, buffer, fileName, lineNo + 1)) != null)
        {
            lineNo++;
            var text = line.Trim();
            if (lineNo == 1)
            {
                if (text != Header && text != HeaderWithoutEnd) throw new ReplayFormatException(fileName, lineNo, $"not a replay file (expected '{Header}')");
                hasEnd = text == Header;
                continue;
            }
            if (text.Length == 0 || text[0] == '#') continue;
            if (endLine != null) throw new ReplayFormatException(fileName, lineNo, $"nothing follows the '{EndKey}' line of line {endLine}");
            if (inFrames && hasEnd && text.StartsWith(EndKey + " ", StringComparison.Ordinal))
            {
                var count = text[(EndKey.Length + 1)..].Trim();
                if (count != replay.Frames.Count.ToString(CultureInfo.InvariantCulture))
                    throw new ReplayFormatException(fileName, lineNo, $"the '{EndKey}' line counts {count} frames, but the replay has {replay.Frames.Count}");
                endLine = lineNo;
                continue;
            }
            if (!inFrames)
            {
                var space = text.IndexOf(' ');
                var key = space < 0 ? text : text[..space];
                var value = space < 0 ? "" : text[(space + 1)..].Trim();
                switch (key)
                {
                    case "seed":
                        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                            throw new ReplayFormatException(fileName, lineNo, $"seed '{value}' is not a whole number");
                        replay.Seed = seed;
                        sawSeed = true;
                        break;
                    case "scene":
                        if (value.Length == 0) throw new ReplayFormatException(fileName, lineNo, "scene name is empty");
                        replay.Scene = value;
                        sawScene = true;
                        break;
                    case "frames":
                        inFrames = true;
                        break;
                    default:
                        throw new ReplayFormatException(fileName, lineNo, $"unknown entry '{key}'");
                }
                continue;
            }
            if (replay.Frames.Count >= MaxFrames) throw new ReplayFormatException(fileName, lineNo, $"more than {MaxFrames} frames; a replay holds at most that many");
            replay.Frames.Add(ParseFrame(text, fileName, lineNo));
        }
        if (lineNo == 0) throw new ReplayFormatException(fileName, 1, "the file is empty");
        if (!sawSeed) throw new ReplayFormatException(fileName, lineNo, "no 'seed' entry");
        if (!sawScene) throw new ReplayFormatException(fileName, lineNo, "no 'scene' entry");
        if (!inFrames) throw new ReplayFormatException(fileName, lineNo, "no 'frames' section");
        if (hasEnd && endLine is null)
            throw new ReplayFormatException(fileName, lineNo + 1, $"the replay is incomplete: it has no '{EndKey}' line (the recording stopped before its end)");
        return replay;
    }

    // A line, without its end, or null at the end of the text; a line over the limit stops the read there.
    private static string? ReadLine(TextReader reader, StringBuilder buffer, string file, int line)
    {
        buffer.Clear();
        int c;
        while ((c = reader.Read()) >= 0)
        {
            if (c == '\n') return buffer.ToString();
            if (c == '\r' && reader.Peek() == '\n') continue;
            if (buffer.Length >= MaxLineLength) throw new ReplayFormatException(file, line, $"the line is longer than {MaxLineLength} characters; this is not a replay");
            buffer.Append((char)c);
        }
        return buffer.Length > 0 ? buffer.ToString() : null;
    }

    private static FrameInput ParseFrame(string text, string file, int line)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 7)
            throw new ReplayFormatException(file, line, $"a frame has 7 columns (dt pressed x y width height events), found {parts.Length}");
        var dt = Float(parts[0], "dt");
        if (dt is not (>= 0f and <= MaxFrameTime)) throw new ReplayFormatException(file, line, $"frame time {parts[0]} is not a number of seconds from 0 to {MaxFrameTime}");
        var pressed = parts[1] switch
        {
            "1" => true,
            "0" => false,
            _ => throw new ReplayFormatException(file, line, $"pressed is 0 or 1, found '{parts[1]}'"),
        };
        var x = Float(parts[2], "x");
        var y = Float(parts[3], "y");
        if (MathF.Abs(x) > MaxPointer || MathF.Abs(y) > MaxPointer)
            throw new ReplayFormatException(file, line, $"pointer position ({parts[2]}, {parts[3]}) is more than {MaxPointer} pixels from the window");
        var w = Side(parts[4], "width");
        var h = Side(parts[5], "height");
        if (!CommonOptions.IsAllowedSize(w, h))
            throw new ReplayFormatException(file, line, $"window {w}x{h} has more than {CommonOptions.MaxPixels} pixels (at most 4096x4096)");
        var events = FrameEvents.None;
        if (parts[6] != "-")
        {
            foreach (var name in parts[6].Split('|'))
            {
                var e = FrameEvents.None;
                foreach (var (flag, known) in ReplayWriter.Names)
                    if (known == name) e = flag;
                if (e == FrameEvents.None)
                    throw new ReplayFormatException(file, line, $"unknown event '{name}' (pause, restart, reload, focuslost or focusgained)");
                events |= e;
            }
        }
        return new FrameInput(dt, pressed, new Vec2(x, y), w, h, events);

        float Float(string s, string what) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v
                : throw new ReplayFormatException(file, line, $"{what} '{s}' is not a number");

        // The window is made at the recorded size, so it is held to the sides the command line allows.
        int Side(string s, string what) =>
            int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v is >= CommonOptions.MinSide and <= CommonOptions.MaxSide
                ? v
                : throw new ReplayFormatException(file, line, $"{what} '{s}' is not a whole number from {CommonOptions.MinSide} to {CommonOptions.MaxSide}");
    }
}
