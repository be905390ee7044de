/*
 * Casts a ray only when RayCastIt is called and remembers the selectable it found in _HitObject,
 * so the next cast can tell whether the ray has moved on or missed. A call handles a miss first,
 * then an accepted hit, and last drops a remembered selectable that the hit object does not carry.
 * Between calls the selection stays as it is.
 */
using Runner.Platform;
using Zenk_Tools.Bridge;
using Zenk_Tools.Interface;

namespace Zenk_Tools.Interactions;

/// <summary>
/// Casts one ray per call; accepted hits are selected through their selectable and damaged through their
/// damageable, with the sender (SendThis, else this object) as selector and weapon.
/// </summary>
public class Zenk_Raycast : SceneBehaviour
{
    public SceneObject? SendThis;
    public LayerBits _LayerMask;
    /// <summary>
    /// Read in local space and normalised after the transform, so its length does not change the
    /// reach; a zero vector counts as a miss.
    /// </summary>
    public Vec3 Direction = new(0, 1, 0);
    public float MaxDistance;
    public bool RaycastSelect = true;
    public Zenk_Policy? Policy;
    public ZenkEventGameObject HitThis = new();
    public ZenkEventVector3 HitThisPointOnce = new();
    public ZenkEventVector3 HitThisPointContinues = new();
    public MulticastEvent NotHit = new();
    private ISelectable<SceneObject>? _HitObject;

    /// <summary>The selectable remembered from the last casts.</summary>
    public ISelectable<SceneObject>? Remembered => _HitObject;

    private SceneObject Sender => SendThis is { IsDestroyed: false } s ? s : Object;

    public void RayCastIt()
    {
        var origin = Transform.Position;
        var dir = Transform.TransformDirection(Direction);
        var hit = MaxDistance > 0f && dir.LengthSquared() > 0f &&
                  Physics.RayCast(World, origin, Vec3.Normalize(dir), out var h, MaxDistance, _LayerMask)
            ? h : (RayHit?)null;
        if (hit is null)
        {
            // Of three misses in a row after a selection, only the first raises NotHit.
            if (_HitObject is null) return;
            if (RaycastSelect) _HitObject.NotSelected(Sender);
            NotHit.Invoke();
            _HitObject = null;
            return;
        }
        var o = hit.Value.Object;
        // Check answers true for an object to reject.
        if (!Zenk_Policy.Check(o, Policy))
        {
            var s = o.GetInChildren<ISelectable<SceneObject>>();
            if (s != null)
            {
                if (_HitObject != null && !ReferenceEquals(_HitObject, s))
                {
                    if (RaycastSelect) _HitObject.NotSelected(Sender);
                    HitThis.Invoke(Sender);
                    HitThisPointOnce.Invoke(hit.Value.Point);
                }
                _HitObject = s;
                if (RaycastSelect) s.Selected(Sender);
            }
            o.GetInChildren<IDamageble<SceneObject, Vec3, Vec3>>()?.Damage(Sender, hit.Value.Point, hit.Value.Normal);
            HitThisPointContinues.Invoke(hit.Value.Point);
        }
        // Damage or a listener may have destroyed the object, so its selectable is looked up
        // afresh; a hit without one deselects here, with no NotHit.
        if (RaycastSelect && _HitObject != null && !ReferenceEquals(_HitObject, o.IsDestroyed ? null : o.GetInChildren<ISelectable<SceneObject>>()))
        {
            _HitObject.NotSelected(Sender);
            _HitObject = null;
        }
    }
}
