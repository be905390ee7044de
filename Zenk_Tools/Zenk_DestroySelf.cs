using Runner.Platform;

namespace Zenk_Tools.Tools;

/// <summary>
/// Removes its object a set time of scaled game seconds after being enabled: destroys it, or only deactivates
/// it (which hands a pooled copy back). The removal can be cancelled, restarted or done at once.
/// </summary>
public class Zenk_DestroySelf : SceneBehaviour
{
    [LevelData] private float DestroyTime = 0f;

    [LevelData] private bool DestroyTotaly = false;

    public MulticastEvent BeforeDestroyed = new();

    public MulticastEvent Destroyed = new();

    private bool DestroyCancel;

    private Routine? co;

    private bool _removing;

    protected override void OnEnable() => co = StartRoutine(RemoveLater());

    protected override void OnDisable() => StopRoutine(co);

    /// <summary>Removes the object now, whether or not a cancel is pending.</summary>
    public void DestroyNow() => Remove();

    /// <summary>Pending timed removals run out without removing anything until <see cref="DestroyStart"/>.</summary>
    public void CancelDestroy() => DestroyCancel = true;

    /// <summary>Clears a cancel and starts another timed removal. Only deactivating the object ends this one.</summary>
    public void DestroyStart()
    {
        DestroyCancel = false;
        if (IsActiveAndEnabled) StartRoutine(RemoveLater());
    }

    private IEnumerator<Wait> RemoveLater()
    {
        yield return Wait.Seconds(DestroyTime);
        if (DestroyCancel) yield break;
        Remove();
    }

    private void Remove()
    {
        // Already going at the end of this frame: a second removal falling due meanwhile (a restarted timer, a
        // DestroyNow) has nothing left to remove, and raising the events again would count the object twice.
        // A removal asked for by its own events (Destroyed bound to DestroyNow) would never end.
        if (_removing || Object.IsDestroyPending || Object.IsDestroyed) return;
        _removing = true;
        try
        {
            var totally = DestroyTotaly;
            BeforeDestroyed.Invoke();
            if (totally) Destroy(Object);
            else Object.SetActive(false);
            Destroyed.Invoke();
        }
        finally
        {
            _removing = false;
        }
    }
}
