namespace Runner.Platform;

/// <summary>
/// The root of a screen overlay. Elements below it are laid out in reference pixels and scaled to the screen by
/// <see cref="ScaleMode"/>, so a layout made for <see cref="ReferenceResolution"/> reads the same in landscape and
/// portrait windows; canvases draw in <see cref="SortOrder"/>.
/// </summary>
public sealed class UiCanvas : SceneBehaviour
{
    public Vec2 ReferenceResolution = new(1280f, 720f);

    /// <summary>When false, one reference pixel is one screen pixel.</summary>
    public bool ScaleWithScreen = true;

    public UiScaleMode ScaleMode = UiScaleMode.ShorterSide;

    /// <summary>Canvases with a higher order draw on top.</summary>
    public int SortOrder;

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Screen pixels per reference pixel for a screen of that size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight) =>
        !ScaleWithScreen ? 1f : Scale(ScaleMode, ReferenceResolution, screenWidth, screenHeight);

    /// <summary>Screen pixels per reference pixel in that mode; a reference without area scales nothing.</summary>
    public static float Scale(UiScaleMode mode, Vec2 reference, float screenWidth, float screenHeight)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f) return 1f;
        return mode == UiScaleMode.Fit
            ? MathF.Min(screenWidth / reference.X, screenHeight / reference.Y)
            : MathF.Min(screenWidth, screenHeight) / MathF.Min(reference.X, reference.Y);
    }
}
