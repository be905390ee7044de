/*
 * Feeds hand-made voices to the software mixer and checks the samples it produces, with no sound
 * device involved. Update hands over the current voices and Fill reads on from each voice's
 * cursor, so the order and size of these calls decide the expected values. Output is interleaved,
 * left at even indexes and right at odd ones.
 */
using Runner.App.Audio;

namespace Runner.App.Tests.Audio;

public class SoftwareMixerTests
{
    /// <summary>
    /// Clips and mixer share this rate, so at pitch 1 one output frame uses one clip frame, and a
    /// frame lasts a millisecond.
    /// </summary>
    private const int Rate = 1000;

    /// <summary>
    /// Frame i holds i / 1000, so a sample read back tells the clip position in seconds. The right
    /// channel is the negative of the left.
    /// </summary>
    private static AudioClip Ramp(int frames, bool stereo = false)
    {
        var ch = stereo ? 2 : 1;
        var data = new float[frames * ch];
        for (var i = 0; i < frames; i++)
        {
            data[i * ch] = i / 1000f;
            if (stereo) data[i * ch + 1] = -i / 1000f;
        }
        return new AudioClip("ramp", data, ch, Rate);
    }

    private static AudioClip Constant(float value, int frames = 100) => new("c", Enumerable.Repeat(value, frames).ToArray(), 1, Rate);

    /// <summary>
    /// The play id stays at 1 unless given, so repeated updates for one source count as the same
    /// play.
    /// </summary>
    private static AudioVoice Voice(AudioSource s, AudioClip clip, double position = 0, float pitch = 1f, float gain = 1f, float pan = 0f, bool loop = false, int playId = 1) =>
        new(s, clip, position, pitch, gain, pan, loop, playId);

    private static float[] Fill(SoftwareMixer m, int frames)
    {
        var buffer = new float[frames * 2];
        m.Fill(buffer);
        return buffer;
    }

    [Theory]
    [InlineData(0f, 0.35355339f, 0.35355339f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(-1f, 0.5f, 0f)]
    public void Gain_and_pan_share_a_mono_voice_between_the_sides_at_equal_power(float pan, float left, float right)
    {
        // In the centre each side gets 0.5 * 0.7071 = 0.35355, and the squares of the two sides
        // still add up to 0.25, as they do at either end.
        var m = new SoftwareMixer(Rate);
        m.Update([Voice(new AudioSource(), Constant(1f), gain: 0.5f, pan: pan)]);

        var b = Fill(m, 4);

        Assert.Equal(left, b[0], 5);
        Assert.Equal(right, b[1], 5);
    }

    [Theory]
    [InlineData(1f, new[] { 0f, 1f, 2f, 3f })]
    [InlineData(2f, new[] { 0f, 2f, 4f, 6f })]
    [InlineData(0.5f, new[] { 0f, 0.5f, 1f, 1.5f })]
    public void The_pitch_sets_how_fast_the_clip_is_read(float pitch, float[] frames)
    {
        var m = new SoftwareMixer(Rate);
        m.Update([Voice(new AudioSource(), Ramp(50, stereo: true), pitch: pitch, pan: -1f)]);

        var b = Fill(m, 4);

        // Pitch 0.5 lands between frames, so 0.5 and 1.5 are expected only if neighbouring samples
        // are interpolated.
        Assert.Equal(frames.Select(f => f / 1000f), Enumerable.Range(0, 4).Select(i => b[i * 2]), new ToleranceComparer(1e-5f));
    }

    [Fact]
    public void A_clip_that_does_not_loop_falls_silent_at_its_end_and_a_looping_one_wraps()
    {
        var once = new SoftwareMixer(Rate);
        once.Update([Voice(new AudioSource(), Constant(1f, frames: 3), pan: 1f)]);
        var looped = new SoftwareMixer(Rate);
        looped.Update([Voice(new AudioSource(), Constant(1f, frames: 3), pan: 1f, loop: true)]);

        Assert.Equal([1f, 1f, 1f, 0f, 0f, 0f], Fill(once, 6).Where((_, i) => i % 2 == 1));
        Assert.Equal([1f, 1f, 1f, 1f, 1f, 1f], Fill(looped, 6).Where((_, i) => i % 2 == 1));
        // A second fill checks that a finished voice stays silent and does not start over.
        Assert.All(Fill(once, 4), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void The_cursor_follows_its_own_rate_and_snaps_to_the_clock_only_after_a_jump_or_a_restart()
    {
        var m = new SoftwareMixer(Rate);
        var s = new AudioSource();
        var clip = Ramp(1000);
        m.Update([Voice(s, clip, pan: -1f)]);
        Fill(m, 10);

        // A clock a little off: the cursor keeps its place (frame 10).
        m.Update([Voice(s, clip, position: 0.05, pan: -1f)]);
        // The clock says frame 50 and the cursor is at 10; a gap of 40 ms is tolerated.
        Assert.Equal(0.010f, Fill(m, 1)[0], 5);

        // A seek: the cursor jumps to the clock.
        m.Update([Voice(s, clip, position: 0.5, pan: -1f)]);
        Assert.Equal(0.5f, Fill(m, 1)[0], 5);

        // A restart near where it was: a new play starts where the clock says.
        m.Update([Voice(s, clip, position: 0.49, pan: -1f, playId: 2)]);
        // The cursor stands at 501 and the clock at 490, a smaller gap than the one tolerated
        // above, so only the new play id can cause this jump.
        Assert.Equal(0.49f, Fill(m, 1)[0], 5);
    }

    [Fact]
    public void Loud_voices_add_up_and_are_clamped_and_silent_sources_are_forgotten()
    {
        var m = new SoftwareMixer(Rate);
        var a = new AudioSource();
        var b = new AudioSource();
        m.Update([Voice(a, Constant(0.8f), pan: 1f), Voice(b, Constant(0.8f), pan: 1f)]);
        // The sum would be 1.6 without the clamp.
        Assert.Equal(1f, Fill(m, 1)[1]);
        Assert.Equal(2, m.CursorCount);

        // Leaving a source out of the update is what drops its cursor.
        m.Update([Voice(b, Constant(0.8f), pan: 1f)]);
        Assert.Equal(1, m.CursorCount);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to ensure that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
