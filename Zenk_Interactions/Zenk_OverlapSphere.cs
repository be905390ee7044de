using Runner.Platform;
using Zenk_Tools.Bridge;

namespace Zenk_Tools.Interactions;

/// <summary>Gathers the colliders of chosen layers inside a sphere and raises them as one array.</summary>
public class Zenk_OverlapSphere : SceneBehaviour
{
    public float Radius = 1f;
    public LayerBits OnlyCollideThisLayers;
    public ZenkEventColliderArray SelectedColliders = new();

    public void SelectRadius(Vec3 center) =>
        SelectedColliders.Invoke(Physics.OverlapSphere(World, center, Radius, OnlyCollideThisLayers));

    /// <summary>Gathers around this object's own position, for binding from a per-frame event.</summary>
    public void SelectAroundSelf() => SelectRadius(Transform.Position);
}
