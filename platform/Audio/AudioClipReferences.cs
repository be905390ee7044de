namespace Runner.Platform;

/// <summary>
/// Level data names clips as "clip:music/theme": read from audio/music/theme.wav (or .ogg) through the level
/// loader's path-checked files, once per world, and shared with the world's <see cref="AudioClipLibrary"/>.
/// </summary>
public static class AudioClipReferences
{
    public const string Prefix = "clip";

    /// <summary>Reads a clip name into the world's clip (see <see cref="LevelReferenceKinds.Standard"/>).</summary>
    public static object? Resolve(LevelReferenceContext context, string name, out string? error)
    {
        error = null;
        var clips = context.World.GetService<AudioService>().Clips;
        if (clips.Contains(name)) return clips.Get(name);
        var files = context.Files;
        var max = context.Limits.MaxBinaryBytes;
        byte[]? Read(string path)
        {
            if (!files.Exists(path)) return null;
            return files.ReadBytes(path, max, out var why) ?? throw new IOException(why);
        }
        // Names asked for at run time go through the same files.
        clips.ReadFile ??= Read;
        var clip = clips.Load(name, Read, out error);
        return clip is null ? null : clips.Add(clip);
    }
}
