using Runner.Platform;

namespace Runner.Testing;

/// <summary>Physics scenes shared by the tests and the benchmarks.</summary>
public static class PhysicsScenes
{
    public const float Step = 0.02f;

    /// <summary>A static floor whose top face is at y = 0.</summary>
    public static BoxCollider Floor(World world, float size = 100f)
    {
        var o = world.CreateObject("Floor");
        o.Transform.Position = new Vec3(0f, -0.5f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vec3(size, 1f, size);
        return box;
    }

    /// <summary>A dynamic body with a collider of type T on the same object.</summary>
    public static RigidBody Body<T>(World world, string name, Vec3 position) where T : Collider, new()
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<T>();
        return o.AddComponent<RigidBody>();
    }

    /// <summary>A static collider of type T.</summary>
    public static T Static<T>(World world, string name, Vec3 position, bool trigger = false) where T : Collider, new()
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<T>();
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>count unit boxes in a loose grid of columns above a floor, each column a short stack.</summary>
    public static List<RigidBody> FallingBoxes(World world, int count, int columns = 32)
    {
        Floor(world, 400f);
        var bodies = new List<RigidBody>(count);
        for (var i = 0; i < count; i++)
        {
            var x = (i % columns - columns / 2) * 1.5f;
            var z = (i / columns % columns - columns / 2) * 1.5f;
            var y = 0.5f + 0.1f + i / (columns * columns) * 1.2f;
            bodies.Add(Body<BoxCollider>(world, "Box" + i, new Vec3(x, y + (i % 3) * 0.05f, z)));
        }
        return bodies;
    }

    /// <summary>One frame that holds exactly one physics step.</summary>
    public static void StepOnce(World world) => world.Step(world.Time.FixedDelta);

    public static void Steps(World world, int steps)
    {
        for (var i = 0; i < steps; i++) StepOnce(world);
    }
}
