namespace Runner.Platform;

/// <summary>A design event as the analytics stand-in recorded it.</summary>
public readonly record struct AnalyticsEvent(string Name, float Value, int Frame, bool SentBeforeInitialized);
