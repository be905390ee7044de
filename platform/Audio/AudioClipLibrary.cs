namespace Runner.Platform;

/// <summary>
/// The clips of a world by name ("music/theme" for audio/music/theme.wav or .ogg under the levels folder).
/// Each name is read once; a missing or bad file is logged once and gives no clip, so the caller goes on.
/// </summary>
public sealed class AudioClipLibrary
{
    private static readonly string[] Extensions = [".wav", ".ogg"];

    private readonly Dictionary<string, AudioClip?> _byName = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private string? _root;

    public AudioClipLibrary(DebugLog log) => _log = log;

    /// <summary>Largest audio file read, in bytes.</summary>
    public long MaxFileBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>The folder the names are relative to (the levels folder's audio/); null reads no files.</summary>
    public string? Root
    {
        get => _root;
        set
        {
            _root = value is null ? null : Path.GetFullPath(value);
            // Names that failed under the old folder may exist under the new one.
            foreach (var key in _byName.Where(p => p.Value is null).Select(p => p.Key).ToList()) _byName.Remove(key);
        }
    }

    /// <summary>
    /// Reads the bytes of a file by its path relative to the levels folder ("audio/sfx/click.wav"); null when it
    /// does not exist. Set by the level loader so clips are read through its path checks; when unset the
    /// library reads files under <see cref="Root"/> itself.
    /// </summary>
    public Func<string, byte[]?>? ReadFile { get; set; }

    public int Count => _byName.Count(p => p.Value != null);

    /// <summary>Adds a clip made in code under its asset path (tests, generated sounds).</summary>
    public AudioClip Add(AudioClip clip)
    {
        _byName[clip.AssetPath] = clip;
        return clip;
    }

    /// <summary>Adds a clip under a name of the audio folder, as if read from it.</summary>
    public AudioClip Add(string name, AudioClip clip)
    {
        _byName[name] = clip;
        return clip;
    }

    public bool Contains(string name) => _byName.TryGetValue(name, out var c) && c != null;

    /// <summary>The clip of that name, loaded on first use; null (logged once) when it is missing or its file is bad.</summary>
    public AudioClip? Get(string name)
    {
        if (_byName.TryGetValue(name, out var known)) return known;
        var clip = Load(name, out var error);
        if (clip is null) _log.Error(error!);
        _byName[name] = clip;
        return clip;
    }

    /// <summary>Reads a clip without caching or logging; null with an error text saying what is wrong.</summary>
    public AudioClip? Load(string name, out string? error) => Load(name, ReadFile, out error);

    /// <summary>
    /// Reads a clip through read (a path relative to the levels folder to its bytes, null when there is no such
    /// file; an <see cref="IOException"/> when it cannot be read), or from <see cref="Root"/> when read is null.
    /// </summary>
    public AudioClip? Load(string name, Func<string, byte[]?>? read, out string? error)
    {
        if (!IsValidName(name))
        {
            error = $"Bad audio clip name '{name}': use a relative path without extension, like 'sfx/click'.";
            return null;
        }
        foreach (var ext in Extensions)
        {
            var relative = "audio/" + name + ext;
            byte[]? bytes;
            try { bytes = read is null ? ReadUnderRoot(name + ext) : read(relative); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"Audio file '{relative}' could not be read: {e.Message}";
                return null;
            }
            if (bytes is null) continue;
            var clip = AudioDecoder.Decode(name[(name.LastIndexOf('/') + 1)..], bytes, out var why);
            if (clip != null) clip.AssetPath = name;
            error = clip is null ? $"Bad audio file '{relative}': {why}." : null;
            return clip;
        }
        error = $"Audio clip '{name}' not found: no audio/{name}.wav or audio/{name}.ogg.";
        return null;
    }

    /// <summary>True for names like "music/theme": relative, '/'-separated, no empty, "." or ".." parts, no extension needed.</summary>
    public static bool IsValidName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 200) return false;
        if (name[0] == '/' || name.Contains('\\') || name.Contains(':')) return false;
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return false;
            foreach (var ch in part)
                if (char.IsControl(ch) || ch is '*' or '?' or '"' or '<' or '>' or '|') return false;
        }
        return true;
    }

    private byte[]? ReadUnderRoot(string relative)
    {
        if (_root is null) return null;
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        var prefix = _root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar;
        // The name check already refuses "..": this is the second lock on the same door.
        if (!full.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var info = new FileInfo(full);
        if (!info.Exists) return null;
        if (info.Length > MaxFileBytes) throw new IOException($"the file is larger than {MaxFileBytes} bytes");
        return File.ReadAllBytes(full);
    }
}
