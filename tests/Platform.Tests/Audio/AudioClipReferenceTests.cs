/*
 * Checks that clip: references in scene YAML and run-time lookups by name go through the same
 * level files and share one clip library. Load builds a world over in-memory files, attaches a
 * LevelLoader and loads the Test scene at once. The tests then look at the loaded AudioSources, or
 * at the loader's LastErrors when the audio is missing or bad.
 */
namespace Runner.Platform.Tests.Audio;

public class AudioClipReferenceTests
{
    /// <summary>
    /// The Clip line must stay the fifth line, because the error test asserts that position.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Speaker
            components:
              - type: AudioSource
                Clip: clip:sfx/beep
                Volume: 0.5
                Loop: true
                PlayOnAwake: false
                RolloffMode: Linear
        """;

    /// <summary>
    /// The loader must be attached before LoadNow, since it supplies the scene. A failed load does
    /// not throw here; callers read the result from LastErrors.
    /// </summary>
    private static (World World, LevelLoader Loader) Load(string scene, params (string Path, byte[] Bytes)[] audio)
    {
        var world = new World(1);
        var files = new MemoryLevelFiles(("project.yaml", "scenes: [Test]\n"), ("scenes/Test.scene.yaml", scene));
        foreach (var (path, bytes) in audio) files.Add(path, bytes);
        var loader = LevelLoader.Attach(world, files, TestTypes.For(typeof(AudioClipReferenceTests).Assembly), new LevelLoaderOptions { AcceptAnyTag = true });
        world.SceneLoader.LoadNow("Test");
        return (world, loader);
    }

    [Fact]
    public void A_clip_reference_in_level_data_reads_the_file_once_and_the_world_shares_it()
    {
        var beep = WavWriter.Encode(AudioClip.Silent("x", 0.5f, 8000));
        // The appended text starts with a line break and a two-space indent so that it continues
        // the objects list of Scene.
        var (world, loader) = Load(Scene + "\n  - name: Other\n    components:\n      - type: AudioSource\n        Clip: clip:sfx/beep\n", ("audio/sfx/beep.wav", beep));
        world.Step(1f / 60f);

        Assert.Empty(loader.LastErrors);
        var speaker = world.Scene.Find("Speaker")!.Get<AudioSource>()!;
        Assert.Equal(("beep", "sfx/beep", 0.5f), (speaker.Clip!.Name, speaker.Clip.AssetPath, speaker.Clip.Length));
        // IsPlaying is false because the scene turns PlayOnAwake off.
        Assert.Equal((0.5f, true, false, AudioRolloffMode.Linear), (speaker.Volume, speaker.Loop, speaker.IsPlaying, speaker.RolloffMode));
        Assert.Same(speaker.Clip, world.Scene.Find("Other")!.Get<AudioSource>()!.Clip);
        Assert.Same(speaker.Clip, world.GetService<AudioService>().Clips.Get("sfx/beep"));
    }

    [Fact]
    public void Clips_asked_for_by_name_at_run_time_are_read_through_the_level_files()
    {
        var beep = WavWriter.Encode(AudioClip.Silent("x", 0.5f, 8000));
        var tone = WavWriter.Encode(AudioClip.Silent("x", 0.25f, 8000));
        // The scene does not refer to tone.wav, so the lookup below has to read it after the scene
        // has loaded.
        var (world, _) = Load(Scene, ("audio/sfx/beep.wav", beep), ("audio/sfx/tone.wav", tone));

        Assert.Equal(0.25f, world.GetService<AudioService>().Clips.Get("sfx/tone")!.Length);
    }

    /// <summary>
    /// Null stands for no file at all, while the five bytes are a file whose signature is not
    /// recognised; the two give different messages.
    /// </summary>
    [Theory]
    [InlineData(null, "Audio clip 'sfx/beep' not found: no audio/sfx/beep.wav or audio/sfx/beep.ogg.")]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 }, "Bad audio file 'audio/sfx/beep.wav': not a wav (RIFF/WAVE) or ogg file.")]
    public void A_missing_or_bad_clip_is_a_level_error_at_its_line_and_the_scene_is_not_loaded(byte[]? bytes, string message)
    {
        var (world, loader) = Load(Scene, bytes is null ? [] : [("audio/sfx/beep.wav", bytes)]);

        var error = Assert.Single(loader.LastErrors);
        Assert.Contains(message, error.ToString());
        Assert.StartsWith("scenes/Test.scene.yaml:5:", error.ToString());
        // One bad reference keeps the whole scene out, so even the otherwise valid Speaker object
        // is absent.
        Assert.Null(world.Scene.Find("Speaker"));
    }
}
