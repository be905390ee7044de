using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>Small stateless helpers shared by the toolkit.</summary>
public static class Zenk_Math
{
    // Below this squared length a drawn direction is too short to normalise.
    private const float ZeroSquared = 9.9999994e-11f;
    private const float DegreesToRadians = 0.017453292f;

    /// <summary>
    /// The random source of the overloads without one, with a fixed seed so that even these repeat from run to run.
    /// Callers inside a world pass the world's generator, which follows the run's seed.
    /// </summary>
    public static Rng Random { get; set; } = new(1);

    /// <summary>Maps from linearly from [fromMin, fromMax] onto [toMin, toMax], without clamping.</summary>
    public static float Remap(float from, float fromMin, float fromMax, float toMin, float toMax)
    {
        var t = (from - fromMin) / (fromMax - fromMin);
        return toMin + t * (toMax - toMin);
    }

    public static Vec3 RandomBetweenRadius3D(float minRad, float maxRad) => RandomBetweenRadius3D(minRad, maxRad, Random);

    /// <summary>A point in a random direction at a distance drawn uniformly between the two radii.</summary>
    public static Vec3 RandomBetweenRadius3D(float minRad, float maxRad, Rng rng)
    {
        var d = Vec3.Zero;
        while ((d - Vec3.Zero).LengthSquared() < ZeroSquared) d = rng.InsideUnitSphere;
        d = Vec3.Normalize(d);
        var r = minRad + (maxRad - minRad) * rng.Value;
        return d * r;
    }

    public static Vec3 RandomBetweenRadius2D(float minRad, float maxRad) => RandomBetweenRadius2D(minRad, maxRad, Random);

    /// <summary>A point in the plane z = 0 at a whole-degree angle from +y toward +x.</summary>
    public static Vec3 RandomBetweenRadius2D(float minRad, float maxRad, Rng rng)
    {
        var r = rng.Range(minRad, maxRad);
        var a = rng.Range(0, 360);
        var theta = a * DegreesToRadians;
        return new Vec3(r * MathF.Sin(theta), r * MathF.Cos(theta), 0f);
    }

    /// <summary>
    /// The object itself or its first descendant (depth first, children in sibling order, inactive ones
    /// included) named exactly withName; null when none is, or when there is no object to search.
    /// </summary>
    public static SceneObject? GetChildGameObject(SceneObject? fromGameObject, string withName)
    {
        if (fromGameObject is null || fromGameObject.IsDestroyed) return null;
        return Find(fromGameObject.Transform, withName);
    }

    private static SceneObject? Find(Transform t, string name)
    {
        if (string.Equals(t.Object.Name, name, StringComparison.Ordinal)) return t.Object;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = Find(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }
}
