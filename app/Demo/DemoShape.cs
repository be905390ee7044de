using Runner.App.Rendering;
using Runner.Platform;

namespace Runner.App.Demo;

/// <summary>A coloured primitive of the built-in demo scene.</summary>
public sealed class DemoShape : Component
{
    public PrimitiveShape Shape = PrimitiveShape.Cube;

    public Rgba Colour = Rgba.White;
}
