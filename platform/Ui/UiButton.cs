namespace Runner.Platform;

/// <summary>
/// A button on a screen overlay: a press that starts and ends inside it raises <see cref="OnClick"/>. A press that
/// slides off and is released outside does not click.
/// </summary>
public sealed class UiButton : UiElement
{
    public Rgba Colour = new(0.2f, 0.45f, 0.9f);

    public Rgba PressedColour = new(0.12f, 0.3f, 0.65f);

    public string Label = "";

    public float FontSize = 28f;

    public Rgba LabelColour = Rgba.White;

    /// <summary>When false the button ignores presses and <see cref="Click"/>.</summary>
    public bool Interactable = true;

    public MulticastEvent OnClick = new();

    /// <summary>True while a press that began on the button is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The colour to draw now.</summary>
    public Rgba CurrentColour => IsPressed ? PressedColour : Colour;

    /// <summary>Clicks the button from code, as a press and release on it would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }

    protected internal override void OnUpdate()
    {
        var p = Pointer;
        if (!Interactable) { IsPressed = false; return; }
        if (p.Down) IsPressed = ScreenRect.Contains(p.Position);
        else if (p.Up && IsPressed)
        {
            IsPressed = false;
            if (ScreenRect.Contains(p.Position)) OnClick.Invoke();
        }
        else if (!p.Held) IsPressed = false;
    }

    protected internal override void OnDisable() => IsPressed = false;
}
