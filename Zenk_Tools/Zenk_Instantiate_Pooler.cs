using Runner.Platform;
using Zenk_Tools.Bridge;

namespace Zenk_Tools.Tools;

/// <summary>Places pooled copies at every spawn point and hands them back by deactivating them.</summary>
public class Zenk_Instantiate_Pooler : SceneBehaviour
{
    [LevelRequired] public Zenk_PoolerManagerCenter? PoolerCenter;

    /// <summary>Its name selects the pool.</summary>
    public SceneObject? SpawnThisObject;

    public Transform?[] SpawnPoint = [];

    public bool rotation;

    /// <summary>Every copy taken and not yet handed back.</summary>
    public List<SceneObject> SpawnedObject = new();

    private SceneObject? TempObj;

    /// <summary>Room for the copies that a spawner firing again and again has out at once, made up front.</summary>
    internal const int ReservedPerPoint = 16;

    // With the level, so a spawner first switched on in play makes no room then.
    protected override void OnPrepare() =>
        SpawnedObject.Capacity = Math.Max(SpawnedObject.Capacity, SpawnedObject.Count + ReservedPerPoint * Math.Max(1, SpawnPoint.Length));

    /// <summary>
    /// Takes one copy per spawn point, places it and then activates it, so that what it does when enabled
    /// happens at the spawn point. Spawning stops at the first point the pool has nothing for.
    /// </summary>
    // Made with the type rather than at the first spawn (a lambda's cached delegate is made on first use).
    private static readonly Predicate<SceneObject> HandedBack = static c => c is null || c.IsDestroyed || !c.IsActive;

    public void SpawnIt()
    {
        if (!Object.IsActiveInHierarchy) return;
        var pooler = Require(PoolerCenter?.Pooler, "pooler (PoolerCenter.Pooler)");
        // Copies that handed themselves back (deactivated) are no longer taken: forget them, or a spawner that
        // fires again and again would record the same few copies over and over without end.
        SpawnedObject.RemoveAll(HandedBack);
        foreach (var point in SpawnPoint)
        {
            var at = Require(point, "SpawnPoint entry");
            TempObj = pooler.GetPooledObject(SpawnThisObject);
            // Nothing is recorded for a point the pool had nothing for, so handing back never meets a hole.
            if (TempObj is null) return;
            SpawnedObject.Add(TempObj);
            TempObj.Transform.Position = at.Position;
            if (rotation) TempObj.Transform.Rotation = at.Rotation;
            TempObj.SetActive(true);
        }
    }

    /// <summary>Deactivates every recorded copy, which returns it to its pool, and forgets them.</summary>
    public void RemoveThem()
    {
        // A copy destroyed meanwhile is skipped so that the copies after it still go back.
        foreach (var copy in SpawnedObject)
            if (copy is { IsDestroyed: false }) copy.SetActive(false);
        SpawnedObject.Clear();
    }
}
