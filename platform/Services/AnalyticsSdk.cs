namespace Runner.Platform;

/// <summary>
/// Stand-in for an analytics SDK: initialise and design events with a value. Initialisation completes on a
/// later frame, as a real SDK's would; events sent before that are kept all the same (real SDKs queue them).
/// Everything is recorded through the <see cref="SdkJournal"/>; nothing leaves the machine.
/// </summary>
public sealed class AnalyticsSdk : WorldService
{
    public const string SdkName = "analytics";

    /// <summary>How many design events are kept in memory; the counts by name cover them all.</summary>
    public const int KeptEvents = 1000;

    private readonly RecentItems<AnalyticsEvent> _events = new(KeptEvents);
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private int _initRequestedFrame = -1;

    public bool IsInitialized { get; private set; }

    /// <summary>How many times initialisation was asked for.</summary>
    public int InitializeCount { get; private set; }

    /// <summary>The most recent design events, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    private SdkJournal Journal => World.GetService<SdkJournal>();

    public void Initialize()
    {
        InitializeCount++;
        Journal.Record(SdkName, "initialize");
        Journal.PrepareText(SdkName, "initialized");
        if (!IsInitialized && _initRequestedFrame < 0) _initRequestedFrame = World.Time.FrameCount;
    }

    public void SendDesignEvent(string eventName, float value)
    {
        _events.Add(new AnalyticsEvent(eventName, value, World.Time.FrameCount, !IsInitialized));
        _counts[eventName] = CountOf(eventName) + 1;
        Journal.Record(SdkName, "design-event", eventName, value);
    }

    /// <summary>How many design events of that name were sent.</summary>
    public int CountOf(string eventName) => _counts.GetValueOrDefault(eventName);

    protected internal override void OnLateFrame()
    {
        if (_initRequestedFrame < 0 || World.Time.FrameCount <= _initRequestedFrame) return;
        _initRequestedFrame = -1;
        IsInitialized = true;
        Journal.Record(SdkName, "initialized");
    }
}
