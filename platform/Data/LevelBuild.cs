namespace Runner.Platform;

/// <summary>
/// One build of level data (a scene, a prefab template or the assets): creates objects as templates outside the
/// scene, then fills fields once the whole tree exists so references can point anywhere in it. Every problem is
/// collected; the caller only publishes the result when there are none.
/// </summary>
internal sealed partial class LevelBuild
{
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab"];

    private readonly LevelBuildContext _context;
    private readonly List<(object Target, Type Type, LevelMapping Node, LevelScope Scope)> _fills = new();
    private readonly List<string> _prefabStack = new();
    private int _objects;

    public LevelBuild(LevelBuildContext context, List<LevelError> errors)
    {
        _context = context;
        Errors = errors;
    }

    public List<LevelError> Errors { get; private set; }

    /// <summary>Finds assets by name; the asset load points it at the assets being loaded.</summary>
    public Func<string, DataAsset?> FindAsset { get; init; } = _ => null;

    public IEnumerable<string> AssetNames { get; init; } = [];

    /// <summary>Every asset reference read, so the asset load can tell which assets depend on broken ones.</summary>
    public List<(LevelNode Node, DataAsset Asset)>? AssetReferences { get; init; }

    private World World => _context.World;

    private LevelTypes Types => _context.Types;

    private LevelLimits Limits => _context.Limits;

    private sealed class TooLarge : Exception;

    private void Error(LevelNode node, string message) => Errors.Add(LevelError.At(node, message));

    // ---------------------------------------------------------------- helpers

    private string? Text(LevelNode node, string what)
    {
        if (node is LevelScalar { IsNull: false } s) return s.Value;
        Error(node, $"expected {what}, found {node.Describe()}");
        return null;
    }

    private bool Fail(LevelNode node, string expected, LevelNode found)
    {
        Error(node, $"expected {expected}, found {found.Describe()}");
        return false;
    }


    internal static string Readable(Type t)
    {
        if (t.IsArray) return Readable(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            var n = t.Name;
            var tick = n.IndexOf('`');
            return (tick < 0 ? n : n[..tick]) + "<" + string.Join(", ", t.GetGenericArguments().Select(Readable)) + ">";
        }
        return t == typeof(float) ? "float" : t == typeof(int) ? "int" : t == typeof(bool) ? "bool" : t == typeof(string) ? "string" : t.Name;
    }
}
