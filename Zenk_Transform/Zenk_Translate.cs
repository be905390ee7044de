using Runner.Platform;

namespace Zenk_Tools.Transforms;

/// <summary>Moves an object along a direction in its own axes at a speed, one step per call.</summary>
public class Zenk_Translate : SceneBehaviour
{
    [LevelData] private Transform? ThisObject = null;
    [LevelData] private Vec3 Direction = Vec3.Zero;
    [LevelData] private float Speed = 1f;

    /// <summary>One step of Direction times Speed times the frame time, in the moved object's own axes; bind it from an UpdateEvent to move every frame.</summary>
    public void TranslateDirection()
    {
        var t = ThisObject ?? Transform;
        t.Translate(Direction * Speed * Time.Delta);
    }
}
