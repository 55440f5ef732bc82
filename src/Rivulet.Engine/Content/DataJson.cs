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

    // Colours and vectors read as every content file writes them (ContentValues).
    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using var doc = JsonDocument.ParseValue(ref reader);
            return ContentValues.TryColor(doc.RootElement, out var c) ? c : throw new JsonException($"expected {ContentValues.ColorShape}.");
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using var doc = JsonDocument.ParseValue(ref reader);
            return ContentValues.TryVector2(doc.RootElement, out var v) ? v : throw new JsonException($"expected {ContentValues.Vector2Shape}.");
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray(); writer.WriteNumberValue(value.X); writer.WriteNumberValue(value.Y); writer.WriteEndArray();
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using var doc = JsonDocument.ParseValue(ref reader);
            return ContentValues.TryVector3(doc.RootElement, out var v) ? v : throw new JsonException($"expected {ContentValues.Vector3Shape}.");
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray(); writer.WriteNumberValue(value.X); writer.WriteNumberValue(value.Y); writer.WriteNumberValue(value.Z); writer.WriteEndArray();
        }
    }
}
