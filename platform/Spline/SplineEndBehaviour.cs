namespace Runner.Platform;

/// <summary>What a spline follower does when it reaches an end of its spline.</summary>
public enum SplineEndBehaviour
{
    /// <summary>Stays at the end until moved back.</summary>
    Stop,

    /// <summary>Starts over from the other end.</summary>
    Loop,

    /// <summary>Turns round and travels back.</summary>
    PingPong,
}
