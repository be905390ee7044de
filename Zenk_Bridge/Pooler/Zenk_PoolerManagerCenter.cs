using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>Where behaviours find the live pooler: the pooler created last writes itself here.</summary>
public class Zenk_PoolerManagerCenter : DataAsset
{
    public Zenk_ObjectPooler? Pooler;
}
