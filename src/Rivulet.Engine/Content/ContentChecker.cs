using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Serialization;

namespace Rivulet.Engine.Content;

/// <summary>
/// Checks a plain data file once it is read: every number within its <see cref="ContentRangeAttribute"/>
/// (and finite), every list within its <see cref="ContentCountAttribute"/>, nothing null that the code
/// declares as never null, then each object's own <see cref="ICheckedContent"/>. A problem inside an entry of a
/// <see cref="RefusedAloneAttribute"/> list or table refuses that entry alone; any other refuses the file.
/// </summary>
internal sealed class ContentChecker
{
    private const int MaxDepth = 32;
    private readonly string file;
    private readonly List<ContentError> refused = new();

    private ContentChecker(string file) => this.file = file;

    /// <summary>
    /// The problem that refuses the whole file, or null; <paramref name="refused"/> gets the entries refused alone
    /// (already taken out of <paramref name="data"/>).
    /// </summary>
    public static ContentError? Check(object data, string file, out List<ContentError> refused)
    {
        var checker = new ContentChecker(file);
        var problems = new List<ContentError>();
        checker.VisitObject(data, null, "", problems, 0);
        refused = checker.refused;
        // A problem at the top of a file that names itself ("Name": "fish") is that object's.
        return problems.Count == 0 ? null : problems[0] is { Object: null } top && NameOf(data) is { } name ? top with { Object = name } : problems[0];
    }

    // ---- objects -----------------------------------------------------------------------------
    /// <summary>Checks the members of <paramref name="value"/>; <paramref name="obj"/> names it in errors, <paramref name="prefix"/>
    /// is the field path from that object down to this value ("" at the object itself).</summary>
    private void VisitObject(object value, string? obj, string prefix, List<ContentError> problems, int depth)
    {
        if (depth > MaxDepth) return;
        int before = problems.Count;
        foreach (var m in DataMembers.Of(value.GetType()))
            VisitMember(m, m.Get(value), obj, Join(prefix, m.Name), problems, depth);
        // Its own checks assume every member is within range (no division by a zero spacing).
        if (problems.Count == before && value is ICheckedContent checkedContent)
            foreach (var p in checkedContent.FindProblems())
                problems.Add(new ContentError(file, obj, Join(prefix, p.Field), p.Message));
    }

    private void VisitMember(DataMember m, object? v, string? obj, string field, List<ContentError> problems, int depth)
    {
        if (v == null)
        {
            if (m.NeverNull) problems.Add(new ContentError(file, obj, field, "must be given: null is not allowed here"));
            return;
        }
        if (!CheckNumber(v, m.Range, out var why)) { problems.Add(new ContentError(file, obj, field, why)); return; }
        if (m.Count is { } count && CountOf(v) is { } n && !count.Contains(n))
        {
            var unit = v is string ? "characters" : "entries";
            problems.Add(new ContentError(file, obj, field, $"has {n} {unit}; it may have {count.Min} to {count.Max}"));
            return;
        }
        foreach (var mr in m.MemberRanges)
        {
            var inner = DataMembers.Of(v.GetType()).FirstOrDefault(x => x.Name == mr.Member)
                ?? throw new InvalidOperationException($"{m.Name}: {v.GetType().Name} has no member '{mr.Member}' to limit");
            if (!CheckNumber(inner.Get(v), mr.Range, out why)) problems.Add(new ContentError(file, obj, Join(field, mr.Member), why));
        }
        var each = new Entries(m.ElementNeverNull, m.RefusedAlone, m.Range);
        switch (v)
        {
            case string or Color or Vector2 or Vector3: return;
            case IDictionary dict: VisitTable(dict, each, obj, field, problems, depth + 1); return;
            case IList list: VisitList(list, each, obj, field, problems, depth + 1); return;
        }
        // An object the file's top level holds is named as one ("Fallback").
        if (IsData(v.GetType())) VisitObject(v, obj ?? field, obj == null ? "" : field, problems, depth + 1);
    }

    /// <summary>What holds for each entry of a list or table: never null, refused alone, the range of its numbers.</summary>
    private readonly record struct Entries(bool NeverNull, bool RefusedAlone, ContentRangeAttribute? Range);

    /// <summary>Checks one entry; an entry that is an object of its own is named as one.</summary>
    private void VisitEntry(object? item, bool isObject, Entries each, string? entryObj, string? obj, string at, List<ContentError> sink, int depth)
    {
        if (item == null)
        {
            if (each.NeverNull) sink.Add(new ContentError(file, isObject ? entryObj : obj, isObject ? null : at, "must be given: null is not allowed here"));
            return;
        }
        if (!CheckNumber(item, each.Range, out var why)) { sink.Add(new ContentError(file, obj, at, why)); return; }
        switch (item)
        {
            case IDictionary dict: VisitTable(dict, new Entries(true, false, null), obj, at, sink, depth + 1); return;
            case IList list: VisitList(list, new Entries(true, false, null), obj, at, sink, depth + 1); return;
        }
        if (isObject) VisitObject(item, entryObj, "", sink, depth + 1);
    }

    // ---- lists and tables --------------------------------------------------------------------
    private void VisitList(IList list, Entries each, string? obj, string field, List<ContentError> problems, int depth)
    {
        var element = ElementOf(list.GetType());
        bool isObject = element != null && IsData(element);
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            string at = $"{field}[{i}]";
            // "Templates[1] (Heavy Water)": the entry's place, and its name when it has one.
            string entryObj = Join(obj, at) + (item != null && NameOf(item) is { } name ? $" ({name})" : "");
            var sink = each.RefusedAlone ? new List<ContentError>() : problems;
            VisitEntry(item, isObject, each, entryObj, obj, at, sink, depth);
            if (each.RefusedAlone && sink.Count > 0)
            {
                if (element is not { IsValueType: false })
                    throw new InvalidOperationException($"{field}: an entry refused alone leaves null in its place, so the list must hold a nullable reference type");
                list[i] = null;
                refused.Add(sink[0]);
            }
        }
    }

    private void VisitTable(IDictionary dict, Entries each, string? obj, string field, List<ContentError> problems, int depth)
    {
        var element = ElementOf(dict.GetType());
        bool isObject = element != null && IsData(element);
        var drop = new List<object>();
        foreach (DictionaryEntry e in dict)
        {
            string at = $"{field}.{e.Key}";
            var sink = each.RefusedAlone ? new List<ContentError>() : problems;
            VisitEntry(e.Value, isObject, each, Join(obj, at), obj, at, sink, depth);
            if (each.RefusedAlone && sink.Count > 0) { drop.Add(e.Key); refused.Add(sink[0]); }
        }
        foreach (var key in drop) dict.Remove(key);
    }

    /// <summary>The type of the entries of a list, an array or a table.</summary>
    private static Type? ElementOf(Type t)
        => t.IsArray ? t.GetElementType() : t.IsGenericType ? t.GetGenericArguments()[^1] : null;

    // ---- values ------------------------------------------------------------------------------
    /// <summary>Every number must be finite; one with a range must lie in it (each part of a vector; a Vector3's
    /// depth is not limited, as levels write [x, y] for it).</summary>
    private static bool CheckNumber(object? v, ContentRangeAttribute? range, out string why)
    {
        why = "";
        (double[] Parts, int Limited) n = v switch
        {
            int i => ([i], 1),
            long l => ([l], 1),
            float f => ([f], 1),
            double d => ([d], 1),
            Vector2 p => ([p.X, p.Y], 2),
            Vector3 p => ([p.X, p.Y, p.Z], 2),
            _ => ([], 0),
        };
        for (int k = 0; k < n.Parts.Length; k++)
        {
            if (!double.IsFinite(n.Parts[k])) { why = "must be a finite number"; return false; }
            if (range != null && k < n.Limited && !range.Contains(n.Parts[k]))
            {
                why = $"{Shown(v!)} is out of range: it must be from {range}";
                return false;
            }
        }
        return true;
    }

    private static string Shown(object v) => v switch
    {
        float f => f.ToString("0.#########", System.Globalization.CultureInfo.InvariantCulture),
        double d => d.ToString("0.#########", System.Globalization.CultureInfo.InvariantCulture),
        Vector2 p => FormattableString.Invariant($"[{p.X}, {p.Y}]"),
        Vector3 p => FormattableString.Invariant($"[{p.X}, {p.Y}, {p.Z}]"),
        _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    private static int? CountOf(object v) => v switch { ICollection c => c.Count, string s => s.Length, _ => null };

    private static string Join(string? a, string b) => string.IsNullOrEmpty(a) ? b : b.Length == 0 ? a : a + "." + b;

    /// <summary>The name an object gives itself (a "Name" string member), if any.</summary>
    private static string? NameOf(object o)
        => DataMembers.Of(o.GetType()).FirstOrDefault(m => m.Name == "Name")?.Get(o) is string { Length: > 0 } s ? s : null;

    /// <summary>The project's own data types: catalogues, templates, rigs (not the runtime's).</summary>
    internal static bool IsData(Type t)
        => !t.IsPrimitive && !t.IsEnum && t != typeof(string) && t.Assembly.GetName().Name?.StartsWith("Rivulet", StringComparison.Ordinal) == true
           && t != typeof(Color);
}

/// <summary>A member of a data type as the file reader fills it, with its limits.</summary>
internal sealed class DataMember
{
    private readonly Func<object, object?> get;

    public DataMember(MemberInfo member, Type type, Func<object, object?> get, NullabilityInfo nullability)
    {
        Name = member.Name;
        this.get = get;
        Range = member.GetCustomAttribute<ContentRangeAttribute>();
        Count = member.GetCustomAttribute<ContentCountAttribute>();
        MemberRanges = member.GetCustomAttributes<ContentMemberRangeAttribute>().ToArray();
        RefusedAlone = member.IsDefined(typeof(RefusedAloneAttribute));
        NeverNull = !type.IsValueType && nullability.ReadState == NullabilityState.NotNull;
        var element = nullability.ElementType
                      ?? (nullability.GenericTypeArguments.Length > 0 ? nullability.GenericTypeArguments[^1] : null);
        ElementNeverNull = element is { ReadState: NullabilityState.NotNull } && !element.Type.IsValueType;
    }

    public string Name { get; }
    public ContentRangeAttribute? Range { get; }
    public ContentCountAttribute? Count { get; }
    public ContentMemberRangeAttribute[] MemberRanges { get; }
    public bool RefusedAlone { get; }
    /// <summary>Declared as never null (nullable annotations on).</summary>
    public bool NeverNull { get; }
    /// <summary>The entries of this list or table are declared as never null.</summary>
    public bool ElementNeverNull { get; }

    public object? Get(object target) => get(target);
}

/// <summary>The members of a data type that a file fills: public fields and readable public properties.</summary>
internal static class DataMembers
{
    private static readonly ConcurrentDictionary<Type, DataMember[]> cache = new();

    public static DataMember[] Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var nullability = new NullabilityInfoContext();
        var list = new List<DataMember>();
        foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.GetIndexParameters().Length > 0 || p.GetGetMethod() == null || p.IsDefined(typeof(JsonIgnoreAttribute))) continue;
            list.Add(new DataMember(p, p.PropertyType, p.GetValue, nullability.Create(p)));
        }
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsDefined(typeof(JsonIgnoreAttribute))) continue;
            list.Add(new DataMember(f, f.FieldType, f.GetValue, nullability.Create(f)));
        }
        return list.ToArray();
    });
}
