using Runner.Platform;

namespace Zenk_Tools.Tools;

/// <summary>Keeps a two-point line stretched from its own object to a target, each time it is asked to.</summary>
public class Zenk_LineRenderer : SceneBehaviour
{
    [LevelData] private LineRenderer? line = null;
    [LevelData] private Transform? TargetLine = null;
    [LevelData] private Vec3 OffsetPosition = Vec3.Zero;

    public Transform? Target => TargetLine;

    /// <summary>Point 0 at this object; point 1 at the target plus the offset, kept as it was while there is no target.</summary>
    public void UpdateThis()
    {
        if (line is null) return;
        line.SetPosition(0, Transform.Position);
        if (TargetLine is null) return;
        line.SetPosition(1, TargetLine.Position + OffsetPosition);
    }

    /// <summary>Stretches the line to this object from now on.</summary>
    public void AddTarget(SceneObject Obje) => TargetLine = Obje.Transform;

    /// <summary>Leaves the line without a target; its far end stays where it was.</summary>
    public void RemoveTarget(SceneObject Obje) => TargetLine = null;
}
