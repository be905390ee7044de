namespace Runner.Platform;

/// <summary>The shape a renderer draws: a built-in primitive (unit sized, centred on the object), a model file or triangles made in code.</summary>
public enum MeshKind
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Model,

    /// <summary>Triangles made in code, in <see cref="Renderer.Geometry"/>.</summary>
    Geometry,
}
