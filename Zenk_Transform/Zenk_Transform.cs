using Runner.Platform;

namespace Zenk_Tools.Transforms;

/// <summary>Puts an object at a position, or at another object's position and optionally rotation.</summary>
public class Zenk_Transform : SceneBehaviour
{
    public SceneObject? ThisObject;
    public bool Rotation;

    /// <summary>Puts ThisObject at the position.</summary>
    public void MoveHere(Vec3 Value)
    {
        if (ThisObject is null) return;
        ThisObject.Transform.Position = Value;
    }

    /// <summary>Puts ThisObject at the given object's position, and turns it as that object is turned when Rotation is set.</summary>
    public void MoveHerebyTransform(Transform Value)
    {
        if (ThisObject is null) return;
        ThisObject.Transform.Position = Value.Position;
        if (Rotation) ThisObject.Transform.Rotation = Value.Rotation;
    }
}
