using System.Numerics;
using Raylib_cs;
using Rivulet.Engine;
using Rivulet.Engine.Sand;

namespace Rivulet.Desktop.Rendering;

// Destructible sand: each body's cells become a texture (grainy fill in darker layers downwards, a light
// crust on top, a darker rim where sand meets air at the sides and below),
// redrawn only when the body's cells change.
public sealed partial class SceneRenderer
{
    private sealed class SandTexture
    {
        public Texture2D Texture;
        public int Version = -1;
        public Raylib_cs.Color[] Pixels = [];
    }

    private readonly Dictionary<SandBody, SandTexture> sandTextures = new(ReferenceEqualityComparer.Instance);

    private void DrawSand(SandBody sand, in WorldView view)
    {
        if (!sandTextures.TryGetValue(sand, out var tex))
        {
            tex = new SandTexture();
            sandTextures[sand] = tex;
        }
        if (tex.Version != sand.Version) Repaint(sand, tex);
        var (pos, rot, scale) = WorldPose(sand.SceneObject);
        var size = new Vector2(sand.Size.X * scale.X, sand.Size.Y * scale.Y) * view.PixelsPerUnit;
        var centre = view.ToPixels(pos);
        var src = new Rectangle(0, 0, sand.Width, -sand.Height); // rows are stored bottom-up
        var dst = new Rectangle(centre.X, centre.Y, size.X, size.Y);
        Raylib.DrawTexturePro(tex.Texture, src, dst, size / 2, -rot, Raylib_cs.Color.White);
    }

    private static void Repaint(SandBody sand, SandTexture tex)
    {
        int w = sand.Width, h = sand.Height;
        if (tex.Pixels.Length != w * h)
        {
            if (tex.Version >= 0) Raylib.UnloadTexture(tex.Texture);
            tex.Pixels = new Raylib_cs.Color[w * h];
            var image = Raylib.GenImageColor(w, h, new Raylib_cs.Color(0, 0, 0, 0));
            tex.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(tex.Texture, TextureFilter.Bilinear);
        }
        var cells = sand.Cells;
        var fill = sand.SandColor;
        var edge = sand.EdgeColor;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (cells[i] == 0) { tex.Pixels[i] = default; continue; }
                bool top = y == h - 1 || cells[i + w] == 0;
                bool side = x == 0 || x == w - 1 || cells[i - 1] == 0 || cells[i + 1] == 0;
                bool under = y == 0 || cells[i - w] == 0;
                var c = SandCell(fill, edge, x, y, h, top, side, under);
                tex.Pixels[i] = new Raylib_cs.Color((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)255);
            }
        unsafe
        {
            fixed (Raylib_cs.Color* p = tex.Pixels) Raylib.UpdateTexture(tex.Texture, p);
        }
        tex.Version = sand.Version;
    }

    /// <summary>A fixed speckle per cell and seed, so carving never makes the rest shimmer.</summary>
    private static float Speckle(int x, int y, uint seed)
    {
        uint hash = (uint)(x * 374761393 + y * 668265263) ^ seed;
        hash = (hash ^ (hash >> 13)) * 1274126177u;
        hash ^= hash >> 16;
        return (hash & 0xFFFF) / 65535f;
    }

    /// <summary>
    /// One cell of sand: strata by height in the body (lighter at the top, each band darker, a wavy line
    /// between bands), grains that grow coarser downwards, a lit crumbly crust where sand faces the sky and a
    /// darker crumbling edge where it was dug or meets air at the sides and below.
    /// </summary>
    private static Rivulet.Engine.Core.Color SandCell(Rivulet.Engine.Core.Color fill, Rivulet.Engine.Core.Color edge, int x, int y, int h, bool top, bool side, bool under)
    {
        const int Bands = 4;
        float fromTop = (h - 1 - y) / (float)Math.Max(1, h - 1);
        float wave = 0.035f * MathF.Sin(x * 0.13f) + 0.02f * MathF.Sin(x * 0.37f + 1.3f);
        int band = Math.Clamp((int)((fromTop + wave) * Bands), 0, Bands - 1);
        float shade = -0.085f * band + (band % 2 == 1 ? 0.02f : 0f);
        // Coarser grain lower down: the speckle repeats over larger blocks of cells.
        int block = band >= 2 ? 2 : 1;
        float grain = (Speckle(x / block, y / block, 0x9E37u) - 0.5f) * (0.09f + 0.02f * band);
        float v = shade + grain;
        var c = new Rivulet.Engine.Core.Color(fill.R + v, fill.G + v * 0.95f, fill.B + v * 0.8f);
        if (top)
        {
            // The lit crust, broken here and there into crumbs.
            float lit = Speckle(x, y, 0x51u) < 0.8f ? 0.13f : 0.04f;
            return new Rivulet.Engine.Core.Color(c.R + lit, c.G + lit, c.B + lit * 0.8f);
        }
        if (side || under)
            return Speckle(x, y, 0x7Fu) < 0.7f ? edge : Rivulet.Engine.Core.Color.Lerp(edge, c, 0.5f);
        return c;
    }
}
