/*
 * Chooses one selectable from a collider array and tells it, the previous choice and the listeners
 * only when the choice changes. Check first scores the colliders, leaving the winner in _HitObject
 * and its scene object in _Temp, then compares the winner with _PreviousObject and raises the
 * events. Alignment and distance are measured from the source object, angle and line of sight from
 * the head, while the look direction is this object's own forward.
 */
using Runner.Platform;
using Zenk_Tools.Bridge;
using Zenk_Tools.Interface;

namespace Zenk_Tools.Interactions;

/// <summary>
/// Picks, among gathered colliders, the selectable best lined up with the look direction, seen by the head within an
/// angle, with a clear line of sight and near enough; it selects it and deselects the previous choice.
/// </summary>
public class Zenk_RaycastAreaSelector : SceneBehaviour
{
    public SceneObject? _SelectSourceObject;
    public SceneObject? _SelectHeadObject;
    public LayerBits lineCastMask;
    public float LookPercentage = 1f;
    public float threshold = 0.97f;
    public float AngleGrab = 25f;
    public float MaxDistance = 30f;
    /// <summary>
    /// While set, no collider can win, so the next full Check deselects the current choice.
    /// </summary>
    public bool DisableComponent;
    public SceneObject? SelectedObject;
    public ZenkEventGameObject SelectedObjectEvent = new();
    public ZenkEventGameObject NotSelectedObjectEvent = new();
    private ISelectable<SceneObject>? _HitObject;
    private ISelectable<SceneObject>? _PreviousObject;
    private SceneObject? _Temp;

    private SceneObject Sender => _SelectSourceObject is { IsDestroyed: false } s ? s : Object;

    /// <summary>The look direction: the selector's world forward.</summary>
    private Vec3 Look => Transform.Forward;

    /// <summary>
    /// Reads the array only during the call, so the caller may reuse it; an empty one deselects the
    /// current choice.
    /// </summary>
    public void Check(Collider[] selectables)
    {
        _HitObject = null;
        // Without a source nothing is measured and the selection stays as it is.
        if (_SelectSourceObject is not { IsDestroyed: false } source)
        {
            Log.Warning("Zenk_RaycastAreaSelector: no _SelectSourceObject; nothing selected.", this);
            return;
        }
        var l = MathX.SafeNormalize(Look);
        var s = source.Transform.Position;
        // Starting at 0 leaves out whatever lies beside or behind the look direction. The
        // comparison is strict: alignments of 0.5, 0.9 and 0.9 that pass the other tests leave the
        // second collider chosen.
        var best = 0f;
        for (var i = 0; i < selectables.Length; i++)
        {
            var c = selectables[i];
            if (c is null || c.IsDestroyed) continue;
            var selectable = c.Object.GetInChildren<ISelectable<SceneObject>>();
            if (selectable is null) continue;
            // Looked at only once a selectable turns up; without a head the call ends before the
            // comparison below, so the previous choice stays selected.
            if (_SelectHeadObject is not { IsDestroyed: false } head)
            {
                Log.Warning("Zenk_RaycastAreaSelector: no _SelectHeadObject; nothing selected.", this);
                return;
            }
            var p = c.Transform.Position;
            var a = Vec3.Dot(l, MathX.SafeNormalize(p - s));
            var angle = MathX.Angle(p - head.Transform.Position, head.Transform.Forward);
            var d = Vec3.Distance(p, s);
            var blocked = Physics.LineCast(World, head.Transform.Position, p, out _, lineCastMask);
            if (a > best && LookPercentage > threshold && angle < AngleGrab && !blocked && !DisableComponent && d < MaxDistance)
            {
                _HitObject = selectable;
                _Temp = c.Object;
                best = a;
            }
        }
        if (ReferenceEquals(_PreviousObject, _HitObject)) return;
        if (_PreviousObject != null)
        {
            _PreviousObject.NotSelected(Sender);
            // Raised before SelectedObject is cleared, so listeners still get the old object.
            NotSelectedObjectEvent.Invoke(SelectedObject!);
            SelectedObject = null;
        }
        if (_HitObject != null)
        {
            _HitObject.Selected(Sender);
            SelectedObject = _Temp;
            SelectedObjectEvent.Invoke(_Temp!);
        }
        _PreviousObject = _HitObject;
    }

    /// <summary>
    /// Acts only while _HitObject and _PreviousObject differ; a Check that runs to its end leaves
    /// them equal.
    /// </summary>
    public void SelectObject(ISelectable<SceneObject> Value, SceneObject Obje)
    {
        if (ReferenceEquals(_HitObject, _PreviousObject)) return;
        Value.Selected(Sender);
        SelectedObject = Obje;
        SelectedObjectEvent.Invoke(Obje);
    }
}
