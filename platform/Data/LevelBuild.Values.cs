/*
 * Converts level nodes to typed values, boxed as object. TryRead chooses a reader by the field's
 * type, and the order of its tests matters because some types satisfy several of them. Lists come
 * back to TryRead for their entries, and records go through Fill for their fields. Misfits are
 * reported at the node concerned, and lists, vectors and flag sets go on after a bad entry so that
 * one run reports them all. Whether a number lies in a field's allowed range is not decided here
 * but by InRange.
 */
using System.Numerics;
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Runner.Platform;

// Values: numbers, enums, vectors, colours, layers, records and lists.
internal sealed partial class LevelBuild
{
    /// <summary>Reads a node as a value of type; false with errors added when it does not fit.</summary>
    public bool TryRead(LevelNode node, Type type, LevelScope scope, out object? value)
    {
        value = null;
        // A nullable type takes null as a value; anything else is read as the underlying type, so
        // "5" for an int? gives a boxed int.
        var under = Nullable.GetUnderlyingType(type);
        if (under != null)
        {
            if (node is LevelScalar { IsNull: true }) return true;
            return TryRead(node, under, scope, out value);
        }
        if (type == typeof(string))
        {
            if (node is not LevelScalar s) return Fail(node, "a text", node);
            if (!s.IsNull && s.Value.Length > Limits.MaxTextLength)
            {
                Error(node, $"a text is at most {Limits.MaxTextLength} characters, not {s.Value.Length}");
                return false;
            }
            // Null is accepted for a text and stays null rather than becoming an empty string. The
            // text is not trimmed.
            value = s.IsNull ? null : s.Value;
            return true;
        }
        if (type == typeof(bool))
        {
            if (node is LevelScalar { IsNull: false } s)
            {
                if (string.Equals(s.Value, "true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
                if (string.Equals(s.Value, "false", StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
            }
            return Fail(node, "true or false", node);
        }
        // Has to follow the bool test, since bool is a primitive too. Decimal is not one and is
        // named separately.
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(node, type, out value);
        if (type.IsEnum) return ReadEnum(node, type, out value);
        if (type == typeof(Vec2))
        {
            if (!ReadFloats(node, 2, 2, "[x, y]", out var f)) return false;
            value = new Vec2(f[0], f[1]);
            return true;
        }
        if (type == typeof(Vec3))
        {
            if (!ReadFloats(node, 3, 3, "[x, y, z]", out var f)) return false;
            value = new Vec3(f[0], f[1], f[2]);
            return true;
        }
        if (type == typeof(Vector4))
        {
            if (!ReadFloats(node, 4, 4, "[x, y, z, w]", out var f)) return false;
            value = new Vector4(f[0], f[1], f[2], f[3]);
            return true;
        }
        if (type == typeof(Quat))
        {
            // Three angles are expected, not the four parts of a quaternion, so a list of four is
            // refused.
            if (!ReadFloats(node, 3, 3, "Euler degrees [x, y, z]", out var f)) return false;
            value = MathX.Euler(f[0], f[1], f[2]);
            return true;
        }
        if (type == typeof(Rgba)) return ReadColour(node, out value);
        if (type == typeof(LayerBits)) return ReadLayers(node, out value);
        if (type.IsArray && type.GetArrayRank() == 1) return ReadList(node, type.GetElementType()!, scope, asArray: true, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(node, type.GetGenericArguments()[0], scope, asArray: false, out value);
        if (IsReferenceType(type)) return TryReadReference(node, type, scope, out value);
        // Tried before events and records, so such a field can also be given as 'prefix:Name'.
        // Text without a known prefix falls through to the tests below.
        if (node is LevelScalar { IsNull: false } rs && TryKindReference(rs, type, out value, out var handled)) return handled;
        if (typeof(MulticastEventBase).IsAssignableFrom(type))
        {
            value = ReadEvent(null, type, node, scope);
            return value != null;
        }
        if (IsRecord(type)) return ReadRecord(node, type, scope, out value);
        Error(node, CannotRead(type));
        return false;
    }

    private string CannotRead(Type type)
    {
        // Advises marking the type only where that could help, which leaves out interfaces and
        // types already marked.
        if (Types.Knows(type) && !type.IsDefined(typeof(SerializableAttribute), false) && !type.IsInterface)
            return $"{type.Name} cannot be read from level data; mark it [Serializable] to fill it field by field";
        return $"a field of type {Readable(type)} cannot be read from level data";
    }

    /// <summary>
    /// Besides the attribute, a record must be something Activator can create: a struct needs no
    /// constructor, a class needs one without parameters, public or not.
    /// </summary>
    private bool IsRecord(Type type) =>
        Types.Knows(type) && type.IsDefined(typeof(SerializableAttribute), false) && !type.IsAbstract && !type.IsInterface
        && !typeof(Delegate).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null);

    private bool ReadRecord(LevelNode node, Type type, LevelScope scope, out object? value)
    {
        value = null;
        // A class record may be null. A struct cannot, so null falls to the error below.
        if (node is LevelScalar { IsNull: true } && !type.IsValueType) return true;
        if (node is not LevelMapping map)
        {
            Error(node, $"a {type.Name} is a mapping of its fields, not {node.Describe()}");
            return false;
        }
        object instance;
        try
        {
            instance = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e)
        {
            Error(node, $"creating {type.Name} failed: {(e.InnerException ?? e).Message}");
            return false;
        }
        // Fill returns no verdict, so a rise in the error count is taken as failure. The
        // half-filled instance is still handed out, and the result must be checked before using
        // it.
        var before = Errors.Count;
        Fill(instance, type, map, scope, skipTypeKeys: false);
        // Remembers the mapping an instance was read from. Structs are left out because a boxed
        // struct is copied when stored, so this instance would not be the one in the field.
        if (!type.IsValueType) _context.Records.AddOrUpdate(instance, map);
        value = instance;
        return Errors.Count == before;
    }

    private bool ReadList(LevelNode node, Type element, LevelScope scope, bool asArray, out object? value)
    {
        value = null;
        // A null list becomes an empty one, so code that walks the field needs no null check.
        if (node is LevelScalar { IsNull: true })
        {
            value = asArray ? Array.CreateInstance(element, 0) : Activator.CreateInstance(typeof(List<>).MakeGenericType(element));
            return true;
        }
        if (node is not LevelSequence seq)
        {
            Error(node, $"expected a list of {Readable(element)}, found {node.Describe()}");
            return false;
        }
        var ok = true;
        var items = new object?[seq.Items.Count];
        for (var i = 0; i < items.Length; i++)
        {
            // Reading goes on after a failure to report the remaining bad entries, but a single
            // failure refuses the whole list. Null entries pass only for nullable value types such
            // as int?.
            if (!TryRead(seq.Items[i], element, scope, out var v)) ok = false;
            // Code walks a list of references or records without asking for holes: an empty entry would throw in
            // play, far from the file.
            else if (v is null && Nullable.GetUnderlyingType(element) is null)
            {
                Error(seq.Items[i], $"a list of {Readable(element)} holds no empty entry (null); leave the entry out");
                ok = false;
            }
            else items[i] = v;
        }
        if (!ok) return false;
        if (asArray)
        {
            var a = Array.CreateInstance(element, items.Length);
            for (var i = 0; i < items.Length; i++) a.SetValue(items[i], i);
            value = a;
        }
        else
        {
            // The length is passed as capacity: the list starts empty and is filled by Add.
            var l = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), items.Length)!;
            foreach (var v in items) l.Add(v);
            value = l;
        }
        return true;
    }

    private bool ReadNumber(LevelNode node, Type type, out object? value)
    {
        value = null;
        if (node is not LevelScalar { IsNull: false } s) return Fail(node, "a number", node);
        var text = s.Value.Trim();
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            // For a decimal this is only a first test. The text is parsed again below, as going
            // through a double would lose digits, and there an infinity is refused.
            if (!TryParseReal(text, out var d)) return Fail(node, "a number", node);
            if (type == typeof(float))
            {
                // The cast would silently turn a finite 1e39 into infinity, as a float ends near
                // 3.4e38. Infinity written as such is let through.
                if (double.IsFinite(d) && Math.Abs(d) > float.MaxValue) { Error(node, $"{text} is too large for a float"); return false; }
                value = (float)d;
            }
            else if (type == typeof(double)) value = d;
            else
            {
                if (!decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var m)) return Fail(node, "a decimal number", node);
                value = m;
            }
            return true;
        }
        if (type == typeof(char))
        {
            // Uses the untrimmed text, so that a single space can be given.
            if (s.Value.Length != 1) return Fail(node, "a single character", node);
            value = s.Value[0];
            return true;
        }
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            // Values above the range of long still fit a ulong: 18446744073709551615 fails the
            // parse above and is read here.
            if (type == typeof(ulong) && ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var un)) { value = un; return true; }
            // Separates "2.5" or "1e3", which are numbers but not written as whole ones, from text
            // that is no number at all.
            if (TryParseReal(text, out _)) { Error(node, $"expected a whole number, found '{text}'"); return false; }
            return Fail(node, "a whole number", node);
        }
        try
        {
            // Narrowing is checked: 300 for a byte or -1 for a uint throws OverflowException,
            // which becomes an error.
            value = Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            Error(node, $"{n} is out of range for {Readable(type)}");
            return false;
        }
    }

    /// <summary>
    /// Infinity is accepted only in the spellings listed. NaN is refused, and so is a number such
    /// as 1e999 that overflows to infinity while being parsed.
    /// </summary>
    private static bool TryParseReal(string text, out double d)
    {
        switch (text)
        {
            case ".inf" or "+.inf" or "Infinity" or "+Infinity": d = double.PositiveInfinity; return true;
            case "-.inf" or "-Infinity": d = double.NegativeInfinity; return true;
        }
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out d) || double.IsNaN(d)) return false;
        return !double.IsInfinity(d);
    }

    private bool ReadEnum(LevelNode node, Type type, out object? value)
    {
        value = null;
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        // A flags enum may be given as a list whose values are joined by OR: members worth 1 and 4
        // give 5, and an empty list gives 0. A scalar is read like that of a plain enum.
        if (flags && node is LevelSequence seq)
        {
            ulong bits = 0;
            var ok = true;
            foreach (var item in seq.Items)
                if (ReadEnum(item, type, out var one)) bits |= Convert.ToUInt64(one, CultureInfo.InvariantCulture);
                else ok = false;
            if (ok) value = Enum.ToObject(type, bits);
            return ok;
        }
        if (node is not LevelScalar { IsNull: false } s)
        {
            Error(node, $"expected one of {Names(type)}, found {node.Describe()}");
            return false;
        }
        // Names must match exactly, including case. Comparing first keeps out numbers and
        // comma-separated names, which Enum.Parse would accept.
        foreach (var name in Enum.GetNames(type))
            if (name == s.Value)
            {
                value = Enum.Parse(type, name);
                return true;
            }
        var near = Suggest.Nearest(s.Value, Enum.GetNames(type));
        Error(node, $"{type.Name} has no value '{s.Value}'" + (near != null ? $"; did you mean '{near}'?" : $" (it has {Names(type)})"));
        return false;
    }

    private static string Names(Type enumType)
    {
        var names = Enum.GetNames(enumType);
        return names.Length <= 12 ? string.Join(", ", names) : string.Join(", ", names.Take(12)) + ", ...";
    }

    /// <summary>
    /// On success the array has as many numbers as the list has entries, from min to max, so
    /// callers may index up to min without checking. After a failure it may be partly filled.
    /// </summary>
    private bool ReadFloats(LevelNode node, int min, int max, string shape, out float[] values)
    {
        values = [];
        if (node is not LevelSequence seq || seq.Items.Count < min || seq.Items.Count > max)
        {
            Error(node, $"expected {shape}, found {(node is LevelSequence s ? $"a list of {s.Items.Count}" : node.Describe())}");
            return false;
        }
        values = new float[seq.Items.Count];
        var ok = true;
        // ReadNumber allows infinity for a float, so it is caught here. When ReadNumber itself
        // failed, v is null and the error is already reported, which is why only a float result
        // gets one below.
        for (var i = 0; i < values.Length; i++)
            if (ReadNumber(seq.Items[i], typeof(float), out var v) && float.IsFinite((float)v!)) values[i] = (float)v!;
            else
            {
                // Vectors, rotations and colours are points, turns and shades: an infinite part has no meaning.
                if (v is float) Error(seq.Items[i], $"expected a finite number, found {seq.Items[i].Describe()}");
                ok = false;
            }
        return ok;
    }

    private bool ReadColour(LevelNode node, out object? value)
    {
        value = null;
        if (node is LevelScalar s)
        {
            // The leading '#' is demanded in addition to a successful parse, so bare digits are
            // refused whatever TryParseHex makes of them.
            if (!s.IsNull && Rgba.TryParseHex(s.Value, out var c) && s.Value.TrimStart().StartsWith('#'))
            {
                value = c;
                return true;
            }
            Error(node, s.IsNull
                ? "expected a colour [r, g, b], [r, g, b, a] or \"#rrggbb\" (quote it: a bare # starts a comment)"
                : $"expected a colour [r, g, b], [r, g, b, a] or \"#rrggbb\", found '{s.Value}'");
            return false;
        }
        if (!ReadFloats(node, 3, 4, "a colour [r, g, b] or [r, g, b, a]", out var f)) return false;
        // Without a fourth number the colour gets an alpha of 1.
        value = new Rgba(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        return true;
    }

    private bool ReadLayers(LevelNode node, out object? value)
    {
        value = null;
        // A single name counts as a list of one, and null as an empty list, which ends as
        // LayerBits.None. A mapping is wrapped so that the loop reports it. "Everything" gets no
        // items because it returns before the loop.
        IEnumerable<LevelNode> items = node switch
        {
            LevelSequence seq => seq.Items,
            LevelScalar { IsNull: true } => [],
            LevelScalar s when s.Value == "Everything" => [],
            LevelScalar s => [s],
            _ => [node],
        };
        if (node is LevelScalar { Value: "Everything" })
        {
            value = LayerBits.All;
            return true;
        }
        var bits = LayerBits.None;
        var ok = true;
        foreach (var item in items)
        {
            if (item is LevelMapping or LevelSequence)
            {
                Error(item, $"expected a list of layer names, found {item.Describe()}");
                ok = false;
                continue;
            }
            var l = ReadLayer(item);
            if (l is null) ok = false;
            else bits = bits.With(l.Value);
        }
        // The layers that could be read are handed out even when others failed, so the result has
        // to be checked first.
        value = bits;
        return ok;
    }
}
