namespace Runner.Platform;

/// <summary>When a spline follower moves its object.</summary>
public enum SplineUpdateMode
{
    /// <summary>Every physics step, so steering that runs per step sees the pose it produced.</summary>
    FixedStep,

    /// <summary>Every frame, after the late calls.</summary>
    Frame,
}
