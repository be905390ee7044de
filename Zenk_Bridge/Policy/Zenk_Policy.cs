using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>
/// Decides whether a scene object is to be passed over, by tag, by attached script type name or by layer name
/// against one list of identifiers; and, when enabled, makes chosen colliders stop colliding with its own object.
/// </summary>
public class Zenk_Policy : SceneBehaviour, ILevelDataCheck
{
    public enum OperationTypes
    {
        Ignore = 0,
        Include = 1,
    }

    [Flags]
    public enum CheckTypes
    {
        Tag = 1,
        Script = 2,
        Layer = 4,
    }

    public OperationTypes operation = OperationTypes.Ignore;
    public CheckTypes checkType = CheckTypes.Tag;
    public List<string> identifiers = [""];
    public Collider?[]? IgnoreThisObject;
    public string DeveloperDescription = "";

    /// <summary>A policy that checks tags alone holds tag names: each must be one of the project's.</summary>
    public void CheckLevelData(LevelDataCheck check)
    {
        if (((int)checkType & 7) == (int)CheckTypes.Tag) check.Tagged(identifiers, nameof(identifiers));
    }

    /// <summary>True when the object is to be passed over; a missing policy (never set, or destroyed) passes nothing over.</summary>
    public static bool Check(SceneObject obj, Zenk_Policy? list) => list is { IsDestroyed: false } && list.Find(obj);

    public virtual bool Find(SceneObject obj) => TypeCheck(obj, operation == OperationTypes.Ignore);

    /// <summary>The script check compares the type names of the object's own components; it never loads a type from the text.</summary>
    protected virtual bool ScriptCheck(SceneObject obj, bool returnState)
    {
        foreach (var id in identifiers)
            foreach (var c in obj.Components)
                if (!c.IsDestroyed && c.GetType().Name == id) return returnState;
        return !returnState;
    }

    protected virtual bool TagCheck(SceneObject obj, bool returnState) =>
        identifiers.Contains(obj.Tag) ? returnState : !returnState;

    protected virtual bool LayerCheck(SceneObject obj, bool returnState)
    {
        // A layer without a name has the empty name, which the default identifier list matches.
        var name = obj.World.Project.LayerName(obj.Layer) ?? "";
        return identifiers.Contains(name) ? returnState : !returnState;
    }

    protected virtual bool TypeCheck(SceneObject obj, bool returnState)
    {
        var bits = (int)checkType & 7;
        if (bits == 0) return !returnState;
        // Any selected property matching makes a match: Ignore stops at the first true, Include at the first false.
        if ((bits & (int)CheckTypes.Tag) != 0 && TagCheck(obj, returnState) == returnState) return returnState;
        if ((bits & (int)CheckTypes.Script) != 0 && ScriptCheck(obj, returnState) == returnState) return returnState;
        if ((bits & (int)CheckTypes.Layer) != 0 && LayerCheck(obj, returnState) == returnState) return returnState;
        return !returnState;
    }

    protected override void OnEnable()
    {
        if (IgnoreThisObject is null) return;
        var own = Object.Get<Collider>();
        foreach (var entry in IgnoreThisObject)
        {
            if (entry is null || entry.IsDestroyed) continue;
            var other = entry.Object.Get<Collider>();
            if (other != null && own != null) Physics.IgnoreCollision(other, own);
        }
    }
}
