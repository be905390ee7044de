/*
 * Turns live scene objects into plain rows of text that can be drawn or tested. Flatten walks the
 * transform tree into a list the caller owns, and Describe builds a fresh list of lines for one
 * object: a fixed header, then each component with its serialized members. Member values go
 * through Read, which guards against exceptions, and on to Format, which picks the text by runtime
 * type. Nothing is kept between calls.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Runner.Platform;

namespace Runner.App.Overlay;

/// <summary>
/// What the overlay shows of the scene: the object tree as an indented list, and an object's components with
/// the values of their level-data fields, grouped under foldout headings where a class declares them.
/// Kept apart from drawing so it can be tested headless.
/// </summary>
public static class Inspector
{
    public readonly record struct ListEntry(SceneObject Object, int Depth);

    /// <summary>A line of the inspector: a heading (component or foldout group) or a field with its value.</summary>
    public readonly record struct Line(int Indent, string Label, string? Value, bool Heading);

    /// <summary>
    /// Clears and refills the caller's list, so its storage is reused from one call to the next.
    /// </summary>
    public static void Flatten(Scene scene, List<ListEntry> into)
    {
        into.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Add(roots[i].Transform, 0, into);
    }

    /// <summary>
    /// Adds a parent before its children, depth first: A with child B and grandchild C, then root
    /// D, gives depths 0, 1, 2, 0. A destroyed object is left out together with everything below
    /// it.
    /// </summary>
    private static void Add(Transform t, int depth, List<ListEntry> into)
    {
        if (t.Object.IsDestroyed) return;
        into.Add(new ListEntry(t.Object, depth));
        for (var i = 0; i < t.ChildCount; i++) Add(t.GetChild(i), depth + 1, into);
    }

    public static List<Line> Describe(SceneObject o)
    {
        // TrimEnd removes the space left over when a layer has no name. The active row tells an
        // object's own flag from that of its parents, so an object can be on and still be inactive
        // in the scene.
        var lines = new List<Line>
        {
            new(0, o.Name, null, true),
            new(1, "tag", o.Tag, false),
            new(1, "layer", $"{o.Layer} {o.World.Project.LayerName(o.Layer)}".TrimEnd(), false),
            new(1, "active", o.IsActive ? (o.IsActiveInHierarchy ? "yes" : "yes (parent inactive)") : "no", false),
            new(1, "position", Format(o.Transform.Position), false),
            new(1, "rotation", Format(o.Transform.EulerAngles), false),
            new(1, "scale", Format(o.Transform.LocalScale), false),
        };
        foreach (var c in o.Components)
        {
            // Components that are not a SceneBehaviour have no enabled flag to show and get no
            // suffix.
            var enabled = c is SceneBehaviour b ? (b.Enabled ? "" : " (disabled)") : "";
            lines.Add(new Line(0, c.GetType().Name + enabled, null, true));
            // Starts empty for each component, so an open group does not run on into the next one.
            string? group = null;
            foreach (var m in SerializedMember.Of(c.GetType()))
            {
                var foldout = Foldout(m.Member);
                if (foldout is { } f)
                {
                    // With FoldEverything the group stays open and later members are indented
                    // under it until another foldout appears; without it, the heading covers this
                    // one member and the next returns to indent 1. Member order therefore decides
                    // the grouping.
                    group = f.FoldEverything ? f.Name : null;
                    lines.Add(new Line(1, f.Name, null, true));
                    lines.Add(new Line(2, m.Name, Read(m, c), false));
                    continue;
                }
                lines.Add(new Line(group is null ? 1 : 2, m.Name, Read(m, c), false));
            }
        }
        return lines;
    }

    /// <summary>
    /// A getter that throws shows its exception type in angle brackets, and the remaining members
    /// are still listed.
    /// </summary>
    private static string Read(SerializedMember m, object target)
    {
        try { return Format(m.Get(target)); }
        catch (Exception e) { return $"<{e.GetType().Name}>"; }
    }

    /// <summary>The foldout heading a member opens, read by attribute name so the engine needs no toolkit reference.</summary>
    public static (string Name, bool FoldEverything)? Foldout(MemberInfo member)
    {
        foreach (var a in member.CustomAttributes)
        {
            // Matches the simple type name, without namespace, from attribute metadata, so the
            // attribute is not instantiated. A missing name argument becomes an empty heading and
            // a missing flag counts as false.
            if (a.AttributeType.Name != "FoldoutAttribute") continue;
            var args = a.ConstructorArguments;
            var name = args.Count > 0 ? args[0].Value as string ?? "" : "";
            var all = args.Count > 1 && args[1].Value is true;
            return (name, all);
        }
        return null;
    }

    /// <summary>
    /// Arms are tried from top to bottom, so specific types must stay above ICollection and
    /// IFormattable; float below IFormattable would lose its rounding to three decimals (1.23456
    /// gives 1.235, 2 gives 2). Numbers use the invariant culture, rotations are shown as Euler
    /// angles, and collections show just their count.
    /// </summary>
    public static string Format(object? value) => value switch
    {
        null => "None",
        string s => $"\"{s}\"",
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        Vec3 v => $"({Format(v.X)}, {Format(v.Y)}, {Format(v.Z)})",
        Vec2 v => $"({Format(v.X)}, {Format(v.Y)})",
        Quat q => Format(MathX.ToEuler(q)),
        Rgba c => c.ToHex(),
        SceneObject o => o.IsDestroyed ? $"{o.Name} (destroyed)" : o.Path,
        Component c => c.IsDestroyed ? $"{c.GetType().Name} (destroyed)" : $"{c.Object.Path}#{c.GetType().Name}",
        DataAsset a => $"asset:{a.AssetName}",
        MulticastEventBase e => $"{e.ListenerCount} listener{(e.ListenerCount == 1 ? "" : "s")}",
        ICollection list => $"[{list.Count}]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? value.GetType().Name,
    };
}
