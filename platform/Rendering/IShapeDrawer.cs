namespace Runner.Platform;

/// <summary>Debug shapes that behaviours draw; the renderer implements it so the engine stays headless.</summary>
public interface IShapeDrawer
{
    Rgba Colour { get; set; }

    void Line(Vec3 from, Vec3 to);

    void WireSphere(Vec3 centre, float radius);

    void WireCube(Vec3 centre, Vec3 size);

    void Ray(Vec3 from, Vec3 direction) => Line(from, from + direction);
}
