using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Runner.Platform;

/// <summary>
/// The doc comments of the project's types, read from the documentation file the compiler writes beside each
/// assembly, as plain text: what the level schema and the designer's reference say of a type, a field or an
/// operation. A member without a comment, or an assembly without its file, has none.
/// </summary>
public static partial class LevelDocs
{
    private static readonly ConcurrentDictionary<Assembly, IReadOnlyDictionary<string, string>> Files = new();

    /// <summary>The summary of a type, field, property or method, one paragraph of plain text; null when it has none.</summary>
    public static string? Summary(MemberInfo member)
    {
        var type = member as Type ?? member.DeclaringType;
        if (type is null) return null;
        var docs = Files.GetOrAdd(type.Assembly, Read);
        return docs.TryGetValue(Id(member), out var text) ? text : null;
    }

    /// <summary>A method parameter's description from its method's comment; null when it has none.</summary>
    public static string? Parameter(MethodInfo method, string name)
    {
        var docs = Files.GetOrAdd(method.DeclaringType!.Assembly, Read);
        return docs.TryGetValue(Id(method) + "#" + name, out var text) ? text : null;
    }

    private static string Id(MemberInfo member) => member switch
    {
        Type t => "T:" + TypeName(t),
        FieldInfo f => "F:" + TypeName(f.DeclaringType!) + "." + f.Name,
        PropertyInfo p => "P:" + TypeName(p.DeclaringType!) + "." + p.Name,
        MethodInfo m => "M:" + TypeName(m.DeclaringType!) + "." + m.Name +
            (m.GetParameters() is { Length: > 0 } ps ? "(" + string.Join(",", ps.Select(p => TypeName(p.ParameterType))) + ")" : ""),
        _ => "",
    };

    private static string TypeName(Type t)
    {
        if (t.IsByRef) return TypeName(t.GetElementType()!) + "@";
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
        {
            var open = TypeName(t.GetGenericTypeDefinition());
            return open[..open.LastIndexOf('`')] + "{" + string.Join(",", t.GetGenericArguments().Select(TypeName)) + "}";
        }
        return (t.FullName ?? t.Name).Replace('+', '.');
    }

    private static IReadOnlyDictionary<string, string> Read(Assembly assembly)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(assembly.Location)) return found;
        var file = Path.ChangeExtension(assembly.Location, ".xml");
        if (!File.Exists(file)) return found;
        try
        {
            foreach (var member in XDocument.Load(file).Descendants("member"))
            {
                if (member.Attribute("name")?.Value is not { } name) continue;
                if (member.Element("summary") is { } summary && Plain(summary) is { Length: > 0 } text) found[name] = text;
                foreach (var param in member.Elements("param"))
                    if (param.Attribute("name")?.Value is { } p && Plain(param) is { Length: > 0 } ptext) found[name + "#" + p] = ptext;
            }
        }
        catch (Exception e) when (e is IOException or System.Xml.XmlException or UnauthorizedAccessException)
        {
            // Without its file a member just has no description.
        }
        return found;
    }

    // Cross references read as the name they point at; code as its text; the rest as one paragraph.
    private static string Plain(XElement element)
    {
        var text = new StringBuilder();
        foreach (var node in element.Nodes())
        {
            if (node is XText t) text.Append(t.Value);
            else if (node is XElement e)
            {
                if (e.Attribute("cref")?.Value is { } cref) text.Append(CrefName(cref));
                else if (e.Attribute("name")?.Value is { } n && e.Name.LocalName is "paramref" or "typeparamref") text.Append(n);
                else if (e.Attribute("langword")?.Value is { } word) text.Append(word);
                else text.Append(Plain(e));
            }
        }
        return Spaces().Replace(text.ToString(), " ").Trim();
    }

    private static string CrefName(string cref)
    {
        var name = cref.Length > 2 && cref[1] == ':' ? cref[2..] : cref;
        var paren = name.IndexOf('(');
        if (paren >= 0) name = name[..paren];
        var dot = name.LastIndexOf('.');
        return dot >= 0 ? name[(dot + 1)..] : name;
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
