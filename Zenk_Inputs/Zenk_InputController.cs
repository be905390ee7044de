using Runner.Platform;
using Zenk_Tools.Bridge;

namespace Zenk_Tools.Inputs;

/// <summary>Turns its object's local position into axis values in -1..1, raised as typed events.</summary>
public class Zenk_InputController : SceneBehaviour
{
    [LevelData] private bool X = false;
    [LevelData] private bool Y = false;
    [LevelData] private bool Z = false;
    [LevelData] private bool XYZ = false;
    public Vec2 MaxMinX;
    public Vec2 MaxMinY;
    public Vec2 MaxMinZ;
    public ZenkEventFloat XInput = new();
    public ZenkEventFloat YInput = new();
    public ZenkEventFloat ZInput = new();
    public ZenkEventVector3 XYZInput = new();

    /// <summary>Reads the local position anew before each event, so an earlier listener that moves the object shows in later ones.</summary>
    public void UpdateThis()
    {
        if (X) XInput.Invoke(Axis(Transform.LocalPosition.X, MaxMinX));
        if (Y) YInput.Invoke(Axis(Transform.LocalPosition.Y, MaxMinY));
        if (Z) ZInput.Invoke(Axis(Transform.LocalPosition.Z, MaxMinZ));
        if (XYZ)
        {
            var x = Axis(Transform.LocalPosition.X, MaxMinX);
            var y = Axis(Transform.LocalPosition.Y, MaxMinY);
            var z = Axis(Transform.LocalPosition.Z, MaxMinZ);
            XYZInput.Invoke(new Vec3(x, y, z));
        }
    }

    // Clamped to -1..1; not-a-number passes through, as a zero-width range gives it.
    private static float Axis(float v, Vec2 range)
    {
        var a = Zenk_Math.Remap(v, range.X, range.Y, -1f, 1f);
        return a < -1f ? -1f : a > 1f ? 1f : a;
    }
}
