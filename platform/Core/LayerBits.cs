/*
 * Tests and combines layer sets held in one uint, each operation returning a new value and leaving
 * its operands unchanged.
 */
namespace Runner.Platform;

/// <summary>A set of the 32 layers: bit n set includes layer n.</summary>
public readonly record struct LayerBits(uint Bits)
{
    public static readonly LayerBits None = new(0u);
    public static readonly LayerBits All = new(uint.MaxValue);

    /// <summary>
    /// The range check matters because C# uses only the low five bits of a uint's shift count:
    /// without it, layer 32 would test bit 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Bits & (1u << layer)) != 0;

    public LayerBits With(int layer) => layer is >= 0 and < 32 ? new LayerBits(Bits | (1u << layer)) : this;

    public LayerBits Without(int layer) => layer is >= 0 and < 32 ? new LayerBits(Bits & ~(1u << layer)) : this;

    public static LayerBits Of(params int[] layers)
    {
        // Starts empty, so no arguments give None; Of(0, 3) gives 0x00000009.
        var b = None;
        foreach (var l in layers) b = b.With(l);
        return b;
    }

    public static implicit operator LayerBits(uint bits) => new(bits);

    public static LayerBits operator |(LayerBits a, LayerBits b) => new(a.Bits | b.Bits);

    public static LayerBits operator &(LayerBits a, LayerBits b) => new(a.Bits & b.Bits);

    public static LayerBits operator ~(LayerBits a) => new(~a.Bits);

    public override string ToString() => $"0x{Bits:x8}";
}
