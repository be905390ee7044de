/*
 * Writes the Markdown reference for level designers from a type registry. Generate takes field
 * descriptions from the JSON schema and lists the concrete component and asset types, then Entry
 * writes one section per type and Operations adds the table of what a binding can call. Runs works
 * out from a component's type what drives it. Everything is appended to one StringBuilder in a
 * fixed order, with sorted types and plain '\n' line ends, so the same registry gives the same
 * text.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Runner.Platform;

/// <summary>
/// The designer's reference: every component and data asset level data can name, with what it is, how often it runs,
/// its fields (what each means, its kind, range and default, as the schema gives them) and the operations a
/// binding can call on it with their arguments. Markdown, the same for the same registry.
/// </summary>
public static class LevelReference
{
    public static string Generate(LevelTypes types)
    {
        // The schema is generated once and shared by the entries, which find their part under
        // 'component.' or 'asset.' plus the full type name. A change to those keys in LevelSchema
        // has to be followed below.
        var defs = JsonNode.Parse(LevelSchema.Generate(types))!["definitions"]!.AsObject();
        // Abstract types are left out, and the ordinal sort keeps the result independent of
        // registration order and of the machine's culture.
        var components = types.ComponentTypes.Where(t => !t.IsAbstract).OrderBy(t => t.Name, StringComparer.Ordinal).ToList();
        var assets = types.AssetTypes.Where(t => !t.IsAbstract).OrderBy(t => t.Name, StringComparer.Ordinal).ToList();
        var md = new StringBuilder();
        md.Append("# Designer's reference\n\n");
        md.Append("Every component and data asset a level file can name: what it does, what runs it, its fields and the operations a binding can call on it. ");
        md.Append("It is written from the game's types and their doc comments by `./runner reference --out docs/reference.md`; a test fails when it is out of date. ");
        md.Append("How levels are put together is in [levels.md](levels.md).\n\n");
        md.Append("A binding (an event's entry `{ target: /Path#Type, method: NAME, arg: VALUE }`) calls one of the target's operations: with `arg:` an operation of one argument of that kind, ");
        md.Append("without it one that takes the event's own arguments or none. A target without `#Type` is the object itself; its operations are under [Objects](#objects).\n\n");
        md.Append("Many toolkit components do nothing each frame by themselves (movers, translate, angle check, axis input, the overlap sphere, ...): ");
        md.Append("an `UpdateEvent` on the object steps them, with a binding of its `UpdateEvents` to their `UpdateThis` or whichever operation should run every frame. ");
        md.Append("Each entry's *Runs* line says which kind it is.\n\n");
        md.Append($"## Components ({components.Count})\n\n");
        // These links work only while Anchor gives the same text the Markdown viewer derives from
        // the '###' headings written by Entry.
        md.Append(string.Join(" · ", components.Select(t => $"[{t.Name}](#{Anchor(t.Name)})"))).Append("\n\n");
        md.Append($"## Data assets ({assets.Count})\n\n");
        md.Append(string.Join(" · ", assets.Select(t => $"[{t.Name}](#{Anchor(t.Name)})"))).Append("\n\n");
        md.Append("## Objects\n\n");
        md.Append("A binding whose target is `/Path` with no `#Type` calls the object's own operations.\n\n");
        // Scene objects get only an operations table, because bindings reach them by path and not
        // by a 'type:' name.
        Operations(md, typeof(SceneObject));
        md.Append("## Component types\n\n");
        foreach (var t in components) Entry(md, t, defs["component." + LevelTypes.FullName(t)] as JsonObject, component: true);
        md.Append("## Data asset types\n\n");
        foreach (var t in assets) Entry(md, t, defs["asset." + LevelTypes.FullName(t)] as JsonObject, component: false);
        // The pieces end in blank lines; trimming leaves exactly one line end at the close of the
        // text.
        return md.ToString().TrimEnd() + "\n";
    }

    private static void Entry(StringBuilder md, Type t, JsonObject? def, bool component)
    {
        md.Append($"### {t.Name}\n\n");
        md.Append($"`type: {t.Name}`");
        if (LevelTypes.FullName(t) != t.Name) md.Append($" (or `{LevelTypes.FullName(t)}`)");
        md.Append("\n\n");
        md.Append((LevelDocs.Summary(t) ?? "No description yet.") + "\n\n");
        if (component) md.Append("*Runs:* " + Runs(t) + "\n\n");
        // 'type' and 'enabled' are dropped from the field table. A type without a schema
        // definition or without properties gives an empty list and is shown as having no fields.
        var fields = def?["properties"]?.AsObject().Where(p => p.Key is not ("type" or "enabled")).ToList() ?? [];
        if (fields.Count > 0)
        {
            md.Append("| field | what it is |\n| --- | --- |\n");
            foreach (var (name, node) in fields) md.Append($"| `{name}` | {Cell(node?["description"]?.GetValue<string>() ?? "")} |\n");
            md.Append('\n');
        }
        else md.Append("No fields.\n\n");
        Operations(md, t);
    }

    private static void Operations(StringBuilder md, Type t)
    {
        var ops = LevelOperations.Of(t);
        if (ops.Count == 0)
        {
            md.Append("No operations for bindings.\n\n");
            return;
        }
        md.Append("| operation | takes | what it does |\n| --- | --- | --- |\n");
        foreach (var op in ops)
        {
            // Parameters are listed as 'name: kind', separated by commas; an operation without any
            // shows 'nothing'.
            var takes = op.Parameters.Count == 0 ? "nothing" : string.Join(", ", op.Parameters.Select(p => $"{p.Name}: {LevelBuild.Readable(p.Type)}"));
            md.Append($"| `{op.Name}` | {Cell(takes)} | {Cell(op.Summary ?? "")} |\n");
        }
        md.Append('\n');
    }

    // What makes a component do its work: the frame loop, a physics step, or only the calls and events it gets.
    private static string Runs(Type t)
    {
        // The engine's own components are run by its systems (physics, rendering, audio, the spline follower, ...).
        if (t.Assembly == typeof(Component).Assembly) return "by the engine, as its description says; no binding is needed to run it.";
        // The type's own loop hooks decide first. A component with Update and FixedStep reads 'by
        // itself every frame and every physics step while enabled.'
        var info = BehaviourTypeInfo.Of(t);
        var self = new List<string>();
        if (info.Update) self.Add("every frame");
        if (info.LateUpdate) self.Add("after every frame's updates");
        if (info.FixedStep) self.Add("every physics step");
        if (self.Count > 0) return "by itself " + string.Join(" and ", self) + " while enabled.";
        // The step a toolkit component is run by: UpdateThis, or an operation its comment says is bound per frame.
        var ops = LevelOperations.Of(t).Where(o => o.Parameters.Count == 0).ToList();
        // The name UpdateThis wins over any wording in a summary. Otherwise the first operation
        // without parameters whose summary contains one of the two phrases is taken, so rewording
        // a doc comment can change this line of the reference.
        var step = ops.FirstOrDefault(o => o.Name == "UpdateThis")
            ?? ops.FirstOrDefault(o => o.Summary is { } d && (d.Contains("UpdateEvent", StringComparison.Ordinal) || d.Contains("per-frame event", StringComparison.Ordinal)));
        if (step != null) return $"nothing steps it by itself: bind an `UpdateEvent`'s `UpdateEvents` to its `{step.Name}` to run it every frame.";
        return "only when a binding calls one of its operations, or on its own events (creation, contacts); an `UpdateEvent` can call an operation every frame.";
    }

    /// <summary>
    /// A bare '|' would end the table cell and a line break would end the row, so 'a|b' is written
    /// with a backslash before the bar and line breaks become spaces.
    /// </summary>
    private static string Cell(string text) => text.Replace("|", "\\|").Replace("\n", " ");

    /// <summary>
    /// Lower case without dots, so 'UpdateEvent' links to '#updateevent'.
    /// </summary>
    private static string Anchor(string name) => name.ToLowerInvariant().Replace(".", "");
}
