namespace Host.Tests.Levels;

/// <summary>
/// Faults planted in the real levels: a behaviour failing in every call, objects destroying themselves in their
/// own contact calls, a level torn down from inside a frame, loads asked for twice in one frame. The level goes
/// on (or the next one starts) as if nothing had happened.
/// FAULT_FRAMES sets how long the failing behaviour runs: 1,200 frames by default; FAULT_FRAMES=10000 for the long form.
/// </summary>
public class LevelFaultTests
{
    [Theory]
    [MemberData(nameof(LevelRuns.BuildList), MemberType = typeof(LevelRuns))]
    public void A_behaviour_failing_in_every_call_changes_nothing_else_in_the_level(string scene)
    {
        var frames = LevelRuns.EnvInt("FAULT_FRAMES", 1_200);
        var clean = ShippedLevels.Load(scene);
        var faulty = ShippedLevels.Load(scene);
        // On the player's own object where there is one, so its calls sit among the level's.
        var planted = new List<SceneObject> { faulty.CreateObject("Saboteur") };
        (faulty.Scene.FindWithTag("Player") ?? planted[0]).AddComponent<Saboteur>();
        planted[0].AddComponent<Saboteur>();

        // Until the level ends (the scripted player may finish or fail it): the planted objects go with it.
        var played = 0;
        while (played < frames && clean.SceneLoader.LoadCount == 1 && faulty.SceneLoader.LoadCount == 1)
        {
            ShippedLevels.PlayFrame(clean, played);
            ShippedLevels.PlayFrame(faulty, played);
            played++;
        }
        Assert.Equal(clean.Scene.Name, faulty.Scene.Name);
        Assert.Equal(clean.Time.FrameCount, faulty.Time.FrameCount);
        Assert.Equal(Poses(clean, []), Poses(faulty, planted));
        Assert.Equal(0, clean.Log.ExceptionCount);
        Assert.True(played >= Math.Min(frames, 120), $"the level ended after {played} frames");
        Assert.True(faulty.Log.ExceptionCount >= played * 2, $"{faulty.Log.ExceptionCount} faults caught in {played} frames");
        Assert.True(faulty.Log.Entries.Count < 200, $"the log kept {faulty.Log.Entries.Count} entries");
    }

    /// <summary>Every object's name and pose; the planted objects are left out.</summary>
    private static List<string> Poses(World world, List<SceneObject> leaveOut) =>
        [.. world.Scene.Walk().Where(o => !leaveOut.Contains(o)).Select(o => $"{o.Name} {o.Transform.Position} {o.Transform.Rotation} {o.IsActiveInHierarchy}")];

    /// <summary>Destroys its own object from inside its own contact and trigger calls.</summary>
    public sealed class DiesOnContact : SceneBehaviour
    {
        public static int Calls;
        protected override void OnTriggerEnter(Collider other) { Calls++; Destroy(Object); }
        protected override void OnCollisionEnter(Contact contact) { Calls++; Destroy(Object); }
    }

    [Theory]
    [MemberData(nameof(LevelRuns.BuildList), MemberType = typeof(LevelRuns))]
    public void Objects_destroying_themselves_in_their_own_contact_calls_leave_the_level_running(string scene)
    {
        var world = ShippedLevels.Load(scene);
        foreach (var c in world.Scene.FindAll<Collider>(includeInactive: true))
            if (c.Object.Get<DiesOnContact>() is null) c.Object.AddComponent<DiesOnContact>();
        ShippedLevels.Play(world, 600);
        Assert.True(world.Log.ExceptionCount == 0 && world.Log.ErrorCount == 0, LevelRuns.Problems(world));
        var frames = world.Time.FrameCount;
        ShippedLevels.Play(world, 10);
        Assert.Equal(frames + 10, world.Time.FrameCount);
    }

    /// <summary>In its first update destroys every root of the scene, itself among them, then asks for a scene.</summary>
    public sealed class Demolisher : SceneBehaviour
    {
        public string Next = "";

        protected override void OnUpdate()
        {
            foreach (var root in Scene.Roots) Destroy(root);
            World.SceneLoader.Load(Next);
        }
    }

    [Theory]
    [MemberData(nameof(LevelRuns.BuildList), MemberType = typeof(LevelRuns))]
    public void A_level_torn_down_from_inside_a_frame_gives_way_to_the_next_cleanly(string scene)
    {
        var world = ShippedLevels.Load(scene);
        var build = world.SceneLoader.BuildList;
        var next = build[(world.Scene.BuildIndex + 1) % build.Count];
        var counts = new List<int>();
        world.SceneLoader.SceneLoaded += s => counts.Add(s.ObjectCount);
        var fresh = ShippedLevels.Load(next).Scene.ObjectCount;

        ShippedLevels.Play(world, 30);
        world.CreateObject("Demolisher").AddComponent<Demolisher>().Next = next;
        ShippedLevels.Play(world, 2);

        Assert.Equal(next, world.Scene.Name);
        Assert.Equal([fresh], counts);
        Assert.True(world.Log.ExceptionCount == 0 && world.Log.ErrorCount == 0, LevelRuns.Problems(world));
        ShippedLevels.Play(world, 60);
        Assert.Equal(0, world.Log.ExceptionCount);
    }

    [Theory]
    [MemberData(nameof(LevelRuns.BuildList), MemberType = typeof(LevelRuns))]
    public void Loads_asked_for_twice_in_one_frame_load_the_last_once(string scene)
    {
        var world = ShippedLevels.Load(scene);
        var build = world.SceneLoader.BuildList;
        var loads = new List<(string, int)>();
        world.SceneLoader.SceneLoaded += s => loads.Add((s.Name, s.ObjectCount));
        ShippedLevels.Play(world, 10);
        var fresh = ShippedLevels.Load(scene).Scene.ObjectCount;

        world.SceneLoader.Load(build.Count - 1);
        world.SceneLoader.Load(scene);
        ShippedLevels.Play(world, 3);

        Assert.Equal([(scene, fresh)], loads);
        Assert.Equal(0, world.Log.ExceptionCount);
    }
}
