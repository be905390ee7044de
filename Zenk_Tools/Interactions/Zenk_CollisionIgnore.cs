using Runner.Platform;

namespace Zenk_Tools.Tools;

/// <summary>Makes every collider under one set of objects ignore every collider under another set.</summary>
public class Zenk_CollisionIgnore : SceneBehaviour
{
    public SceneObject?[]? Source;
    public SceneObject?[]? Target;
    public bool AwakeActive = true;

    protected override void OnCreate()
    {
        if (AwakeActive) IgnoreCollision();
    }

    // Under an inactive parent nothing of the object is active, so nothing of it is gathered.
    private static void Gather(SceneObject o, List<Collider> into)
    {
        if (o.IsActiveInHierarchy) o.GetAllInChildren(into);
    }

    /// <summary>Colliders on active objects only; missing entries are passed over.</summary>
    public void IgnoreCollision()
    {
        if (Source is null || Target is null) return;
        var sources = new List<Collider>();
        var targets = new List<Collider>();
        foreach (var s in Source)
        {
            if (s is null || s.IsDestroyed) continue;
            sources.Clear();
            Gather(s, sources);
            foreach (var sc in sources)
                foreach (var t in Target)
                {
                    if (t is null || t.IsDestroyed) continue;
                    targets.Clear();
                    Gather(t, targets);
                    foreach (var tc in targets) Physics.IgnoreCollision(sc, tc);
                }
        }
    }
}
