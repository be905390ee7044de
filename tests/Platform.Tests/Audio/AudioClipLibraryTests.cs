/*
 * Checks how AudioClipLibrary turns a clip name into a clip: where it looks, what it keeps, and
 * what it logs or refuses. The constructor writes a good, a broken and an outlying WAV file into a
 * temporary folder, and Library points the world's own clip library at that folder or another
 * root. Tests then call Get or Load and compare the clip, the log and the reads made.
 */
using Runner.Testing;
namespace Runner.Platform.Tests.Audio;

public sealed class AudioClipLibraryTests : TempFolderTest
{
    private readonly TestWorld _w = new();

    public AudioClipLibraryTests() : base("clips-")
    {
        Directory.CreateDirectory(Path.Combine(Dir, "sfx"));
        // A quarter of a second at 8000 Hz; the length is read back as 0.25 by the sharing test.
        File.WriteAllBytes(Path.Combine(Dir, "sfx", "beep.wav"), WavWriter.Encode(AudioClip.Silent("beep", 0.25f, 8000)));
        File.WriteAllBytes(Path.Combine(Dir, "sfx", "broken.wav"), "RIFF....WAVEjunk"u8.ToArray());
        File.WriteAllBytes(Path.Combine(Dir, "outside.wav"), WavWriter.Encode(AudioClip.Silent("o", 0.1f)));
    }

    private AudioClipLibrary Library(string? root = null)
    {
        var lib = _w.World.GetService<AudioService>().Clips;
        lib.Root = root ?? Dir;
        return lib;
    }

    [Fact]
    public void A_clip_is_read_by_name_once_and_then_shared()
    {
        var lib = Library();

        var first = lib.Get("sfx/beep");
        // With the file gone, a second read could not give the clip, so the same object must come
        // from what the library kept.
        File.Delete(Path.Combine(Dir, "sfx", "beep.wav"));
        var second = lib.Get("sfx/beep");

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(("beep", "sfx/beep"), (first.Name, first.AssetPath));
        Assert.Equal(0.25f, first.Length);
    }

    [Fact]
    public void A_missing_clip_logs_one_clear_line_and_gives_none()
    {
        var lib = Library();

        Assert.Null(lib.Get("sfx/nothing"));
        // Asked twice on purpose: the miss is remembered, so the log still holds one line and one
        // error.
        Assert.Null(lib.Get("sfx/nothing"));

        Assert.Equal(1, _w.Log.CountOf("Audio clip 'sfx/nothing' not found: no audio/sfx/nothing.wav or audio/sfx/nothing.ogg."));
        Assert.Equal(1, _w.Log.ErrorCount);
    }

    [Fact]
    public void A_bad_file_logs_its_path_and_what_is_wrong()
    {
        var lib = Library();

        Assert.Null(lib.Get("sfx/broken"));

        Assert.True(_w.Logged("Bad audio file 'audio/sfx/broken.wav': no format chunk."), string.Join("\n", _w.Log.Entries.Select(e => e.Message)));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("sfx/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/x")]
    [InlineData("sfx\\beep")]
    [InlineData("")]
    [InlineData("sfx//beep")]
    public void Names_that_could_leave_the_audio_folder_are_refused_without_reading(string name)
    {
        // The root is the inner folder, so '../outside' points at the real outside.wav one level
        // up. A null result therefore means the name was refused, not that the file was missing.
        var lib = Library(Path.Combine(Dir, "sfx"));
        var reads = 0;

        Assert.Null(lib.Load(name, out var error));
        // The counting reader is put in after the first Load, so it is the second Load that must
        // leave the count at 0.
        lib.ReadFile = _ => { reads++; return null; };
        Assert.Null(lib.Load(name, out _));

        Assert.StartsWith("Bad audio clip name", error);
        Assert.Equal(0, reads);
    }

    [Fact]
    public void The_level_loader_can_supply_the_bytes_by_path()
    {
        var lib = Library();
        var asked = new List<string>();
        lib.ReadFile = path =>
        {
            asked.Add(path);
            // A null for .wav sends the library on to .ogg. The bytes returned there are WAV data
            // and still decode, so the format is told from the content and not from the extension.
            return path.EndsWith(".ogg") ? WavWriter.Encode(AudioClip.Silent("x", 0.5f)) : null;
        };

        var clip = lib.Get("music/song");

        Assert.Equal(["audio/music/song.wav", "audio/music/song.ogg"], asked);
        Assert.Equal(0.5f, clip!.Length);
    }

    [Fact]
    public void Clips_made_in_code_are_found_by_their_name()
    {
        var lib = Library();
        var made = lib.Add(AudioClip.Silent("made/tone", 1f));

        Assert.Same(made, lib.Get("made/tone"));
        Assert.True(lib.Contains("made/tone"));
    }

    [Fact]
    public void Every_sound_of_the_levels_folder_loads()
    {
        var lib = Library(LevelsFolder.Audio);
        var names = Directory.EnumerateFiles(LevelsFolder.Audio, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".wav") || f.EndsWith(".ogg"))
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(LevelsFolder.Audio, f), null).Replace('\\', '/'))
            .ToList();

        // Without this an empty folder would pass, as the loop would check nothing.
        Assert.NotEmpty(names);
        foreach (var n in names) Assert.True(lib.Get(n) is { Length: > 0f }, n);
        Assert.Equal(0, _w.Log.ErrorCount);
    }
}
