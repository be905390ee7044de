using System.Numerics;
using Runner.Platform;

namespace Runner.App.Rendering;

/// <summary>One shape to draw this frame: its mesh, world matrix and colour.</summary>
public struct DrawItem
{
    public PrimitiveShape Shape;
    public Matrix4x4 World;
    public Rgba Colour;
}
