/*
 * Fills scene objects' components with the values a level file gives them as JSON. BindComponents
 * picks a component by type name and passes it to BindMembers, which looks up each key in the
 * type's MemberTable, lets Convert build the value, checks the declared limits and then sets the
 * member. Convert and BindMembers call each other for nested data, lengthening the field path on
 * the way down so Fail can name the exact place. References and event targets are looked up in the
 * name table given to the constructor. ObjectName has to be set before an object's values are
 * read, since Fail takes it from there.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Rivulet.Engine.Content;

/// <summary>
/// Sets component fields from a level file's JSON values. Runs once every object of the file exists,
/// so references and event targets can point anywhere in the file. Every failure is a
/// <see cref="ContentException"/> naming the object and the field path ("Tank.points[2]").
/// </summary>
internal sealed class FieldBinder(Dictionary<string, List<SceneObject>> names)
{
    /// <summary>The object whose values are being read; errors name it.</summary>
    public string? ObjectName { get; set; }

    // ---- components and data ---------------------------------------------------------------
    /// <summary>Binds <c>"fields": { "Tank": { ... }, "Rigidbody2D": { ... } }</c> onto the object's components.</summary>
    public void BindComponents(SceneObject obj, JsonElement fields)
    {
        // An explicit null means the same as an empty object: the components keep the values they
        // already have.
        if (fields.ValueKind == JsonValueKind.Null) return;
        if (fields.ValueKind != JsonValueKind.Object)
            throw Fail("fields", $"expected an object of component names, got {Raw(fields)}");
        foreach (var entry in fields.EnumerateObject())
        {
            // The key may be the component's own type name or that of a base class. Two keys can
            // therefore reach the same component, and the later one overwrites the members both of
            // them set.
            var component = FindComponent(obj, entry.Name)
                ?? throw Fail(entry.Name, $"this object has no {entry.Name} component (it has {ComponentList(obj)})");
            BindMembers(component, component.GetType(), entry.Value, entry.Name);
        }
    }

    /// <summary>
    /// Writes into the target in place, so members the file doesn't mention keep their values.
    /// Members are set one by one in file order: when one fails, those before it stay set, and the
    /// exception ends the binding of this object. Serves components as well as the nested data
    /// objects that Convert creates.
    /// </summary>
    private void BindMembers(object target, Type type, JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Object)
            throw Fail(path, $"expected an object with the fields of {type.Name}, got {Raw(value)}");
        var table = MemberTable.Of(type);
        foreach (var entry in value.EnumerateObject())
        {
            var field = path + "." + entry.Name;
            if (!table.TryGet(entry.Name, out var member)) throw Fail(field, table.UnknownMessage(entry.Name));
            // An event the prefab already made keeps its run-time listeners; only the file's calls are replaced.
            var existing = IsEvent(member.Type) ? member.Get(target) : null;
            // The order matters: conversion settles the type, the limits are checked on the
            // converted value, and only then does the setter run, so a property setter never sees
            // a value outside its declared limits.
            var converted = Convert(entry.Value, member.Type, field, existing);
            CheckLimits(member, converted, field, entry.Value);
            try { member.Set(target, converted); }
            catch (Exception e)
            {
                // A setter called through reflection has its own exception wrapped in a
                // TargetInvocationException, whose message says nothing useful. The inner one
                // holds the reason the file's writer needs to read.
                var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                throw Fail(field, $"{type.Name} refused the value {Raw(entry.Value)}: {inner.Message}");
            }
        }
    }

    /// <summary>What the member's declaration allows: not null when it is declared so (nor its entries), its
    /// count, and its range for a number, each part of a vector, or each number of a list.</summary>
    private void CheckLimits(BindableMember member, object? value, string field, JsonElement raw)
    {
        if (value == null)
        {
            if (member.NeverNull) throw Fail(field, "must be given: null is not allowed here");
            return;
        }
        // Arrays and List<T> both arrive here as IList. The count applies to the list and the
        // range to each entry: with a range of 0 to 1, [0.5, 3] fails at "[1]".
        if (value is IList list)
        {
            if (member.Count is { } count && !count.Contains(list.Count))
                throw Fail(field, $"has {list.Count} entries; it may have {count.Min} to {count.Max}");
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] == null && member.ElementNeverNull) throw Fail($"{field}[{i}]", "must be given: null is not allowed here");
                // Passes the entry's own JSON where there is one, so the message quotes the bad
                // entry instead of the whole list.
                if (member.Range is { } each) CheckRange(list[i], each, $"{field}[{i}]", raw.ValueKind == JsonValueKind.Array && i < raw.GetArrayLength() ? raw[i] : raw);
            }
            return;
        }
        // On a string, the count attribute limits the number of UTF-16 characters.
        if (member.Count is { } length && value is string text && !length.Contains(text.Length))
            throw Fail(field, $"has {text.Length} characters; it may have {length.Min} to {length.Max}");
        if (member.Range is { } range) CheckRange(value, range, field, raw);
    }

    /// <summary>A number (or each part of a vector) the member limits must lie in its range.</summary>
    private void CheckRange(object? value, ContentRangeAttribute range, string field, JsonElement raw)
    {
        // Whole numbers widen to double for the comparison, and both ends of the range are
        // allowed. Values of other types pass, and so does a null entry in a list that may hold
        // nulls.
        bool ok = value switch
        {
            int i => range.Contains(i),
            long l => range.Contains(l),
            float f => range.Contains(f),
            double d => range.Contains(d),
            Vector2 v => range.Contains(v.X) && range.Contains(v.Y),
            Vector3 v => range.Contains(v.X) && range.Contains(v.Y),
            _ => true,
        };
        if (!ok) throw Fail(field, $"{Raw(raw)} is out of range: it must be from {range}");
    }

    /// <summary>
    /// Makes two passes so that an exact type name wins over a base name, whatever the order of the
    /// components. Within a pass the first live match is taken. The walk up the base types stops
    /// before Component, because that name would match every component. Returns null when nothing
    /// fits, and the callers turn that into an error with their own field path.
    /// </summary>
    private static Component? FindComponent(SceneObject obj, string typeName)
    {
        foreach (var c in obj.Components)
            if (!c.IsDestroyed && c.GetType().Name == typeName) return c;
        // "Collider2D" finds a CircleCollider2D: the base name is what a designer often thinks of.
        foreach (var c in obj.Components)
            for (var t = c.GetType().BaseType; t != null && t != typeof(Component); t = t.BaseType)
                if (!c.IsDestroyed && t.Name == typeName) return c;
        return null;
    }

    private static string ComponentList(SceneObject obj)
    {
        // Lists only live components, the same ones a lookup can find, so an error never suggests
        // a name that would fail again.
        var live = obj.Components.Where(c => !c.IsDestroyed).Select(c => c.GetType().Name).ToList();
        return live.Count == 0 ? "none" : string.Join(", ", live);
    }

    // ---- values ----------------------------------------------------------------------------
    /// <summary>Converts <paramref name="v"/> to <paramref name="type"/>; <paramref name="existing"/> is an event to bind into.</summary>
    public object? Convert(JsonElement v, Type type, string field, object? existing = null)
    {
        // Unwraps int? and the like: null stays null, and anything else is converted as the inner
        // type. A boxed int? is just a boxed int, so the result needs no wrapping.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return v.ValueKind == JsonValueKind.Null ? null : Convert(v, inner, field);
        if (type == typeof(int)) return (int)Whole(v, field, int.MinValue, int.MaxValue);
        if (type == typeof(long)) return Whole(v, field, long.MinValue, long.MaxValue);
        if (type == typeof(float))
        {
            // Reads as double first, because a number such as 1e39 is a valid double but becomes
            // infinity as a float. The finite check refuses it here, before it can reach a
            // component.
            var d = Number(v, field);
            var f = (float)d;
            if (!float.IsFinite(f)) throw Fail(field, $"the number {Raw(v)} is too large");
            return f;
        }
        if (type == typeof(double)) return Number(v, field);
        if (type == typeof(bool))
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(field, $"expected true or false, got {Raw(v)}"),
            };
        if (type == typeof(string))
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => null,
                _ => throw Fail(field, $"expected a string, got {Raw(v)}"),
            };
        if (type == typeof(Color))
            return ContentValues.TryColor(v, out var color) ? color : throw Fail(field, $"expected {ContentValues.ColorShape}, got {Raw(v)}");
        if (type == typeof(Vector2))
            return ContentValues.TryVector2(v, out var v2) ? v2 : throw Fail(field, $"expected {ContentValues.Vector2Shape}, got {Raw(v)}");
        if (type == typeof(Vector3))
            return ContentValues.TryVector3(v, out var v3) ? v3 : throw Fail(field, $"expected {ContentValues.Vector3Shape}, got {Raw(v)}");
        if (type.IsEnum) return EnumValue(v, type, field);
        // For references, null is a valid value that clears the field. ResolveObject itself
        // refuses null, so it has to be caught before the call.
        if (type == typeof(SceneObject)) return v.ValueKind == JsonValueKind.Null ? null : ResolveObject(v, field);
        if (type == typeof(Transform)) return v.ValueKind == JsonValueKind.Null ? null : ResolveObject(v, field).Transform;
        if (typeof(Component).IsAssignableFrom(type)) return v.ValueKind == JsonValueKind.Null ? null : ResolveComponent(v, type, field);
        if (IsEvent(type))
        {
            // BindMembers passes in the event the member already holds, if any. Events inside
            // lists get a new instance, since nothing is passed for them. ArgumentType goes along
            // because it decides which method overloads a call may use. A JSON null gives an empty
            // list of calls.
            var evt = (IFileBoundEvent)(existing ?? Activator.CreateInstance(type)!);
            evt.BindPersistentCalls(ResolveCalls(v, field, evt.ArgumentType));
            return evt;
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            var elem = type.GetElementType()!;
            // ListLength also checks that the value is an array, so it has to run before
            // EnumerateArray, which throws its own exception on other kinds.
            var array = Array.CreateInstance(elem, ListLength(v, field));
            int i = 0;
            foreach (var item in v.EnumerateArray()) { array.SetValue(Convert(item, elem, $"{field}[{i}]"), i); i++; }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            var elem = type.GetGenericArguments()[0];
            // The constructor argument is only the capacity. The list starts empty and Add fills
            // it in file order.
            var list = (IList)Activator.CreateInstance(type, ListLength(v, field))!;
            int i = 0;
            foreach (var item in v.EnumerateArray()) list.Add(Convert(item, elem, $"{field}[{i++}]"));
            return list;
        }
        // Comes last, after the types with a JSON form of their own. Otherwise a Vector2 or a
        // Color, being a struct, would be read as an object with named fields.
        if (IsPlainData(type))
        {
            // Null is fine for a class but not for a struct. A struct goes on to BindMembers,
            // which reports that it expected an object.
            if (v.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
            if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) == null)
                throw Fail(field, $"{type.Name} needs a public constructor without parameters to be set from a file");
            // Always a new instance, so nested data is replaced and not merged: fields the file
            // leaves out get the type's defaults, not what the member held before.
            var data = Activator.CreateInstance(type)!; // a struct is boxed, bound, and unboxed by the setter
            BindMembers(data, type, v, field);
            return data;
        }
        throw Fail(field, $"a field of type {type.Name} cannot be set from a file");
    }

    /// <summary>
    /// Matches SceneEvent itself and any SceneEvent&lt;T&gt;, but not classes derived from them.
    /// </summary>
    private static bool IsEvent(Type type)
        => type == typeof(SceneEvent) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(SceneEvent<>));

    /// <summary>
    /// Decides which types may be filled member by member. Excluding IEnumerable means a dictionary
    /// or other collection gets the "cannot be set from a file" error instead of having its
    /// internals bound.
    /// </summary>
    private static bool IsPlainData(Type type)
        => !type.IsAbstract && !type.IsInterface && !type.IsPointer && !type.IsByRefLike && !type.ContainsGenericParameters
           && !type.IsPrimitive && type != typeof(object) && type != typeof(decimal)
           && !typeof(Delegate).IsAssignableFrom(type) && !typeof(IEnumerable).IsAssignableFrom(type)
           && !typeof(MemberInfo).IsAssignableFrom(type) && type != typeof(Scene);

    private long Whole(JsonElement v, string field, long min, long max)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Fail(field, $"expected a whole number, got {Raw(v)}");
        // Succeeds only for numbers written as plain integers. 3.0 and 1e3 fail to parse here and
        // go on as doubles, where they count as whole, while 2.5 is refused. For an int field
        // 3000000000 parses but lies above the maximum, so it falls through to the range error
        // below.
        if (v.TryGetInt64(out var l) && l >= min && l <= max) return l;
        var d = v.GetDouble();
        if (d != Math.Floor(d)) throw Fail(field, $"expected a whole number, got {Raw(v)}");
        if (d < min || d > max) throw Fail(field, $"the number {Raw(v)} is out of range");
        return (long)d;
    }

    private double Number(JsonElement v, string field)
        => v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw Fail(field, $"expected a number, got {Raw(v)}");

    /// <summary>An array of <paramref name="min"/>..<paramref name="max"/> numbers (a position or a scale).</summary>
    public float[] Numbers(JsonElement v, string field, int min, int max, string shape)
        => ContentValues.TryNumbers(v, min, max, out var n) ? n : throw Fail(field, $"expected {shape}, got {Raw(v)}");

    private int ListLength(JsonElement v, string field)
        => v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : throw Fail(field, $"expected a list [ ... ], got {Raw(v)}");

    private object EnumValue(JsonElement v, Type type, string field)
    {
        var names = Enum.GetNames(type);
        if (v.ValueKind == JsonValueKind.String)
        {
            var text = v.GetString()!;
            // Flags combine as "A, B"; plain enums take exactly one name. Numbers are refused: they hide typos.
            var parts = type.IsDefined(typeof(FlagsAttribute)) ? text.Split(',', StringSplitOptions.TrimEntries) : [text];
            // Names must match exactly, including case. For a plain enum the whole text is one
            // part, so "A, B" matches no name and is refused, although Enum.Parse alone would
            // accept it.
            if (parts.All(p => names.Contains(p, StringComparer.Ordinal)))
                return Enum.Parse(type, string.Join(", ", parts), ignoreCase: false);
        }
        throw Fail(field, $"expected one of {string.Join(", ", names)}, got {Raw(v)}");
    }

    // ---- references ------------------------------------------------------------------------
    public SceneObject ResolveObject(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.String)
            throw Fail(field, $"expected the name of an object in this file, got {Raw(v)}");
        var name = v.GetString()!;
        if (!names.TryGetValue(name, out var found)) throw Fail(field, $"no object named '{name}' in this file");
        // Duplicate names are allowed in a file as long as nothing refers to them. Only a
        // reference makes them an error, because picking one would be a guess.
        if (found.Count > 1)
            throw Fail(field, $"{found.Count} objects in this file are named '{name}'; an object that is referred to needs a unique name");
        return found[0];
    }

    private Component ResolveComponent(JsonElement v, Type type, string field)
    {
        var obj = ResolveObject(v, field);
        // Accepts derived types, so a field of a base component type takes the first live
        // component that fits, in the object's component order.
        foreach (var c in obj.Components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        throw Fail(field, $"object '{obj.Name}' has no {type.Name} component (it has {ComponentList(obj)})");
    }

    // ---- events ----------------------------------------------------------------------------
    private static readonly HashSet<string> callKeys = ["object", "method", "component", "arg"];

    /// <summary>
    /// A single call may be written without the list brackets. Its field path then has no index,
    /// while calls in a list are reported as "[0]", "[1]" and so on.
    /// </summary>
    private List<ResolvedCall> ResolveCalls(JsonElement v, string field, Type? eventArgument)
    {
        var calls = new List<ResolvedCall>();
        switch (v.ValueKind)
        {
            case JsonValueKind.Null: break;
            case JsonValueKind.Object: calls.Add(ResolveCall(v, field, eventArgument)); break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in v.EnumerateArray()) calls.Add(ResolveCall(item, $"{field}[{i++}]", eventArgument));
                break;
            default:
                throw Fail(field, $"expected a call {{ \"object\": ..., \"method\": ... }} or a list of them, got {Raw(v)}");
        }
        return calls;
    }

    private ResolvedCall ResolveCall(JsonElement v, string field, Type? eventArgument)
    {
        if (v.ValueKind != JsonValueKind.Object)
            throw Fail(field, $"expected a call {{ \"object\": ..., \"method\": ... }}, got {Raw(v)}");
        // Checked before anything is resolved, so a mistyped "arg" is reported and doesn't quietly
        // become a call without an argument.
        foreach (var p in v.EnumerateObject())
            if (!callKeys.Contains(p.Name)) throw Fail($"{field}.{p.Name}", "unknown key; a call has \"object\", \"method\" and optionally \"component\" and \"arg\"");
        if (!v.TryGetProperty("object", out var objectValue)) throw Fail(field, "the call names no \"object\"");
        var obj = ResolveObject(objectValue, field + ".object");
        if (!v.TryGetProperty("method", out var methodValue) || methodValue.ValueKind != JsonValueKind.String)
            throw Fail(field + ".method", "expected the name of a method");
        var method = methodValue.GetString()!;
        bool hasArg = v.TryGetProperty("arg", out var arg);
        if (hasArg && arg.ValueKind is not (JsonValueKind.Number or JsonValueKind.String or JsonValueKind.True or JsonValueKind.False))
            throw Fail(field + ".arg", $"expected a number, true/false or a string, got {Raw(arg)}");

        // The order of this list is the order of preference: components first, as the object holds
        // them, then the object itself. Naming a component narrows the search to that one.
        var targets = new List<object>();
        if (v.TryGetProperty("component", out var componentValue))
        {
            if (componentValue.ValueKind != JsonValueKind.String) throw Fail(field + ".component", $"expected a component name, got {Raw(componentValue)}");
            var componentName = componentValue.GetString()!;
            targets.Add(FindComponent(obj, componentName)
                ?? throw Fail(field + ".component", $"object '{obj.Name}' has no {componentName} component (it has {ComponentList(obj)})"));
        }
        else
        {
            foreach (var c in obj.Components) if (!c.IsDestroyed) targets.Add(c);
            targets.Add(obj); // SetActive and friends
        }

        // Collects every method of that name, including the ones rejected below, so the final
        // error can show what was found.
        var seen = new List<string>();
        // Only a fallback until all targets have been searched. For an event carrying a float, a
        // Play(float) on the second component wins over a Play() on the first.
        ResolvedCall? withoutParameter = null;
        foreach (var target in targets)
            foreach (var m in PublicMethods(target.GetType(), method))
            {
                seen.Add(Signature(m));
                var ps = m.GetParameters();
                if (m.ReturnType != typeof(void) || ps.Any(p => p.ParameterType.IsByRef)) continue;
                // With a fixed argument, only one-parameter methods count and the first that
                // accepts the value is taken. Without one, the parameter type must equal the
                // event's type exactly, since ResolvedCall.ToAction<T> makes an Action<T> straight
                // from the method. HasArgument = false on a one-parameter method is what tells it
                // to do so.
                if (hasArg)
                {
                    if (ps.Length == 1 && TryArgument(arg, ps[0].ParameterType, out var value)) return new ResolvedCall(target, m, true, value);
                }
                else if (ps.Length == 1 && eventArgument != null && ps[0].ParameterType == eventArgument)
                    return new ResolvedCall(target, m, false, null); // passes the event's value on: preferred
                else if (ps.Length == 0)
                    withoutParameter ??= new ResolvedCall(target, m, false, null);
            }
        if (withoutParameter is { } call) return call;

        var needs = hasArg ? $"one parameter that accepts {Raw(arg)}"
                  : eventArgument != null ? $"no parameter or one {eventArgument.Name}"
                  : "no parameter";
        // Separates a wrong name from a wrong signature, since the two are corrected in different
        // places.
        if (seen.Count == 0)
            throw Fail(field + ".method", $"object '{obj.Name}' has no public method '{method}' (its components: {ComponentList(obj)})");
        throw Fail(field + ".method", $"'{method}' on '{obj.Name}' must be public, return nothing and take {needs}; found {string.Join(", ", seen)}");
    }

    private bool TryArgument(JsonElement arg, Type type, out object? value)
    {
        value = null;
        // Sorts by JSON kind before converting. Without this, Convert would read a string meant as
        // text as an object's name for a SceneObject parameter, or as a colour for a Color
        // parameter.
        bool fits = arg.ValueKind switch
        {
            JsonValueKind.Number => type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double),
            JsonValueKind.True or JsonValueKind.False => type == typeof(bool),
            JsonValueKind.String => type == typeof(string) || type.IsEnum,
            _ => false,
        };
        if (!fits) return false;
        // The field path is empty because the error is thrown away; only whether the conversion
        // worked counts.
        try { value = Convert(arg, type, ""); return true; }
        catch (ContentException) { return false; } // e.g. 2.5 for an int parameter: another overload may fit
    }

    /// <summary>
    /// Static, so all binders share it, and concurrent, so they may run on different threads. What
    /// it holds depends only on the type and the name, so entries never go stale.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo[]> methodCache = new();

    /// <summary>
    /// Includes inherited methods. Methods with two or more parameters are dropped here, so one of
    /// those is reported as missing, not as having the wrong signature.
    /// </summary>
    private static MethodInfo[] PublicMethods(Type type, string name)
        => methodCache.GetOrAdd((type, name), static key => key.Item1
            .GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == key.Item2 && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
            .ToArray());

    /// <summary>
    /// Shows the declaring type, which for an inherited method is the base class and not the
    /// component's own type.
    /// </summary>
    private static string Signature(MethodInfo m)
        => $"{m.DeclaringType?.Name}.{m.Name}({string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name))})";

    // ---- errors ----------------------------------------------------------------------------
    public ContentException Fail(string field, string message) => new(ObjectName, field, message);

    /// <summary>The JSON as written, shortened for messages.</summary>
    public static string Raw(JsonElement v)
    {
        // Up to 40 characters are shown whole. Longer text is cut to 37 plus "...", which makes 40
        // again. Line breaks become spaces so that a value spread over several lines stays on one
        // line in the message.
        var text = v.GetRawText();
        if (text.Length > 40) text = text[..37] + "...";
        return text.ReplaceLineEndings(" ");
    }
}
