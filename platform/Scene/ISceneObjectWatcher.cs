namespace Runner.Platform;

/// <summary>
/// Hears about the changes of one object that an index kept over many objects must follow (a pool's free
/// copies), so that the index stays current without walking the objects. Read the object's state in the
/// handler: a call says only that something may have changed, and may come more than once.
/// </summary>
public interface ISceneObjectWatcher
{
    /// <summary>Activity in the hierarchy may have changed, or the object was destroyed.</summary>
    void OnActivityChanged(SceneObject obj);

    void OnRenamed(SceneObject obj);
}
