namespace Runner.Platform;

/// <summary>
/// A soft round shadow on the floor under its object, darkest at the centre and gone at the rim. It fades as the
/// object rises above the floor and is not drawn once the object is below it (fallen off the edge). It only changes
/// what is drawn: the floor is a height, not a query of the physics world.
/// </summary>
public sealed class ContactShadow : SceneBehaviour
{
    /// <summary>Radius on the floor, in units of the object's own size.</summary>
    public float Radius = 0.5f;

    /// <summary>How dark the centre is with the object standing on the floor, 0 to 1.</summary>
    public float Opacity = 0.35f;

    /// <summary>How far below the object's origin its base is (the feet of a figure), in units of its size.</summary>
    public float Base;

    /// <summary>The world height of the floor the shadow lies on.</summary>
    public float Floor;

    /// <summary>Height above the floor at which the shadow has faded away.</summary>
    public float FadeHeight = 1.2f;

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>
    /// Where the shadow lies and how dark it is for an object at that world position and size, or false when there is
    /// nothing to draw (below the floor, too high, or clear).
    /// </summary>
    public bool TryPlace(Vec3 position, float size, out Vec3 centre, out float radius, out float opacity)
    {
        centre = new Vec3(position.X, Floor, position.Z);
        radius = Radius * size;
        var height = position.Y - Base * size - Floor;
        var fade = FadeHeight > 0f ? 1f - height / FadeHeight : 1f;
        // Slightly below the floor still counts as standing on it: feet sink into the road a little when they bob.
        opacity = height < -0.05f ? 0f : Opacity * MathX.Clamp01(fade);
        return opacity > 0.005f && radius > 0f;
    }
}
