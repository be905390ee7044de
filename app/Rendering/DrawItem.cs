using System.Numerics;
using Runner.Platform;

namespace Runner.App.Rendering;

/// <summary>One renderer to draw this frame: its shape (or loaded model), world matrix and main colour.</summary>
public struct DrawItem
{
    public PrimitiveShape Shape;

    /// <summary>Which of the shape's meshes: 0 is the finest.</summary>
    public int Detail;
    public LoadedModel? Model;

    /// <summary>A model file first met while gathering off the drawing thread, to be loaded before it is drawn.</summary>
    public bool ModelToLoad;
    public Renderer? Renderer;
    public Matrix4x4 World;
    public Rgba Colour;
}
