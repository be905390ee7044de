using Runner.Platform;

namespace Runner.Game;

/// <summary>Removes its object a set time after every enabling, by destroying or only deactivating it.</summary>
public class DestroySelf : SceneBehaviour
{
    /// <summary>Game seconds between the enabling and the removal.</summary>
    public float DestroyTime;

    /// <summary>Destroy the object (true) or only deactivate it, so a pooled copy can come back (false).</summary>
    public bool DestroyTotally = true;

    protected override void OnEnable() => CallLater(nameof(DestroySelfNow), DestroyTime);

    public void DestroySelfNow()
    {
        if (DestroyTotally) Destroy(Object);
        else Object.SetActive(false);
    }
}
