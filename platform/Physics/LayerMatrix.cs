namespace Runner.Platform;

/// <summary>Which pairs of layers collide and report contacts. Every pair does until told otherwise; the matrix is symmetric.</summary>
public sealed class LayerMatrix
{
    private readonly uint[] _rows = new uint[32];

    public LayerMatrix() => Reset();

    /// <summary>Bumped on every change, so the physics world can tell when to look again.</summary>
    public int Version { get; private set; }

    /// <summary>True while no pair of layers is switched off.</summary>
    public bool AllCollide { get; private set; } = true;

    public bool Collides(int a, int b) =>
        a is >= 0 and < 32 && b is >= 0 and < 32 && (_rows[a] & (1u << b)) != 0;

    public void SetCollides(int a, int b, bool collide)
    {
        if (a is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(a), a, "Layers are 0 to 31.");
        if (b is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(b), b, "Layers are 0 to 31.");
        if (collide)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }
        Changed();
    }

    /// <summary>The layers that layer collides with.</summary>
    public LayerBits Row(int layer) => layer is >= 0 and < 32 ? new LayerBits(_rows[layer]) : LayerBits.None;

    /// <summary>Sets the layers that layer collides with, and the mirror bits in their rows.</summary>
    public void SetRow(int layer, LayerBits collidesWith)
    {
        for (var other = 0; other < 32; other++) SetCollides(layer, other, collidesWith.Contains(other));
    }

    public void Reset()
    {
        Array.Fill(_rows, uint.MaxValue);
        Changed();
    }

    private void Changed()
    {
        Version++;
        var all = true;
        foreach (var r in _rows) all &= r == uint.MaxValue;
        AllCollide = all;
    }
}
