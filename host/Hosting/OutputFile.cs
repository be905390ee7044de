using Runner.Platform;

namespace Runner.Host.Hosting;

/// <summary>
/// Files the program writes on request (a picture, a replay, a trace, a report, the schema), all under one rule:
/// the path is checked before the run, so a bad one fails at once (its folder must exist; what is there already must
/// be a regular file), and the file is written beside its place and renamed over it only when whole, so the old file
/// survives any failure and two runs writing one path leave one whole file, never a mix.
/// </summary>
public static class OutputFile
{
    /// <summary>
    /// Null when a file can be written at the path, else the reason, fit for one line and naming the path and what
    /// it was to hold ("PATH: cannot write the picture (it is a folder)"). A log that is only appended to may be a
    /// device (<paramref name="regular"/> false): it is never replaced.
    /// </summary>
    public static string? Problem(string? path, string? extension = null, string what = "file", bool regular = true)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the output path is empty";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"{path}: cannot write the {what} (not a usable path: {e.Message})"; }
        if (Directory.Exists(full)) return $"{path}: cannot write the {what} (it is a folder)";
        if (extension != null && !string.Equals(Path.GetExtension(path), extension, StringComparison.OrdinalIgnoreCase))
            return $"{path}: cannot write the {what} (it does not end in {extension})";
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            return File.Exists(dir)
                ? $"{path}: cannot write the {what} ('{dir}' is a file, not a folder)"
                : $"{path}: cannot write the {what} (the folder '{dir}' does not exist)";
        // A pipe or a device would block the run or swallow the file; only a regular file is replaced.
        if (regular && File.Exists(full) && FileStatus.Of(full, followLinks: true) is { IsRegular: false })
            return $"{path}: cannot write the {what} (it is not a regular file)";
        return null;
    }

    /// <summary>
    /// <see cref="Problem"/>, and that a file can be made in the folder (its temporary is made and dropped): for an
    /// output written only at the end of a long run, so it fails before the run.
    /// </summary>
    public static string? Probe(string? path, string? extension = null, string what = "file")
    {
        if (Problem(path, extension, what) is { } problem) return problem;
        var temp = TempBeside(path!);
        try
        {
            using (new FileStream(temp, FileMode.CreateNew, FileAccess.Write)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path}: cannot write the {what} ({e.Message})";
        }
        finally
        {
            Delete(temp);
        }
    }

    /// <summary>
    /// Null when no two of the outputs name one file, else the reason ("X: is both the trace and the replay; each
    /// output needs a file of its own"). Outputs left out (null) are skipped.
    /// </summary>
    public static string? Clash(params (string? Path, string What)[] outputs)
    {
        for (var i = 0; i < outputs.Length; i++)
            for (var j = i + 1; j < outputs.Length; j++)
                if (outputs[i].Path is { } a && outputs[j].Path is { } b && SameFile(a, b))
                    return $"{b}: is both the {outputs[i].What} and the {outputs[j].What}; each output needs a file of its own";
        return null;
    }

    private static bool SameFile(string a, string b)
    {
        try
        {
            var (fa, fb) = (Path.GetFullPath(a), Path.GetFullPath(b));
            if (string.Equals(fa, fb, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase)) return true;
            // Two names of one file (a link, another spelling of the folder).
            return FileStatus.Of(fa, followLinks: true) is { } sa && FileStatus.Of(fb, followLinks: true) is { } sb && sa.Device == sb.Device && sa.Inode == sb.Inode;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
    }

    /// <summary>
    /// Writes through <paramref name="write"/> to a temporary file beside the path, then renames it over the
    /// path. Returns null on success, else the reason; on failure the path keeps what it had and no temporary is left.
    /// </summary>
    public static string? WriteReplacing(string path, Func<string, bool> write, Func<string, bool>? isComplete = null, string what = "file")
    {
        if (Problem(path, what: what) is { } problem) return problem;
        var temp = TempBeside(path);
        try
        {
            if (!write(temp) || !File.Exists(temp) || new FileInfo(temp).Length == 0 || isComplete?.Invoke(temp) == false)
                return $"{path}: could not be written";
            File.Move(temp, Path.GetFullPath(path), overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{path}: could not be written ({e.Message})";
        }
        finally
        {
            Delete(temp);
        }
    }

    /// <summary>Writes the text whole or not at all (see <see cref="WriteReplacing"/>).</summary>
    public static string? WriteText(string path, string text, string what = "file") => WriteReplacing(path, temp =>
    {
        using var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write);
        using (var writer = new StreamWriter(file, leaveOpen: true)) writer.Write(text);
        file.Flush(flushToDisk: true);
        return true;
    }, what: what);

    /// <summary>A name beside the path for its temporary: hidden, unique to the writer, and keeping the extension (writers pick the format from it).</summary>
    internal static string TempBeside(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileNameWithoutExtension(full)}.{Guid.NewGuid():N}{Path.GetExtension(full)}");
    }

    internal static void Delete(string temp)
    {
        try { if (File.Exists(temp)) File.Delete(temp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Whether a PNG file ends with its closing chunk, as one written to the end does (a full disk cuts it short).</summary>
    public static bool IsCompletePng(string path)
    {
        ReadOnlySpan<byte> end = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];
        using var f = File.OpenRead(path);
        if (f.Length < end.Length) return false;
        f.Seek(-end.Length, SeekOrigin.End);
        Span<byte> tail = stackalloc byte[12];
        f.ReadExactly(tail);
        return tail.SequenceEqual(end);
    }
}
