namespace Zenk_Tools.Bridge;

/// <summary>One pool of the pooler: the template, how many copies to make up front, and whether it may grow.</summary>
[Serializable]
public class ObjectPoolItem
{
    /// <summary>The template; pooled copies are recognised by its name.</summary>
    public Runner.Platform.SceneObject? objectToPool;

    [Runner.Platform.LevelRange(0, 10_000)] public int amountToPool;

    public bool PoolExpand;

    /// <summary>Copies go under the pooler's CreateUnderThisObject.</summary>
    public bool ParentObject;

    public string? Aciklama;
}
