namespace Runner.Platform;

/// <summary>A filled rectangle that groups the elements below it; hiding it hides them all.</summary>
public sealed class UiPanel : UiElement
{
    public Rgba Colour = new(0f, 0f, 0f, 0.6f);

    /// <summary>How round the corners are: 0 square, 1 a pill (or a circle for a square panel).</summary>
    public float Roundness;

    /// <summary>A darker copy drawn this far below the panel, in reference pixels, so it sits up from the screen; 0 for none.</summary>
    public float Drop;

    public UiPanel() => Anchor = UiAnchor.Stretch;

    /// <summary>Shown: its object is active (its parents may still hide it).</summary>
    public bool IsShown => Object.IsActive;

    public void Show() => Object.SetActive(true);

    public void Hide() => Object.SetActive(false);

    public void SetShown(bool shown) => Object.SetActive(shown);
}
