namespace Runner.Platform;

/// <summary>A levels folder on disk. Paths are checked lexically, then against the real path; links are not followed.</summary>
public sealed class LevelFolder : ILevelFiles
{
    private readonly string _root;
    // The root with one separator at its end, so a folder at the file system's root works like any other.
    private readonly string _prefix;
    private Dictionary<(ulong, ulong), int>? _namesInside;

    public LevelFolder(string root)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _prefix = Path.EndsInDirectorySeparator(_root) ? _root : _root + Path.DirectorySeparatorChar;
    }

    public string Root => _root;

    public string Description => _root;

    public bool Exists(string path) => Resolve(path, out _) is { } full && File.Exists(full);

    public string? ReadText(string path, long maxBytes, out string? error)
    {
        var bytes = ReadBytes(path, maxBytes, out error);
        if (bytes is null) return null;
        try
        {
            return new System.Text.UTF8Encoding(false, true).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (System.Text.DecoderFallbackException)
        {
            error = "the file is not UTF-8 text";
            return null;
        }
    }

    public byte[]? ReadBytes(string path, long maxBytes, out string? error)
    {
        var full = Resolve(path, out error);
        if (full is null) return null;
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists) { error = $"there is no file '{path}'"; return null; }
            // Reading a pipe or a device would wait or run on for ever; only plain files hold level data.
            if (FileStatus.Of(full) is { } status)
            {
                if (!status.IsRegular) { error = $"'{path}' is not a regular file; only regular files are read"; return null; }
                if (status.Links > 1 && NamesInside(status) < status.Links)
                {
                    error = $"'{path}' is a hard link to a file outside the levels folder; copy the file in instead";
                    return null;
                }
            }
            if (info.Length > maxBytes) { error = $"'{path}' is {info.Length} bytes, more than the limit of {maxBytes}"; return null; }
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[info.Length];
            var read = 0;
            while (read < buffer.Length)
            {
                var n = stream.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (stream.ReadByte() >= 0) { error = $"'{path}' grew while it was read"; return null; }
            return read == buffer.Length ? buffer : buffer[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"'{path}' cannot be read: {e.Message}";
            return null;
        }
    }

    public IReadOnlyList<string> List(string folder, string suffix)
    {
        var result = new List<string>();
        var dir = Resolve(folder, out _);
        if (dir is null || !Directory.Exists(dir)) return result;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            AttributesToSkip = FileAttributes.ReparsePoint | FileAttributes.Hidden | FileAttributes.System,
            IgnoreInaccessible = true,
            MatchType = MatchType.Simple,
        };
        foreach (var f in Directory.EnumerateFiles(dir, "*" + suffix, options))
        {
            if (!f.EndsWith(suffix, StringComparison.Ordinal)) continue;
            result.Add(Path.GetRelativePath(_root, f).Replace(Path.DirectorySeparatorChar, '/'));
        }
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    // How many of a file's names lie inside the folder; counted on the first file with several names, and again
    // for a file the last count did not see (the folder may have changed since, as between reloads).
    private int NamesInside(FileStatus file)
    {
        if (_namesInside is null || !_namesInside.ContainsKey((file.Device, file.Inode)))
        {
            _namesInside = new();
            var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
            foreach (var f in Directory.EnumerateFiles(_root, "*", options))
                if (FileStatus.Of(f) is { Links: > 1 } s)
                    _namesInside[(s.Device, s.Inode)] = _namesInside.GetValueOrDefault((s.Device, s.Inode)) + 1;
        }
        return _namesInside.GetValueOrDefault((file.Device, file.Inode));
    }

    /// <summary>The full path for a relative one, or null with the reason it is refused.</summary>
    public string? Resolve(string path, out string? error)
    {
        error = LevelPath.Problem(path);
        if (error != null) return null;
        var full = Path.GetFullPath(Path.Combine(_root, path.Replace('/', Path.DirectorySeparatorChar)));
        if (!full.StartsWith(_prefix, StringComparison.Ordinal) || full.Length == _prefix.Length)
        {
            error = $"'{path}' leaves the levels folder";
            return null;
        }
        // A link inside the folder could point anywhere; refuse every one on the way.
        var current = _root;
        foreach (var part in path.Split('/'))
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (!info.Exists) break;
            if (info.LinkTarget != null || info.Attributes.HasFlag(FileAttributes.ReparsePoint))
            {
                error = $"'{path}' goes through a link; links are not followed in level data";
                return null;
            }
        }
        return full;
    }
}
