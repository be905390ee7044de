/*
 * Holds a recorded run in memory and moves it to and from its text form. Read goes through the
 * lines once: the header, then named entries, then, after a "frames" line, one frame per line
 * through ParseFrame. Load wraps Read around a file, while Save hands the seed, scene and frames
 * to ReplayWriter, whose event name table ParseFrame also uses. Input is checked strictly, so a
 * bad line ends the read with an exception and no partly filled replay is returned.
 */
using System.Globalization;
using Runner.App.Input;

namespace Runner.App.Replays;

/// <summary>
/// A recorded run: the seed, the scene it started in and every frame's input. Stored as text, one frame a line,
/// floats written so that they read back to the same bits.
/// </summary>
public sealed class Replay
{
    /// <summary>
    /// Compared as a whole, number included, so a file with any other number after the name is
    /// refused.
    /// </summary>
    public const string Header = "runner-replay 1";

    public int Seed { get; set; }

    public string Scene { get; set; } = "";

    public List<FrameInput> Frames { get; } = new();

    public static Replay Load(string path)
    {
        using var reader = new StreamReader(path);
        return Read(reader, path);
    }

    public void Save(string path)
    {
        using var writer = new ReplayWriter(path, Seed, Scene);
        foreach (var f in Frames) writer.Write(f);
    }

    /// <summary>Reads a replay; a malformed line throws <see cref="ReplayFormatException"/> naming the file and line.</summary>
    public static Replay Read(TextReader reader, string fileName)
    {
        var replay = new Replay();
        var lineNo = 0;
        var inFrames = false;
        var sawSeed = false;
        var sawScene = false;
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            lineNo++;
            var text = line.Trim();
            // Checked before blank and comment lines are skipped, so neither may come ahead of the
            // header.
            if (lineNo == 1)
            {
                if (text != Header) throw new ReplayFormatException(fileName, lineNo, $"not a replay file (expected '{Header}')");
                continue;
            }
            // Skipped lines are still counted, which keeps the line numbers in errors true to the
            // file.
            if (text.Length == 0 || text[0] == '#') continue;
            if (!inFrames)
            {
                // Only the first space splits, so "scene My Level" gives the key "scene" and the
                // value "My Level"; an entry with no space gets an empty value.
                var space = text.IndexOf(' ');
                var key = space < 0 ? text : text[..space];
                var value = space < 0 ? "" : text[(space + 1)..].Trim();
                switch (key)
                {
                    case "seed":
                        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                            throw new ReplayFormatException(fileName, lineNo, $"seed '{value}' is not a whole number");
                        // A repeated entry replaces the earlier one.
                        replay.Seed = seed;
                        sawSeed = true;
                        break;
                    case "scene":
                        if (value.Length == 0) throw new ReplayFormatException(fileName, lineNo, "scene name is empty");
                        replay.Scene = value;
                        sawScene = true;
                        break;
                    case "frames":
                        // There is no way back: every later line is read as a frame, so a "seed"
                        // entry below this point fails the column check.
                        inFrames = true;
                        break;
                    default:
                        throw new ReplayFormatException(fileName, lineNo, $"unknown entry '{key}'");
                }
                continue;
            }
            replay.Frames.Add(ParseFrame(text, fileName, lineNo));
        }
        if (lineNo == 0) throw new ReplayFormatException(fileName, 1, "the file is empty");
        // Checked only at the end, since seed and scene may come in either order. A "frames"
        // section with no frames in it is accepted.
        if (!sawSeed) throw new ReplayFormatException(fileName, lineNo, "no 'seed' entry");
        if (!sawScene) throw new ReplayFormatException(fileName, lineNo, "no 'scene' entry");
        if (!inFrames) throw new ReplayFormatException(fileName, lineNo, "no 'frames' section");
        return replay;
    }

    /// <summary>
    /// Reads one frame: "0.02 1 600 400 1280 720 pause|restart" becomes 0.02 s, pressed at (600,
    /// 400) in a 1280 by 720 window, with both events set. Runs of spaces count as one separator.
    /// </summary>
    private static FrameInput ParseFrame(string text, string file, int line)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 7)
            throw new ReplayFormatException(file, line, $"a frame has 7 columns (dt pressed x y width height events), found {parts.Length}");
        var dt = Float(parts[0], "dt");
        // Zero passes: a frame may take no time.
        if (dt < 0 || !float.IsFinite(dt)) throw new ReplayFormatException(file, line, $"frame time {parts[0]} is not a finite, non-negative number");
        var pressed = parts[1] switch
        {
            "1" => true,
            "0" => false,
            _ => throw new ReplayFormatException(file, line, $"pressed is 0 or 1, found '{parts[1]}'"),
        };
        var x = Float(parts[2], "x");
        var y = Float(parts[3], "y");
        var w = Int(parts[4], "width");
        var h = Int(parts[5], "height");
        var events = FrameEvents.None;
        // A lone "-" stands for no events, so the column is never left empty and the count stays
        // at 7.
        if (parts[6] != "-")
        {
            foreach (var name in parts[6].Split('|'))
            {
                // None doubles as the mark for "no match". Names are compared exactly, so "Pause"
                // is refused where "pause" is known.
                var e = FrameEvents.None;
                foreach (var (flag, known) in ReplayWriter.Names)
                    if (known == name) e = flag;
                if (e == FrameEvents.None)
                    throw new ReplayFormatException(file, line, $"unknown event '{name}' (pause, restart, reload, focuslost or focusgained)");
                // Flags are combined, so the order of the names and any repeats make no
                // difference.
                events |= e;
            }
        }
        return new FrameInput(dt, pressed, new Vec2(x, y), w, h, events);

        // The invariant culture keeps the decimal point the same on every machine. The finite
        // check is needed because parsing alone accepts "NaN" and "Infinity".
        float Float(string s, string what) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v
                : throw new ReplayFormatException(file, line, $"{what} '{s}' is not a number");

        // Used for the window size, so zero is refused along with negative numbers.
        int Int(string s, string what) =>
            int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0
                ? v
                : throw new ReplayFormatException(file, line, $"{what} '{s}' is not a positive whole number");
    }
}
