using Runner.Platform;
using Zenk_Tools.Bridge;

namespace Zenk_Tools.Inputs;

/// <summary>
/// Mouse or finger aim for a top-down view: finds the point under the pointer on a level plane, as the render
/// camera shows the scene, turns an object to face it across the ground and reports it; a press is raised as well.
/// </summary>
public class PointerAim : SceneBehaviour
{
    /// <summary>Height of the level plane the pointer is projected onto, in world units.</summary>
    public float PlaneHeight = 1f;

    /// <summary>The object turned toward the aim point; none turns this behaviour's own object.</summary>
    public Transform? TurnThis;

    /// <summary>Raised every frame with the point under the pointer, after the turn.</summary>
    public ZenkEventVector3 AimPoint = new();

    /// <summary>Raised every frame after the aim is updated, also when the pointer is off the plane.</summary>
    public MulticastEvent Aimed = new();

    /// <summary>Raised in the frame the pointer is pressed, after that frame's aim.</summary>
    public MulticastEvent Pressed = new();

    /// <summary>The point under the pointer at the last frame that found one.</summary>
    public Vec3 LastAimPoint { get; private set; }

    protected override void OnUpdate()
    {
        var cameras = World.FindService<CameraService>();
        var pointer = Pointer;
        // Without a camera on screen the pointer means nothing in the world; a press still counts.
        if (cameras?.RenderCamera is { IsDestroyed: false })
        {
            var pose = cameras.Current;
            var dir = pose.ScreenPointToRay(pointer.Position, new Vec2(pointer.ScreenWidth, pointer.ScreenHeight));
            var t = MathF.Abs(dir.Y) > 1e-6f ? (PlaneHeight - pose.Position.Y) / dir.Y : -1f;
            if (t > 0f)
            {
                var point = pose.Position + dir * t;
                LastAimPoint = point;
                Face(TurnThis ?? Transform, point);
                AimPoint.Invoke(point);
            }
        }
        Aimed.Invoke();
        if (pointer.Down) Pressed.Invoke();
    }

    private static void Face(Transform turn, Vec3 point)
    {
        var d = point - turn.Position;
        d.Y = 0f;
        // Right under the object there is no direction to face: keep the last one.
        if (d.LengthSquared() < 1e-8f) return;
        turn.Rotation = MathX.LookRotation(d, MathX.Up);
    }
}
