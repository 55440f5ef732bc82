using System.Numerics;
using Raylib_cs;
using Rivulet.Engine;
using Color = Raylib_cs.Color;

namespace Rivulet.Desktop.Art;

/// <summary>A drawing's place in the atlas texture.</summary>
public readonly record struct SpriteRegion(Rectangle Source, int Slice, bool Tintable);

/// <summary>
/// The baked catalogue on the GPU: one texture holding every drawing. The same texture serves Raylib's
/// plain shapes (through a white patch), so sprites, rectangles and lines share one batch.
/// </summary>
public sealed unsafe class SpriteAtlas : IDisposable
{
    private readonly Dictionary<string, SpriteRegion> regions = new(StringComparer.Ordinal);
    private readonly HashSet<string> missingReported = new(StringComparer.Ordinal);
    private readonly SpriteRegion fallback;

    public SpriteAtlas(AtlasLayout layout)
    {
        fixed (byte* data = layout.Pixels)
        {
            var image = new Image { Data = data, Width = layout.Width, Height = layout.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
        foreach (var (id, e) in layout.Entries)
            regions[id] = new SpriteRegion(new Rectangle(e.X, e.Y, e.Def.Width, e.Def.Height), e.Def.Slice, e.Def.Tintable);
        fallback = regions["rounded"];
        // The middle of the white square: sampling there is pure white whatever the filtering.
        var white = regions["white"].Source;
        WhitePatch = new Rectangle(white.X + 2, white.Y + 2, 4, 4);
        Raylib.SetShapesTexture(Texture, WhitePatch);
        Rendering.Prim.Use(Texture, WhitePatch);
    }

    public Texture2D Texture { get; }
    public Rectangle WhitePatch { get; }

    /// <summary>The region of <paramref name="id"/>; an unknown id is reported once and drawn as a plain rounded box.</summary>
    public SpriteRegion Get(string? id)
    {
        if (id != null && regions.TryGetValue(id, out var r)) return r;
        if (missingReported.Add(id ?? "")) Log.Warn($"art: no drawing called '{id}'; drawing a plain box instead (see docs/desktop-host.md to add one)");
        return fallback;
    }

    /// <summary>Draws a sprite centred on <paramref name="centre"/> (view pixels), rotated clockwise by <paramref name="degrees"/>.</summary>
    public void Draw(in SpriteRegion r, Vector2 centre, Vector2 size, float degrees, Color tint, bool flipX = false, bool flipY = false)
    {
        var src = r.Source;
        if (flipX) src.Width = -src.Width;
        if (flipY) src.Height = -src.Height;
        var dst = new Rectangle(centre.X, centre.Y, MathF.Abs(size.X), MathF.Abs(size.Y));
        Raylib.DrawTexturePro(Texture, src, dst, new Vector2(dst.Width * 0.5f, dst.Height * 0.5f), degrees, tint);
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
