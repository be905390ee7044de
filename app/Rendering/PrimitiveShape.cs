namespace Runner.App.Rendering;

/// <summary>The shapes the renderer can draw without a model file.</summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}
