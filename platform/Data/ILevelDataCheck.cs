namespace Runner.Platform;

/// <summary>
/// A component or data asset that checks its own level data once the loader has filled it, for rules that no
/// single field's kind can say (a distance past the end of a track, an index out of a table). What it reports
/// fails the load and `check` like any other problem, at the position of the field it names.
/// </summary>
public interface ILevelDataCheck
{
    /// <summary>Called once all fields of the scene or prefab are filled (references resolved), before any creation call.</summary>
    void CheckLevelData(LevelDataCheck check);
}
