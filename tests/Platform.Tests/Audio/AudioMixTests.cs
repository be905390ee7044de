/*
 * Checks the gain, pan and order of the voices that AudioService hands to its backend. Playing()
 * creates a source and starts it, _w.Step() runs the frame that renders the voices, and VoiceOf()
 * then finds the voice of a given source. A test must step again after changing a volume, mute or
 * position before it reads a voice, because voices are the result of a rendered frame.
 */
namespace Runner.Platform.Tests.Audio;

public class AudioMixTests
{
    private readonly TestWorld _w = new();

    private AudioService Service => _w.World.GetService<AudioService>();

    /// <summary>
    /// The 10 s clip outlasts the steps taken here, so no source ends by itself. The defaults give
    /// a flat sound that ignores distance.
    /// </summary>
    private AudioSource Playing(string name, Vec3 at = default, float blend = 0f, int priority = 128)
    {
        var o = _w.World.CreateObject(name);
        o.Transform.Position = at;
        var s = o.AddComponent<AudioSource>();
        s.Clip = AudioClip.Silent(name, 10f);
        s.SpatialBlend = blend;
        s.Priority = priority;
        s.Play();
        return s;
    }

    private AudioVoice VoiceOf(AudioSource s)
    {
        foreach (var v in Service.Voices) if (v.Source == s) return v;
        // A source beyond the voice limit has no entry in Voices, so a missing voice fails with
        // the source's name.
        throw new Xunit.Sdk.XunitException($"{s.Name} was not rendered");
    }

    [Fact]
    public void Volume_multiplies_through_mixer_groups_and_the_master()
    {
        var master = new MixerGroup { Volume = 0.5f };
        var music = new MixerGroup { Volume = 0.5f, Parent = master };
        var s = Playing("Song");
        s.Volume = 0.8f;
        s.Output = music;
        Service.MasterVolume = 0.5f;

        _w.Step();
        // The source's volume, both groups and the service's master multiply: 0.8 × 0.5 × 0.5 ×
        // 0.5 = 0.1.
        Assert.Equal(0.8f * 0.5f * 0.5f * 0.5f, VoiceOf(s).Gain, 6);

        // The source feeds music, not master, so silence here shows that muting passes down
        // through the parent chain.
        master.Mute = true;
        _w.Step();
        Assert.Equal(0f, VoiceOf(s).Gain);
    }

    [Fact]
    public void A_muted_source_is_silent_but_its_clock_runs()
    {
        var s = Playing("Muted");
        s.Mute = true;

        _w.Step(2, 0.25f);

        Assert.Equal(0f, VoiceOf(s).Gain);
        // Two steps of 0.25 s: muting changes the gain and leaves the play position moving.
        Assert.Equal(0.5f, s.Time);
    }

    [Fact]
    public void A_mixer_group_cannot_feed_itself()
    {
        var a = new MixerGroup { AssetName = "a" };
        var b = new MixerGroup { AssetName = "b", Parent = a };

        // b already feeds a, so this would close a loop and following the parents for a gain would
        // not end.
        Assert.Throws<InvalidOperationException>(() => a.Parent = b);
        Assert.Throws<InvalidOperationException>(() => a.Parent = a);
        // The refused assignments must leave the old parent in place.
        Assert.Null(a.Parent);
    }

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 100f, 0.1f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 5.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]
    public void Distance_attenuates_by_the_roll_off(AudioRolloffMode mode, float distance, float expected)
    {
        // The range is 1 to 10. Logarithmic is 1 / distance with the distance held inside that
        // range, so 4 gives 0.25 and 100 gives 1 / 10. Linear falls evenly to zero: (10 - 5.5) / 9
        // = 0.5.
        Assert.Equal(expected, AudioService.Attenuation(mode, distance, 1f, 10f), 5);
    }

    [Fact]
    public void A_positional_source_is_attenuated_and_panned_from_the_listener_while_a_flat_one_is_not()
    {
        var ears = _w.World.CreateObject("Camera");
        ears.AddComponent<AudioListener>();
        ears.Transform.Position = new Vec3(0, 0, 0);
        var right = Playing("Right", new Vec3(4, 0, 0), blend: 1f);
        var half = Playing("Half", new Vec3(-4, 0, 0), blend: 0.5f);
        var flat = Playing("Flat", new Vec3(4, 0, 0), blend: 0f);

        _w.Step();

        // The source is 4 units to the right, so the gain is 1 / 4 and the pan is fully right.
        Assert.Equal(0.25f, VoiceOf(right).Gain, 5);
        Assert.Equal(1f, VoiceOf(right).Pan, 5);
        // Blend 0.5 lies halfway between the flat gain 1 and the attenuated 0.25, which is 0.625;
        // the full left pan of -1 is halved in the same way.
        Assert.Equal(0.625f, VoiceOf(half).Gain, 5);
        Assert.Equal(-0.5f, VoiceOf(half).Pan, 5);
        Assert.Equal((1f, 0f), (VoiceOf(flat).Gain, VoiceOf(flat).Pan));
        Assert.Same(ears.Get<AudioListener>(), Service.Listener);
    }

    [Fact]
    public void Without_a_listener_the_render_camera_hears()
    {
        var camera = _w.World.CreateObject("Camera");
        camera.Transform.Position = new Vec3(0, 0, -4);
        camera.AddComponent<RenderCamera>();
        var s = Playing("Ahead", Vec3.Zero, blend: 1f);

        _w.Step();

        // The camera's transform takes the listener's place, and its distance of 4 gives the same
        // 0.25 gain.
        Assert.Same(camera.Transform, Service.Ears);
        Assert.Equal(0.25f, VoiceOf(s).Gain, 5);
    }

    [Fact]
    public void Without_a_listener_or_camera_every_source_is_heard_flat()
    {
        var far = Playing("Far", new Vec3(1000, 0, 0), blend: 1f);

        _w.Step();

        // With nothing to measure from, distance is ignored even at 1000 units and full blend.
        Assert.Equal(1f, VoiceOf(far).Gain);
    }

    [Fact]
    public void Voices_go_to_the_backend_most_important_first_and_beyond_the_limit_only_their_clocks_run()
    {
        var backend = new NullAudioBackend();
        Service.UseBackend(backend);
        Service.MaxVoices = 2;
        // Started out of order on purpose: a lower Priority number is more important, so the
        // expected order differs from the order of creation.
        var low = Playing("Low", priority: 200);
        var top = Playing("Top", priority: 0);
        var mid = Playing("Mid", priority: 100);

        _w.Step(2, 0.25f);

        Assert.Equal([top, mid], Service.Voices.ToArray().Select(v => v.Source));
        Assert.Equal(2, backend.LastVoiceCount);
        Assert.Equal(2, backend.Frames);
        // Low gets no voice, yet its clock reaches 2 × 0.25 = 0.5 s and it still counts as
        // playing, so it would be at the right position if a voice came free.
        Assert.Equal(0.5f, low.Time);
        Assert.Equal(3, Service.PlayingCount);
    }

    [Fact]
    public void Replacing_the_backend_disposes_the_old_one()
    {
        var first = new CountingBackend();
        Service.UseBackend(first);
        Service.UseBackend(new NullAudioBackend());
        Assert.Equal(1, first.Disposed);
    }

    /// <summary>
    /// Renders nothing and counts disposals, so that a second Dispose by the service would show as
    /// 2.
    /// </summary>
    private sealed class CountingBackend : IAudioBackend
    {
        public int Disposed;
        public string Name => "counting";
        public void Render(ReadOnlySpan<AudioVoice> voices, float unscaledDelta) { }
        public void Dispose() => Disposed++;
    }
}
