namespace Runner.Platform;

/// <summary>
/// What a camera sees on a screen of a given size, its pyramid widened by a margin on every side: whether a point may
/// show in it. Worked out once for a pose, screen and margin, then asked of many points.
/// </summary>
public readonly struct ViewCone
{
    private readonly Vec3 _forward, _right, _up;
    private readonly float _tan, _aspect, _slackX, _slackY;

    public ViewCone(in CameraPose camera, int screenWidth, int screenHeight, float margin)
    {
        (Camera, ScreenWidth, ScreenHeight, Margin) = (camera, screenWidth, screenHeight, margin);
        _forward = camera.Forward;
        _right = camera.Right;
        _up = camera.Up;
        _tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        _aspect = screenHeight > 0 ? MathF.Max(screenWidth, 1) / (float)screenHeight : 1f;
        // The margin measured across the pyramid's sides: slanted sides reach further out at the same distance.
        _slackX = margin * MathF.Sqrt(1f + _tan * _tan * _aspect * _aspect);
        _slackY = margin * MathF.Sqrt(1f + _tan * _tan);
    }

    public CameraPose Camera { get; }

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    public float Margin { get; }

    /// <summary>Whether the point lies inside the view's pyramid widened by the margin (a point just behind the camera, within the margin, does).</summary>
    public bool Holds(Vec3 at)
    {
        var v = at - Camera.Position;
        var depth = Vec3.Dot(v, _forward);
        if (depth < -Margin) return false;
        var reach = MathF.Max(depth, 0f);
        var x = MathF.Abs(Vec3.Dot(v, _right));
        var y = MathF.Abs(Vec3.Dot(v, _up));
        return x <= reach * _tan * _aspect + _slackX && y <= reach * _tan + _slackY;
    }
}
