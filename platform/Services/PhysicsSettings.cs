namespace Runner.Platform;

/// <summary>Physics settings of the project: gravity, the fixed step and which layers collide with which.</summary>
public sealed class PhysicsSettings
{
    private readonly uint[] _collides = new uint[32];

    public PhysicsSettings()
    {
        Array.Fill(_collides, uint.MaxValue);
    }

    public Vec3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedStep { get; set; } = 0.02f;

    /// <summary>Whether objects on these two layers collide (symmetric; every pair does unless turned off).</summary>
    public bool Collides(int a, int b) => a is >= 0 and < 32 && b is >= 0 and < 32 && (_collides[a] & (1u << b)) != 0;

    public void SetCollides(int a, int b, bool collide)
    {
        if (a is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(a));
        if (b is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(b));
        if (collide)
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        else
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
    }

    /// <summary>The layers that layer collides with.</summary>
    public LayerBits CollisionMask(int layer) => layer is >= 0 and < 32 ? new LayerBits(_collides[layer]) : LayerBits.None;
}
