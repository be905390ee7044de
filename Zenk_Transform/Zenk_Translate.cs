using Runner.Platform;

namespace Zenk_Tools.Transforms;

/// <summary>Moves an object along a direction in its own axes at a speed, one step per call.</summary>
public class Zenk_Translate : SceneBehaviour
{
    [LevelData] private Transform? ThisObject = null;
    [LevelData] private Vec3 Direction = Vec3.Zero;
    [LevelData] private float Speed = 1f;

    public void TranslateDirection()
    {
        var t = ThisObject ?? Transform;
        t.Translate(Direction * Speed * Time.Delta);
    }
}
