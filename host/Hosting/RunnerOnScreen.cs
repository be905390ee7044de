using Runner.Game;
using Runner.Platform;

namespace Runner.Host.Hosting;

/// <summary>
/// What the player sees of the runner in a window of a given size: where the runner and the top of its carried
/// tower are drawn, in window pixels (origin top left, y down; null when behind the camera, or no tower is
/// carried), and whether a nearer drawn shape hides the runner. Worked out from the drawn poses and the shapes'
/// bounds, so the trace and a test measuring the framing see the same thing. Makes nothing.
/// </summary>
public readonly record struct RunnerOnScreen(Vec2? Player, Vec2? Top, bool Hidden)
{
    /// <summary>How far above its slot, along the figure's own up, a carried figure's head is drawn.</summary>
    public const float FigureHead = 0.6f;

    /// <summary>The runner as seen from the frame's view (see <see cref="ViewPose.Of"/>); nothing seen without a runner.</summary>
    public static RunnerOnScreen Of(World world, SceneObject? player, int width, int height)
    {
        if (player is not { IsDestroyed: false, IsActiveInHierarchy: true }) return default;
        var view = ViewPose.Of(world, player);
        var camera = new CameraPose(view.Position, view.Rotation, view.FieldOfView);
        var size = new Vec2(width, height);
        // The runner is judged hidden at the middle it is kept in sight by, else a little above its feet.
        var middle = player.Get<KeepInSight>() is { } sight ? sight.DrawnCentre : player.Transform.DrawnPosition + MathX.Up * 0.5f;
        return new RunnerOnScreen(
            At(camera, player.Transform.DrawnPosition, size),
            TowerTop(player) is { } top ? At(camera, top, size) : null,
            SightLine.Covered(world.Scene, view.Position, middle, player.Transform));
    }

    /// <summary>Where the head of the highest carried figure is drawn, in the world; null with none carried.</summary>
    public static Vec3? TowerTop(SceneObject player)
    {
        if (TopFigure(player) is not { } top) return null;
        return top.DrawnPosition + Vec3.Transform(new Vec3(0f, FigureHead, 0f), top.DrawnRotation);
    }

    /// <summary>The highest filled slot of the runner's carried tower, or null with none carried.</summary>
    public static Transform? TopFigure(SceneObject player)
    {
        Transform? top = null;
        if (player.Get<AddChar>() is { } collector)
        {
            var slots = collector.Slots;
            for (var i = 0; i < slots.Count; i++)
                if (slots[i].Get<CharChilds>() is { SlotFull: true }) top = slots[i].Transform;
        }
        return top;
    }

    private static Vec2? At(in CameraPose camera, Vec3 world, Vec2 size) =>
        camera.WorldToScreenPoint(world, size, out var pixel) ? pixel : null;
}
