using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>Adds its item description to the live pooler when it is created.</summary>
public class Zenk_AddItemToPooler : SceneBehaviour
{
    public Zenk_PoolerManagerCenter? PoolerManagerCenter;

    public ObjectPoolItem? Items;

    protected override void OnCreate() => AddItemToPooler();

    public void AddItemToPooler() => PoolerManagerCenter!.Pooler!.AddItemToPooler(Items);
}
