/*
 * Checks ZenkMusicManager: the sources it makes for its tracks, and the fades, waits and events
 * that its play and stop calls set off. Manager builds one from Track entries and writes each
 * track event to _events as a word plus track index, so tests can compare the order of events as
 * well as their presence. Time moves only through Step; Do makes a call from inside a frame and
 * uses up one frame itself. Waits and fades are counted in the frames after that one.
 */
using Zenk_Tools.Audio;

namespace Zenk_Audio.Tests;

public class MusicManagerTests
{
    // An exact binary fraction, so fades and waits land on whole frames.
    private const float Dt = 0.125f;

    private readonly TestWorld _w = new();
    private readonly List<string> _events = new();

    private ZenkMusicManager Manager(params ZenkMusicManagerGroup[] tracks)
    {
        ZenkMusicManager m = null!;
        _w.World.Build(w =>
        {
            m = w.CreateObject("Music").AddComponent<ZenkMusicManager>();
            m.MusicGroup = tracks;
        });
        for (var i = 0; i < tracks.Length; i++)
        {
            // The lambdas need their own copy, because a for loop has a single i and every
            // listener would otherwise report its final value.
            var n = i;
            tracks[i].PlayMusicImmeditlyEvent.AddListener(() => _events.Add($"play{n}"));
            tracks[i].PlayMusicDelayEvent.AddListener(() => _events.Add($"delay{n}"));
            tracks[i].StopMusicEvent.AddListener(() => _events.Add($"stop{n}"));
            tracks[i].StopDelayStartMusicEvent.AddListener(() => _events.Add($"fadeout{n}"));
        }
        return m;
    }

    /// <summary>
    /// Thirty seconds is far more than the few seconds a test steps through, so a track does not
    /// reach its end while it is being checked.
    /// </summary>
    private static ZenkMusicManagerGroup Track(string name, float seconds = 30f) => new() { Clip = AudioClip.Silent(name, seconds) };

    private void Step(int frames = 1) => _w.Step(frames, Dt);

    /// <summary>Runs the call from inside the next frame's updates, as an event bound in level data would.</summary>
    private void Do(Action call)
    {
        (_caller ??= _w.Add<Caller>("Caller")).Call = call;
        Step();
    }

    private Caller? _caller;

    [Fact]
    public void Set_up_gives_every_track_a_silent_idle_source_on_a_child_named_after_its_clip()
    {
        var output = new MixerGroup();
        var t0 = Track("theme");
        t0.Pitch = 1.25f;
        t0.Output = output;
        var t1 = Track("calm");
        t1.Loop = false;
        var m = Manager(t0, t1);

        Assert.Equal(["theme", "calm"], m.Transform.Children.Select(c => c.Object.Name));
        var s0 = t0.Source!;
        Assert.Same(s0, m.Transform.GetChild(0).Object.Get<AudioSource>());
        // The source starts at volume 0 whatever the track's volume is; a fade raises it later.
        // Pitch and loop come from the track.
        Assert.Equal((0f, 1.25f, 0, true, false, false), (s0.Volume, s0.Pitch, s0.Priority, s0.Loop, s0.PlayOnAwake, s0.IsPlaying));
        Assert.Same(output, s0.Output);
        Assert.Same(t0.Clip, s0.Clip);
        Assert.False(t1.Source!.Loop);
        Assert.Null(t1.Source.Output);
    }

    [Fact]
    public void A_track_without_a_clip_ends_the_set_up_and_later_calls_on_it_stop_at_the_missing_source()
    {
        var missing = new ZenkMusicManagerGroup();
        var last = Track("last");
        var m = Manager(Track("first"), missing, last);

        Assert.NotNull(m.MusicGroup[0].Source);
        Assert.Null(missing.Source);
        // Tracks are set up in list order, and the one without a clip ends the loop, so the track
        // after it gets no source although its own data is complete.
        Assert.Null(last.Source);
        Assert.Equal(1, m.Transform.ChildCount);

        Do(() => m.PlayMusic(2));
        Step(1);
        // The index is valid but the source is missing, and the call ends before the play event is
        // raised.
        Assert.Empty(_events);
        Assert.True(_w.Logged("Music track 2 has no audio source"));
    }

    [Fact]
    public void PlayMusic_starts_the_track_and_its_fade_reaches_the_volume_after_the_fade_in_time()
    {
        var t = Track("theme");
        t.Volume = 0.8f;
        t.FadeIn = 2f;
        var m = Manager(t);

        Do(() => m.PlayMusic(0));
        Assert.True(t.Source!.IsPlaying);
        Assert.Equal(["play0"], _events);

        // A fade of 2 seconds takes 16 frames. After 7 it is partway, after 15 still below the
        // target, and the 16th sets exactly 0.8, where it stays.
        Step(7);
        Assert.InRange(t.Source.Volume, 0.1f, 0.79f);
        Step(8);
        Assert.True(t.Source.Volume < 0.8f);
        Step(1);
        Assert.Equal(0.8f, t.Source.Volume);
        Step(4);
        Assert.Equal(0.8f, t.Source.Volume);
    }

    /// <summary>
    /// Frames are the delay divided by 0.125, so 0.5 gives 4 and 1 gives 8. A delay of 0 still
    /// waits for the next frame, so listeners never run inside the PlayMusic call.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 4)]
    [InlineData(1f, 8)]
    public void The_delayed_event_comes_once_after_the_wait_and_never_inside_the_call(float delay, int frames)
    {
        var t = Track("theme");
        t.DelayTimeFadeOut = delay;
        var m = Manager(t);

        m.PlayMusic(0);
        Assert.DoesNotContain("delay0", _events);
        Assert.Contains("play0", _events);

        Step(frames - 1);
        Assert.DoesNotContain("delay0", _events);
        Step(1);
        Assert.Single(_events, "delay0");
        Step(20);
        Assert.Single(_events, "delay0");
    }

    [Fact]
    public void Waits_count_scaled_game_time()
    {
        var t = Track("theme");
        t.DelayTimeFadeOut = 0.5f;
        var m = Manager(t);
        // Half speed makes each frame count as 0.0625 seconds, so a wait of 0.5 takes 8 frames
        // instead of 4.
        _w.Time.Scale = 0.5f;

        m.PlayMusic(0);
        Step(7);
        Assert.DoesNotContain("delay0", _events);
        Step(1);
        Assert.Contains("delay0", _events);
    }

    [Fact]
    public void Without_StartBeggining_the_volume_fades_up_but_nothing_plays_until_the_track_is_started()
    {
        var t = Track("theme");
        t.StartBeggining = false;
        t.FadeIn = 1f;
        var m = Manager(t);

        // The fade works on the volume alone and does not need a playing source. StartMusic later
        // starts playback and leaves the faded volume as it is.
        Do(() => m.PlayMusic(0));
        Step(8);
        Assert.Equal(1f, t.Source!.Volume);
        Assert.False(t.Source.IsPlaying);

        m.StartMusic(0);
        Assert.True(t.Source.IsPlaying);
        Assert.Equal(1f, t.Source.Volume);
    }

    [Fact]
    public void StopMusic_raises_its_event_at_once_then_after_the_wait_fades_to_silence_and_keeps_playing()
    {
        var t = Track("theme");
        t.FadeIn = 0f;
        t.FadeOut = 1f;
        var m = Manager(t);
        Do(() => m.PlayMusic(0));
        Step(2);
        // Set only after the play, whose own wait would otherwise use the same delay. Clearing the
        // events then leaves just those of the stop.
        t.DelayTimeFadeOut = 0.5f;
        _events.Clear();

        Do(() => m.StopMusic(0));
        Assert.Equal(["stop0"], _events);

        Step(3);
        Assert.Equal(["stop0"], _events);
        Step(1);
        Assert.Equal(["stop0", "fadeout0"], _events);
        // The wait of 4 frames has just ended and the fade has only been started, so the volume is
        // still full; silence comes 8 frames later. The source goes on playing at volume 0.
        Assert.Equal(1f, t.Source!.Volume);

        Step(8);
        Assert.Equal(0f, t.Source.Volume);
        Assert.True(t.Source.IsPlaying);
        Assert.Equal(["stop0", "fadeout0"], _events);
    }

    [Fact]
    public void After_a_stop_a_play_without_StartBeggining_fades_back_in_where_the_music_has_got_to()
    {
        var t = Track("theme");
        t.FadeIn = 0.5f;
        t.FadeOut = 0.5f;
        var m = Manager(t);
        Do(() =>
        {
            m.PlayMusic(0);
            m.StopMusic(0);
        });
        Step(8);
        Assert.Equal(0f, t.Source!.Volume);
        // The music runs on in silence, so its position is noted here to show that the next play
        // does not rewind it.
        var time = t.Source.Time;

        t.StartBeggining = false;
        Do(() => m.PlayMusic(0));
        Step(4);

        Assert.Equal(1f, t.Source.Volume);
        // Five frames have passed: one inside Do and four from Step. A restart from the beginning
        // would give a much smaller time.
        Assert.Equal(time + 5 * Dt, t.Source.Time, 4);
    }

    [Fact]
    public void StopMusicWithPitch_slides_pitch_and_volume_to_zero_and_a_later_play_leaves_the_pitch_there()
    {
        var t = Track("theme");
        t.FadeIn = 0f;
        t.FadeOut = 1f;
        var m = Manager(t);
        Do(() => m.PlayMusic(0));
        Step(1);
        _events.Clear();

        Do(() => m.StopMusicWithPitch(0));
        Step(4);
        Assert.InRange(t.Source!.Pitch, 0.01f, 0.99f);
        Assert.InRange(t.Source.Volume, 0.01f, 0.99f);
        Step(4);
        Assert.Equal((0f, 0f, true), (t.Source.Pitch, t.Source.Volume, t.Source.IsPlaying));
        // Unlike StopMusic, this stop raises neither the stop event nor the fade-out event.
        Assert.Empty(_events);

        t.StartBeggining = false;
        Do(() => m.PlayMusic(0));
        Step(2);
        // Play fades only the volume, so the track is at full volume with its pitch still 0 from
        // the stop.
        Assert.Equal((0f, 1f), (t.Source.Pitch, t.Source.Volume));
    }

    [Fact]
    public void A_play_during_the_wait_of_a_stop_fades_in_and_the_delayed_fade_out_still_takes_it_to_silence()
    {
        var t = Track("theme");
        t.DelayTimeFadeOut = 0.5f;
        t.FadeIn = 0.25f;
        t.FadeOut = 0.25f;
        var m = Manager(t);

        // The play does not cancel the waiting stop. The fade in is done after 2 frames, both
        // waits end after 4, and the fade out reaches silence after 6. The two delayed events come
        // in the order of the calls, stop before play.
        Do(() =>
        {
            m.StopMusic(0);
            m.PlayMusic(0);
        });
        Step(2);
        Assert.Equal(1f, t.Source!.Volume);

        Step(4);
        Assert.Equal(0f, t.Source.Volume);
        Assert.Equal(["stop0", "play0", "fadeout0", "delay0"], _events);
    }

    [Fact]
    public void MuteAllMusic_silences_at_once_and_a_running_fade_overwrites_it_at_its_next_step()
    {
        var a = Track("a");
        var b = Track("b");
        a.FadeIn = 1f;
        b.FadeIn = 0f;
        var m = Manager(a, b);
        Do(() =>
        {
            m.PlayMusic(0);
            m.PlayMusic(1);
        });
        // Half of a's 8-frame fade has run by now, while b's fade of length 0 is over. After the
        // mute only a has something left that writes its volume again.
        Step(4);

        m.MuteAllMusic();
        Assert.Equal((0f, 0f), (a.Source!.Volume, b.Source!.Volume));
        Assert.True(a.Source.IsPlaying);

        Step(1);
        Assert.True(a.Source.Volume > 0f);
        Assert.Equal(0f, b.Source.Volume);
    }

    [Fact]
    public void The_all_track_operations_pause_play_and_stop_every_track()
    {
        var a = Track("a");
        var b = Track("b");
        var m = Manager(a, b);

        m.PlayAllMusic();
        Assert.True(a.Source!.IsPlaying && b.Source!.IsPlaying);
        Step(2);
        m.PauseAllMusic();
        Assert.True(a.Source.IsPaused && b.Source.IsPaused);
        m.PlayAllMusic();
        // Two frames ran before the pause, so 0.25 shows that PlayAllMusic resumes paused tracks
        // where they were.
        Assert.Equal(0.25f, a.Source.Time);
        m.StopAllMusic();
        Assert.False(a.Source.IsPlaying || b.Source.IsPlaying);
    }

    [Fact]
    public void The_single_track_operations_start_pause_and_stop_their_source()
    {
        var t = Track("a");
        var m = Manager(t, Track("b"));

        m.StartMusic(0);
        // StartMusic plays without a fade, so the source stays at the volume 0 it got at set-up.
        Assert.Equal(0f, t.Source!.Volume);
        Assert.True(t.Source.IsPlaying);
        m.PauseOnlyMusic(0);
        Assert.True(t.Source.IsPaused);
        m.StartMusic(0);
        m.StopOnlyMusic(0);
        Assert.False(t.Source.IsPlaying);
        Assert.False(m.MusicGroup[1].Source!.IsPlaying);
    }

    /// <summary>
    /// Names of public methods that take one track index; the test finds them by reflection, so a
    /// renamed method must be changed here too.
    /// </summary>
    public static TheoryData<string> TrackOperations => new() { "PlayMusic", "StopMusic", "StopMusicWithPitch", "StartMusic", "StopOnlyMusic", "PauseOnlyMusic" };

    [Theory]
    [MemberData(nameof(TrackOperations))]
    public void A_track_index_outside_the_list_changes_nothing(string operation)
    {
        var t = Track("a");
        var m = Manager(t);
        var call = typeof(ZenkMusicManager).GetMethod(operation)!;

        // With one track, -1 and 1 lie just outside either end of the list. The 40 frames that
        // follow give a wait or fade time to show itself if one had been started.
        foreach (var index in new[] { -1, 1, int.MaxValue }) call.Invoke(m, [index]);
        Step(40);

        Assert.Empty(_events);
        Assert.Equal((false, 0f, 1f), (t.Source!.IsPlaying, t.Source.Volume, t.Source.Pitch));
        Assert.Equal(0, _w.Log.ErrorCount);
    }

    [Fact]
    public void A_template_changes_a_track_only_once_assigned_and_an_unset_one_assigns_its_default()
    {
        var tracks = new[] { Track("a"), Track("b"), Track("c") };
        tracks[1].FadeIn = 7f;
        tracks[2].FadeOut = 9f;
        var m = Manager(tracks);

        // Set only changes the manager's template and Assign copies it into one track, so track 1
        // keeps its 7 until AssignFadeIn. AssignFadeOut has no Set before it and therefore writes
        // the template's default of 2 over the 9.
        m.SetFadeIn(3);
        Assert.Equal(7f, tracks[1].FadeIn);
        m.AssignFadeIn(1);
        m.AssignFadeOut(2);
        m.SetVolume(0);
        m.AssignVolume(2);
        m.SetDelayTimeFadeOut(4);
        m.AssignDelayTimeFadeOut(0);
        // The switch is given as a number: 0 assigns false and 1 assigns true.
        m.SetStartBeggining(0);
        m.AssignStartBeggining(2);
        // Indexes on either side of the list are ignored, so the values checked below come from
        // the valid calls alone.
        m.AssignFadeIn(3);
        m.AssignFadeIn(-1);

        Assert.Equal([2f, 3f, 2f], tracks.Select(t => t.FadeIn));
        Assert.Equal(2f, tracks[2].FadeOut);
        Assert.Equal([1f, 1f, 0f], tracks.Select(t => t.Volume));
        Assert.Equal([4f, 0f, 0f], tracks.Select(t => t.DelayTimeFadeOut));
        Assert.Equal([true, true, false], tracks.Select(t => t.StartBeggining));

        m.SetStartBeggining(1);
        m.AssignStartBeggining(2);
        Assert.True(tracks[2].StartBeggining);
    }

    [Fact]
    public void An_assigned_fade_in_sets_the_length_of_that_tracks_next_fade()
    {
        var a = Track("a");
        var b = Track("b");
        var m = Manager(a, b);
        m.SetFadeIn(3);
        m.AssignFadeIn(1);

        Do(() =>
        {
            m.PlayMusic(0);
            m.PlayMusic(1);
        });
        // Track a keeps the default fade of 2 seconds and is done after 16 frames; b was given 3
        // seconds and needs 24, the 8 more stepped below.
        Step(16);
        Assert.Equal(1f, a.Source!.Volume);
        Assert.True(b.Source!.Volume < 1f);
        Step(8);
        Assert.Equal(1f, b.Source.Volume);
    }

    /// <summary>
    /// With no tracks, index 0 is already out of range, so the single-track calls end as quietly as
    /// the loops over all tracks.
    /// </summary>
    [Fact]
    public void An_empty_track_list_makes_nothing_and_every_operation_does_nothing()
    {
        var m = Manager();

        m.PlayAllMusic();
        m.PauseAllMusic();
        m.StopAllMusic();
        m.MuteAllMusic();
        m.PlayMusic(0);
        m.StopMusic(0);
        Step(2);

        Assert.Equal(0, m.Transform.ChildCount);
        Assert.Equal(0, _w.Log.ErrorCount);
    }

    [Fact]
    public void SetNameOfGameobject_renames_the_managers_object()
    {
        var m = Manager();
        m.SetNameOfGameobject();
        Assert.Equal("--Zenk_MusicManager--", m.Object.Name);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Fades_still_running_when_the_manager_goes_end_with_it_and_raise_nothing_afterwards(bool withPitch, bool sceneChange)
    {
        var theme = Track("theme");
        // Four seconds is 32 frames, so the fade is still running when the manager is removed 4
        // frames after the stop.
        theme.FadeOut = 4f;
        var m = Manager(theme);
        Do(() => m.PlayMusic(0));
        Step(4);
        Do(() => { if (withPitch) m.StopMusicWithPitch(0); else m.StopMusic(0); });
        Step(4);
        var tweens = _w.World.GetService<TweenService>();
        // Guards the test itself: with no fade running, the checks after the removal would pass
        // without proving anything.
        Assert.True(tweens.ActiveCount > 0, "the fade out should still be running");

        if (sceneChange) _w.LoadScene("Next", _ => { });
        else _w.World.Destroy(m.Object);
        // Longer than the rest of the fade, so a tween that had outlived the manager would have
        // had time to touch the removed source and log an error.
        Step(40);

        Assert.Equal(0, tweens.ActiveCount);
        Assert.Equal(0, _w.World.Log.ErrorCount);
    }
}
