using System.CommandLine;
using System.Globalization;

namespace Runner.Host.Commands;

/// <summary>Options that several window commands share, and their parsing.</summary>
public static class CommonOptions
{
    /// <summary>The sides a window may have, from the command line and from a replay alike.</summary>
    public const int MinSide = 16, MaxSide = 8192;

    /// <summary>
    /// The most pixels a window may have (a 4096x4096 one): a shot holds several copies of the picture, about 24
    /// bytes a pixel on top of the game's 200 MB, so this keeps it near 600 MB, well within 1 GB.
    /// </summary>
    public const int MaxPixels = 4096 * 4096;

    /// <summary>The size rule in words, for messages.</summary>
    public static string SizeRule => $"each side from {MinSide} to {MaxSide} and at most {MaxPixels} pixels (4096x4096)";

    /// <summary>Whether a window of this size is allowed.</summary>
    public static bool IsAllowedSize(int width, int height) =>
        width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide && (long)width * height <= MaxPixels;

    public static Option<string?> Scene() => new("--scene") { Description = "Scene to start (default: the first of the build list)" };

    public static Option<string?> Levels() => new("--levels") { Description = "Folder of the level files (default: the levels folder beside the program)" };

    public static Option<int?> Seed() => new("--seed") { Description = "Seed of the random source" };

    public static Option<string?> Size() => new("--size") { Description = "Window size as WIDTHxHEIGHT, e.g. 1280x720" };

    public static void AddAll(Command command, params Option[] options)
    {
        foreach (var o in options) command.Add(o);
    }

    /// <summary>
    /// The window size asked for (1280x720 when none) and, when frames is given, that it is at least one; on a
    /// bad value writes the reason to errors and returns false.
    /// </summary>
    public static bool TryWindowSize(string? size, int? frames, TextWriter errors, out int width, out int height)
    {
        if (!TryParseSize(size, 1280, 720, out width, out height, out var sizeError))
        {
            Exit.Fail(errors, Exit.BadUsage, sizeError!);
            return false;
        }
        if (frames is <= 0)
        {
            Exit.Fail(errors, Exit.BadUsage, "--frames must be at least 1");
            return false;
        }
        return true;
    }

    /// <summary>Reads "WxH"; returns false with a reason when the text is not a sensible size.</summary>
    public static bool TryParseSize(string? text, int defaultWidth, int defaultHeight, out int width, out int height, out string? error)
    {
        width = defaultWidth;
        height = defaultHeight;
        error = null;
        if (string.IsNullOrWhiteSpace(text)) return true;
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            IsAllowedSize(w, h))
        {
            width = w;
            height = h;
            return true;
        }
        error = $"--size '{(text.Length <= 40 ? text : text[..37] + "...")}' is not WIDTHxHEIGHT with {SizeRule}";
        return false;
    }
}
