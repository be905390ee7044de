using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>Shoots copies of FireObject at the player, one every FireOffset seconds.</summary>
public class FireAction : Action
{
    [LevelData] private SceneObject? FireObject;
    public Vec2 FireSpeed;
    [LevelData] private float FireOffset;

    internal void Set(SceneObject template, float offset) { FireObject = template; FireOffset = offset; }

    public override void Act(StateController controller) => Fire(controller);

    // A missing template is met by the spawner after it has counted the frame, not before.
    private void Fire(StateController controller) => controller.FireSpawner(FireObject, FireSpeed, FireOffset);
}
