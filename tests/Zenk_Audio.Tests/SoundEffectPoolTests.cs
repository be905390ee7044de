/*
 * Exercises sound events that borrow AudioSources from a fixed pool owned by a
 * Zenk_AudioSFXManager. An event finds the manager through the shared center, so a test creates
 * the manager first unless its absence is the point. Playing activates a pooled source, and a
 * timed release later deactivates it and puts it back under the manager. The tests play a sound,
 * advance the world by fixed steps and check which source was used, whether it is still in use and
 * where it hangs. Many step counts sit just before and on the release, so they depend on the clip
 * length and Dt together.
 */
using Zenk_Tools.Audio;

namespace Zenk_Audio.Tests;

public class SoundEffectPoolTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so steps add up without rounding: a 0.5 second
    /// clip is 4 steps and a 0.25 second clip is 2.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>
    /// The test framework makes a new instance of the class for each test, so world and center
    /// start fresh. The seed must match the Rng that the draw-order test builds for itself.
    /// </summary>
    private readonly TestWorld _w = new(seed: 5);
    private readonly Zenk_AudioManagerCenter _center = new() { AssetName = "audio/Center" };

    /// <summary>
    /// A null poolSize keeps the component's own default. With register false the manager gets no
    /// center, so events have no way to reach it.
    /// </summary>
    private Zenk_AudioSFXManager Manager(int? poolSize = null, bool register = true, string name = "Sfx")
    {
        Zenk_AudioSFXManager m = null!;
        // Size and center are assigned inside the Build callback so that set-up sees them; a pool
        // of 3 would otherwise not come out with 3 sources.
        _w.World.Build(w =>
        {
            m = w.CreateObject(name).AddComponent<Zenk_AudioSFXManager>();
            if (poolSize is { } n) m.PoolSize = n;
            m.AudioCenter = register ? _center : null;
        });
        return m;
    }

    /// <summary>
    /// Each clip gets the same length, so the release time does not depend on which one is drawn.
    /// With no names given, a single clip called beep is used.
    /// </summary>
    private SimpleAudioEvent Sound(float seconds = 0.5f, params string[] clipNames)
    {
        var names = clipNames.Length == 0 ? ["beep"] : clipNames;
        return new SimpleAudioEvent
        {
            AssetName = "audio/" + names[0],
            AudioManagerCenter = _center,
            clips = names.Select(n => AudioClip.Silent(n, seconds)).ToArray(),
        };
    }

    private void Step(int frames = 1) => _w.Step(frames, Dt);

    /// <summary>
    /// Reads the object's own active flag, which is what marks a pooled source as taken. This
    /// differs from IsPlaying: a source can be silent and still in use until its release.
    /// </summary>
    private static bool InUse(AudioSource s) => s.Object.IsActive;

    [Fact]
    public void Set_up_makes_the_pool_of_inactive_numbered_sources_and_registers_with_the_center()
    {
        var m = Manager();

        // 20 is the component's default size, since no size was passed.
        Assert.Equal(20, m.AudioSource.Count);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "PooledAudioSource" + i), m.Transform.Children.Select(c => c.Object.Name));
        foreach (var s in m.AudioSource)
        {
            Assert.False(s.Object.IsActive);
            Assert.Same(m.Transform, s.Transform.Parent);
            // The control on each source must know its manager.
            Assert.Same(m, s.Object.Get<Zenk_AudioSourceControl>()!.SoundManager);
        }
        Assert.Same(m, _center.AudioManager);
    }

    [Fact]
    public void The_pool_grows_only_by_set_up_and_a_second_set_up_appends_numbered_from_zero()
    {
        var m = Manager(poolSize: 3);
        var e = Sound();
        // Five plays against three sources: the last two find none free, and the pool must not
        // grow to serve them.
        for (var i = 0; i < 5; i++) e.Play(null);
        Assert.Equal(3, m.AudioSource.Count);

        m.CreateAudioList();

        Assert.Equal(6, m.AudioSource.Count);
        // Numbering restarts with each set-up, so names repeat and cannot identify a source.
        Assert.Equal(["PooledAudioSource0", "PooledAudioSource1", "PooledAudioSource2", "PooledAudioSource0", "PooledAudioSource1", "PooledAudioSource2"],
            m.Transform.Children.Select(c => c.Object.Name));
    }

    /// <summary>
    /// A negative size must behave like zero and not throw, and an event that gets no source leaves
    /// LastSource null.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_pool_size_of_zero_or_less_makes_nothing_and_plays_nothing(int size)
    {
        var m = Manager(poolSize: size);
        var e = Sound();

        e.Play(null);

        Assert.Empty(m.AudioSource);
        Assert.Null(e.LastSource);
    }

    [Fact]
    public void Play_takes_the_first_free_source_and_draws_clip_volume_and_pitch_in_that_order_from_the_world_generator()
    {
        var m = Manager();
        var output = new MixerGroup();
        var e = Sound(0.5f, "a", "b", "c");
        e.volume = new Vec2(0.2f, 0.6f);
        e.pitch = new Vec2(0.5f, 1.5f);
        e.MixerGroup = output;
        e._3DAudios = true;
        e.RolloffMode = AudioRolloffMode.Linear;
        e._MinDistance = 2f;
        e._MaxDistance = 20f;
        e.Spatialize = false;
        // A second generator with the world's seed predicts the draws. It must be asked in the
        // same order as Play asks: clip index, volume, then pitch. Any other draw from the world's
        // generator before Play, or a changed order, would break the match.
        var expected = new Rng(5);
        var k = expected.Range(0, 3);
        var v = expected.Range(0.2f, 0.6f);
        var p = expected.Range(0.5f, 1.5f);

        e.Play(null);

        var s = m.AudioSource[0];
        Assert.Same(s, e.LastSource);
        Assert.True(s.Object.IsActiveInHierarchy);
        Assert.True(s.IsPlaying);
        Assert.Same(e.clips[k], s.Clip);
        Assert.Equal((v, p), (s.Volume, s.Pitch));
        // The 3D flag shows up as a spatial blend of 1; the other values are copied from the
        // event.
        Assert.Equal((1f, AudioRolloffMode.Linear, 2f, 20f, false), (s.SpatialBlend, s.RolloffMode, s.MinDistance, s.MaxDistance, s.Spatialize));
        Assert.Same(output, s.Output);
    }

    [Fact]
    public void A_flat_sound_has_no_spatial_blend()
    {
        Manager();
        var e = Sound();
        e.Play(null);
        Assert.Equal(0f, e.LastSource!.SpatialBlend);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_source_returns_after_exactly_the_clips_stored_length_in_real_time_whatever_the_pitch(float pitch)
    {
        var m = Manager();
        var e = Sound(0.5f);
        e.pitch = new Vec2(pitch, pitch);
        // With scaled time frozen, a release that still comes can only be counting real time.
        _w.Time.Scale = 0f;

        e.Play(null);
        var s = e.LastSource!;
        // Two steps are 0.25 seconds. At pitch 2 the 0.5 second clip is finished by then; at pitch
        // 1 or 0.5 it still sounds.
        Step(2);
        // Quickened, the clip has ended and the source sits silent; slowed, it is still playing.
        Assert.Equal(pitch < 2f, s.IsPlaying);
        Step(1);
        // At 0.375 seconds the source is held whatever the pitch, even when it has fallen silent.
        Assert.True(InUse(s));
        Assert.Equal(pitch <= 1f, s.IsPlaying);

        // The fourth step reaches 0.5 seconds. At pitch 0.5 the clip would need a full second, so
        // its second half is cut off.
        Step(1);
        Assert.False(InUse(s));
        Assert.False(s.IsPlaying);
        Assert.Same(m.Transform, s.Transform.Parent);
    }

    [Fact]
    public void A_returned_source_is_reused_first_so_early_entries_serve_most()
    {
        var m = Manager();
        var e = Sound(0.25f);

        e.Play(null);
        e.Play(null);
        Assert.Equal([true, true, false], m.AudioSource.Take(3).Select(InUse));
        // Two steps cover the 0.25 second clip, so both sources are released before the next play.
        Step(2);
        Assert.All(m.AudioSource, s => Assert.False(InUse(s)));

        e.Play(null);
        Assert.Same(m.AudioSource[0], e.LastSource);
    }

    [Fact]
    public void With_the_pool_used_up_an_event_that_played_reuses_its_last_source_and_one_that_never_did_plays_nothing()
    {
        var m = Manager();
        var shot = Sound(5f);
        // Five seconds is 40 steps, so all 20 sources stay taken for the whole test.
        for (var i = 0; i < 20; i++) shot.Play(null);
        var last = shot.LastSource!;
        Assert.Same(m.AudioSource[19], last);
        // Moves the playback position off zero, so that a Time of 0 later proves a restart.
        Step(1);
        var id = last.PlayId;

        shot.Play(null);
        var never = Sound(5f, "other");
        never.Play(null);

        Assert.Same(last, shot.LastSource);
        // The play count goes up by exactly one: the event restarted its own last source. The
        // other event had none to fall back on.
        Assert.Equal(id + 1, last.PlayId);
        Assert.Equal(0f, last.Time);
        Assert.Null(never.LastSource);
    }

    [Fact]
    public void A_sound_that_is_never_dropped_takes_the_oldest_source_of_a_full_pool_and_keeps_it_its_full_length()
    {
        var m = Manager(poolSize: 3);
        var earlier = Sound(0.5f, "long");
        var pickup = Sound(0.5f, "pickup");
        pickup.NeverDrop = true;
        // With a source free, nothing gives way.
        earlier.Play(null);
        Step(1);
        earlier.Play(null);
        Step(1);
        pickup.Play(null);
        Assert.Same(m.AudioSource[2], pickup.LastSource);
        Assert.All(m.AudioSource, s => Assert.True(s.IsPlaying));
        // Now 0.375 seconds in. The three sources started at 0, 0.125 and 0.25, so the first is
        // the oldest and is due for release at 0.5.
        Step(1);

        pickup.Play(null);

        // The first sound has played longest: it stops and its source plays the pickup.
        var taken = m.AudioSource[0];
        Assert.Same(taken, pickup.LastSource);
        Assert.Equal("pickup", taken.Clip!.Name);
        Assert.True(taken.IsPlaying);
        Assert.Equal(0f, taken.Time);
        Assert.True(m.AudioSource[1].IsPlaying && m.AudioSource[2].IsPlaying);
        // That sound's release (due one step from now) went with it: the pickup is heard its whole length.
        Step(3);
        // Three steps on, at 0.75 seconds, the first sound's release time has passed. Had that
        // release survived, the source would be inactive here. The pickup's own release falls at
        // 0.375 + 0.5 = 0.875, one step later.
        Assert.True(InUse(taken));
        Step(1);
        Assert.False(InUse(taken));
    }

    [Fact]
    public void A_sound_played_at_an_object_attaches_to_it_follows_it_and_comes_back_to_the_pool_afterwards()
    {
        var m = Manager();
        var host = _w.World.CreateObject("Enemy");
        host.Transform.Position = new Vec3(3, 0, 7);
        var e = Sound(0.25f);

        e.Play(host.Transform);
        var s = e.LastSource!;
        Assert.Same(host.Transform, s.Transform.Parent);
        Assert.Equal(new Vec3(3, 0, 7), s.Transform.Position);
        // Moving the host after the play tells following apart from being placed once.
        host.Transform.Position = new Vec3(4, 0, 7);
        Assert.Equal(new Vec3(4, 0, 7), s.Transform.Position);

        Step(2);
        Assert.Same(m.Transform, s.Transform.Parent);
        // Going back under the manager keeps the world position, so the source stays where the
        // host last was.
        Assert.Equal(new Vec3(4, 0, 7), s.Transform.Position);
        Assert.False(InUse(s));
    }

    [Fact]
    public void A_sound_not_attached_is_only_moved_to_the_object()
    {
        var m = Manager();
        var host = _w.World.CreateObject("Door");
        host.Transform.Position = new Vec3(1, 2, 3);
        var e = Sound();
        e.AttachObject = false;

        e.Play(host.Transform);

        // The source takes the object's position but stays a child of the manager, so it would not
        // follow later moves.
        Assert.Same(m.Transform, e.LastSource!.Transform.Parent);
        Assert.Equal(new Vec3(1, 2, 3), e.LastSource.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sound_played_at_a_destroyed_object_plays_where_its_source_is_and_comes_back(bool attach)
    {
        var m = Manager();
        var host = _w.World.CreateObject("Pickup");
        host.Transform.Position = new Vec3(4, 0, 0);
        var at = host.Transform;
        _w.World.Destroy(host);
        // Lets the destruction complete, so Play receives a transform whose object is already
        // gone.
        Step(1);
        var e = Sound(0.25f);
        e.AttachObject = attach;

        e.Play(at);

        var s = e.LastSource!;
        Assert.True(s.IsPlaying);
        Assert.Same(m.Transform, s.Transform.Parent);
        // The dead host's position (4, 0, 0) is not used; the source stays at the origin.
        Assert.Equal(Vec3.Zero, s.Transform.Position);
        Step(3);
        Assert.False(InUse(s));
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void A_sound_whose_host_is_switched_off_stops_at_once_and_is_free_but_stays_under_the_host()
    {
        var m = Manager();
        var host = _w.World.CreateObject("Pickup");
        var e = Sound(5f);
        e.Play(host.Transform);
        var s = e.LastSource!;
        Step(1);

        host.SetActive(false);

        // No step lies between switching the host off and these checks, so the stop and the
        // freeing must happen within SetActive itself.
        Assert.False(s.IsPlaying);
        Assert.False(InUse(s));
        Assert.Same(host.Transform, s.Transform.Parent);
        // The 5 second clip would have been released after 40 steps. Fifty go past that, showing
        // that no release is left to move the source back under the manager.
        Step(50);
        Assert.Same(host.Transform, s.Transform.Parent);
        Assert.Equal(0, _w.World.RunningRoutines);
    }

    [Theory]
    [InlineData(false)] // played without a position
    [InlineData(true)] // moved to an object, not attached
    public void A_source_freed_under_a_switched_off_host_plays_again_from_under_the_pool(bool atObject)
    {
        // With a single source, the next play has to take the one still hanging under the
        // switched-off host.
        var m = Manager(poolSize: 1);
        var host = _w.World.CreateObject("Pickup");
        host.Transform.Position = new Vec3(2, 0, 0);
        var e = Sound(5f);
        e.Play(host.Transform);
        var s = e.LastSource!;
        Step(1);
        host.SetActive(false);
        var door = _w.World.CreateObject("Door");
        door.Transform.Position = new Vec3(0, 0, 3);
        var other = Sound(0.25f);
        other.AttachObject = false;

        other.Play(atObject ? door.Transform : null);

        Assert.Same(s, other.LastSource);
        Assert.True(s.IsPlaying);
        // Under the inactive host the source could not be active in the hierarchy, so it has to be
        // moved back under the manager to be heard.
        Assert.Same(m.Transform, s.Transform.Parent);
        // Played without a position, it keeps the world position it had at the old host.
        Assert.Equal(atObject ? new Vec3(0, 0, 3) : new Vec3(2, 0, 0), s.Transform.Position);
        Step(3);
        Assert.False(InUse(s));
        // A play attempted while the source was still under the inactive host could succeed later
        // and yet leave a message behind; the log must hold none.
        Assert.DoesNotContain(_w.Log.Entries, x => x.Message.Contains("inactive"));
    }

    [Fact]
    public void A_source_destroyed_with_its_host_is_skipped_and_dropped_from_the_pool()
    {
        var m = Manager(poolSize: 2);
        var host = _w.World.CreateObject("Crate");
        var e = Sound(5f);
        e.Play(host.Transform);
        var gone = e.LastSource!;

        _w.World.Destroy(host);
        Step(1);
        Assert.True(gone.IsDestroyed);

        var other = Sound(5f, "other");
        other.Play(null);
        Assert.Same(m.AudioSource[0], other.LastSource);
        // The destroyed entry is gone from the list, so the surviving source is now at index 0 and
        // the pool of 2 has shrunk to 1.
        Assert.Single(m.AudioSource);
        Assert.Equal(0, _w.Log.ErrorCount);
    }

    [Fact]
    public void Switching_a_playing_pooled_source_off_from_outside_frees_it_and_cancels_its_release()
    {
        var m = Manager();
        var e = Sound(1f);
        e.Play(null);
        var s = e.LastSource!;

        s.Object.SetActive(false);
        Assert.False(s.IsPlaying);
        Step(1);
        // The pending release is a routine; a count of zero shows it ended with the switching off.
        Assert.Equal(0, _w.World.RunningRoutines);

        e.Play(null);
        Assert.Same(s, e.LastSource);
        // The first play's release was due 8 steps after it, and one step has passed, so it would
        // fall on the seventh step here. Being in use after seven and free after eight shows that
        // only the new release counts.
        Step(7);
        Assert.True(InUse(s));
        Step(1);
        Assert.False(InUse(s));
    }

    [Fact]
    public void StopAudioSource_stops_the_latest_sound_but_it_stays_in_use_until_its_release()
    {
        Manager();
        var e = Sound(0.5f);
        e.Play(null);
        var first = e.LastSource!;
        e.Play(null);
        var second = e.LastSource!;

        // Acts on LastSource alone, so the earlier sound of the same event plays on.
        e.StopAudioSource();

        Assert.True(first.IsPlaying);
        Assert.False(second.IsPlaying);
        Assert.True(InUse(second));
        // Four steps make up the clip's 0.5 seconds: stopping early does not bring the release
        // forward.
        Step(4);
        Assert.False(InUse(second));
    }

    [Fact]
    public void A_fade_in_rises_from_silence_to_the_drawn_volume_over_the_fade_time()
    {
        Manager();
        var e = Sound(5f);
        e.volume = new Vec2(0.6f, 0.6f);
        e.FadeIn = true;
        e.FadeTime = 1f;
        var caller = _w.Add<Caller>();

        // Play is called through a component while the world steps, so the fade begins inside a
        // frame and that first frame still shows silence.
        caller.Call = () => e.Play(null);
        Step(1);
        var s = e.LastSource!;
        Assert.Equal(0f, s.Volume);
        // The fade takes 8 steps. Halfway the volume must lie strictly between silence and 0.6,
        // and after 8 it must be exactly the drawn volume.
        Step(4);
        Assert.InRange(s.Volume, 0.05f, 0.59f);
        Step(4);
        Assert.Equal(0.6f, s.Volume);
    }

    [Fact]
    public void A_fade_still_running_writes_the_volume_of_the_events_newer_source()
    {
        var m = Manager();
        var e = Sound(5f);
        e.volume = new Vec2(1f, 1f);
        e.FadeIn = true;
        e.FadeTime = 2f;
        e.Play(null);
        // Half of the 16-step fade has run. FadeIn is then switched off, so the second play starts
        // no fade of its own and begins at full volume.
        Step(8);
        e.FadeIn = false;

        e.Play(null);
        var second = e.LastSource!;
        Assert.Equal(1f, second.Volume);
        Step(1);

        // The first fade writes to the event's LastSource, which is now the second source, and so
        // pulls its volume below 1. An even rise would give 9/16, about 0.56, at this step.
        Assert.InRange(second.Volume, 0.5f, 0.99f);
        Assert.Same(m.AudioSource[1], second);
    }

    /// <summary>
    /// No manager is created, so the center has none to offer; an event with no center at all must
    /// be just as quiet.
    /// </summary>
    [Fact]
    public void Without_a_live_manager_nothing_is_taken_or_played()
    {
        var e = Sound();
        e.Play(null);
        Assert.Null(e.LastSource);
        Assert.Null(e.SelectAudioSource(_center));

        e.AudioManagerCenter = null;
        e.Play(null);
        Assert.Null(e.LastSource);
    }

    [Fact]
    public void A_manager_without_a_center_builds_its_pool_but_sound_events_cannot_find_it()
    {
        var m = Manager(register: false);
        var e = Sound();

        e.Play(null);

        // The pool does not depend on registration; what is missing is the link from the center to
        // the manager.
        Assert.Equal(20, m.AudioSource.Count);
        Assert.Null(_center.AudioManager);
        Assert.Null(e.LastSource);
    }

    [Fact]
    public void After_a_scene_change_the_center_points_at_the_new_manager_and_old_sources_are_never_played()
    {
        Manager();
        var e = Sound(5f);
        // Uses up the pool, so the event holds a last source that the scene change then destroys.
        for (var i = 0; i < 20; i++) e.Play(null);
        var old = e.LastSource!;

        _w.LoadScene("Next", _ => { });
        Step(1);
        Assert.True(old.IsDestroyed);
        // Plays between two managers: the event must neither log an error nor revive its destroyed
        // last source.
        e.Play(null);
        Assert.Equal(0, _w.Log.ErrorCount);

        // The center lives outside the scene, so the new manager's set-up is what replaces the old
        // registration.
        var fresh = Manager(name: "Sfx2");
        Assert.Same(fresh, _center.AudioManager);
        e.Play(null);
        Assert.Same(fresh.AudioSource[0], e.LastSource);
    }

    [Fact]
    public void An_event_without_clips_hands_its_source_straight_back()
    {
        var m = Manager();
        var e = Sound();
        e.clips = [];

        e.Play(null);
        Assert.False(m.AudioSource[0].IsPlaying);
        // With no clip there is no length to wait for, so the source is free again within two
        // steps.
        Step(2);

        Assert.False(InUse(m.AudioSource[0]));
    }

    [Fact]
    public void StopSource_ignores_a_source_that_is_not_from_a_pool()
    {
        var m = Manager();
        // Added directly to an object, so it is not in the manager's list. The zero delay and the
        // steps that follow give a mistaken release time to deactivate it.
        var loose = _w.World.CreateObject("Loose").AddComponent<AudioSource>();

        m.StopSource(loose, 0f);
        Step(3);

        Assert.True(loose.Object.IsActive);
    }

    [Fact]
    public void SetNameOfGameobject_renames_the_managers_object()
    {
        var m = Manager();
        m.SetNameOfGameobject();
        Assert.Equal("--Zenk_AudioSFXManager--", m.Object.Name);
    }

}
