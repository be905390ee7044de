using Runner.Platform;

namespace Zenk_Tools.Audio;

/// <summary>Sits beside a pooled source and returns it to the pool after its sound, or whenever its object is switched off.</summary>
public class Zenk_AudioSourceControl : SceneBehaviour
{
    [NotLevelData] public Zenk_AudioSFXManager? SoundManager;

    private Routine? DisableSouce;

    // The release routine's body is reused from play to play; a second one is made only while the first still waits.
    private WaitThenCall? _release;

    // The release's body and handle are made with the source, so its first sound in play makes neither.
    protected override void OnPrepare()
    {
        _release = new WaitThenCall(SetSource);
        DisableSouce = PrepareRoutine();
    }

    /// <summary>Returns the source to the pool after Timer real seconds (unaffected by the game's time scale).</summary>
    public void DisableTimerStart(float Timer)
    {
        _release ??= new WaitThenCall(SetSource);
        var wait = Wait.Realtime(Timer);
        var body = _release.InUse ? new WaitThenCall(SetSource).Arm(wait) : _release.Arm(wait);
        DisableSouce = StartRoutine(body, DisableSouce);
    }

    /// <summary>Frees the source now: back under its manager (when its present parent is live), object switched off.</summary>
    public void SetSource()
    {
        var parent = Transform.Parent;
        if (parent != null && parent.Object.IsActiveInHierarchy && SoundManager is { IsDestroyed: false } manager)
            Transform.SetParent(manager.Transform, keepWorldPose: true);
        Object.SetActive(false);
    }

    protected override void OnObjectDeactivated()
    {
        // A source destroyed with its tree (a scene unload, or the object it was attached to) is simply gone.
        if (Object.IsDestroyPending) return;
        SetSource();
        DisableSouce?.Stop();
    }
}
