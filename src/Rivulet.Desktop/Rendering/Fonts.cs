using System.Numerics;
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
    private readonly int[] idxRegular = new int[CacheSize], idxBold = new int[CacheSize];

    public Fonts()
    {
        (regular, ownRegular) = Load(FindFont("DejaVuSans.ttf"));
        (bold, ownBold) = Load(FindFont("DejaVuSans-Bold.ttf"));
        if (!ownBold && ownRegular) bold = regular;
        Array.Fill(advRegular, -1f);
        Array.Fill(advBold, -1f);
        Array.Fill(idxRegular, -1);
        Array.Fill(idxBold, -1);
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

    private int GlyphIndex(bool isBold, int codepoint)
    {
        var cache = isBold ? idxBold : idxRegular;
        if ((uint)codepoint < CacheSize && cache[codepoint] >= 0) return cache[codepoint];
        int index = Raylib.GetGlyphIndex(Get(isBold), codepoint);
        if ((uint)codepoint < CacheSize) cache[codepoint] = index;
        return index;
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
            int index = GlyphIndex(isBold, codepoint);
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

    /// <summary>One glyph with its em box's top-left at (<paramref name="x"/>, <paramref name="y"/>) of the frame <paramref name="m"/> maps.</summary>
    public void DrawGlyph(bool isBold, int codepoint, in Affine m, float x, float y, float size, Color color)
    {
        var font = Get(isBold);
        int index = GlyphIndex(isBold, codepoint);
        var rec = font.Recs[index];
        var g = font.Glyphs[index];
        float scale = size / font.BaseSize, pad = font.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        Prim.TexRect(font.Texture, src, m, x + (g.OffsetX - pad) * scale, y + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale, color);
    }

    /// <summary>Draws one line of text from (<paramref name="x"/>, <paramref name="y"/>) (top of the em box) in the frame <paramref name="m"/> maps; returns its width.</summary>
    public float DrawLine(ReadOnlySpan<char> text, in Affine m, float x, float y, float size, bool isBold, Color color)
    {
        float start = x;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp != ' ' && cp != '\t') DrawGlyph(isBold, cp, m, x, y, size, color);
            x += Advance(isBold, cp, size);
        }
        return x - start;
    }

    public void Dispose()
    {
        if (ownRegular) Raylib.UnloadFont(regular);
        if (ownBold && bold.Texture.Id != regular.Texture.Id) Raylib.UnloadFont(bold);
    }
}
