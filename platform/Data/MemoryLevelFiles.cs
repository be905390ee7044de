/*
 * Keeps level files as byte arrays in a dictionary keyed by case-sensitive path. Add validates a
 * path before storing under it, and ReadText gets its bytes from ReadBytes, so both share the
 * path, presence and size checks. A failed read returns null with a message, while a bad path
 * given to Add throws.
 */
using System.Text;

namespace Runner.Platform;

/// <summary>Level files held in memory: for tests and tools. The same path rules apply as on disk.</summary>
public sealed class MemoryLevelFiles : ILevelFiles
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public MemoryLevelFiles() { }

    public MemoryLevelFiles(params (string Path, string Text)[] files)
    {
        foreach (var (p, t) in files) Add(p, t);
    }

    public string Description => "in-memory levels";

    public IEnumerable<string> Paths => _files.Keys;

    public MemoryLevelFiles Add(string path, string text) => Add(path, Encoding.UTF8.GetBytes(text));

    public MemoryLevelFiles Add(string path, byte[] bytes)
    {
        var problem = LevelPath.Problem(path);
        if (problem != null) throw new ArgumentException(problem, nameof(path));
        // Replaces any earlier entry; the array is not copied, here or in ReadBytes, so later
        // changes to it change the stored file.
        _files[path] = bytes;
        return this;
    }

    public bool Exists(string path) => LevelPath.Problem(path) is null && _files.ContainsKey(path);

    public string? ReadText(string path, long maxBytes, out string? error)
    {
        var b = ReadBytes(path, maxBytes, out error);
        if (b is null) return null;
        try
        {
            // The strict decoder throws on invalid bytes, which the catch turns into an error;
            // GetString keeps a byte order mark, hence the trim.
            return new UTF8Encoding(false, true).GetString(b).TrimStart('\uFEFF');
        }
        catch (DecoderFallbackException)
        {
            error = "the file is not UTF-8 text";
            return null;
        }
    }

    public byte[]? ReadBytes(string path, long maxBytes, out string? error)
    {
        error = LevelPath.Problem(path);
        if (error != null) return null;
        if (!_files.TryGetValue(path, out var b)) { error = $"there is no file '{path}'"; return null; }
        // A file of exactly maxBytes still passes.
        if (b.Length > maxBytes) { error = $"'{path}' is {b.Length} bytes, more than the limit of {maxBytes}"; return null; }
        return b;
    }

    public IReadOnlyList<string> List(string folder, string suffix)
    {
        // The single closing slash keeps "a" from matching "ab/x"; files in subfolders do match.
        var prefix = folder.TrimEnd('/') + "/";
        var list = new List<string>();
        foreach (var p in _files.Keys)
            if (p.StartsWith(prefix, StringComparison.Ordinal) && p.EndsWith(suffix, StringComparison.Ordinal)) list.Add(p);
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
