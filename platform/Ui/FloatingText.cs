namespace Runner.Platform;

/// <summary>
/// A short text over a point of the world ("+1" over a pickup): shown with <see cref="Show"/>, it pops up, rises and
/// fades away. The screen draws it at its object's position while <see cref="IsShowing"/>, sized like the screen's
/// text. Its object stays on, so showing it again in play switches nothing on. Only a look: its rise is kept out of
/// the pose fingerprint.
/// </summary>
public sealed class FloatingText : SceneBehaviour, IDrawnOnly
{
    public string Text = "+1";

    public Rgba Colour = new(1f, 0.82f, 0.15f);

    /// <summary>Size in reference pixels of a 720-pixel shorter side, as canvas text.</summary>
    public float FontSize = 44f;

    public float Lifetime = 0.8f;

    /// <summary>Units per second it rises.</summary>
    public float Rise = 1.6f;

    private float _age = float.PositiveInfinity;

    /// <summary>Between <see cref="Show"/> and the end of its life.</summary>
    public bool IsShowing => _age < Lifetime;

    /// <summary>1 while fresh, fading to 0 at the end of its life.</summary>
    public float Alpha => IsShowing ? 1f - MathF.Pow(MathX.Clamp01(_age / Lifetime), 4f) : 0f;

    /// <summary>A pop as it appears: it grows past its size in the first moments and settles.</summary>
    public float Pop
    {
        get
        {
            var t = _age / 0.18f;
            return t >= 1f ? 1f : 0.6f + 0.6f * MathF.Sin(t * MathF.PI * 0.75f);
        }
    }

    /// <summary>Shows the text at a world position, starting its life over.</summary>
    public void Show(Vec3 at)
    {
        _age = 0f;
        Transform.Position = at;
    }

    protected internal override void OnUpdate()
    {
        if (!IsShowing) return;
        _age += Time.Delta;
        Transform.Position += MathX.Up * (Rise * Time.Delta);
    }
}
