using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Runner.Platform;

// Ranges: the numbers a field may take, so what passes the check cannot make a scene hang, throw every step or
// exhaust memory in play.
internal sealed partial class LevelBuild
{
    /// <summary>Whether every number in a value read for a field lies in the field's range, or the default one where the field names none.</summary>
    private bool InRange(string name, LevelRangeAttribute? range, LevelNode node, object? value)
    {
        switch (value)
        {
            case float f: return Number(name, range, node, f, real: true);
            case double d: return Number(name, range, node, d, real: true);
            case int or long or short or sbyte or byte or ushort or uint or ulong:
                // A whole number is a count, an index or a size far more often than not: one from the ends of its type
                // would make a loop, a table or a sum overflow in play.
                return Number(name, range, node, Convert.ToDouble(value, CultureInfo.InvariantCulture), real: false);
            case Vec2 v: return Components(name, range, node, [v.X, v.Y]);
            case Vec3 v: return Components(name, range, node, [v.X, v.Y, v.Z]);
            case Vector4 v: return Components(name, range, node, [v.X, v.Y, v.Z, v.W]);
            case IList list when node is LevelSequence seq && seq.Items.Count == list.Count && !(value is string):
                var ok = true;
                for (var i = 0; i < list.Count; i++) ok &= InRange(name, range, seq.Items[i], list[i]);
                return ok;
            default:
                return true;
        }
    }

    private bool Components(string name, LevelRangeAttribute? range, LevelNode node, float[] values)
    {
        var ok = true;
        for (var i = 0; i < values.Length; i++)
            ok &= Number(name, range, node is LevelSequence seq && i < seq.Items.Count ? seq.Items[i] : node, values[i], real: true);
        return ok;
    }

    private bool Number(string name, LevelRangeAttribute? range, LevelNode node, double value, bool real)
    {
        var (min, max) = range is null ? (-Limits.MaxMagnitude, Limits.MaxMagnitude) : (range.Min, range.Max);
        if (value >= min && value <= max) return true;
        var text = node is LevelScalar s ? s.Value : value.ToString(CultureInfo.InvariantCulture);
        var kind = real ? "a number" : "a whole number";
        Error(node, $"{name} is {kind} from {Show(min)} to {Show(max)}, not {text}");
        return false;
    }

    private static string Show(double d) => d.ToString(CultureInfo.InvariantCulture);
}
