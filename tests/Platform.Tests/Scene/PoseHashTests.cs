/*
 * Checks which poses count in the hash of a world: those of drawn-only objects and everything
 * under them are left out, the rest are included. Rig builds the same tree each time, so after
 * moving one part in one world, a difference in the hashes can come only from that part.
 */
namespace Runner.Platform.Tests.Scene;

public class PoseHashTests
{
    /// <summary>
    /// Has no code because the interface alone is the mark.
    /// </summary>
    private sealed class Limbs : SceneBehaviour, IDrawnOnly
    {
    }

    /// <summary>A body with a drawn-only figure under it (itself with a limb) and a plain child beside it.</summary>
    private static (TestWorld W, SceneObject Figure, SceneObject Limb, SceneObject Plain) Rig(bool drawnOnly = true)
    {
        var w = new TestWorld();
        var body = w.World.CreateObject("Body");
        var figure = w.World.CreateObject("Figure", body.Transform);
        if (drawnOnly) figure.AddComponent<Limbs>();
        var limb = w.World.CreateObject("Arm", figure.Transform);
        var plain = w.World.CreateObject("Hat", body.Transform);
        return (w, figure, limb, plain);
    }

    [Fact]
    public void What_only_shows_is_left_out_and_everything_else_counts()
    {
        var (a, _, _, _) = Rig();
        var (b, figure, limb, _) = Rig();
        // The arm carries no mark itself and is covered by its parent's. The next line moves the
        // marked figure itself.
        limb.Transform.LocalRotation = MathX.Euler(40f, 0f, 0f);
        figure.Transform.LocalPosition = new Vec3(0f, 0.2f, 0f);
        Assert.Equal(PoseHash.Of(a.World), PoseHash.Of(b.World));

        var (c, _, _, plain) = Rig();
        plain.Transform.LocalPosition = new Vec3(0f, 0.2f, 0f);
        Assert.NotEqual(PoseHash.Of(a.World), PoseHash.Of(c.World));

        // Without the mark the same figure counts like anything else.
        var (d, _, unmarked, _) = Rig(drawnOnly: false);
        var (e, _, _, _) = Rig(drawnOnly: false);
        unmarked.Transform.LocalRotation = MathX.Euler(40f, 0f, 0f);
        Assert.NotEqual(PoseHash.Of(d.World), PoseHash.Of(e.World));
    }
}
