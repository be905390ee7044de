using Runner.Platform;

namespace Runner.Game;

/// <summary>Removes its object a set time after every enabling, by destroying or only deactivating it.</summary>
public class DestroySelf : SceneBehaviour
{
    /// <summary>Game seconds between the enabling and the removal.</summary>
    public float DestroyTime;

    /// <summary>Destroy the object (true) or only deactivate it, so a pooled copy can come back (false).</summary>
    public bool DestroyTotally = true;

    // The removal falls due on time even if the object was put away meanwhile: left waiting, it would fire the
    // moment a reused object comes back instead of a full delay later.
    protected override void OnEnable() => CallLater(nameof(DestroySelfNow), DestroyTime, evenWhileInactive: true);

    protected override void OnPrepare() => PrepareCall(nameof(DestroySelfNow));

    public void DestroySelfNow()
    {
        if (DestroyTotally) Destroy(Object);
        else Object.SetActive(false);
    }
}
