namespace Runner.Platform;

/// <summary>
/// Stand-in for a social-network SDK: initialise with a completion callback, an is-initialised query and
/// app-activation reports. Initialisation completes <see cref="InitDelayFrames"/> frames after it is asked for
/// (at least one), so a caller can really be resumed before it is done. It can be told to fail.
/// Everything is recorded through the <see cref="SdkJournal"/>; nothing leaves the machine.
/// </summary>
public sealed class SocialSdk : WorldService
{
    public const string SdkName = "social";

    // The callbacks waiting, and those being called: swapped at completion rather than copied out.
    private List<Action?> _callbacks = new(4);
    private List<Action?> _due = new(4);
    private int _completeAtFrame = -1;

    public bool IsInitialized { get; private set; }

    /// <summary>Frames between the request and its completion; values below 1 count as 1.</summary>
    public int InitDelayFrames { get; set; } = 1;

    /// <summary>When set, initialisation completes without success (the SDK stays uninitialised).</summary>
    public bool FailInitialization { get; set; }

    public int InitCount { get; private set; }

    public int Activations { get; private set; }

    public bool IsInitializing => _completeAtFrame >= 0;

    private SdkJournal Journal => World.GetService<SdkJournal>();

    /// <summary>Starts initialisation; the callback runs on the main thread in the frame it completes.</summary>
    public void Init(Action? onInitComplete)
    {
        InitCount++;
        Journal.Record(SdkName, "init");
        // What the completion and its callbacks write, made while the caller starts up rather than frames later.
        Journal.PrepareText(SdkName, "initialized");
        Journal.PrepareText(SdkName, "init-failed");
        Journal.PrepareText(SdkName, "activate-app");
        _callbacks.Add(onInitComplete);
        if (_completeAtFrame < 0) _completeAtFrame = World.Time.FrameCount + Math.Max(1, InitDelayFrames);
    }

    public void ActivateApp()
    {
        Activations++;
        Journal.Record(SdkName, "activate-app");
    }

    protected internal override void OnLateFrame()
    {
        if (_completeAtFrame < 0 || World.Time.FrameCount < _completeAtFrame) return;
        _completeAtFrame = -1;
        if (!FailInitialization) IsInitialized = true;
        Journal.Record(SdkName, IsInitialized ? "initialized" : "init-failed");
        // Callbacks added by a callback wait for their own completion.
        (_due, _callbacks) = (_callbacks, _due);
        foreach (var cb in _due)
        {
            if (cb is null) continue;
            try { cb(); }
            catch (Exception e) { World.Log.Exception(e, cb.Target, "social init callback"); }
        }
        _due.Clear();
    }
}
