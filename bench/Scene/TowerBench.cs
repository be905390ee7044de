using BenchmarkDotNet.Attributes;
using Runner.Platform;

namespace Runner.Bench.Scene;

/// <summary>
/// Whole frames of a runner carrying a tower of figures, built as the game builds it: each place of the tower is the
/// child of the one below, with a trigger box and a hidden character per colour (one shown), each with a little person
/// of limbs under it; a chain animation springs the tower, a spline follower moves the runner in physics steps and
/// swerves it. What the tower costs should grow with its height, not with its square.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class TowerBench
{
    private World _world = null!;
    private SplineFollower _runner = null!;
    private int _frame;

    [Params(10, 100)]
    public int Figures;

    [GlobalSetup]
    public void Setup() => (_world, _runner) = Build(Figures);

    [Benchmark]
    public void Frame() => Step(_world, _runner, ref _frame, 1);

    /// <summary>Plays n frames of 1/60 s, swerving the runner from side to side.</summary>
    public static void Step(World world, SplineFollower runner, ref int frame, int n)
    {
        for (var i = 0; i < n; i++)
        {
            runner.MotionOffset = new Vec2(MathF.Sin(frame++ * 0.05f) * 2f, 0f);
            world.Step(1f / 60f);
        }
    }

    public static (World World, SplineFollower Runner) Build(int figures)
    {
        var world = new World();
        var points = new Vec3[40];
        for (var i = 0; i < points.Length; i++) points[i] = new Vec3(MathF.Sin(i * 0.4f) * 8f, 0f, i * 5f);
        var track = world.CreateObject("Track").AddComponent<Spline>();
        track.Points = points;

        var player = world.CreateObject("Player");
        var body = player.AddComponent<RigidBody>();
        body.IsKinematic = true;
        player.AddComponent<BoxCollider>().Size = new Vec3(0.6f, 1f, 0.6f);
        var follower = player.AddComponent<SplineFollower>();
        follower.Spline = track;
        follower.FollowSpeed = 9f;
        follower.EndBehaviour = SplineEndBehaviour.PingPong;

        var links = new Transform[figures];
        var below = player.Transform;
        string[] colours = ["Red", "Yellow", "Blue", "Green"];
        for (var i = 0; i < figures; i++)
        {
            var slot = world.CreateObject("Slot" + i, below);
            slot.Transform.LocalPosition = new Vec3(0f, i == 0 ? 1f : 0.62f, 0f);
            var box = slot.AddComponent<BoxCollider>();
            box.Size = new Vec3(0.55f, 0.6f, 0.55f);
            box.IsTrigger = true;
            for (var c = 0; c < colours.Length; c++)
            {
                var character = world.CreateObject(colours[c], slot.Transform);
                character.Transform.LocalScale = new Vec3(0.5f, 0.32f, 0.5f);
                character.AddComponent<MeshRenderer>().Mesh = MeshKind.Capsule;
                AddPerson(world, character.Transform);
                character.SetActive(c == i % colours.Length);
            }
            links[i] = slot.Transform;
            below = slot.Transform;
        }
        var chain = player.AddComponent<ChainAnimation>();
        chain.Links = links;
        chain.BlendAmount = 0.2f;
        chain.Stiffness = 1600f;
        chain.Damping = 18f;
        world.CreateObject("Main Camera").AddComponent<RenderCamera>();
        var frame = 0;
        Step(world, follower, ref frame, 30);
        return (world, follower);
    }

    // Body, head with eyes, and four limbs on pivots, as the game's little person.
    private static void AddPerson(World world, Transform under)
    {
        var person = world.CreateObject("Person", under);
        person.Transform.LocalScale = new Vec3(1.28f, 2f, 1.28f);
        var pose = world.CreateObject("Pose", person.Transform).Transform;
        Part(world, pose, "Body", new Vec3(0f, 0.05f, 0f), MeshKind.Capsule);
        var head = Part(world, pose, "Head", new Vec3(0f, 0.37f, 0f), MeshKind.Sphere);
        Part(world, head, "EyeL", new Vec3(-0.19f, 0.08f, 0.44f), MeshKind.Sphere);
        Part(world, head, "EyeR", new Vec3(0.19f, 0.08f, 0.44f), MeshKind.Sphere);
        foreach (var (name, at) in new[] { ("ArmL", new Vec3(-0.19f, 0.19f, 0f)), ("ArmR", new Vec3(0.19f, 0.19f, 0f)), ("LegL", new Vec3(-0.075f, -0.14f, 0f)), ("LegR", new Vec3(0.075f, -0.14f, 0f)) })
        {
            var pivot = world.CreateObject(name, pose);
            pivot.Transform.LocalPosition = at;
            Part(world, pivot.Transform, "Mesh", new Vec3(0f, -0.12f, 0f), MeshKind.Capsule);
        }
    }

    private static Transform Part(World world, Transform under, string name, Vec3 at, MeshKind mesh)
    {
        var part = world.CreateObject(name, under);
        part.Transform.LocalPosition = at;
        part.AddComponent<MeshRenderer>().Mesh = mesh;
        return part.Transform;
    }
}
