using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>
/// Keeps inactive copies of templates for reuse. A copy is free while it is inactive in the hierarchy and in
/// use while it is active; it goes back simply by being deactivated. The pool never shrinks.
/// </summary>
public class Zenk_ObjectPooler : SceneBehaviour
{
    public Zenk_PoolerManagerCenter? PoolerManagerCenter;

    public Transform? CreateUnderThisObject;

    public List<ObjectPoolItem> itemsToPool = new();

    public List<SceneObject> pooledObjects = new();

    protected override void OnCreate() => PoolerManagerCenter!.Pooler = this;

    protected override void OnStart()
    {
        for (var i = 0; i < itemsToPool.Count; i++)
        {
            var item = itemsToPool[i];
            // An item without a usable template is passed over so that the items after it still get theirs.
            if (!HasTemplate(item)) continue;
            for (var n = 0; n < item.amountToPool; n++) MakeCopy(item);
        }
    }

    /// <summary>
    /// A free copy named like DesiredPoolObject, or a new one from the first matching item that may grow;
    /// null when there is neither. The copy is handed out inactive: the caller activates it to take it.
    /// </summary>
    public SceneObject? GetPooledObject(SceneObject? DesiredPoolObject)
    {
        if (DesiredPoolObject is null) return null;
        var name = DesiredPoolObject.Name;
        for (var i = 0; i < pooledObjects.Count; i++)
        {
            var copy = pooledObjects[i];
            // A copy destroyed by something else (a timed destruction, a scene object that owned it) is gone for
            // good: drop it rather than hand it out.
            if (copy is null || copy.IsDestroyed)
            {
                pooledObjects.RemoveAt(i--);
                continue;
            }
            if (copy.IsDestroyPending || copy.IsActiveInHierarchy) continue;
            if (string.Equals(copy.Name, name, StringComparison.Ordinal)) return copy;
        }
        for (var i = 0; i < itemsToPool.Count; i++)
        {
            var item = itemsToPool[i];
            if (!HasTemplate(item) || !item.PoolExpand) continue;
            if (string.Equals(item.objectToPool!.Name, name, StringComparison.Ordinal)) return MakeCopy(item);
        }
        return null;
    }

    /// <summary>Returns a pooled copy that is in use to the pool by deactivating it; anything else is left alone.</summary>
    public void DestroyObject(SceneObject? gameobject)
    {
        if (gameobject is null) return;
        for (var i = 0; i < pooledObjects.Count; i++)
        {
            var copy = pooledObjects[i];
            if (copy is null || copy.IsDestroyed || !copy.IsActiveInHierarchy || !ReferenceEquals(copy, gameobject)) continue;
            copy.SetActive(false);
            return;
        }
    }

    /// <summary>Adds an item description unless one for a template of the same name is there; makes no copies.</summary>
    public void AddItemToPooler(ObjectPoolItem? Items)
    {
        if (Items?.objectToPool is null) return;
        var name = Items.objectToPool.Name;
        foreach (var item in itemsToPool)
            if (item?.objectToPool is { } t && string.Equals(t.Name, name, StringComparison.Ordinal)) return;
        itemsToPool.Add(Items);
    }

    private static bool HasTemplate(ObjectPoolItem? item) => item?.objectToPool is { IsDestroyed: false };

    private SceneObject MakeCopy(ObjectPoolItem item)
    {
        var template = item.objectToPool!;
        var copy = World.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        copy.SetActive(false);
        copy.Name = template.Name;
        if (item.ParentObject && CreateUnderThisObject is { Object.IsDestroyed: false })
            copy.Transform.SetParent(CreateUnderThisObject, keepWorldPose: true);
        pooledObjects.Add(copy);
        return copy;
    }
}
