/*
 * Drives a crowd rig into a dead area or a finish line and checks what the runner does over the
 * following frames. The builder wires the rig and lets it run a few frames before handing it over.
 * Each test then reports one tagged touch at the player's position, steps frames and reads the
 * resulting state, so the touch must come before the frames that are judged.
 */
using Game.Tests.Crowd;
using Runner.Game;

namespace Game.Tests.Flow;

public class RunOverTests
{
    /// <summary>
    /// The component is configured inside the rig's set-up callback, while the offset is set
    /// afterwards on the follower; the five frames let the player move out to it before a test
    /// reads its position.
    /// </summary>
    private static (CrowdRig Rig, RunOver Over, ParticleEffect Splash) Runner(bool fall = true, float offset = 0f)
    {
        RunOver? over = null;
        ParticleEffect? splash = null;
        var rig = new CrowdRig((r, world) =>
        {
            r.Player.Get<RigidBody>()!.IsKinematic = true;
            over = r.Player.AddComponent<RunOver>();
            over.FallAtDeadArea = fall;
            over.WaterLevel = -0.6f;
            over.SinkDepth = 2f;
            splash = world.CreateObject("Splash").AddComponent<ParticleEffect>();
            over.Splash = splash;
        }, running: true);
        rig.Follower.MotionOffset = new Vec2(offset, 0f);
        rig.Frame(5);
        return (rig, over!, splash!);
    }

    // It tips over the side it has left the centre line by, or straight on from the middle.
    [Theory]
    [InlineData(1.5f, 1)]
    [InlineData(-1.5f, -1)]
    [InlineData(0f, 0)]
    public void At_a_dead_area_the_runner_tips_over_the_edge_splashes_once_at_the_water_and_stops_out_of_sight(float offset, int side)
    {
        var (rig, over, splash) = Runner(offset: offset);
        var stick = rig.Player.Get<MoveLimit>()!.Controller!.Object;
        // Taken before the touch, so the splash position can be measured against the spot where
        // the fall began.
        var at = rig.Player.Transform.Position;
        rig.Touch(AddChar.DeadAreaTag, at);
        rig.Frame();
        Assert.True(over.Falling);
        Assert.False(stick.IsActive);
        Assert.False(rig.Follower.Enabled); // the track no longer carries it
        Assert.All(rig.Player.GetAll<Collider>(), c => Assert.True(c.IsTrigger)); // through the deck's edge, not onto it

        var splashes = 0;
        var lowest = float.MaxValue;
        for (var i = 0; i < 150; i++)
        {
            // Sampled before the frame so that only a change from silent to playing counts; an
            // effect that plays on for many frames still adds one.
            var wasPlaying = splash.IsPlaying;
            rig.Frame();
            if (splash.IsPlaying && !wasPlaying) splashes++;
            lowest = MathF.Min(lowest, rig.Player.Transform.Position.Y);
        }
        Assert.Equal(1, splashes);
        Assert.Equal(-0.6f, splash.Transform.Position.Y, 3);
        var went = splash.Transform.Position - at;
        // Multiplying by the side folds left and right into one check: at side -1 an X of -0.9
        // gives 0.9, which passes.
        if (side == 0) Assert.True(went.Z > 0.5f && MathF.Abs(went.X) < 0.1f, $"went {went}");
        else Assert.True(went.X * side > 0.5f, $"went {went}");
        Assert.False(over.Falling);
        // Water level -0.6 less the sinking depth 2 gives -2.6; the lower bound allows for the
        // last frame's overshoot.
        Assert.InRange(lowest, -3f, -2.6f); // held just past its sinking depth
        // The final height equals the lowest one, so the runner neither rises again nor keeps
        // sinking.
        Assert.Equal(lowest, rig.Player.Transform.Position.Y, 3);
        Assert.True(rig.Collector.DeadObject!.IsActive); // the collector's failure display all the same
    }

    [Fact]
    public void At_the_finish_the_stick_goes_and_the_runner_stays_up()
    {
        var (rig, over, splash) = Runner();
        var stick = rig.Player.Get<MoveLimit>()!.Controller!.Object;
        rig.Touch(AddChar.FinishLineTag, rig.Player.Transform.Position);
        rig.Frame(30);
        Assert.False(stick.IsActive);
        Assert.False(over.Falling);
        Assert.False(splash.IsPlaying);
        Assert.True(rig.Player.Transform.Position.Y > -0.01f);
    }

    [Fact]
    public void Told_not_to_fall_a_runner_at_a_dead_area_only_loses_its_stick()
    {
        var (rig, over, _) = Runner(fall: false);
        rig.Touch(AddChar.DeadAreaTag, rig.Player.Transform.Position);
        rig.Frame(30);
        Assert.False(over.Falling);
        Assert.False(rig.Player.Get<MoveLimit>()!.Controller!.Object.IsActive);
        Assert.True(rig.Player.Get<RigidBody>()!.IsKinematic);
        Assert.True(rig.Player.Transform.Position.Y > -0.01f);
    }
}
