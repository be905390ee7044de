using Runner.Platform;
using Zenk_Tools.Bridge;

namespace Zenk_Tools.Interactions;

/// <summary>
/// Gathers the colliders of chosen layers inside a sphere and raises them as one array. The array is this
/// behaviour's own and reused by later calls that gather as many colliders, so that gathering every frame allocates
/// nothing; a listener that keeps it past its call copies it.
/// </summary>
public class Zenk_OverlapSphere : SceneBehaviour
{
    public float Radius = 1f;
    public LayerBits OnlyCollideThisLayers;
    public ZenkEventColliderArray SelectedColliders = new();

    private readonly List<Collider> _found = new();

    // One array per count met so far, index = count.
    private Collider[][] _arrays = [[]];

    /// <summary>Gathers the colliders of the chosen layers within Radius of the point and raises SelectedColliders with them.</summary>
    public void SelectRadius(Vec3 center)
    {
        World.Physics().OverlapSphere(center, Radius, OnlyCollideThisLayers, _found);
        SelectedColliders.Invoke(ArrayOf(_found));
    }

    /// <summary>Arrays made with the level: up to this many colliders gathered at once allocate nothing, ever.</summary>
    internal const int Reserved = 16;

    protected override void OnPrepare()
    {
        _found.Capacity = Math.Max(_found.Capacity, Reserved);
        _arrays = new Collider[Reserved + 1][];
        for (var n = 0; n <= Reserved; n++) _arrays[n] = new Collider[n];
    }

    /// <summary>Gathers around this object's own position, for binding from a per-frame event.</summary>
    public void SelectAroundSelf() => SelectRadius(Transform.Position);

    private Collider[] ArrayOf(List<Collider> found)
    {
        var n = found.Count;
        if (n >= _arrays.Length) Array.Resize(ref _arrays, n + 1);
        var a = _arrays[n] ??= new Collider[n];
        found.CopyTo(a);
        return a;
    }
}
