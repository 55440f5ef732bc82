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

    public bool Has(string id) => regions.ContainsKey(id);

    /// <summary>Draws a sprite centred on <paramref name="centre"/> (view pixels), rotated clockwise by <paramref name="degrees"/>.</summary>
    public void Draw(in SpriteRegion r, Vector2 centre, Vector2 size, float degrees, Color tint, bool flipX = false, bool flipY = false)
    {
        var src = r.Source;
        if (flipX) src.Width = -src.Width;
        if (flipY) src.Height = -src.Height;
        var dst = new Rectangle(centre.X, centre.Y, MathF.Abs(size.X), MathF.Abs(size.Y));
        Raylib.DrawTexturePro(Texture, src, dst, new Vector2(dst.Width * 0.5f, dst.Height * 0.5f), degrees, tint);
    }

    /// <summary>Draws into a rectangle (top-left corner), nine-sliced when the drawing has a border.</summary>
    public void DrawRect(in SpriteRegion r, Rectangle dst, Color tint, float degrees = 0f, Vector2 pivot = default)
    {
        if (r.Slice > 0)
        {
            // The border shrinks with small targets so the corners never overlap.
            float scale = MathF.Min(1f, MathF.Min(dst.Width, dst.Height) / (2f * r.Slice));
            int s = Math.Max(1, (int)(r.Slice * scale));
            if (scale < 1f)
            {
                DrawSliced(r, dst, r.Slice * scale, tint);
                return;
            }
            var info = new NPatchInfo { Source = r.Source, Left = s, Top = s, Right = s, Bottom = s, Layout = NPatchLayout.NinePatch };
            Raylib.DrawTextureNPatch(Texture, info, new Rectangle(dst.X + pivot.X, dst.Y + pivot.Y, dst.Width, dst.Height), pivot, degrees, tint);
            return;
        }
        Raylib.DrawTexturePro(Texture, r.Source, new Rectangle(dst.X + pivot.X, dst.Y + pivot.Y, dst.Width, dst.Height), pivot, degrees, tint);
    }

    /// <summary>Nine-slice with the border drawn <paramref name="border"/> pixels wide (any size, no rotation).</summary>
    public void DrawSliced(in SpriteRegion r, Rectangle dst, float border, Color tint)
    {
        float s = r.Slice;
        border = MathF.Min(border, MathF.Min(dst.Width, dst.Height) * 0.5f);
        var src = r.Source;
        Span<float> sx = stackalloc float[] { src.X, src.X + s, src.X + src.Width - s, src.X + src.Width };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + s, src.Y + src.Height - s, src.Y + src.Height };
        Span<float> dx = stackalloc float[] { dst.X, dst.X + border, dst.X + dst.Width - border, dst.X + dst.Width };
        Span<float> dy = stackalloc float[] { dst.Y, dst.Y + border, dst.Y + dst.Height - border, dst.Y + dst.Height };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var d = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (d.Width <= 0 || d.Height <= 0) continue;
                Raylib.DrawTexturePro(Texture, new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), d, Vector2.Zero, 0, tint);
            }
    }

    /// <summary>Part of a drawing: <paramref name="u0"/>..<paramref name="u1"/>, <paramref name="v0"/>..<paramref name="v1"/> of it into <paramref name="dst"/>.</summary>
    public void DrawPart(in SpriteRegion r, Rectangle dst, float u0, float v0, float u1, float v1, Color tint)
    {
        var s = r.Source;
        var src = new Rectangle(s.X + s.Width * u0, s.Y + s.Height * v0, s.Width * (u1 - u0), s.Height * (v1 - v0));
        Raylib.DrawTexturePro(Texture, src, dst, Vector2.Zero, 0, tint);
    }

    /// <summary>A radial fill: the drawing revealed clockwise from the top over <paramref name="amount"/> of a turn.</summary>
    public void DrawRadial(in SpriteRegion r, Rectangle dst, float amount, Color tint)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        if (amount >= 1f) { DrawRect(r, dst, tint); return; }
        const int segments = 48;
        int n = Math.Max(1, (int)MathF.Ceiling(segments * amount));
        var c = new Vector2(dst.X + dst.Width * 0.5f, dst.Y + dst.Height * 0.5f);
        float tw = Texture.Width, th = Texture.Height;
        var s = r.Source;
        Rlgl.SetTexture(Texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < n; i++)
        {
            float a0 = amount * MathF.Tau * i / n, a1 = amount * MathF.Tau * (i + 1) / n;
            Vertex(0.5f, 0.5f);
            Vertex(0.5f + SquareX(a1), 0.5f + SquareY(a1));
            Vertex(0.5f + SquareX(a0), 0.5f + SquareY(a0));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(float u, float v)
        {
            Rlgl.TexCoord2f((s.X + s.Width * u) / tw, (s.Y + s.Height * v) / th);
            Rlgl.Vertex2f(dst.X + dst.Width * u, dst.Y + dst.Height * v);
        }
    }

    // A point on the square's border at the given angle (clockwise from the top), so the wedge covers corners.
    private static float SquareX(float a) { float x = MathF.Sin(a), y = -MathF.Cos(a); float m = MathF.Max(MathF.Abs(x), MathF.Abs(y)); return x / m * 0.5f; }
    private static float SquareY(float a) { float x = MathF.Sin(a), y = -MathF.Cos(a); float m = MathF.Max(MathF.Abs(x), MathF.Abs(y)); return y / m * 0.5f; }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
