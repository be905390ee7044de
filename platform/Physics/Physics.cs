/*
 * Forwards each static call to the PhysicsWorld service of the world passed in and keeps no state
 * of its own. Queries come in pairs: the overload without a mask passes LayerBits.All, the other
 * hands the caller's mask on. Distances left out are infinite, so such a ray has no end.
 * IgnoreCollision takes no world and uses that of its first collider, so both colliders must
 * belong to the same one.
 */
namespace Runner.Platform;

/// <summary>
/// Physics queries for behaviours: <c>Physics.RayCast(World, origin, direction, out hit, maxDistance, mask)</c> and
/// friends. Every query sees triggers. The mask defaults to every layer.
/// </summary>
public static class Physics
{
    public static PhysicsWorld Of(World world) => world.GetService<PhysicsWorld>();

    public static bool RayCast(World world, Vec3 origin, Vec3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity) =>
        Of(world).RayCast(origin, direction, out hit, maxDistance, LayerBits.All);

    public static bool RayCast(World world, Vec3 origin, Vec3 direction, out RayHit hit, float maxDistance, LayerBits mask) =>
        Of(world).RayCast(origin, direction, out hit, maxDistance, mask);

    public static RayHit[] RayCastAll(World world, Vec3 origin, Vec3 direction, float maxDistance = float.PositiveInfinity) =>
        Of(world).RayCastAll(origin, direction, maxDistance, LayerBits.All);

    public static RayHit[] RayCastAll(World world, Vec3 origin, Vec3 direction, float maxDistance, LayerBits mask) =>
        Of(world).RayCastAll(origin, direction, maxDistance, mask);

    public static bool LineCast(World world, Vec3 start, Vec3 end, out RayHit hit) =>
        Of(world).LineCast(start, end, out hit, LayerBits.All);

    public static bool LineCast(World world, Vec3 start, Vec3 end, out RayHit hit, LayerBits mask) =>
        Of(world).LineCast(start, end, out hit, mask);

    public static Collider[] OverlapSphere(World world, Vec3 centre, float radius) =>
        Of(world).OverlapSphere(centre, radius, LayerBits.All);

    public static Collider[] OverlapSphere(World world, Vec3 centre, float radius, LayerBits mask) =>
        Of(world).OverlapSphere(centre, radius, mask);

    /// <summary>Stops (or, with ignore false, resumes) contacts and trigger reports between two colliders.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => Of(a.World).IgnorePair(a, b, ignore);

    /// <summary>
    /// The flag is turned round on its way to the matrix: ignoring layers 2 and 5 clears bit 5 in
    /// row 2 and bit 2 in row 5, so the order of the two layers does not matter. A layer outside 0
    /// to 31 throws.
    /// </summary>
    public static void IgnoreLayerCollision(World world, int layerA, int layerB, bool ignore = true) =>
        Of(world).LayerMatrix.SetCollides(layerA, layerB, !ignore);
}
