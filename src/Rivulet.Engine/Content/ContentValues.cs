using System.Numerics;
using System.Text.Json;

namespace Rivulet.Engine.Content;

/// <summary>
/// How every content file writes colours and vectors, whether a level's field or a catalogue's value:
/// a colour is "#RRGGBB" or "#RRGGBBAA"; a Vector2 is [x, y]; a Vector3 is [x, y] or [x, y, z].
/// </summary>
internal static class ContentValues
{
    public const string ColorShape = "a colour \"#RRGGBB\" or \"#RRGGBBAA\"";
    public const string Vector2Shape = "[x, y]";
    public const string Vector3Shape = "[x, y] or [x, y, z]";

    public static bool TryColor(JsonElement v, out Color color)
    {
        color = default;
        return v.ValueKind == JsonValueKind.String && v.GetString() is ['#', ..] s && Color.TryParseHex(s, out color);
    }

    public static bool TryVector2(JsonElement v, out Vector2 vector)
    {
        vector = TryNumbers(v, 2, 2, out var n) ? new Vector2(n[0], n[1]) : default;
        return n != null;
    }

    public static bool TryVector3(JsonElement v, out Vector3 vector)
    {
        vector = TryNumbers(v, 2, 3, out var n) ? new Vector3(n[0], n[1], n.Length > 2 ? n[2] : 0) : default;
        return n != null;
    }

    /// <summary>An array of <paramref name="min"/>..<paramref name="max"/> finite numbers.</summary>
    public static bool TryNumbers(JsonElement v, int min, int max, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out float[]? numbers)
    {
        numbers = null;
        if (v.ValueKind != JsonValueKind.Array) return false;
        int count = v.GetArrayLength();
        if (count < min || count > max) return false;
        var n = new float[count];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return false;
            float f = (float)item.GetDouble();
            if (!float.IsFinite(f)) return false;
            n[i++] = f;
        }
        numbers = n;
        return true;
    }
}
