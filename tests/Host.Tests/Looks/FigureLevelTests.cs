using System.Numerics;
using Runner.Game;
using Runner.Testing;

namespace Host.Tests.Looks;

/// <summary>
/// The little people of the shipped runner levels, played by a scripted player that sweeps across the road: pickups wait in their colour, the runner
/// and its crowd run once the run starts and cheer past the finish, knocked figures tumble; and none of it changes
/// where anything of the game is.
/// </summary>
public class FigureLevelTests
{
    private static Figure PersonOf(SceneObject o) => o.Transform.Find("Person")!.Object.Get<Figure>()!;

    private static string StateOf(Figure f) => f.Get<Animator>()!.CurrentStateName;

    [Theory]
    [InlineData("Level01")]
    [InlineData("Level04")]
    public void Pickups_are_little_people_in_their_colour_waiting_out_of_step(string level)
    {
        var world = ShippedLevels.Load(level);
        ShippedLevels.Play(world, 2);
        var pickups = world.Scene.FindAllWithTag(AddChar.PickupTag).Where(p => p.Get<CandyColor>() != null).ToList();
        Assert.True(pickups.Count > 20, $"{pickups.Count} pickups");
        var phases = new HashSet<float>();
        foreach (var p in pickups)
        {
            var stand = p.Get<MeshRenderer>()!;
            var figure = PersonOf(p);
            Assert.False(stand.Enabled);
            Assert.All(figure.Parts, part => Assert.Equal(stand.Material.Colour, part!.Material.Colour));
            Assert.Equal("Idle", StateOf(figure));
            phases.Add(MathF.Round(figure.Get<Animator>()!.NormalizedTime, 2));
        }
        // Side by side they do not wave as one.
        Assert.True(phases.Count > pickups.Count / 3, $"{phases.Count} phases for {pickups.Count} pickups");
    }

    private static float SizeOf(Matrix4x4 m) =>
        MathF.Max(new Vec3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vec3(m.M21, m.M22, m.M23).Length(), new Vec3(m.M31, m.M32, m.M33).Length()));

    [Fact]
    public void Every_part_of_a_figure_stays_inside_the_sphere_it_is_culled_by_as_its_clips_play()
    {
        var world = ShippedLevels.Load("Level04");
        world.Drawn = true;
        var checkedParts = 0;
        var moods = new HashSet<FigureMood>();
        for (var sample = 0; sample < 24; sample++)
        {
            ShippedLevels.Play(world, 25);
            foreach (var figure in world.Scene.FindAll<Figure>())
            {
                var root = figure.Transform.WorldMatrix;
                var size = SizeOf(root);
                moods.Add(figure.Playing);
                foreach (var part in figure.Object.GetAllInChildren<Renderer>())
                {
                    if (!part.IsVisible) continue;
                    var m = part.Transform.WorldMatrix;
                    // A primitive reaches its largest scale from its centre (the capsule is two units tall).
                    var reach = Vec3.Distance(m.Translation, root.Translation) + SizeOf(m);
                    Assert.True(reach <= figure.DrawRadius * size, $"{part.Object.Name} of {figure.Object.Name} reaches {reach / size} figure sizes");
                    Assert.True(SizeOf(m) <= figure.LargestPart * size, $"{part.Object.Name} is {SizeOf(m) / size} figure sizes");
                    checkedParts++;
                }
            }
        }
        Assert.True(checkedParts > 1000, $"{checkedParts} parts");
        Assert.Contains(FigureMood.Run, moods);
    }

    [Fact]
    public void Figures_far_from_the_camera_are_animated_on_fewer_frames_the_farther_they_stand()
    {
        var world = ShippedLevels.Load("Level04");
        // Paced where frames are drawn; elsewhere the figures are not animated at all.
        world.Drawn = true;
        ShippedLevels.Play(world, 3);
        var eye = world.GetService<CameraService>().Current.Position;
        var paced = world.Scene.FindAllWithTag(AddChar.PickupTag).Where(p => p.Get<CandyColor>() != null)
            .Select(p => PersonOf(p))
            .Select(f => (Distance: Vec3.Distance(f.Transform.Position, eye), Every: f.Get<Animator>()!.EvaluateEvery, f.FarDistance))
            .OrderBy(x => x.Distance)
            .ToList();
        // The course starts some way down the road: its pickups stand at several of the distances.
        Assert.True(paced.Select(x => x.Every).Distinct().Count() >= 2, string.Join(",", paced.Select(x => x.Every)));
        Assert.Equal(8, paced[^1].Every);
        // Never fewer frames for a nearer figure, and every step at its distance.
        Assert.All(paced.Zip(paced.Skip(1)), pair => Assert.True(pair.First.Every <= pair.Second.Every));
        Assert.All(paced, x => Assert.Equal(x.Distance > 4 * x.FarDistance ? 8 : x.Distance > 2 * x.FarDistance ? 4 : x.Distance > x.FarDistance ? 2 : 1, x.Every));
    }

    [Fact]
    public void The_crowd_waits_runs_with_the_runner_tumbles_when_knocked_and_cheers_past_the_finish()
    {
        var world = ShippedLevels.Load("Level01");
        var player = world.Scene.FindWithTag("Player")!;
        var runner = player.Transform.Find("Body/Person")!.Object.Get<Figure>()!;
        var figures = world.Project.LayerOf("Figures");
        ShippedLevels.PlayFrame(world, 0);
        Assert.Equal("Idle", StateOf(runner));

        var seen = new HashSet<string>();
        var fallen = 0;
        for (var frame = 1; frame < 3000 && !seen.Contains("Cheer"); frame++)
        {
            ShippedLevels.PlayFrame(world, frame);
            seen.Add(StateOf(runner));
            if (StateOf(runner) == "Run")
            {
                // Every figure the tower shows runs with the runner.
                foreach (var slot in player.Get<AddChar>()!.Slots)
                    if (slot.Get<CharChilds>() is { SlotFull: true, ShownCharacter: { } shown })
                        Assert.Equal("Run", StateOf(PersonOf(shown)));
            }
            foreach (var o in world.Scene.Roots)
                if (o.Layer == figures && o.IsActive && o.Transform.Find("Person") is { } person)
                {
                    Assert.Equal("Fall", StateOf(person.Object.Get<Figure>()!));
                    fallen++;
                }
        }
        Assert.Equal(["Cheer", "Idle", "Run"], seen.Order(StringComparer.Ordinal));
        Assert.True(fallen > 0, "no knocked figure was seen");
        Assert.Equal(0, world.Log.ErrorCount);
    }

    // The limbs are a look: where nothing draws, they are not animated, and the run is the same to the bit.
    [Theory]
    [InlineData("Level01")]
    [InlineData("Level03")]
    public void Where_nothing_draws_the_limbs_stay_still_and_the_run_is_the_same(string level)
    {
        string Run(bool drawn, out int limbMoves, out List<string> states)
        {
            var world = ShippedLevels.Load(level);
            world.Drawn = drawn;
            var arm = world.Scene.FindWithTag("Player")!.Transform.Find("Body/Person/Pose/ArmL")!;
            var last = arm.LocalRotation;
            limbMoves = 0;
            states = [];
            for (var frame = 0; frame < 900; frame++)
            {
                ShippedLevels.PlayFrame(world, frame);
                if (arm.LocalRotation != last) limbMoves++;
                last = arm.LocalRotation;
                if (frame % 30 == 0) states.Add(StateOf(arm.Parent!.Parent!.Object.Get<Figure>()!));
            }
            return PoseHash.Of(world);
        }

        var drawnHash = Run(true, out var drawnMoves, out var drawnStates);
        var headlessHash = Run(false, out var headlessMoves, out var headlessStates);
        Assert.True(drawnMoves > 100, $"the arm moved on {drawnMoves} frames in a drawn run");
        Assert.Equal(0, headlessMoves);
        Assert.Equal(drawnStates, headlessStates);
        Assert.Equal(drawnHash, headlessHash);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, false)]   // behind
    [InlineData(0f, 0f, -2f, true)]     // just behind, within the margin
    [InlineData(30f, 0f, 10f, false)]   // far out to the side
    [InlineData(12f, 0f, 10f, true)]    // inside a wide window's sides
    [InlineData(0f, 15f, 10f, false)]   // above a wide window's top
    public void A_figure_is_in_sight_inside_the_view_widened_by_a_margin(float x, float y, float z, bool seen)
    {
        var camera = new CameraPose(Vec3.Zero, Quat.Identity, 60f);
        Assert.Equal(seen, Figure.InSight(camera, new Vec3(x, y, z), 1280, 720));
    }
}
