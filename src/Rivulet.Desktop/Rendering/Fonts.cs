using System.Numerics;
using System.Text;
using Raylib_cs;
using Rivulet.Engine;
using Color = Raylib_cs.Color;

namespace Rivulet.Desktop.Rendering;

/// <summary>
/// DejaVu Sans (regular and bold) from the system's fonts, loaded large and mipmapped so text stays
/// crisp from small labels to titles; Raylib's built-in font when they are missing. Text is drawn
/// glyph by glyph from cached advances, so drawing a string allocates nothing.
/// </summary>
public sealed unsafe class Fonts : IDisposable
{
    public const int BakeSize = 72;
    private const int CacheSize = 0x2200; // Latin, punctuation, arrows, symbols: everything the game writes

    private readonly Font regular, bold;
    private readonly bool ownRegular, ownBold;
    private readonly float[] advRegular = new float[CacheSize], advBold = new float[CacheSize];

    public Fonts()
    {
        (regular, ownRegular) = Load(FindFont("DejaVuSans.ttf"));
        (bold, ownBold) = Load(FindFont("DejaVuSans-Bold.ttf"));
        if (!ownBold && ownRegular) bold = regular;
        Array.Fill(advRegular, -1f);
        Array.Fill(advBold, -1f);
        IsFallback = !ownRegular;
    }

    /// <summary>True when no system font was found and Raylib's own font is used.</summary>
    public bool IsFallback { get; }

    public Font Get(bool isBold) => isBold ? bold : regular;

    /// <summary>The searched folders; the first file with the name wins.</summary>
    internal static string? FindFont(string fileName)
    {
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"), "/Library/Fonts", "C:\\Windows\\Fonts" })
        {
            try
            {
                if (!Directory.Exists(root)) continue;
                var hit = Directory.EnumerateFiles(root, fileName, SearchOption.AllDirectories).FirstOrDefault();
                if (hit != null) return hit;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    private static (Font, bool) Load(string? path)
    {
        if (path == null)
        {
            Log.Warn("fonts: DejaVu Sans not found under the system font folders; using Raylib's built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        var codepoints = new List<int>();
        for (int c = 32; c < 0x250; c++) codepoints.Add(c);              // Latin and extensions
        foreach (int c in "–—‘’“”•…€™←↑→↓✓✔✕★☆♥♪♫⏸▶×÷±°")
            codepoints.Add(c);
        var font = Raylib.LoadFontEx(path, BakeSize, codepoints.ToArray(), codepoints.Count);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log.Warn($"fonts: cannot load {path}; using Raylib's built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    /// <summary>Horizontal advance of one codepoint at <paramref name="size"/> pixels.</summary>
    public float Advance(bool isBold, int codepoint, float size)
    {
        var font = Get(isBold);
        var cache = isBold ? advBold : advRegular;
        float a;
        if ((uint)codepoint < CacheSize && cache[codepoint] >= 0) a = cache[codepoint];
        else
        {
            int index = Raylib.GetGlyphIndex(font, codepoint);
            var g = font.Glyphs[index];
            a = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
            if ((uint)codepoint < CacheSize) cache[codepoint] = a;
        }
        return a * size / font.BaseSize + Spacing(size);
    }

    /// <summary>A little letter spacing for the default font, none for DejaVu (it has its own).</summary>
    public float Spacing(float size) => IsFallback ? size / 10f : 0f;

    public float LineHeight(float size) => size * 1.2f;

    /// <summary>Width of a run of text at one size; no allocation.</summary>
    public float Measure(ReadOnlySpan<char> text, float size, bool isBold)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes()) w += Advance(isBold, rune.Value, size);
        return w;
    }

    /// <summary>Draws a single line with its top-left corner at <paramref name="pos"/>; returns the width drawn.</summary>
    public float DrawLine(ReadOnlySpan<char> text, Vector2 pos, float size, bool isBold, Color color)
    {
        var font = Get(isBold);
        float x = pos.X;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(font, cp, new Vector2(x, pos.Y), size, color);
            x += Advance(isBold, cp, size);
        }
        return x - pos.X;
    }

    /// <summary>Draws text rotated about <paramref name="pivot"/> (a world-space label that turns with its object).</summary>
    public void DrawLineRotated(ReadOnlySpan<char> text, Vector2 pos, Vector2 pivot, float degrees, float size, bool isBold, Color color)
    {
        if (MathF.Abs(degrees) < 0.01f) { DrawLine(text, pos, size, isBold, color); return; }
        Rlgl.PushMatrix();
        Rlgl.Translatef(pivot.X, pivot.Y, 0);
        Rlgl.Rotatef(degrees, 0, 0, 1);
        Rlgl.Translatef(-pivot.X, -pivot.Y, 0);
        DrawLine(text, pos, size, isBold, color);
        Rlgl.PopMatrix();
    }

    public void Dispose()
    {
        if (ownRegular) Raylib.UnloadFont(regular);
        if (ownBold && bold.Texture.Id != regular.Texture.Id) Raylib.UnloadFont(bold);
    }
}
