namespace Runner.Platform;

/// <summary>Marks an object that, with everything under it, is only drawn: a road's look over its colliders, scenery.</summary>
public sealed class Decoration : Component, IDrawnOnly
{
}
