/*
 * Converts parsed content nodes into typed values and sets them on objects by reflection.
 * ApplyField finds the field and hands its declared type to TryRead, which picks a reader by that
 * type; list elements come back into TryRead and record members into ApplyField, so nested data is
 * handled by recursion. A reader that meets a mistake reports it through the content library and
 * returns false or null, and its callers then drop the value without a second report. Object paths
 * are looked up in the file scope, so the objects they name must be resolvable there before fields
 * are applied.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Localization;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;

namespace Orrery.Engine.Content;

/// <summary>
/// Turns content values into field values of the declared type, reporting each mistake once at
/// the value's line. A bad value is left out (the field keeps its default); a bad element of a
/// list keeps the element type's default in its place, so the positions of the others hold.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Takes the error reports, loads sprites, clips, templates and assets, and may carry a Sites
    /// record of where values came from.
    /// </summary>
    private readonly ContentLibrary _library;
    /// <summary>
    /// Resolves the object paths written in the file being read; for a data asset its HasObjects is
    /// false and ResolvePath refuses every path.
    /// </summary>
    private readonly FileScope _scope;

    public ValueReader(ContentLibrary library, FileScope scope)
    {
        _library = library;
        _scope = scope;
    }

    public FileScope Scope => _scope;

    // ---- fields ----

    public void ApplyField(object target, Type type, DataProperty property, FieldSite site)
    {
        // The lookup goes through SerializedFields, so a name that is not a serialized field of
        // the type ends as an unknown field even if the class has a member of that name.
        var field = SerializedFields.Find(type, property.Name);
        var fieldSite = site.Member(property.Name);
        if (field is null)
        {
            // This report points at the key, because the name is what is wrong; a value that
            // cannot be stored is reported at the value's own position further down.
            _library.Report(ContentErrors.UnknownField, UnknownFieldText(type, property.Name), fieldSite, property.Line, property.Column);
            return;
        }
        // The present value is read first and passed in, so a record given in part can be filled
        // on top of it. On false the mistake is already reported and SetValue is skipped, which
        // leaves the field as it was.
        if (!TryRead(property.Value, field.FieldType, fieldSite, field.GetValue(target), out var value)) return;
        try
        {
            // Needed even when the value was written into the present record: a struct comes out
            // of GetValue as a boxed copy, so without this call its changes would be lost.
            field.SetValue(target, value);
            // Noted only after SetValue has succeeded, so the record of sites holds no entry for a
            // value that was refused. Sites may be null, and then nothing is noted.
            _library.Sites?.Note(target, property.Name, fieldSite, property.Line, property.Column);
        }
        catch (ArgumentException ex)
        {
            Fail(ContentErrors.BadValue, ex.Message, fieldSite, property.Value);
        }
    }

    /// <summary>
    /// Offers the closest field name if Closest finds one, and otherwise lists the type's
    /// serialized fields, so the message always gives the writer something to go on, even if only
    /// that the type has no fields.
    /// </summary>
    private static string UnknownFieldText(Type type, string name)
    {
        var names = SerializedFields.Of(type).Select(f => f.Name).ToArray();
        var text = $"'{ContentTypes.DisplayName(type)}' has no field '{name}'";
        var close = Closest(name, names);
        if (close is not null) text += $"; did you mean '{close}'?";
        else text += names.Length == 0 ? "; it has no fields" : $"; its fields are {string.Join(", ", names)}";
        return text;
    }

    /// <summary>The known name nearest to a misspelt one (at most two edits, or a different case), or null.</summary>
    public static string? Closest(string name, IEnumerable<string> known)
    {
        string? best = null;
        // Starting at 3 with a strict comparison lets through distances 0 to 2 only, and on a tie
        // the name met first wins.
        var bestDistance = 3;
        foreach (var k in known)
        {
            // A difference in case alone counts as 0 and so beats a real edit: for "speed", the
            // known name "Speed" scores 0 and "speeds" scores 1. Distance itself is
            // case-sensitive, so mixed mistakes pay one edit for each letter of the wrong case.
            var d = string.Equals(k, name, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(k, name);
            if (d < bestDistance) { best = k; bestDistance = d; }
        }
        return best;
    }

    /// <summary>
    /// Levenshtein distance kept in two rows instead of a full table. prev[j] is the cost of
    /// turning the part of a handled so far into the first j characters of b, and each pass over i
    /// builds the next row from it. "sped" against "speed" gives 1, for the one inserted letter.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) prev[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (var j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        // The rows were swapped after the last pass, so the finished row is prev, not cur. With an
        // empty a the loop never runs and prev still holds its starting values, which gives
        // b.Length, the right answer.
        return prev[b.Length];
    }

    // ---- values ----

    /// <summary>
    /// Reads a value of <paramref name="type"/>; false (after reporting) when the value is unusable.
    /// <paramref name="current"/> is the field's present value: records and event lists given in part
    /// are written into it, so what the file leaves out keeps the initialiser's (or the template's) value.
    /// </summary>
    public bool TryRead(DataNode node, Type type, FieldSite site, object? current, out object? value)
    {
        value = null;
        // A nullable type accepts null as a value; anything else is read as the underlying type.
        // That inner read gets no current value, so a nullable record starts from a new instance
        // instead of being merged with the present one.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return node.IsNull || TryRead(node, underlying, site, null, out value);

        // Must come before the null check: null for an event list means a list without calls,
        // handled in ReadEventList, whereas the check below would put a null reference in the
        // field.
        if (typeof(EventListBase).IsAssignableFrom(type)) return ReadEventList(node, type, site, current, out value);

        if (node.IsNull)
        {
            // For reference types null is a valid value and clears the field: value is already
            // null, and true tells the caller to store it. Value types have no null, so they fail.
            if (!type.IsValueType) return true;
            return Fail(ContentErrors.BadValue, $"null is not a {Describe(type)}", site, node);
        }

        if (type == typeof(bool))
        {
            if (node.Kind != DataNodeKind.Bool) return Expected("true or false", site, node);
            value = node.Bool;
            return true;
        }
        if (type == typeof(string))
        {
            if (node.Kind != DataNodeKind.String) return Expected("a text in quotes", site, node);
            value = node.Text;
            return true;
        }
        if (type == typeof(char))
        {
            // One character means one UTF-16 unit, so a symbol stored as a surrogate pair has
            // length 2 and is refused.
            if (node.Kind != DataNodeKind.String || node.Text!.Length != 1) return Expected("a text of one character", site, node);
            value = node.Text[0];
            return true;
        }
        if (IsNumber(type)) return ReadNumber(node, type, site, out value);
        if (type.IsEnum) return ReadEnum(node, type, site, out value);
        // The engine's own value types from here on are tested before the general record branch.
        // They would pass IsRecord as structs, and then the short list form such as [1, 2] would
        // be refused because ReadRecord wants an object.
        if (type == typeof(Vector2))
        {
            if (!ReadFloats(node, ["x", "y"], 2, site, out var v)) return false;
            value = new Vector2(v[0], v[1]);
            return true;
        }
        if (type == typeof(Vector2Int))
        {
            if (!ReadFloats(node, ["x", "y"], 2, site, out var v)) return false;
            // The numbers arrive as floats, which hold whole numbers exactly only up to 2^24
            // (16777216). Larger magnitudes are refused because the float may already differ from
            // what was written. [3, 4] passes, and [3.5, 4] fails because truncating 3.5 gives 3.
            if (v.Any(f => f != MathF.Truncate(f) || MathF.Abs(f) > 1 << 24))
                return Fail(ContentErrors.BadValue, $"[{v[0].ToString(CultureInfo.InvariantCulture)}, {v[1].ToString(CultureInfo.InvariantCulture)}] are not whole numbers ({Describe(type)})", site, node);
            value = new Vector2Int((int)v[0], (int)v[1]);
            return true;
        }
        if (type == typeof(Vector3))
        {
            // Only two numbers are required, so [1, 2] is read as (1, 2, 0).
            if (!ReadFloats(node, ["x", "y", "z"], 2, site, out var v)) return false;
            value = new Vector3(v[0], v[1], v[2]);
            return true;
        }
        if (type == typeof(Color)) return ReadColor(node, site, out value);
        if (type == typeof(Rect))
        {
            if (!ReadFloats(node, ["x", "y", "width", "height"], 4, site, out var v)) return false;
            value = new Rect(v[0], v[1], v[2], v[3]);
            return true;
        }
        if (type == typeof(LayerMask)) return ReadLayerMask(node, site, out value);
        if (type == typeof(LocalizedString))
        {
            if (node.Kind != DataNodeKind.String) return Expected("a localisation term in quotes", site, node);
            value = new LocalizedString(node.Text!);
            return true;
        }
        // Only one-dimensional arrays are read; other ranks fall through to the unsupported type
        // report at the end. The items are gathered in a list first, because Array.CreateInstance
        // needs the final length.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var elementType = type.GetElementType()!;
            if (!ReadList(node, elementType, site, out var items)) return false;
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            value = array;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // A new list replaces the present one; elements are not merged with what the field
            // held before.
            if (!ReadList(node, type.GetGenericArguments()[0], site, out var items)) return false;
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            value = list;
            return true;
        }
        // A component interface can be filled in two ways. With "$type" in the object the value
        // describes a record to create, and without it the value is a reference to an existing
        // component. This test has to come before the record branch, since such interfaces also
        // satisfy IsRecordBase. Types derived from EngineObject are always references, with or
        // without the key.
        var typed = node.Kind == DataNodeKind.Object && node.Property(TypeKey) is not null;
        if (typeof(EngineObject).IsAssignableFrom(type) || (IsComponentInterface(type) && !typed)) return ReadReference(node, type, site, out value);
        if (IsRecord(type) || IsRecordBase(type)) return ReadRecord(node, type, site, current, out value);
        return Fail(ContentErrors.UnsupportedFieldType, $"fields of type {Describe(type)} cannot be set from content", site, node);
    }

    /// <summary>
    /// Fails only if the node is not a list. Bad elements are reported by TryRead and replaced by
    /// the element type's default so that indexes still match the file: [1, "x", 3] read as int
    /// gives 1, 0, 3. Elements get no current value, so records in lists are built from new
    /// instances.
    /// </summary>
    private bool ReadList(DataNode node, Type elementType, FieldSite site, out List<object?> items)
    {
        items = [];
        if (node.Kind != DataNodeKind.Array) return Expected($"a list [...] of {Describe(elementType)}", site, node);
        for (var i = 0; i < node.Items.Count; i++)
        {
            var ok = TryRead(node.Items[i], elementType, site.Index(i), null, out var item);
            items.Add(ok ? item : DefaultOf(elementType));
        }
        return true;
    }

    /// <summary>The key that names the kind of a record when the field's type has several (an abstract base, an interface).</summary>
    public const string TypeKey = "$type";

    /// <summary>
    /// Fills the present record or a new one, member by member. Once there is an instance the
    /// method returns true even if members fail, because ApplyField reports those on its own and
    /// leaves them at the value the instance already had.
    /// </summary>
    private bool ReadRecord(DataNode node, Type type, FieldSite site, object? current, out object? value)
    {
        value = null;
        if (node.Kind != DataNodeKind.Object) return Expected($"an object {{...}} with the fields of {Describe(type)}", site, node);
        var concrete = type;
        if (node[TypeKey] is { } typeNode)
        {
            if (typeNode.Kind != DataNodeKind.String) return Expected("a type name in quotes", site, typeNode);
            // The filter accepts only concrete records assignable to the field's type, so "$type"
            // cannot name an unrelated class, an abstract one or an EngineObject. When Resolve
            // finds nothing it supplies the error code and text for the report.
            var resolved = ContentTypes.Resolve(typeNode.Text!, t => type.IsAssignableFrom(t) && IsRecord(t), Describe(type), out var code, out var text);
            if (resolved is null) return Fail(code!, text!, site, typeNode);
            concrete = resolved;
        }
        else if (type.IsAbstract || type.IsInterface)
        {
            // An abstract base or interface cannot be instantiated, so the file has to name the
            // kind even if the field already holds a value.
            return Fail(ContentErrors.BadValue, $"{Describe(type)} comes in several kinds: name one with \"{TypeKey}\"", site, node);
        }
        object record;
        // The present instance is reused only if its type is exactly the wanted one. If "$type"
        // names another kind, a new instance is made and the members left out take that kind's own
        // defaults, not the old object's values.
        if (current is not null && current.GetType() == concrete) record = current;
        else
        {
            // nonPublic lets records keep their parameterless constructor private, matching the
            // check in IsRecord. A constructor that throws arrives wrapped in
            // TargetInvocationException, which is why the message is taken from the base
            // exception.
            try { record = Activator.CreateInstance(concrete, nonPublic: true)!; }
            catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                return Fail(ContentErrors.UnsupportedFieldType, $"{Describe(concrete)} cannot be created: {ex.GetBaseException().Message}", site, node);
            }
        }
        // "$type" only picks the class, so it is skipped here; otherwise ApplyField would look for
        // a field of that name. Members are applied in file order, so if a key is repeated the
        // later value is stored last.
        foreach (var p in node.Properties)
            if (p.Name != TypeKey) ApplyField(record, concrete, p, site);
        value = record;
        return true;
    }

    /// <summary>
    /// Types that can stand as a record's declared type but need "$type" to say which class to
    /// create. Delegates and types in System namespaces are shut out and so end as unsupported
    /// field types.
    /// </summary>
    private static bool IsRecordBase(Type t) =>
        (t.IsAbstract || t.IsInterface) && !typeof(Delegate).IsAssignableFrom(t) && !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal);

    // ---- numbers, enums, vectors ----

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    /// <summary>
    /// Parses the number's source text anew for the target type, with the invariant culture so that
    /// the decimal point does not depend on the machine's settings. Float and double have their own
    /// branches because their range is far wider than decimal's; the integer types share the
    /// decimal path, which covers the full range of long and ulong without rounding.
    /// </summary>
    private bool ReadNumber(DataNode node, Type type, FieldSite site, out object? value)
    {
        value = null;
        if (node.Kind != DataNodeKind.Number) return Expected($"a number ({Describe(type)})", site, node);
        var text = node.Text!;
        if (type == typeof(float))
        {
            // TryParse can succeed with infinity when the number is too large, so the finite check
            // is what turns 1e39 into an out of range report.
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                return Fail(ContentErrors.BadValue, $"{text} is out of range for a float", site, node);
            value = f;
            return true;
        }
        if (type == typeof(double))
        {
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
                return Fail(ContentErrors.BadValue, $"{text} is out of range for a double", site, node);
            value = d;
            return true;
        }
        if (!decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var m))
            return Fail(ContentErrors.BadValue, $"{text} is out of range for {Describe(type)}", site, node);
        if (type == typeof(decimal))
        {
            value = m;
            return true;
        }
        // Checked before converting because Convert.ChangeType would round a fraction silently.
        // The value counts, not the notation: 2.0 and 1e3 are accepted as 2 and 1000, while 2.5 is
        // refused.
        if (m != decimal.Truncate(m)) return Fail(ContentErrors.BadValue, $"{text} is not a whole number ({Describe(type)})", site, node);
        try
        {
            // The conversion checks the target's range, so 300 for a byte or -1 for a uint throws
            // OverflowException, which becomes a normal report below.
            value = Convert.ChangeType(m, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return Fail(ContentErrors.BadValue, $"{text} is out of range for {Describe(type)}", site, node);
        }
    }

    /// <summary>
    /// Gathers the names into parts first, so that one loop serves single values and flags. Only an
    /// enum marked with Flags may combine names, from a text such as "A, B" or "A|B" or from a
    /// list; a plain enum takes exactly one text. Numbers are refused in both cases.
    /// </summary>
    private bool ReadEnum(DataNode node, Type type, FieldSite site, out object? value)
    {
        value = null;
        var names = Enum.GetNames(type);
        var flags = type.IsDefined(typeof(FlagsAttribute));
        var parts = new List<DataNode>();
        if (node.Kind == DataNodeKind.String && flags)
        {
            // "A, B" names several flags; each part keeps the line of the text.
            foreach (var part in node.Text!.Split([',', '|'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                parts.Add(DataNode.String(part, node.Line, node.Column));
        }
        else if (node.Kind == DataNodeKind.String) parts.Add(node);
        else if (node.Kind == DataNodeKind.Array && flags) parts.AddRange(node.Items);
        else return Expected($"a name of {Describe(type)} in quotes ({string.Join(", ", names)})", site, node);

        long bits = 0;
        foreach (var part in parts)
        {
            // Names are compared exactly, including case, before Enum.Parse runs. Enum.Parse alone
            // would also accept numeric text such as "3", so this check is what limits content to
            // declared names.
            if (part.Kind != DataNodeKind.String || Array.IndexOf(names, part.Text) < 0)
            {
                var close = part.Kind == DataNodeKind.String ? Closest(part.Text!, names) : null;
                var hint = close is null ? "" : $"; did you mean '{close}'?";
                return Fail(ContentErrors.UnknownName, $"{part.Describe()} is not a {Describe(type)}: the names are {string.Join(", ", names)}{hint}", site, part);
            }
            var named = Enum.Parse(type, part.Text!);
            if (!flags)
            {
                // A plain enum has just one part, so the first valid name is the result; only
                // flags go on to collect bits.
                value = named;
                return true;
            }
            bits |= Convert.ToInt64(named, CultureInfo.InvariantCulture);
        }
        // Reached only for flags. With no parts, from an empty list or a blank text, bits is still
        // 0 and the result is the enum's zero value.
        value = Enum.ToObject(type, bits);
        return true;
    }

    /// <summary>
    /// Numbers from a list [a, b, ...] or an object {"x": a, ...}; at least <paramref name="required"/>
    /// of them, the rest 0.
    /// </summary>
    public bool ReadFloats(DataNode node, string[] names, int required, FieldSite site, out float[] values)
    {
        // One slot per name, starting at 0, so optional numbers that are left out come back as 0.
        // The array always has names.Length entries, and callers may index it without checking how
        // many numbers were given.
        values = new float[names.Length];
        var what = required == names.Length
            ? $"[{string.Join(", ", names)}]"
            : $"[{string.Join(", ", names.Take(required))}] or [{string.Join(", ", names)}]";
        if (node.Kind == DataNodeKind.Array)
        {
            // List items are matched to names by position, so both too few and too many are
            // refused. With four names and three required, lists of 3 or 4 numbers pass.
            if (node.Items.Count < required || node.Items.Count > names.Length) return Expected($"{(names.Length == required ? "" : "up to ")}{names.Length} numbers {what}", site, node);
            for (var i = 0; i < node.Items.Count; i++)
                if (!ReadFloat(node.Items[i], site, out values[i])) return false;
            return true;
        }
        if (node.Kind == DataNodeKind.Object)
        {
            var seen = 0;
            foreach (var p in node.Properties)
            {
                // In object form the key decides the slot, so the order in the file does not
                // matter. An unknown key fails the whole value and is reported at the key.
                var i = Array.IndexOf(names, p.Name);
                if (i < 0)
                {
                    _library.Report(ContentErrors.UnknownKey, $"'{p.Name}' is not one of {string.Join(", ", names)}", site, p.Line, p.Column);
                    return false;
                }
                if (!ReadFloat(p.Value, site, out values[i])) return false;
                seen = Math.Max(seen, i + 1);
            }
            if (seen < required) return Expected($"the numbers {string.Join(", ", names.Take(required))}", site, node);
            return true;
        }
        return Expected($"numbers {what}", site, node);
    }

    private bool ReadFloat(DataNode node, FieldSite site, out float value)
    {
        value = 0f;
        if (!ReadNumber(node, typeof(float), site, out var v)) return false;
        value = (float)v!;
        return true;
    }

    /// <summary>
    /// Reads a colour from hex text, a list or an object with r, g, b and a. The numbers are passed
    /// to Color as written, without a range check here.
    /// </summary>
    private bool ReadColor(DataNode node, FieldSite site, out object? value)
    {
        value = null;
        if (node.Kind == DataNodeKind.String)
        {
            var text = node.Text!;
            // The '#' is demanded here before the parser is asked, so hex digits without it are
            // refused whatever TryParseHex would accept.
            if (!text.StartsWith('#') || !Color.TryParseHex(text, out var hex))
                return Expected("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", site, node);
            value = hex;
            return true;
        }
        if (node.Kind is DataNodeKind.Array or DataNodeKind.Object)
        {
            if (!ReadFloats(node, ["r", "g", "b", "a"], 3, site, out var v)) return false;
            // ReadFloats fills a missing alpha with 0, which cannot be told from a written 0.
            // Checking whether it was given lets [1, 0, 0] become opaque with alpha 1, while [1,
            // 0, 0, 0] keeps its 0.
            var alphaGiven = node.Kind == DataNodeKind.Array ? node.Items.Count == 4 : node.Property("a") is not null;
            value = new Color(v[0], v[1], v[2], alphaGiven ? v[3] : 1f);
            return true;
        }
        return Expected("a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]", site, node);
    }

    /// <summary>
    /// A bare number is the mask's bits, but a number inside a list is a layer index, since list
    /// items go through ReadLayer. So 5 selects layers 0 and 2, while [5] selects layer 5 alone.
    /// </summary>
    private bool ReadLayerMask(DataNode node, FieldSite site, out object? value)
    {
        value = null;
        if (node.Kind == DataNodeKind.Number)
        {
            if (!ReadNumber(node, typeof(int), site, out var bits)) return false;
            value = new LayerMask((int)bits!);
            return true;
        }
        var parts = node.Kind switch
        {
            DataNodeKind.String => [node],
            DataNodeKind.Array => node.Items,
            _ => null,
        };
        if (parts is null) return Expected("a layer name, a list of layer names or the mask's number", site, node);
        var mask = 0;
        foreach (var part in parts)
        {
            if (!ReadLayer(part, site, out var layer)) return false;
            // Each layer sets its own bit, so layers 0 and 5 give 1 | 32 = 33 and a repeated layer
            // changes nothing. ReadLayer keeps numeric indexes within 0..31, the width of an int;
            // an empty list leaves the mask 0.
            mask |= 1 << layer;
        }
        value = new LayerMask(mask);
        return true;
    }

    /// <summary>A layer by index 0..31 or by name.</summary>
    public bool ReadLayer(DataNode node, FieldSite site, out int layer)
    {
        layer = 0;
        if (node.Kind == DataNodeKind.Number)
        {
            if (!ReadNumber(node, typeof(int), site, out var v)) return false;
            layer = (int)v!;
            if (layer is >= 0 and <= 31) return true;
            return Fail(ContentErrors.BadValue, $"layer {layer} is not in 0..31", site, node);
        }
        if (node.Kind != DataNodeKind.String) return Expected("a layer name or index", site, node);
        layer = Layers.IndexOf(node.Text!);
        if (layer >= 0) return true;
        // Layers without a name are left out, so the message lists only names that could be
        // written.
        var known = Enumerable.Range(0, 32).Select(Layers.NameOf).Where(n => n.Length > 0);
        return Fail(ContentErrors.UnknownName, $"there is no layer '{node.Text}': the layers are {string.Join(", ", known)}", site, node);
    }

    // ---- references and assets ----

    private static bool IsComponentInterface(Type t) =>
        t.IsInterface && !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal);

    /// <summary>Fields that hold scene objects or components (as opposed to assets) take paths of the file.</summary>
    private static bool IsObjectLike(Type t) =>
        t == typeof(SceneObject) || t == typeof(EngineObject) || typeof(Component).IsAssignableFrom(t) || IsComponentInterface(t);

    /// <summary>
    /// Splits references into two families. Sprites, sounds, mixer groups and other assets are
    /// loaded through the library by path. Scene objects and components are found in the file or in
    /// a template, then narrowed by Pick to what the field can hold. ReadStaticArgument also calls
    /// this directly for object arguments of event calls.
    /// </summary>
    public bool ReadReference(DataNode node, Type type, FieldSite site, out object? value)
    {
        value = null;
        if (type == typeof(Sprite)) return ReadSprite(node, site, out value);
        if (type == typeof(AudioClip))
        {
            if (node.Kind != DataNodeKind.String) return Expected("a sound file path in quotes", site, node);
            value = _library.LoadClip(node.Text!, site, node);
            return value is not null;
        }
        if (type == typeof(AudioMixerGroup)) return ReadMixerGroup(node, site, out value);
        if (!IsObjectLike(type))
        {
            // An asset may be written as plain text or as {"asset": "..."}; a missing or non-text
            // "asset" key gives null and so the same report as a wrong kind of value.
            var path = node.Kind == DataNodeKind.String ? node.Text : node.Kind == DataNodeKind.Object ? StringKey(node, "asset") : null;
            if (path is null) return Expected($"a resource path in quotes ({Describe(type)})", site, node);
            var asset = _library.LoadAsset(path, site, node);
            if (asset is null) return false;
            // The path alone does not say what kind of asset it leads to, so the loaded object is
            // checked against the field's type before it is handed on.
            if (!type.IsInstanceOfType(asset))
                return Fail(ContentErrors.WrongAssetType, $"'{path}' is a {Describe(asset.GetType())}, not a {Describe(type)}", site, node);
            value = asset;
            return true;
        }

        SceneObject? target;
        string? componentName = null;
        // Tracks the node that names the component, so that a report from Pick points at the
        // "component" value if there is one and at the whole reference otherwise.
        DataNode componentNode = node;
        if (node.Kind == DataNodeKind.String)
        {
            var text = node.Text!;
            // Text may name a component after '#': "Hall/Door#Lock" is split into the path
            // "Hall/Door" and the component "Lock". Without '#' the component is chosen by the
            // field's type.
            var hash = text.IndexOf('#');
            if (hash >= 0)
            {
                componentName = text[(hash + 1)..].Trim();
                text = text[..hash];
            }
            target = ResolvePath(text, node, site);
            if (target is null) return false;
        }
        else if (node.Kind == DataNodeKind.Object)
        {
            // Keys are checked before anything is resolved, so a misspelt key is reported itself
            // and not as a missing reference.
            foreach (var p in node.Properties)
                if (p.Name is not ("ref" or "template" or "asset" or "component"))
                {
                    _library.Report(ContentErrors.UnknownKey, $"'{p.Name}' is not a key of a reference (ref, template, component)", site, p.Line, p.Column);
                    return false;
                }
            if (node["component"] is { } cn)
            {
                if (cn.Kind != DataNodeKind.String) return Expected("a component type name in quotes", site, cn);
                componentName = cn.Text;
                componentNode = cn;
            }
            // The order decides when several keys are given: "ref" is used before "template", and
            // "template" before "asset". An "asset" together with "component" matches no branch
            // and is reported as a malformed reference.
            if (node["ref"] is { } refNode)
            {
                if (refNode.Kind != DataNodeKind.String) return Expected("an object path in quotes", site, refNode);
                target = ResolvePath(refNode.Text!, refNode, site);
            }
            else if (node["template"] is { } templateNode)
            {
                if (templateNode.Kind != DataNodeKind.String) return Expected("a template path in quotes", site, templateNode);
                target = _library.LoadTemplate(templateNode.Text!, site, templateNode, forCopy: false);
            }
            else if (node["asset"] is { } assetNode && componentName is null)
            {
                if (assetNode.Kind != DataNodeKind.String) return Expected("an asset path in quotes", site, assetNode);
                var asset = _library.LoadAny(assetNode.Text!, site, assetNode);
                if (asset is null) return false;
                if (!type.IsInstanceOfType(asset))
                    return Fail(ContentErrors.WrongAssetType, $"'{assetNode.Text}' is a {Describe(asset.GetType())}, not a {Describe(type)}", site, assetNode);
                value = asset;
                return true;
            }
            else return Expected("a reference {\"ref\": \"Path/To/Object\"} or {\"template\": \"resource/path\"}", site, node);
            // A null target comes from ResolvePath or LoadTemplate, which were given the node and
            // site, so no further report is made here.
            if (target is null) return false;
        }
        else return Expected($"an object path in quotes ({Describe(type)})", site, node);

        return Pick(target, type, componentName, site, componentNode, out value);
    }

    /// <summary>A group of a mixer asset, written "mixer/path#group" (the first group matching the name).</summary>
    private bool ReadMixerGroup(DataNode node, FieldSite site, out object? value)
    {
        value = null;
        // The pattern captures the position of '#' inside the condition. A value of -1 means there
        // is no '#', and 0 means nothing stands before it, so both are refused; "audio/main#Music"
        // splits into "audio/main" and "Music".
        if (node.Kind != DataNodeKind.String || node.Text!.IndexOf('#') is var hash && hash <= 0)
            return Expected("a mixer group as \"mixer/path#group\"", site, node);
        var path = node.Text[..hash];
        var groupName = node.Text[(hash + 1)..].Trim();
        var asset = _library.LoadAsset(path, site, node);
        if (asset is null) return false;
        if (asset is not AudioMixer mixer)
            return Fail(ContentErrors.WrongAssetType, $"'{path}' is a {Describe(asset.GetType())}, not a {Describe(typeof(AudioMixer))}", site, node);
        var groups = mixer.FindMatchingGroups(groupName);
        if (groups.Length == 0)
            return Fail(ContentErrors.DanglingReference, $"mixer '{path}' has no group '{groupName}'", site, node);
        value = groups[0];
        return true;
    }

    /// <summary>
    /// Wraps the scope's lookup so that a failure is always reported with its cause: a data asset
    /// without objects, a blank path, or a path that leads nowhere. Relative paths start from the
    /// site's owner, which is why their message also names the object they were followed from.
    /// </summary>
    private SceneObject? ResolvePath(string path, DataNode node, FieldSite site)
    {
        if (!_scope.HasObjects)
        {
            Fail(ContentErrors.DanglingReference, $"'{path}': a data asset has no objects to point at", site, node);
            return null;
        }
        if (path.Trim().Length == 0)
        {
            Fail(ContentErrors.DanglingReference, "the object path is empty", site, node);
            return null;
        }
        var found = _scope.Resolve(path, site.Owner);
        if (found is not null) return found;
        var why = FileScope.IsRelative(path.Trim()) ? $"no object at '{path}' from '{site.ObjectPath}'" : $"no object '{path}' in this file";
        Fail(ContentErrors.DanglingReference, why, site, node);
        return null;
    }

    /// <summary>The object, or its component of the declared (or named) type.</summary>
    private bool Pick(SceneObject target, Type type, string? componentName, FieldSite site, DataNode node, out object? value)
    {
        value = null;
        var path = ObjectLabel(target);
        if (componentName is not null)
        {
            // A field typed as SceneObject could not store a component, so naming one is reported
            // as a bad value before the component type is even looked up.
            if (type == typeof(SceneObject))
                return Fail(ContentErrors.BadValue, $"a {Describe(type)} field takes an object, not its component '{componentName}'", site, node);
            var named = ResolveComponentType(componentName, site, node);
            if (named is null) return false;
            // Both tests are needed: the component must be of the kind the file names and also fit
            // the field. The first match in component order wins.
            foreach (var c in target.Components)
                if (named.IsInstanceOfType(c) && type.IsInstanceOfType(c)) { value = c; return true; }
            // If the named type already fits the field, naming it is enough; otherwise the message
            // adds the field's type, because the object may well have the named component, only
            // not one that fits.
            var what = type == typeof(EngineObject) || type.IsAssignableFrom(named) ? Describe(named) : $"{Describe(named)} that is a {Describe(type)}";
            return Fail(ContentErrors.MissingComponent, $"'{path}' has no {what}", site, node);
        }
        // Without a component name, a field typed as the base EngineObject receives the object
        // itself, never one of its components.
        if (type == typeof(SceneObject) || type == typeof(EngineObject))
        {
            value = target;
            return true;
        }
        var component = target.GetComponent(type);
        if (component is not null)
        {
            value = component;
            return true;
        }
        return Fail(ContentErrors.MissingComponent, $"'{path}' has no {Describe(type)}", site, node);
    }

    /// <summary>
    /// Builds the path shown in messages by walking from the object up to its root, then reversing
    /// the names: Lock, Door, Hall becomes "Hall/Door/Lock".
    /// </summary>
    private static string ObjectLabel(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Accepts component classes and non-System interfaces, so a component can be asked for by what
    /// it implements. Returns null after reporting, with the code and text that Resolve supplied.
    /// </summary>
    public Type? ResolveComponentType(string name, FieldSite site, DataNode node)
    {
        var type = ContentTypes.Resolve(name, t => typeof(Component).IsAssignableFrom(t) || IsComponentInterface(t), "component", out var code, out var text);
        if (type is null) Fail(code!, text!, site, node);
        return type;
    }

    /// <summary>
    /// Takes a path alone or an object with options. Options left out stay null on their way to
    /// LoadSprite, which keeps "not given" apart from a written value such as a pivot of [0, 0].
    /// </summary>
    private bool ReadSprite(DataNode node, FieldSite site, out object? value)
    {
        value = null;
        if (node.Kind == DataNodeKind.String)
        {
            value = _library.LoadSprite(node.Text!, null, null, null, site, node);
            return value is not null;
        }
        if (node.Kind != DataNodeKind.Object) return Expected("an image path in quotes, or {\"path\": ..., \"pixelsPerUnit\": ..., \"pivot\": [x, y]}", site, node);
        string? path = null;
        float? ppu = null;
        Vector2? pivot = null;
        Rect? region = null;
        foreach (var p in node.Properties)
        {
            switch (p.Name)
            {
                case "path":
                    if (p.Value.Kind != DataNodeKind.String) return Expected("an image path in quotes", site, p.Value);
                    path = p.Value.Text;
                    break;
                case "pixelsPerUnit":
                    if (!ReadFloat(p.Value, site, out var f)) return false;
                    if (f <= 0f) return Fail(ContentErrors.BadValue, "pixelsPerUnit must be above 0", site, p.Value);
                    ppu = f;
                    break;
                case "pivot":
                    if (!ReadFloats(p.Value, ["x", "y"], 2, site, out var pv)) return false;
                    pivot = new Vector2(pv[0], pv[1]);
                    break;
                case "region":
                    if (!ReadFloats(p.Value, ["x", "y", "width", "height"], 4, site, out var rv)) return false;
                    region = new Rect(rv[0], rv[1], rv[2], rv[3]);
                    break;
                default:
                    _library.Report(ContentErrors.UnknownKey, $"'{p.Name}' is not a sprite key (path, pixelsPerUnit, pivot, region)", site, p.Line, p.Column);
                    return false;
            }
        }
        // Checked after the loop because keys may come in any order, so "path" can stand last.
        if (path is null) return Expected("a sprite with a \"path\"", site, node);
        value = _library.LoadSprite(path, ppu, pivot, region, site, node);
        return value is not null;
    }

    // ---- event lists ----

    private static readonly string[] CallKeys = ["target", "component", "method", "arg", "argType", "pass"];

    /// <summary>
    /// Keeps the present list object if it has exactly the declared type, but replaces its
    /// persistent calls. Unlike an ordinary list, a bad call is dropped without a placeholder, so
    /// the calls kept may have lower positions than in the file.
    /// </summary>
    private bool ReadEventList(DataNode node, Type type, FieldSite site, object? current, out object? value)
    {
        var list = current as EventListBase;
        if (list is null || list.GetType() != type)
        {
            try { list = (EventListBase)Activator.CreateInstance(type)!; }
            catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                value = null;
                return Fail(ContentErrors.UnsupportedFieldType, $"{Describe(type)} cannot be created", site, node);
            }
        }
        value = list;
        // Without this the calls from the file would be added after those the field already held,
        // such as a template's. It also makes null and [] mean the same: no persistent calls.
        list.persistent.Clear();
        if (node.IsNull) return true;
        if (node.Kind != DataNodeKind.Array)
        {
            value = null;
            return Expected("a list of calls [{\"target\": ..., \"method\": ...}]", site, node);
        }
        for (var i = 0; i < node.Items.Count; i++)
        {
            var call = ReadCall(node.Items[i], list, site.Index(i));
            if (call is null) continue;
            list.AddPersistentCall(call);
            // The site uses the index in the file, not the position in the list, so later messages
            // point at the right entry even when earlier calls were dropped.
            _library.Sites?.Note(call, "", site.Index(i), node.Items[i].Line, node.Items[i].Column);
        }
        return true;
    }

    /// <summary>
    /// Builds one call in stages: keys, target and method, component, argument, then a trial
    /// validation. The first problem is reported and ends the call with null, so a call that is
    /// only half valid never reaches the event list.
    /// </summary>
    private PersistentCall? ReadCall(DataNode node, EventListBase list, FieldSite site)
    {
        if (node.Kind != DataNodeKind.Object)
        {
            Fail(ContentErrors.BadEventCall, "a call is an object {\"target\": ..., \"method\": ...}", site, node);
            return null;
        }
        foreach (var p in node.Properties)
            if (Array.IndexOf(CallKeys, p.Name) < 0)
            {
                _library.Report(ContentErrors.UnknownKey, $"'{p.Name}' is not a key of a call ({string.Join(", ", CallKeys)})", site, p.Line, p.Column);
                return null;
            }
        var targetNode = node["target"];
        var methodNode = node["method"];
        if (targetNode is null || targetNode.Kind != DataNodeKind.String)
        {
            // Points at the offending value if there is one and at the whole call if the key is
            // missing, since an absent key has no position of its own.
            Fail(ContentErrors.BadEventCall, "the call needs a \"target\": the path of an object", site, targetNode ?? node);
            return null;
        }
        if (methodNode is null || methodNode.Kind != DataNodeKind.String || methodNode.Text!.Length == 0)
        {
            Fail(ContentErrors.BadEventCall, "the call needs a \"method\": the name of the method to call", site, methodNode ?? node);
            return null;
        }

        var targetPath = targetNode.Text!;
        string? componentName = null;
        var componentNode = targetNode;
        var hash = targetPath.IndexOf('#');
        if (hash >= 0)
        {
            componentName = targetPath[(hash + 1)..].Trim();
            targetPath = targetPath[..hash];
        }
        if (node["component"] is { } cn)
        {
            if (cn.Kind != DataNodeKind.String)
            {
                Expected("a component type name in quotes", site, cn);
                return null;
            }
            // An explicit "component" key wins over a name given after '#' in the target, and
            // reports about it then point at the key's value.
            componentName = cn.Text;
            componentNode = cn;
        }
        var obj = ResolvePath(targetPath, targetNode, site);
        if (obj is null) return null;
        EngineObject target = obj;
        if (componentName is not null)
        {
            // Passing EngineObject as the type lets Pick accept whatever component the name
            // matches; whether it has the wanted method is left to the validation at the end.
            if (!Pick(obj, typeof(EngineObject), componentName, site, componentNode, out var c)) return null;
            target = (EngineObject)c!;
        }

        var method = methodNode.Text!;
        var call = new PersistentCall { Target = target, MethodName = method, Mode = EventArgumentMode.None };
        var passNode = node["pass"];
        var argNode = node["arg"];
        var argTypeNode = node["argType"];
        if (passNode is not null)
        {
            if (passNode.Kind != DataNodeKind.Bool)
            {
                Expected("true or false", site, passNode);
                return null;
            }
            // A written "pass": false has the same effect as leaving the key out, so it may stand
            // beside an "arg".
            if (passNode.Bool)
            {
                if (argNode is not null)
                {
                    Fail(ContentErrors.BadEventCall, "a call either passes the event's argument or gives its own \"arg\", not both", site, passNode);
                    return null;
                }
                if (list.ArgumentType is null)
                {
                    Fail(ContentErrors.BadEventCall, "this event has no argument to pass", site, passNode);
                    return null;
                }
                // Dynamic mode stands for the event's own argument, which is why an event without
                // an argument type was refused just above.
                call.Mode = EventArgumentMode.Dynamic;
            }
        }
        if (argNode is not null)
        {
            if (!ReadStaticArgument(argNode, argTypeNode, target, method, site, out var mode, out var arg)) return null;
            call.Mode = mode;
            call.StaticArgument = arg;
        }
        else if (argTypeNode is not null)
        {
            Fail(ContentErrors.BadEventCall, "\"argType\" belongs with an \"arg\"", site, argTypeNode);
            return null;
        }

        // Checked on a list of its own so the report lands on this call's line.
        var probe = (EventListBase)Activator.CreateInstance(list.GetType())!;
        // The trial list has the same type as the real one, so the call is validated for the same
        // kind of event. Being new, it should report on this call alone.
        probe.AddPersistentCall(call);
        var problems = probe.Validate().ToList();
        if (problems.Count > 0)
        {
            Fail(ContentErrors.UnknownMethod, string.Join("; ", problems), site, methodNode);
            return null;
        }
        return call;
    }

    /// <summary>
    /// Settles the argument's mode first, then reads the value to suit it. An explicit "argType"
    /// decides outright; otherwise the node's kind and the parameter types of the matching methods
    /// do.
    /// </summary>
    private bool ReadStaticArgument(DataNode argNode, DataNode? argTypeNode, EngineObject target, string method, FieldSite site, out EventArgumentMode mode, out object? arg)
    {
        mode = EventArgumentMode.None;
        arg = null;
        var parameterTypes = OneArgumentTypes(target.GetType(), method);
        if (argTypeNode is not null)
        {
            if (argTypeNode.Kind != DataNodeKind.String) return Expected("one of bool, int, float, string, object", site, argTypeNode);
            // None serves as the mark for an unknown name here, and the check below turns it into
            // a report.
            mode = argTypeNode.Text switch
            {
                "bool" => EventArgumentMode.Bool,
                "int" => EventArgumentMode.Int,
                "float" => EventArgumentMode.Float,
                "string" => EventArgumentMode.String,
                "object" => EventArgumentMode.Object,
                _ => EventArgumentMode.None,
            };
            if (mode == EventArgumentMode.None)
                return Fail(ContentErrors.UnknownName, $"'{argTypeNode.Text}' is not an argument type: bool, int, float, string or object", site, argTypeNode);
        }
        else
        {
            // If only one of float and int is among the parameter types, that one decides, so 3
            // for a float method is read as Float. With both or neither, the notation decides: 3
            // is Int and 3.5 is Float. Text becomes String unless there is no string parameter and
            // some parameter takes an EngineObject, in which case it is read as a path.
            mode = argNode.Kind switch
            {
                DataNodeKind.Bool => EventArgumentMode.Bool,
                DataNodeKind.Number => parameterTypes.Contains(typeof(float)) && !parameterTypes.Contains(typeof(int)) ? EventArgumentMode.Float
                    : parameterTypes.Contains(typeof(int)) && !parameterTypes.Contains(typeof(float)) ? EventArgumentMode.Int
                    : argNode.IsIntegerLiteral ? EventArgumentMode.Int : EventArgumentMode.Float,
                DataNodeKind.String => parameterTypes.Contains(typeof(string)) || !parameterTypes.Any(t => typeof(EngineObject).IsAssignableFrom(t))
                    ? EventArgumentMode.String : EventArgumentMode.Object,
                _ => EventArgumentMode.Object,
            };
        }
        var argSite = site.Member("arg");
        switch (mode)
        {
            case EventArgumentMode.Bool:
                return TryRead(argNode, typeof(bool), argSite, null, out arg);
            case EventArgumentMode.Int:
                return TryRead(argNode, typeof(int), argSite, null, out arg);
            case EventArgumentMode.Float:
                return TryRead(argNode, typeof(float), argSite, null, out arg);
            case EventArgumentMode.String:
                return TryRead(argNode, typeof(string), argSite, null, out arg);
            default:
                // Null is allowed for an object argument and leaves arg null, with the mode still
                // Object.
                if (argNode.IsNull) return true;
                // The first parameter type that can hold a reference steers the lookup, so a path
                // can lead straight to a component. Without one, EngineObject is used and a plain
                // path gives the object itself.
                var declared = parameterTypes.FirstOrDefault(t => typeof(EngineObject).IsAssignableFrom(t) || IsComponentInterface(t)) ?? typeof(EngineObject);
                return ReadReference(argNode, declared, argSite, out arg);
        }
    }

    /// <summary>Parameter types of the public one-argument methods (and writable properties) of that name.</summary>
    private static List<Type> OneArgumentTypes(Type type, string name)
    {
        // Overloads each add their type, so the list may hold several types or be empty; callers
        // use it only to guess a mode and a reference type, not to prove that the method exists.
        var list = new List<Type>();
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.Name == name && m.GetParameters() is { Length: 1 } ps) list.Add(ps[0].ParameterType);
        if (type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { CanWrite: true } prop) list.Add(prop.PropertyType);
        return list;
    }

    // ---- helpers ----

    private static string? StringKey(DataNode node, string key) => node[key] is { Kind: DataNodeKind.String } v ? v.Text : null;

    /// <summary>
    /// A concrete type that can be created and filled field by field: a struct, or a class with a
    /// parameterless constructor of any visibility. EngineObjects are kept out because they are
    /// referenced, not built inline, and System types because they are not content data.
    /// </summary>
    private static bool IsRecord(Type t) =>
        !t.IsAbstract && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t) && !t.IsPointer && !typeof(EngineObject).IsAssignableFrom(t)
        && !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal)
        && (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);

    private static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    /// <summary>
    /// Writes a type as it would look in source, for use in messages. Arrays and generics recurse
    /// into their parts, so a list of int arrays reads "List&lt;int[]&gt;".
    /// </summary>
    public static string Describe(Type t)
    {
        if (t == typeof(int)) return "int";
        if (t == typeof(float)) return "float";
        if (t == typeof(double)) return "double";
        if (t == typeof(long)) return "long";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "string";
        if (t.IsArray) return Describe(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            var name = ContentTypes.DisplayName(t);
            // Reflection names of generic types end in a backtick and a count, as in List`1; that
            // ending is cut before the arguments are written out.
            var tick = name.IndexOf('`');
            if (tick >= 0) name = name[..tick];
            return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>";
        }
        return ContentTypes.DisplayName(t);
    }

    /// <summary>
    /// Shorthand for the commonest mistake, a value of the wrong shape. Like Fail it always returns
    /// false, so a reader can report and leave in a single return statement.
    /// </summary>
    private bool Expected(string what, FieldSite site, DataNode node) =>
        Fail(ContentErrors.BadValue, $"expected {what}, found {node.Describe()}", site, node);

    /// <summary>
    /// Reports at the node's line and column. Readers with an out value must have set it before
    /// returning through here, which is why they assign null or a default first.
    /// </summary>
    private bool Fail(string code, string text, FieldSite site, DataNode node)
    {
        _library.Report(code, text, site, node.Line, node.Column);
        return false;
    }
}
