using System.Globalization;
using System.Text;

namespace Rivulet.Engine.UI;

public enum TextRunKind
{
    Text,
    /// <summary>An inline icon from the text sprite sheet (<c>&lt;sprite=0&gt;</c> is the coin).</summary>
    Sprite,
    LineBreak,
}

/// <summary>
/// A piece of text in one style. <see cref="Color"/> and <see cref="Size"/> are null where the text
/// uses the element's own; <see cref="Bold"/> is the tag's (the element may be bold anyway).
/// </summary>
public readonly record struct TextRun(TextRunKind Kind, string Text, Color? Color, bool Bold, float? Size, int SpriteIndex = -1)
{
    public static TextRun LineBreak => new(TextRunKind.LineBreak, "", null, false, null);
}

/// <summary>
/// The game's small rich-text markup: <c>&lt;sprite=N&gt;</c>, <c>&lt;color=#RRGGBB(AA)&gt;…&lt;/color&gt;</c>
/// (or a plain colour name), <c>&lt;b&gt;…&lt;/b&gt;</c>, <c>&lt;size=N&gt;…&lt;/size&gt;</c> and
/// <c>&lt;br&gt;</c>; a newline also breaks the line. Tags nest. Anything else in angle brackets is
/// shown as written, so a typo in a tag is visible instead of eating the text; a closing tag with
/// nothing open is dropped.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["gray"] = Color.Gray, ["grey"] = Color.Gray,
        ["orange"] = new(1f, 0.5f, 0f),
    };

    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="into"/>.</summary>
    public static void Parse(string text, List<TextRun> into, bool markup = true)
    {
        var colors = new List<Color>();
        var sizes = new List<float>();
        int bold = 0;
        var pending = new StringBuilder();

        void Flush()
        {
            if (pending.Length == 0) return;
            into.Add(new TextRun(TextRunKind.Text, pending.ToString(),
                colors.Count > 0 ? colors[^1] : null, bold > 0, sizes.Count > 0 ? sizes[^1] : null));
            pending.Clear();
        }

        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\r') continue;
            if (ch == '\n') { Flush(); into.Add(TextRun.LineBreak); continue; }
            if (ch != '<' || !markup) { pending.Append(ch); continue; }

            int close = text.IndexOf('>', i + 1);
            int reopen = text.IndexOf('<', i + 1);
            if (close < 0 || (reopen >= 0 && reopen < close)) { pending.Append(ch); continue; }
            var tag = text.AsSpan(i + 1, close - i - 1).Trim();

            if (!Apply(tag)) { pending.Append(ch); continue; } // not a tag of ours: shown as written
            i = close;
        }
        Flush();

        bool Apply(ReadOnlySpan<char> tag)
        {
            // Text is cut only where its style really changes.
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { if (bold == 0) Flush(); bold++; return true; }
            if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (bold == 1) Flush(); if (bold > 0) bold--; return true; }
            if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
            { Flush(); into.Add(TextRun.LineBreak); return true; }
            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colors.Count > 0) { Flush(); colors.RemoveAt(colors.Count - 1); } return true; }
            if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { if (sizes.Count > 0) { Flush(); sizes.RemoveAt(sizes.Count - 1); } return true; }

            if (Value(tag, "sprite") is { } spriteArg)
            {
                if (!int.TryParse(spriteArg, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return false;
                Flush();
                into.Add(new TextRun(TextRunKind.Sprite, "", colors.Count > 0 ? colors[^1] : null, bold > 0, sizes.Count > 0 ? sizes[^1] : null, index));
                return true;
            }
            if (Value(tag, "color") is { } colorArg)
            {
                var s = colorArg.ToString();
                if (!Color.TryParseHex(s.StartsWith('#') ? s : null, out var c) && !names.TryGetValue(s, out c)) return false;
                Flush();
                colors.Add(c);
                return true;
            }
            if (Value(tag, "size") is { } sizeArg)
            {
                if (!float.TryParse(sizeArg, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0) || float.IsInfinity(size)) return false;
                Flush();
                sizes.Add(size);
                return true;
            }
            return false;
        }
    }

    /// <summary>The value of <c>name=value</c> (quotes removed), or null if the tag is not <paramref name="name"/>.</summary>
    private static string? Value(ReadOnlySpan<char> tag, string name)
    {
        if (tag.Length <= name.Length || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return null;
        var rest = tag[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return null;
        var v = rest[1..].Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v.Length == 0 ? null : v.ToString();
    }
}
