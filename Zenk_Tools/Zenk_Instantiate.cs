using Runner.Platform;

namespace Zenk_Tools.Tools;

/// <summary>Places a fresh copy of a template at every spawn point and can destroy all it made.</summary>
public class Zenk_Instantiate : SceneBehaviour
{
    public SceneObject? SpawnThisObject;

    public Transform?[] SpawnPoint = [];

    /// <summary>Copies also take the spawn point's rotation.</summary>
    public bool rotation;

    /// <summary>Every copy made and not yet removed, in order of creation.</summary>
    public List<SceneObject> SpawnedObject = new();

    private SceneObject? TempObj;

    /// <summary>One copy per spawn point, in order; a missing template or point ends the call there.</summary>
    public void SpawnIt()
    {
        if (!Object.IsActiveInHierarchy) return;
        // Copies destroyed meanwhile (by their own timers, say) are removed: forget them, or a spawner that fires
        // again and again would hold on to every copy it ever made.
        SpawnedObject.RemoveAll(static c => c is null || c.IsDestroyed);
        foreach (var point in SpawnPoint)
        {
            var template = Require(SpawnThisObject);
            var at = Require(point, "SpawnPoint entry");
            TempObj = Instantiate(template, template.Transform.Position, template.Transform.Rotation);
            SpawnedObject.Add(TempObj);
            TempObj.Transform.Position = at.Position;
            if (rotation) TempObj.Transform.Rotation = at.Rotation;
        }
    }

    /// <summary>Destroys every recorded copy at the end of the frame and forgets them.</summary>
    public void RemoveThem()
    {
        foreach (var copy in SpawnedObject)
            if (copy is { IsDestroyed: false }) Destroy(copy);
        SpawnedObject.Clear();
    }
}
