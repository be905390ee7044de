namespace Runner.Platform;

/// <summary>
/// Where a component stands in its life, as one value: what the lifecycle has done to it so far and whether it is
/// switched off. Read through the component's own properties.
/// </summary>
[Flags]
internal enum LifeState : byte
{
    None = 0,

    /// <summary>Made what it needs before it is first switched on.</summary>
    Prepared = 1 << 0,

    /// <summary>A behaviour's creation call has been made.</summary>
    Created = 1 << 1,

    /// <summary>A behaviour's first-frame call has been made.</summary>
    Started = 1 << 2,

    /// <summary>A behaviour is enabled on an active object and in the frame lists.</summary>
    Live = 1 << 3,

    /// <summary>A behaviour waits in the queue of first-frame calls.</summary>
    StartQueued = 1 << 4,

    /// <summary>Removed, or its object was.</summary>
    Destroyed = 1 << 5,

    /// <summary>A behaviour switched off by its own flag (behaviours start enabled).</summary>
    Disabled = 1 << 6,
}
