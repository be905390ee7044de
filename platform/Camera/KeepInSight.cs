namespace Runner.Platform;

/// <summary>
/// Keeps its object in the camera's sight: every <see cref="FadeInTheWay"/> standing across the line from the
/// camera to it (to its <see cref="Centre"/>, and to a point <see cref="Height"/> above that) fades while it does.
/// </summary>
public sealed class KeepInSight : SceneBehaviour, IRosterMember
{
    /// <summary>The point kept in sight, in the object's own space.</summary>
    public Vec3 Centre = new(0f, 0.5f, 0f);

    /// <summary>A second point this far straight up from the centre is kept in sight too (what the object carries); set in play.</summary>
    public float Height;

    /// <summary>How near the line a shape may come before it fades, so it fades before it covers.</summary>
    public float Margin = 0.6f;

    int IRosterMember.RosterSlot { get; set; } = -1;

    /// <summary>The centre where it is drawn.</summary>
    public Vec3 DrawnCentre => Vec3.Transform(Centre, Transform.DrawnMatrix);

    /// <summary>The top point where it is drawn.</summary>
    public Vec3 DrawnTop => DrawnCentre + MathX.Up * Height;

    protected internal override void OnEnable() => World.GetService<SightService>().Add(this);

    protected internal override void OnDisable() => World.FindService<SightService>()?.Remove(this);
}

/// <summary>
/// Fades its object's renderers (and its children's) down to <see cref="Opacity"/> while they stand between the
/// camera and something kept in sight, and back when they no longer do.
/// </summary>
public sealed class FadeInTheWay : SceneBehaviour, IRosterMember
{
    /// <summary>How much shows when faded.</summary>
    public float Opacity = 0.3f;

    /// <summary>Seconds to fade all the way down; fading back up takes three times as long.</summary>
    public float FadeTime = 0.1f;

    private readonly List<Renderer> _renderers = new();

    int IRosterMember.RosterSlot { get; set; } = -1;

    /// <summary>How much of it shows now, 0 to 1.</summary>
    public float Shown { get; private set; } = 1f;

    protected internal override void OnEnable()
    {
        Gather();
        World.GetService<SightService>().Add(this);
    }

    // Again at the start: parts added or fitted while the object was being made are there by then.
    protected internal override void OnStart() => Gather();

    private void Gather()
    {
        _renderers.Clear();
        Object.GetAllInChildren(_renderers, includeInactive: true);
    }

    protected internal override void OnDisable()
    {
        World.FindService<SightService>()?.Remove(this);
        Show(1f);
    }

    /// <summary>Whether any of its renderers crosses the line from the eye to the point.</summary>
    internal bool Crosses(Vec3 eye, Vec3 point, float margin)
    {
        foreach (var r in _renderers)
            if (r.IsVisible && SightLine.Crosses(r, eye, point, margin)) return true;
        return false;
    }

    internal void Step(bool inTheWay, float dt)
    {
        var rate = (1f - Opacity) / MathF.Max(FadeTime, 1e-4f);
        var next = inTheWay ? MathF.Max(Opacity, Shown - rate * dt) : MathF.Min(1f, Shown + rate / 3f * dt);
        if (next != Shown) Show(next);
    }

    private void Show(float shown)
    {
        Shown = shown;
        foreach (var r in _renderers) r.Fade = shown;
    }
}
