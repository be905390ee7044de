namespace Runner.Platform;

public static class PhysicsExtensions
{
    /// <summary>The world's physics service, for its queries, switches and settings.</summary>
    public static PhysicsWorld Physics(this World world) => world.GetService<PhysicsWorld>();
}
