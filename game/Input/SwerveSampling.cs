using Runner.Platform;

namespace Runner.Game;

/// <summary>The horizontal finger sampling the swerve readers share; each keeps its own two values.</summary>
internal static class SwerveSampling
{
    /// <summary>Down stores the start x; held measures the change since the last sample; up clears it.</summary>
    public static void Sample(Pointer pointer, ref float lastFrameFingerPositionX, ref float moveFactorX)
    {
        if (pointer.GetButtonDown(0))
        {
            lastFrameFingerPositionX = pointer.Position.X;
        }
        else if (pointer.GetButton(0))
        {
            moveFactorX = pointer.Position.X - lastFrameFingerPositionX;
            lastFrameFingerPositionX = pointer.Position.X;
        }
        else if (pointer.GetButtonUp(0))
        {
            moveFactorX = 0f;
        }
    }
}
