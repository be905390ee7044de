using System.Reflection;

namespace Runner.Platform;

// Fields: filling a component or asset from its mapping once the tree exists.
internal sealed partial class LevelBuild
{
    /// <summary>Fills every queued component's fields; runs once the tree exists. A prefab's template is filled with <paramref name="template"/>.</summary>
    public void RunFills(bool template = false)
    {
        for (var i = 0; i < _fills.Count; i++)
        {
            var (target, type, node, scope) = _fills[i];
            Fill(target, type, node, scope, skipTypeKeys: true);
        }
        // Checks come once every field of the tree is set, so they may look at the other components too.
        LevelDataCheck.RunAll(_fills.Select(f => (f.Target, f.Node)), _context.Records, Errors, Limits, _context.AcceptAnyTag ? null : World.Project.Tags, template);
        _fills.Clear();
    }

    public void Fill(object target, Type type, LevelMapping node, LevelScope scope, bool skipTypeKeys)
    {
        foreach (var (key, value) in node.Entries)
        {
            if (skipTypeKeys && key.Value is "type" or "enabled") continue;
            var member = SerializedMember.Find(type, key.Value);
            if (member is null)
            {
                Error(key, $"{type.Name} has no field '{key.Value}'" + Suggest.Hint(key.Value, SerializedMember.Of(type).Select(m => m.Name)));
                continue;
            }
            if (typeof(MulticastEventBase).IsAssignableFrom(member.Type))
            {
                var ev = ReadEvent(member.Get(target) as MulticastEventBase, member.Type, value, scope);
                if (ev != null) Set(member, target, ev, key);
                continue;
            }
            var before = Errors.Count;
            if (TryRead(value, member.Type, scope, out var v) && InRange(member.Name, member.Range, value, v) && InBuildList(member, value, v))
                Set(member, target, v, key);
            else Name(member.Name, before);
        }
    }

    // A value of the wrong kind is reported at the value; the field it was written for is named too, unless a field
    // nested inside it already is.
    private void Name(string field, int from)
    {
        for (var i = from; i < Errors.Count; i++)
            if (Errors[i].Message.StartsWith("expected ", StringComparison.Ordinal))
                Errors[i] = Errors[i] with { Message = $"{field}: {Errors[i].Message}" };
    }

    private void Set(SerializedMember member, object target, object? value, LevelNode at)
    {
        try
        {
            member.Set(target, value);
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } x } ? x : e;
            Error(at, $"setting '{member.Name}' failed: {inner.GetType().Name}: {inner.Message}");
        }
    }

    private bool InBuildList(SerializedMember member, LevelNode node, object? value)
    {
        if (!member.IsSceneName || value is not string { Length: > 0 } name || _context.BuildList.Contains(name)) return true;
        Error(node, $"scene '{name}' is not in the build list of project.yaml" + Suggest.Hint(name, _context.BuildList));
        return false;
    }
}
