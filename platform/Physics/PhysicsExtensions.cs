namespace Runner.Platform;

public static class PhysicsExtensions
{
    /// <summary>The world's physics service: <c>World.Physics().RayCast(...)</c>.</summary>
    public static PhysicsWorld Physics(this World world) => world.GetService<PhysicsWorld>();
}
