namespace Runner.Platform;

/// <summary>One live particle: where it is, how it moves, how old it is and how it looks now.</summary>
public struct Particle
{
    /// <summary>World position (local to the effect when it does not simulate in world space).</summary>
    public Vec3 Position;

    public Vec3 Velocity;

    public float Age;

    public float Lifetime;

    public float Size;

    public Rgba Colour;

    /// <summary>The colour the particle was given from its effect's palette (white without one); it tints the fade.</summary>
    public Rgba Tint;

    /// <summary>0 when born, 1 at the end of its life.</summary>
    public readonly float Life01 => Lifetime > 0f ? MathX.Clamp01(Age / Lifetime) : 1f;
}
