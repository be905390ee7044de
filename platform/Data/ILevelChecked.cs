namespace Runner.Platform;

/// <summary>
/// A component that checks, once its fields are filled from level data, what single fields cannot tell (a call by
/// name, a combination of values). Problems go to the check with the position of the data at fault, so `check`
/// and a scene load refuse the data instead of the run failing later.
/// </summary>
public interface ILevelChecked
{
    void CheckLevel(LevelCheck check);
}
