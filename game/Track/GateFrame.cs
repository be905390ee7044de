using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// The parts of a gate that a course fits to each beam it lays: the collider and the beam take the beam's width,
/// the posts stand at its ends and reach down to the road from its height.
/// </summary>
public class GateFrame : Component
{
    public BoxCollider? Collider;
    public Transform? Beam;
    public Transform? PostLeft;
    public Transform? PostRight;

    /// <summary>Thickness of the posts.</summary>
    public float PostWidth = 0.18f;

    public void Fit(float width, float height)
    {
        if (Collider != null) Collider.Size = Collider.Size with { X = width };
        if (Beam != null) Beam.LocalScale = Beam.LocalScale with { X = width };
        Post(PostLeft, -width / 2f, height);
        Post(PostRight, width / 2f, height);
    }

    private void Post(Transform? post, float x, float height)
    {
        if (post is null) return;
        // A unit cylinder is two high: half the height as its scale fills the way down to the road.
        post.LocalPosition = new Vec3(x, -height / 2f, post.LocalPosition.Z);
        post.LocalScale = new Vec3(PostWidth, height / 2f, PostWidth);
    }
}
