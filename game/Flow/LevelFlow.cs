using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// The way out of a level, for its panels' buttons: play the level again or go on to the next one. Levels without
/// a collector (the arena) also report their outcome and points through it.
/// </summary>
public class LevelFlow : SceneBehaviour
{
    /// <summary>The scene <see cref="Next"/> loads; empty loads the next one of the build list, the first after the last.</summary>
    [LevelSceneName] public string NextLevel = "";

    /// <summary>Points of a level that has no collector to count them; raised by <see cref="AddPoints"/>.</summary>
    public int Points;

    /// <summary>Loads the level now playing again, from its level data.</summary>
    public void Retry() => World.SceneLoader.Load(Scene.Name);

    /// <summary>Loads <see cref="NextLevel"/>, or the level after this one in the build list, going round to the first.</summary>
    public void Next()
    {
        if (!string.IsNullOrEmpty(NextLevel))
        {
            World.SceneLoader.Load(NextLevel);
            return;
        }
        var count = World.SceneLoader.BuildList.Count;
        if (count == 0) return;
        var next = Scene.BuildIndex + 1;
        World.SceneLoader.Load(next >= count || next <= 0 ? 0 : next);
    }

    public void AddPoints(int points) => Points += points;

    /// <summary>Ends the level as completed with <see cref="Points"/>; the first outcome of a level is the one kept.</summary>
    public void Completed() => World.GetService<LevelResults>().Complete(Points);

    /// <summary>Ends the level as failed with <see cref="Points"/>.</summary>
    public void Failed() => World.GetService<LevelResults>().Fail(Points);
}
