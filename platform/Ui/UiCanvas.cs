namespace Runner.Platform;

/// <summary>
/// The root of a screen overlay. Elements below it are laid out in reference pixels and scaled to the screen, so a
/// layout made for <see cref="ReferenceResolution"/> fits any window; canvases draw in <see cref="SortOrder"/>.
/// </summary>
public sealed class UiCanvas : SceneBehaviour
{
    public Vec2 ReferenceResolution = new(1280f, 720f);

    /// <summary>When false, one reference pixel is one screen pixel.</summary>
    public bool ScaleWithScreen = true;

    /// <summary>Canvases with a higher order draw on top.</summary>
    public int SortOrder;

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Screen pixels per reference pixel for a screen of that size (the whole layout stays on screen).</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (!ScaleWithScreen || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return 1f;
        return MathF.Min(screenWidth / ReferenceResolution.X, screenHeight / ReferenceResolution.Y);
    }
}
