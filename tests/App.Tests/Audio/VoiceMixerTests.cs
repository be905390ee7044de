/*
 * Checks the voice mixer's output and playback cursors without any audio device. A test builds
 * voices over a constant-valued clip, hands the current list to Follow, and then reads the samples
 * that Mix wrote or the cursor kept for the source. The order matters: Follow says what should be
 * playing and Mix moves it on. All voices of a test share one source, because the mixer's cursor
 * is looked up by source.
 */
using Runner.App.Audio;

namespace App.Tests.Audio;

public sealed class VoiceMixerTests
{
    /// <summary>
    /// At 1000 frames a second one frame lasts 1 ms. Clips are made at the same rate, so at pitch 1
    /// one output frame uses one clip frame.
    /// </summary>
    private const int Rate = 1000;
    private readonly AudioSource _source = new();

    private static AudioClip Constant(float value, int frames, int channels = 1) =>
        new("tone", Enumerable.Repeat(value, frames * channels).ToArray(), channels, Rate);

    private AudioVoice Voice(AudioClip clip, double position, float pan = 0f, float pitch = 1f, bool loop = false, int playId = 1, float gain = 1f) =>
        new(_source, clip, position, pitch, gain, pan, loop, playId);

    /// <summary>
    /// The centre keeps the clip's 0.5 on both sides, and a hard pan gives 0.5 × √2 = 0.7071 on
    /// one. The power is equal: 0.5² + 0.5² = 0.7071² = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(-1f, 0.7071f, 0f)]
    [InlineData(1f, 0f, 0.7071f)]
    public void A_voice_is_mixed_at_its_gain_with_equal_power_pan(float pan, float left, float right)
    {
        var mixer = new VoiceMixer(Rate);
        mixer.Follow([Voice(Constant(0.5f, 1000), 0, pan)]);
        // Ten interleaved stereo frames: index 0 is the first left sample, 1 the first right and
        // 18 the last left.
        var block = new float[20];
        mixer.Mix(block);
        Assert.Equal(left, block[0], 3);
        Assert.Equal(right, block[1], 3);
        Assert.Equal(left, block[18], 3);
    }

    [Fact]
    public void Cursors_advance_with_the_output_and_follow_the_clock_only_when_it_jumps_or_restarts()
    {
        var mixer = new VoiceMixer(Rate);
        var clip = Constant(0.1f, 5000);
        var block = new float[200]; // 100 output frames: 0.1 s
        mixer.Follow([Voice(clip, 0.0, pitch: 2f)]);
        mixer.Mix(block);
        // 0.1 s of output at pitch 2 uses up 0.2 s of the clip.
        Assert.Equal(0.2, mixer.CursorOf(_source)!.Value, 6);

        // The service's clock a little off (frame jitter): the cursor keeps going smoothly.
        mixer.Follow([Voice(clip, 0.25, pitch: 2f)]);
        Assert.Equal(0.2, mixer.CursorOf(_source)!.Value, 6);
        // Far off: pulled back to the service.
        mixer.Follow([Voice(clip, 1.5, pitch: 2f)]);
        Assert.Equal(1.5, mixer.CursorOf(_source)!.Value, 6);
        // Restarted: from the new start even though it is close.
        mixer.Follow([Voice(clip, 1.45, pitch: 2f, playId: 2)]);
        // This is 0.05 s from the cursor, the same gap that was ignored above; the changed playId
        // is what makes the mixer take the new position.
        Assert.Equal(1.45, mixer.CursorOf(_source)!.Value, 6);

        // The list is the whole set of voices, so a source missing from it loses its cursor.
        mixer.Follow([]);
        Assert.Null(mixer.CursorOf(_source));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.3f)]
    public void A_clip_ends_in_silence_unless_it_loops(bool loop, float afterEnd)
    {
        var mixer = new VoiceMixer(Rate);
        mixer.Follow([Voice(Constant(0.3f, 10, channels: 2), 0, loop: loop)]);
        var block = new float[2 * 30];
        mixer.Mix(block);
        // The clip has frames 0 to 9, so frame 9 is its last and frame 10 the first past its end.
        // Index 59 is the right sample of the block's last frame, 29.
        Assert.Equal(0.3f, block[2 * 9], 4);
        Assert.Equal(afterEnd, block[2 * 10], 4);
        Assert.Equal(afterEnd, block[2 * 29 + 1], 4);
    }
}
