namespace Runner.Host.Hosting;

/// <summary>
/// Files the program writes on request (a screenshot, a replay): checked before the run so a bad path fails at
/// once, and a picture written beside its place and renamed over it, so an old file is never left looking new.
/// </summary>
public static class OutputFile
{
    /// <summary>
    /// Null when a file can be written at the path, else the reason, fit for one line and naming the path and what
    /// it was to hold ("PATH: cannot write the picture (it is a folder)").
    /// </summary>
    public static string? Problem(string? path, string? extension = null, string what = "file")
    {
        if (string.IsNullOrWhiteSpace(path)) return "the output path is empty";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"{path}: cannot write the {what} (not a usable path: {e.Message})"; }
        if (Directory.Exists(full)) return $"{path}: cannot write the {what} (it is a folder)";
        if (extension != null && !string.Equals(Path.GetExtension(path), extension, StringComparison.OrdinalIgnoreCase))
            return $"{path}: cannot write the {what} (it does not end in {extension})";
        var dir = Path.GetDirectoryName(full);
        for (var d = dir; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
            if (Directory.Exists(d)) break;
            if (File.Exists(d)) return $"{path}: cannot write the {what} ('{d}' is a file, not a folder)";
        }
        return null;
    }

    /// <summary>
    /// Writes through <paramref name="write"/> to a temporary file beside the path, then renames it over the
    /// path. Returns null on success, else the reason; on failure the path keeps what it had and no temporary is left.
    /// </summary>
    public static string? WriteReplacing(string path, Func<string, bool> write, Func<string, bool>? isComplete = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        // The temporary keeps the extension: writers pick the format from it.
        var temp = Path.Combine(dir, $".{Path.GetFileNameWithoutExtension(full)}.{Guid.NewGuid():N}{Path.GetExtension(full)}");
        try
        {
            Directory.CreateDirectory(dir);
            if (!write(temp) || !File.Exists(temp) || new FileInfo(temp).Length == 0 || isComplete?.Invoke(temp) == false)
                return $"{path}: could not be written";
            File.Move(temp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{path}: could not be written ({e.Message})";
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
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
