/*
 * Checks the play state and clock of AudioSource: playing, pausing, stopping, looping, pitch,
 * activation and copying. Source() puts a silent clip of known length on a new object, and
 * _w.Step(n, Dt) moves the clock n frames. Expected times are worked out as frames × Dt × pitch.
 * Most calls change the state at once, so tests check IsPlaying straight after them and step only
 * to move the clock.
 */
namespace Runner.Platform.Tests.Audio;

public class AudioSourceTests
{
    // An exact binary fraction, so clock sums compare exactly.
    private const float Dt = 0.125f;

    private readonly TestWorld _w = new();

    private AudioSource Source(float clipSeconds = 1f, string name = "Speaker")
    {
        var s = _w.World.CreateObject(name).AddComponent<AudioSource>();
        s.Clip = AudioClip.Silent("clip", clipSeconds, 1000);
        return s;
    }

    private AudioService Service => _w.World.GetService<AudioService>();

    /// <summary>
    /// Time is frames × 0.125 × pitch, so 3 frames at pitch 0.5 give 0.1875. Pitch 0 holds the
    /// clock at 0 while the source still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(1f, 3, 0.375f)]
    [InlineData(0.5f, 3, 0.1875f)]
    [InlineData(2f, 3, 0.75f)]
    [InlineData(0f, 5, 0f)]
    public void The_clock_runs_at_the_pitch_from_the_frame_after_play(float pitch, int frames, float expected)
    {
        var s = Source(10f);
        s.Pitch = pitch;

        s.Play();
        _w.Step(frames, Dt);

        Assert.True(s.IsPlaying);
        Assert.Equal(expected, s.Time);
    }

    [Fact]
    public void Playing_inside_a_frame_counts_time_from_the_next_frame()
    {
        var s = Source(10f);
        var starter = _w.Add<PlayInUpdate>();
        starter.Source = s;

        _w.Step(1, Dt);
        Assert.True(s.IsPlaying);
        // Play was called during this frame's update, so the frame's own 0.125 s is not counted.
        // The next two frames bring the clock to 0.25.
        Assert.Equal(0f, s.Time);

        _w.Step(2, Dt);
        Assert.Equal(0.25f, s.Time);
    }

    /// <summary>
    /// Frames to the end are 1 / (0.125 × pitch): 8, 4 and 16. The test checks both sides of that
    /// frame, so stopping one frame early or late fails.
    /// </summary>
    [Theory]
    [InlineData(1f, 8)]
    [InlineData(2f, 4)]
    [InlineData(0.5f, 16)]
    public void A_clip_that_does_not_loop_stops_on_the_frame_its_clock_reaches_the_end(float pitch, int framesToEnd)
    {
        var s = Source(1f);
        s.Pitch = pitch;
        s.Play();

        _w.Step(framesToEnd - 1, Dt);
        Assert.True(s.IsPlaying);

        _w.Step(1, Dt);
        Assert.False(s.IsPlaying);
        // Reaching the end rewinds the clock; it does not stay at the clip's length.
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void A_looping_clip_wraps_around_and_keeps_playing()
    {
        var s = Source(1f);
        s.Loop = true;
        s.Pitch = 1.5f;
        s.Play();

        _w.Step(6, Dt);

        Assert.True(s.IsPlaying);
        // 6 × 0.125 × 1.5 = 1.125 s, which wraps past the 1 s end to 0.125. The overshoot is kept,
        // so loops do not drift.
        Assert.Equal(0.125f, s.Time, 5);
    }

    [Fact]
    public void Below_zero_pitch_plays_backwards_from_the_end()
    {
        var s = Source(1f);
        s.Pitch = -1f;
        s.Play();

        _w.Step(2, Dt);
        // A negative pitch starts from the end: 1 - 2 × 0.125 = 0.75. Six more frames reach 0,
        // which counts as the end in this direction.
        Assert.Equal(0.75f, s.Time);
        _w.Step(6, Dt);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_clock_and_unpause_or_play_resume_it()
    {
        var s = Source(10f);
        s.Play();
        _w.Step(2, Dt);

        s.Pause();
        _w.Step(4, Dt);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.Equal(0.25f, s.Time);

        s.UnPause();
        _w.Step(1, Dt);
        Assert.Equal(0.375f, s.Time);

        s.Pause();
        // Play on a paused source carries on from 0.375 and does not rewind, so one more frame
        // gives 0.5.
        s.Play();
        _w.Step(1, Dt);
        Assert.Equal(0.5f, s.Time);
    }

    [Fact]
    public void Stop_rewinds_and_play_starts_again_from_the_beginning()
    {
        var s = Source(10f);
        s.Play();
        _w.Step(3, Dt);

        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);

        s.Play();
        var id = s.PlayId;
        s.Play();
        // Play on a source that is already playing counts as a new play and raises PlayId by
        // exactly one.
        Assert.Equal(id + 1, s.PlayId);
        _w.Step(1, Dt);
        Assert.Equal(0.125f, s.Time);
    }

    [Fact]
    public void The_clock_counts_real_time_whatever_the_game_time_scale()
    {
        var s = Source(10f);
        // A scale of 0 freezes game time, yet four frames still add 4 × 0.125 = 0.5 s to the
        // sound.
        _w.Time.Scale = 0f;
        s.Play();

        _w.Step(4, Dt);

        Assert.Equal(0.5f, s.Time);
    }

    [Fact]
    public void Deactivating_the_object_stops_the_sound()
    {
        var s = Source(10f);
        s.Play();
        _w.Step(1, Dt);

        s.Object.SetActive(false);
        Assert.False(s.IsPlaying);
        // The source leaves the service's list as soon as its object is deactivated, without
        // waiting for a step, and is listed again on activation.
        Assert.Equal(0, Service.SourceCount);

        s.Object.SetActive(true);
        Assert.Equal(1, Service.SourceCount);
    }

    [Fact]
    public void A_source_on_an_inactive_object_does_not_play_and_says_why()
    {
        var s = Source(10f);
        s.PlayOnAwake = false;
        s.Object.SetActive(false);

        s.Play();

        // The refusal is a log line and not an exception, so game code that plays at a bad moment
        // keeps running.
        Assert.False(s.IsPlaying);
        Assert.True(_w.Logged("Cannot play an audio source whose object is inactive."));
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_object_becomes_active()
    {
        var o = _w.World.CreateObject("Awake");
        // Deactivated before the sources are added, so clip and PlayOnAwake are already set when
        // activation reads them. The first source leaves PlayOnAwake at its default, which is on.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.Clip = AudioClip.Silent("c", 1f);
        var quiet = o.AddComponent<AudioSource>();
        quiet.Clip = s.Clip;
        quiet.PlayOnAwake = false;

        o.SetActive(true);

        Assert.True(s.IsPlaying);
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_no_clip_plays_nothing()
    {
        var s = Source(10f);
        s.Play();
        _w.Step(1, Dt);

        s.Clip = AudioClip.Silent("other", 1f);
        Assert.False(s.IsPlaying);

        // A null clip is allowed, and Play then leaves the source stopped without throwing.
        s.Clip = null;
        s.Play();
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// Values outside the range are clamped, while NaN is ignored and leaves the earlier 0.75. A
    /// NaN let through would spread into the gains multiplied from it.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0.75f)]
    public void Volume_stays_within_zero_and_one(float set, float expected)
    {
        var s = Source();
        s.Volume = 0.75f;
        s.Volume = set;
        Assert.Equal(expected, s.Volume);
    }

    [Fact]
    public void Setting_the_time_moves_the_play_head_within_the_clip()
    {
        var s = Source(2f);
        s.Play();
        s.Time = 1.5f;
        _w.Step(1, Dt);
        // The clock goes on from the new position: 1.5 + 0.125.
        Assert.Equal(1.625f, s.Time);

        s.Time = 99f;
        // A time past the end is held at the clip's length of 2 s.
        Assert.Equal(2f, s.Time);
    }

    [Fact]
    public void A_copied_source_carries_its_settings()
    {
        var s = Source(2f);
        s.Volume = 0.3f;
        s.Pitch = 1.7f;
        s.Loop = true;
        s.SpatialBlend = 1f;
        s.RolloffMode = AudioRolloffMode.Linear;
        s.Priority = 3;

        var copy = _w.World.Instantiate(s.Object).Get<AudioSource>()!;

        // The copy refers to the same clip object, so copying a source does not duplicate its
        // samples.
        Assert.Same(s.Clip, copy.Clip);
        Assert.Equal((0.3f, 1.7f, true, 1f, AudioRolloffMode.Linear, 3), (copy.Volume, copy.Pitch, copy.Loop, copy.SpatialBlend, copy.RolloffMode, copy.Priority));
    }

    /// <summary>
    /// Calls Play from inside a frame's update, which a test body cannot do itself. Source must be
    /// set before the first step.
    /// </summary>
    public sealed class PlayInUpdate : SceneBehaviour
    {
        public AudioSource? Source;
        private bool _done;

        protected override void OnUpdate()
        {
            // Plays once: another Play in a later frame would start a new play and upset the clock
            // being measured.
            if (_done) return;
            _done = true;
            Source!.Play();
        }
    }
}
