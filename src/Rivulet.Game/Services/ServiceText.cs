namespace Rivulet.Game.Services;

/// <summary>Outside text made safe for one log line: control characters replaced, length capped.</summary>
internal static class ServiceText
{
    public static string ForLog(string? text, int max = 80)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var chars = text.Length > max ? text[..max].ToCharArray() : text.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return text.Length > max ? new string(chars) + "…" : new string(chars);
    }
}
