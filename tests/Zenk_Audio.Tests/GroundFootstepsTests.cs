/*
 * Checks how Zenk_GroundChecker turns a movement input into footstep sound. Ground puts a tagged
 * box in the world and Walker builds an object with the checker above it; the tests then call
 * CheckGroundSound directly and read the pitch, clip and playing state of the object's
 * AudioSource. The shared _steps counter follows the Stepped event and so shows how often a step
 * was started. Time moves only through _w.Step, so several calls without a step between them
 * happen at the same moment.
 */
using Zenk_Tools.Audio;

namespace Zenk_Audio.Tests;

public class GroundFootstepsTests
{
    /// <summary>
    /// An eighth of a second is exact in binary. At pitch 1 a half-second clip lasts four such
    /// frames, and fewer at a higher pitch.
    /// </summary>
    private const float Dt = 0.125f;
    private const int GroundLayer = 8;

    private readonly TestWorld _w = new();
    private readonly AudioClip _grass = AudioClip.Silent("grass", 0.5f);
    private readonly AudioClip _stone = AudioClip.Silent("stone", 0.5f);
    private readonly AudioClip _wood = AudioClip.Silent("wood", 0.5f);
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the count and the world
    /// start fresh.
    /// </summary>
    private int _steps;

    /// <summary>
    /// The box is one unit high, so a centre at y -0.5 puts its top at 0, one unit below the walker
    /// that Walker places at y 1.
    /// </summary>
    private BoxCollider Ground(string tag, Vec3 at, int layer = GroundLayer)
    {
        var o = _w.World.CreateObject(tag + "Ground");
        o.Tag = tag;
        o.Layer = layer;
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vec3(4f, 1f, 4f);
        return box;
    }

    /// <summary>
    /// Settings are filled in inside the Build callback so that they are there when the behaviour
    /// sets itself up; the mixer group, for one, is handed to the source then. The frame stepped
    /// afterwards completes the set-up before a test makes its first call.
    /// </summary>
    private Zenk_GroundChecker Walker(bool withSource = true, int reach = 3, MixerGroup? output = null)
    {
        Zenk_GroundChecker g = null!;
        _w.World.Build(w =>
        {
            var o = w.CreateObject("Walker");
            o.Transform.Position = new Vec3(0f, 1f, 0f);
            // With PlayOnAwake off, a playing source can only mean that the checker started it.
            if (withSource) o.AddComponent<AudioSource>().PlayOnAwake = false;
            g = o.AddComponent<Zenk_GroundChecker>();
            g.layers = LayerBits.Of(GroundLayer);
            g._rayCastDistance = reach;
            // "Grass" is listed twice with different clips on purpose, so a lookup that took the
            // last entry would play wood instead of grass.
            g.GroundName = ["Grass", "Stone", "Wood", "Grass"];
            g.GroundAudioClip = [_grass, _stone, _wood, _wood];
            g.MixerGroup = output;
            g.Stepped.AddListener(() => _steps++);
        });
        _w.Step(1, Dt);
        return g;
    }

    private AudioSource SourceOf(Zenk_GroundChecker g) => g.Object.Get<AudioSource>()!;

    [Fact]
    public void Before_the_first_frame_the_behaviour_takes_its_objects_source_and_gives_it_the_mixer_group()
    {
        var output = new MixerGroup();
        var g = Walker(output: output);

        Assert.Same(SourceOf(g), g._AudioSource);
        Assert.Same(output, g._AudioSource!.Output);
    }

    /// <summary>
    /// Tags are compared with their case, so "grass" finds no entry, just like "Sand". An unknown
    /// tag still sets the pitch, since the ray has hit ground, but starts nothing.
    /// </summary>
    [Theory]
    [InlineData("Grass", "grass")]
    [InlineData("Stone", "stone")]
    [InlineData("Wood", "wood")]
    [InlineData("Sand", null)]
    [InlineData("grass", null)]
    public void The_ground_tag_below_picks_the_clip_and_an_unknown_tag_picks_none(string tag, string? clip)
    {
        Ground(tag, new Vec3(0f, -0.5f, 0f));
        var g = Walker();

        g.CheckGroundSound(0.5f);

        var s = SourceOf(g);
        Assert.Equal(clip, s.Clip?.Name);
        Assert.Equal(clip != null, s.IsPlaying);
        Assert.Equal(clip != null ? 1 : 0, _steps);
        Assert.Equal(1.9f, s.Pitch, 5);
    }

    /// <summary>
    /// The pitch is 1 + 1.8 times the absolute input: 0.25 gives 1.45, 1 and -1 both give 2.8, and
    /// 1.5 gives 3.7 because there is no upper limit.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.9f)]
    [InlineData(-0.5f, 1.9f)]
    [InlineData(1f, 2.8f)]
    [InlineData(-1f, 2.8f)]
    [InlineData(1.5f, 3.7f)]
    [InlineData(0.25f, 1.45f)]
    public void The_pitch_follows_the_size_of_the_input_without_clamping(float input, float pitch)
    {
        Ground("Grass", new Vec3(0f, -0.5f, 0f));
        var g = Walker();

        g.CheckGroundSound(input);

        Assert.Equal(pitch, SourceOf(g).Pitch, 5);
        Assert.Equal(pitch, g.LastPitch, 5);
    }

    [Fact]
    public void Zero_input_on_the_ground_goes_back_to_the_stored_pitch_and_stops_the_step()
    {
        Ground("Grass", new Vec3(0f, -0.5f, 0f));
        var g = Walker();
        var s = SourceOf(g);

        g.CheckGroundSound(0f);
        // No non-zero input has come yet, so the stored pitch is still 0 and that is what the
        // source receives.
        Assert.Equal(0f, s.Pitch);

        g.CheckGroundSound(1f);
        Assert.True(s.IsPlaying);
        // Moves the source away from the stored 2.8, so the next call has to write the stored
        // value back to pass.
        s.Pitch = 1f;
        g.CheckGroundSound(0f);

        Assert.Equal(2.8f, s.Pitch, 5);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_not_a_number_input_keeps_the_stored_pitch_and_neither_starts_nor_stops()
    {
        Ground("Grass", new Vec3(0f, -0.5f, 0f));
        var g = Walker();
        g.CheckGroundSound(0.5f);

        // NaN is neither equal to, above nor below zero, so every branch that depends on the input
        // is passed over and the playing step goes on.
        g.CheckGroundSound(float.NaN);

        Assert.Equal(1.9f, SourceOf(g).Pitch, 5);
        Assert.True(SourceOf(g).IsPlaying);
        Assert.Equal(1, _steps);
    }

    [Fact]
    public void In_the_air_nothing_changes_and_a_step_that_plays_goes_on()
    {
        var ground = Ground("Grass", new Vec3(0f, -0.5f, 0f));
        var g = Walker();
        g.CheckGroundSound(0.5f);
        ground.Object.SetActive(false);
        // One frame at pitch 1.9 uses about 0.24 of the clip's 0.5 seconds, so the step is still
        // sounding when the calls in the air are made.
        _w.Step(1, Dt);

        // Even the stop for zero input needs ground under the object; without a hit the call
        // changes neither pitch nor playback.
        g.CheckGroundSound(0f);
        g.CheckGroundSound(1f);

        Assert.True(SourceOf(g).IsPlaying);
        Assert.Equal(1.9f, SourceOf(g).Pitch, 5);
        Assert.Equal(1, _steps);
    }

    [Fact]
    public void With_the_defaults_the_ray_never_hits()
    {
        Ground("Grass", new Vec3(0f, -0.5f, 0f));
        Zenk_GroundChecker g = null!;
        _w.World.Build(w =>
        {
            // Built by hand because Walker would set the layers and the ray length, the two
            // defaults under test. The ground's top is only half a unit below, and still the
            // source keeps pitch 1 and no clip.
            var o = w.CreateObject("Walker");
            o.Transform.Position = new Vec3(0f, 0.5f, 0f);
            o.AddComponent<AudioSource>();
            g = o.AddComponent<Zenk_GroundChecker>();
            g.GroundName = ["Grass"];
            g.GroundAudioClip = [_grass];
        });
        _w.Step(1, Dt);

        g.CheckGroundSound(1f);

        Assert.Equal((1f, (AudioClip?)null), (SourceOf(g).Pitch, SourceOf(g).Clip));
    }

    [Fact]
    public void The_ray_only_sees_the_chosen_layers_and_reaches_only_its_length()
    {
        Ground("Stone", new Vec3(0f, -0.5f, 0f), layer: 3);
        var g = Walker();
        g.CheckGroundSound(1f);
        Assert.Null(SourceOf(g).Clip);

        g.layers = LayerBits.Of(3);
        // The layer now matches, but a ray of length 0 cannot cross the one unit down to the
        // ground; the length of 2 below can.
        g._rayCastDistance = 0;
        g.CheckGroundSound(1f);
        Assert.Null(SourceOf(g).Clip);

        g._rayCastDistance = 2;
        g.CheckGroundSound(1f);
        Assert.Equal("stone", SourceOf(g).Clip!.Name);
    }

    [Fact]
    public void The_ray_tilts_with_the_object()
    {
        Ground("Stone", new Vec3(0f, -0.5f, 0f));
        // This box spans x from -4.5 to -0.5, so its near face is half a unit from the walker once
        // it is moved to x 0, y 3. A ray along world down would never meet it.
        Ground("Wood", new Vec3(-2.5f, 3f, 0f));
        var g = Walker();
        // Rolled a quarter turn about z, the object's down points along world -x, at the wooden wall.
        g.Transform.Rotation = Quat.CreateFromAxisAngle(Vec3.UnitZ, -MathF.PI / 2f);
        g.Transform.Position = new Vec3(0f, 3f, 0f);

        g.CheckGroundSound(1f);

        Assert.Equal("wood", SourceOf(g).Clip!.Name);
    }

    [Fact]
    public void Walking_on_while_the_clip_plays_does_not_restart_it_but_after_it_ends_the_next_step_starts_it_again()
    {
        Ground("Grass", new Vec3(0f, -0.5f, 0f));
        var g = Walker();
        var s = SourceOf(g);

        g.CheckGroundSound(1f);
        var id = s.PlayId;
        // One frame at pitch 2.8 plays 0.35 of the clip's 0.5 seconds, so the next call finds it
        // still running and changes only the pitch.
        _w.Step(1, Dt);
        g.CheckGroundSound(0.5f);
        Assert.Equal((id, 1), (s.PlayId, _steps));
        Assert.Equal(1.9f, s.Pitch, 5);

        // At pitch 1.9 the half-second clip ends within three frames.
        _w.Step(3, Dt);
        Assert.False(s.IsPlaying);
        g.CheckGroundSound(0.5f);
        // PlayId goes up by one with the restart, so the pair shows exactly one new start, matched
        // by one Stepped event.
        Assert.Equal((id + 1, 2), (s.PlayId, _steps));
    }

    /// <summary>
    /// The pitch uses the size of the input, but a start needs a value above zero. Since only zero
    /// stops, a step already playing survives a negative input.
    /// </summary>
    [Fact]
    public void Negative_input_changes_the_pitch_of_a_playing_step_but_never_starts_one()
    {
        Ground("Grass", new Vec3(0f, -0.5f, 0f));
        var g = Walker();
        var s = SourceOf(g);

        g.CheckGroundSound(-1f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, _steps);

        g.CheckGroundSound(0.5f);
        g.CheckGroundSound(-1f);
        Assert.True(s.IsPlaying);
        Assert.Equal(2.8f, s.Pitch, 5);
    }

    [Fact]
    public void Stepping_onto_other_ground_cuts_the_old_clip_and_starts_the_new_one()
    {
        var grass = Ground("Grass", new Vec3(0f, -0.5f, 0f));
        Ground("Stone", new Vec3(10f, -0.5f, 0f));
        var g = Walker();
        var s = SourceOf(g);
        g.CheckGroundSound(1f);

        // The two boxes are 10 units apart and 4 wide, so just one lies under the walker at a
        // time. No frame passes between the calls, so the second start comes from the change of
        // clip and not from the first clip ending.
        g.Transform.Position = new Vec3(10f, 1f, 0f);
        g.CheckGroundSound(1f);

        Assert.Equal("stone", s.Clip!.Name);
        Assert.True(s.IsPlaying);
        Assert.Equal(2, _steps);
    }

    [Fact]
    public void Clips_count_as_the_same_by_name()
    {
        Ground("Grass", new Vec3(0f, -0.5f, 0f));
        var g = Walker();
        var s = SourceOf(g);
        g.CheckGroundSound(1f);
        // A different clip object with the same name is not taken as a change: the source keeps
        // the old object and the step is not restarted. Clips that should replace each other need
        // different names.
        g.GroundAudioClip[0] = AudioClip.Silent("grass", 3f);

        g.CheckGroundSound(1f);

        Assert.Same(_grass, s.Clip);
        Assert.Equal(1, _steps);
    }

    [Fact]
    public void A_tag_listed_twice_takes_its_first_entry()
    {
        Ground("Grass", new Vec3(0f, -0.5f, 0f));
        var g = Walker();

        g.CheckGroundSound(1f);

        Assert.Same(_grass, SourceOf(g).Clip);
    }

    [Fact]
    public void Switched_off_footsteps_do_nothing_and_leave_a_playing_step_alone()
    {
        Ground("Grass", new Vec3(0f, -0.5f, 0f));
        var g = Walker();
        g.CheckGroundSound(1f);

        // True switches the footsteps off and false switches them on. While off, neither the stop
        // for 0 nor the pitch of 1.9 for 0.5 gets through, so the pitch remains 2.8.
        g.DisableEnableAudio(true);
        g.CheckGroundSound(0f);
        g.CheckGroundSound(0.5f);
        Assert.True(SourceOf(g).IsPlaying);
        Assert.Equal(2.8f, SourceOf(g).Pitch, 5);

        g.DisableEnableAudio(false);
        g.CheckGroundSound(0f);
        Assert.False(SourceOf(g).IsPlaying);
    }

    [Fact]
    public void A_ground_without_a_clip_entry_ends_the_call_after_the_pitch_and_before_the_stop()
    {
        Ground("Mud", new Vec3(0f, -0.5f, 0f));
        var g = Walker();
        // The name gets index 4 while the clip list ends at 3, so the lookup throws. The pitch is
        // written before the lookup and therefore already stands at 1.9.
        g.GroundName.Add("Mud");
        var s = SourceOf(g);

        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => g.CheckGroundSound(0.5f));
        Assert.Equal(1.9f, s.Pitch, 5);
        Assert.Equal(0, _steps);
    }

    [Fact]
    public void Without_a_source_on_the_object_set_up_fails_and_calls_end_once_the_ray_hits()
    {
        Ground("Grass", new Vec3(0f, -0.5f, 0f));
        var g = Walker(withSource: false);

        Assert.True(_w.Log.ErrorCount > 0);
        Assert.Throws<MissingReferenceException>(() => g.CheckGroundSound(1f));
        // The pitch is worked out and stored before the source is touched, so LastPitch holds 2.8
        // although the call ends in an exception.
        Assert.Equal(2.8f, g.LastPitch, 5);
        Assert.Equal(0, _steps);
    }

    [Fact]
    public void Input_events_reach_the_footsteps_through_a_float_event()
    {
        Ground("Wood", new Vec3(0f, -0.5f, 0f));
        var g = Walker();
        var input = new Zenk_Tools.Bridge.ZenkEventFloat();
        input.AddListener(g.CheckGroundSound);

        input.Invoke(0.5f);

        Assert.Equal("wood", SourceOf(g).Clip!.Name);
    }
}
