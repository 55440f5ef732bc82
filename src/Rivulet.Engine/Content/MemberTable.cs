using System.Collections.Concurrent;
using System.Reflection;

namespace Rivulet.Engine.Content;

/// <summary>A member a file may set: a public field, a public settable property or a [SerializeField] field.</summary>
internal sealed class BindableMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public BindableMember(FieldInfo field, NullabilityInfo nullability) : this(field, field.FieldType, nullability) => this.field = field;
    public BindableMember(PropertyInfo property, NullabilityInfo nullability) : this(property, property.PropertyType, nullability) => this.property = property;

    private BindableMember(MemberInfo member, Type type, NullabilityInfo nullability)
    {
        Type = type;
        Range = member.GetCustomAttribute<ContentRangeAttribute>();
        Count = member.GetCustomAttribute<ContentCountAttribute>();
        NeverNull = !type.IsValueType && nullability.ReadState == NullabilityState.NotNull && nullability.WriteState != NullabilityState.Nullable;
        var element = nullability.ElementType ?? (nullability.GenericTypeArguments.Length > 0 ? nullability.GenericTypeArguments[^1] : null);
        ElementNeverNull = element is { ReadState: NullabilityState.NotNull } && !element.Type.IsValueType;
    }

    public Type Type { get; }
    /// <summary>The values a file may give it, if limited (each entry's, for a list of numbers).</summary>
    public ContentRangeAttribute? Range { get; }
    /// <summary>How many entries a file may give it, if limited.</summary>
    public ContentCountAttribute? Count { get; }
    /// <summary>Declared as never null: a file may not set it to null.</summary>
    public bool NeverNull { get; }
    /// <summary>Its entries (a list's, an array's) are declared as never null.</summary>
    public bool ElementNeverNull { get; }

    /// <summary>The current value, or null when it cannot be read (a property without a public getter).</summary>
    public object? Get(object target)
        => field != null ? field.GetValue(target) : property!.GetGetMethod() != null ? property.GetValue(target) : null;

    public void Set(object target, object? value)
    {
        if (field != null) field.SetValue(target, value); else property!.SetValue(target, value);
    }
}

/// <summary>The members of one type that a file may set, looked up once per type.</summary>
internal sealed class MemberTable
{
    private static readonly ConcurrentDictionary<Type, MemberTable> cache = new();

    private readonly Dictionary<string, BindableMember> members = new(StringComparer.Ordinal);
    // Members that exist but may not be set, with the reason: turns "no such field" into advice.
    private readonly Dictionary<string, string> refused = new(StringComparer.Ordinal);
    private readonly Type type;

    public static MemberTable Of(Type type) => cache.GetOrAdd(type, static t => new MemberTable(t));

    private MemberTable(Type type)
    {
        this.type = type;
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var nullability = new NullabilityInfoContext();
        // Most derived first, so a member that hides an inherited one wins.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(declared))
            {
                if (f.Name.Contains('<')) continue; // compiler-generated backing field
#pragma warning disable SYSLIB0050 // [NonSerialized] marks engine state, never data
                bool notSerialized = (f.Attributes & FieldAttributes.NotSerialized) != 0;
#pragma warning restore SYSLIB0050
                bool marked = f.IsDefined(typeof(SerializeFieldAttribute), true);
                if (notSerialized) Refuse(f.Name, $"'{f.Name}' is engine state ([NonSerialized])");
                else if (!f.IsPublic && !marked) Refuse(f.Name, $"'{f.Name}' is not public; mark it [SerializeField] to set it from a file");
                else if (f.IsInitOnly) Refuse(f.Name, $"'{f.Name}' is read-only");
                else if (!members.ContainsKey(f.Name)) members.Add(f.Name, new BindableMember(f, nullability.Create(f)));
            }
            foreach (var p in t.GetProperties(declared))
            {
                if (p.GetIndexParameters().Length > 0) continue;
                if (p.GetSetMethod(false) != null) { if (!members.ContainsKey(p.Name)) members.Add(p.Name, new BindableMember(p, nullability.Create(p))); }
                else if (p.GetGetMethod(false) != null) Refuse(p.Name, $"'{p.Name}' has no public setter");
            }
        }
    }

    private void Refuse(string name, string reason)
    {
        if (!members.ContainsKey(name)) refused.TryAdd(name, reason);
    }

    public bool TryGet(string name, out BindableMember member) => members.TryGetValue(name, out member!);

    public string UnknownMessage(string name)
    {
        var text = $"{type.Name} has no field '{name}'";
        // A private "radius" behind a public "Radius" is a wrong case, not a missing attribute.
        foreach (var known in members.Keys)
            if (string.Equals(known, name, StringComparison.OrdinalIgnoreCase)) return $"{text} (names are case-sensitive: did you mean '{known}'?)";
        if (refused.TryGetValue(name, out var reason)) return $"{text} that a file may set: {reason}";
        return text;
    }
}
