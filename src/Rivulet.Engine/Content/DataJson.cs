using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rivulet.Engine.Content;

/// <summary>
/// Options for plain data files (catalogues, rigs): exact names, public fields included, enums by
/// name, colours as "#RRGGBB(AA)", vectors as [x, y(, z)], and unknown keys refused so a typo is an
/// error rather than a silent default.
/// </summary>
internal static class DataJson
{
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false), new ColorConverter(), new Vector2Converter(), new Vector3Converter() },
    };

    /// <summary>The message of a <see cref="JsonException"/> without the path and position it appends (we print those ourselves).</summary>
    public static string Message(JsonException e)
    {
        var text = e.Message;
        foreach (var marker in new[] { " Path: ", " LineNumber: ", " | LineNumber: " })
        {
            int at = text.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0) text = text[..at];
        }
        return text.Trim();
    }

    /// <summary>"line L, position P: " for an error, from the exception or, for a duplicate key (which
    /// System.Text.Json reports without a place), from a scan of <paramref name="text"/>.</summary>
    public static string Where(JsonException e, string text)
    {
        if (e.LineNumber is { } line) return $"line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}: ";
        return FindDuplicateKey(text) is { } at ? $"line {at.Line}, position {at.Position}: " : "";
    }

    private static (int Line, int Position)? FindDuplicateKey(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var open = new Stack<HashSet<string>?>(); // one set per object, null for arrays
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: open.Push(new HashSet<string>(StringComparer.Ordinal)); break;
                    case JsonTokenType.StartArray: open.Push(null); break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray: open.Pop(); break;
                    case JsonTokenType.PropertyName when open.Peek() is { } keys && !keys.Add(reader.GetString()!):
                        int offset = (int)reader.TokenStartIndex;
                        int lineStart = Array.LastIndexOf(bytes, (byte)'\n', Math.Max(offset - 1, 0)) + 1;
                        int line = 1;
                        for (int i = 0; i < lineStart; i++) if (bytes[i] == '\n') line++;
                        return (line, offset - lineStart + 1);
                }
            }
        }
        catch (JsonException) { }
        return null;
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
            => reader.TokenType == JsonTokenType.String && reader.GetString() is ['#', ..] s && Color.TryParseHex(s, out var c)
                ? c : throw new JsonException("expected a colour \"#RRGGBB\" or \"#RRGGBBAA\".");

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var n = ReadNumbers(ref reader, 2, "[x, y]");
            return new Vector2(n.X, n.Y);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray(); writer.WriteNumberValue(value.X); writer.WriteNumberValue(value.Y); writer.WriteEndArray();
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
            => ReadNumbers(ref reader, 3, "[x, y] or [x, y, z]");

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray(); writer.WriteNumberValue(value.X); writer.WriteNumberValue(value.Y); writer.WriteNumberValue(value.Z); writer.WriteEndArray();
        }
    }

    /// <summary>Reads [x, y] (and [x, y, z] when <paramref name="max"/> is 3).</summary>
    private static Vector3 ReadNumbers(ref Utf8JsonReader reader, int max, string shape)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected {shape}.");
        Span<float> n = stackalloc float[3];
        int count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || count == max) throw new JsonException($"expected {shape}.");
            n[count++] = reader.GetSingle();
        }
        if (count < 2) throw new JsonException($"expected {shape}.");
        return new Vector3(n[0], n[1], n[2]);
    }
}
