namespace Runner.Platform;

/// <summary>The shape a renderer draws: a built-in primitive (unit sized, centred on the object) or a model file.</summary>
public enum MeshKind
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Model,
}
