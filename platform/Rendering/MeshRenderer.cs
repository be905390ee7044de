namespace Runner.Platform;

/// <summary>A rigid mesh drawn at its object's pose.</summary>
public sealed class MeshRenderer : Renderer
{
}
