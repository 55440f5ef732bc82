using System.Buffers;
using System.Collections;
using System.Reflection;
using MessagePack;

namespace Rivulet.Game.Records;

/// <summary>
/// Reads a saved record field by field, in the same format MessagePack writes it (each object an array by
/// key). A field whose stored value does not fit its type (a bool stored as 0, coins stored as 1.5 or as a
/// number past an int, a list stored as a number) takes its fallback alone and is named in the damage
/// list; every other field is kept. A nil inside a list of objects becomes a fresh, empty entry, so the
/// owner's own checks mend it in place. Only a file that is not a record at all (not an array, cut short)
/// throws.
/// </summary>
internal static class RecordReader
{
    private sealed record Member(int Key, string Name, Type Type, Func<object, object?> Get, Action<object, object?> Set);

    private static readonly Dictionary<Type, Member?[]> Members = new();

    /// <summary>
    /// Reads a <typeparamref name="T"/>; a damaged field falls back to its value in <paramref name="fallback"/>
    /// (the class's own default when none is given). Each damaged field is added to <paramref name="damage"/>.
    /// </summary>
    public static T Read<T>(ReadOnlyMemory<byte> bytes, MessagePackSerializerOptions options, List<string> damage, T? fallback = null)
        where T : class, new()
    {
        var reader = new MessagePackReader(bytes);
        if (bytes.IsEmpty) throw new MessagePackSerializationException("the file is empty");
        try
        {
            if (reader.NextMessagePackType != MessagePackType.Array)
                throw new MessagePackSerializationException($"the file holds a {reader.NextMessagePackType}, not a record");
            return (T)ReadObject(ref reader, typeof(T), fallback, typeof(T).Name, options, damage);
        }
        catch (Exception e) when (e is not MessagePackSerializationException and not OutOfMemoryException)
        {
            // Lengths that run past the end or below zero, and the like: the file's structure is broken.
            throw new MessagePackSerializationException($"the record's structure is broken ({e.Message})", e);
        }
    }

    private static object ReadObject(ref MessagePackReader reader, Type type, object? fallback, string path,
        MessagePackSerializerOptions options, List<string> damage)
    {
        var members = MembersOf(type);
        var result = Activator.CreateInstance(type)!;
        int count = reader.ReadArrayHeader();
        for (int i = 0; i < count; i++)
        {
            var raw = reader.ReadRaw(); // a record cut short throws here: the file is not readable
            var member = i < members.Length ? members[i] : null;
            if (member == null) continue; // a key of a later version, or a retired one
            var fallbackValue = member.Get(fallback ?? result);
            member.Set(result, ReadValue(raw, member.Type, fallbackValue, $"{path}.{member.Name}", options, damage));
        }
        return result;
    }

    private static object? ReadValue(ReadOnlySequence<byte> raw, Type type, object? fallback, string path,
        MessagePackSerializerOptions options, List<string> damage)
    {
        var reader = new MessagePackReader(raw);
        if (IsRecordType(type))
        {
            if (reader.TryReadNil()) return null;
            if (reader.NextMessagePackType == MessagePackType.Array) return ReadObject(ref reader, type, null, path, options, damage);
            return Damaged(path, $"a {reader.NextMessagePackType} where an object belongs", fallback, damage);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (reader.TryReadNil()) return null;
            if (reader.NextMessagePackType != MessagePackType.Array)
                return Damaged(path, $"a {reader.NextMessagePackType} where a list belongs", fallback, damage);
            var itemType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            int count = reader.ReadArrayHeader();
            for (int i = 0; i < count; i++)
            {
                var item = reader.ReadRaw();
                var itemPath = $"{path}[{i}]";
                object? value;
                if (IsRecordType(itemType) && new MessagePackReader(item).TryReadNil())
                    value = Damaged(itemPath, "nil where an entry belongs", Activator.CreateInstance(itemType), damage);
                else
                    value = ReadValue(item, itemType, itemType.IsValueType ? Activator.CreateInstance(itemType) : null, itemPath, options, damage);
                list.Add(value);
            }
            return list;
        }
        try { return MessagePackSerializer.Deserialize(type, raw, options); }
        catch (MessagePackSerializationException e)
        {
            var why = (e.InnerException ?? e).Message;
            return Damaged(path, why, fallback, damage);
        }
    }

    private static object? Damaged(string path, string why, object? fallback, List<string> damage)
    {
        damage.Add($"{path}: {why}; set to {Describe(fallback)}");
        return fallback;
    }

    private static string Describe(object? value) => value switch
    {
        null => "nothing",
        string s => $"'{s}'",
        IList l => $"a list of {l.Count}",
        _ when IsRecordType(value.GetType()) => "a fresh entry",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static bool IsRecordType(Type type) => type.IsClass && type.GetCustomAttribute<MessagePackObjectAttribute>() != null;

    /// <summary>The keyed fields and properties of a record type, indexed by key (gaps are null).</summary>
    private static Member?[] MembersOf(Type type)
    {
        lock (Members)
        {
            if (Members.TryGetValue(type, out var known)) return known;
            var found = new List<Member>();
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (f.GetCustomAttribute<KeyAttribute>() is { IntKey: { } key })
                    found.Add(new Member(key, f.Name, f.FieldType, f.GetValue, f.SetValue));
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.GetCustomAttribute<KeyAttribute>() is { IntKey: { } key } && p.CanWrite)
                    found.Add(new Member(key, p.Name, p.PropertyType, p.GetValue, p.SetValue));
            var byKey = new Member?[found.Count == 0 ? 0 : found.Max(m => m.Key) + 1];
            foreach (var m in found) byKey[m.Key] = m;
            Members[type] = byKey;
            return byKey;
        }
    }
}
