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
        for (int x = 0; x < w; x++)
        {
            // Down each column from the top: how deep under the open air each cell lies.
            int depth = 0;
            for (int y = h - 1; y >= 0; y--)
            {
                int i = y * w + x;
                if (cells[i] == 0) { tex.Pixels[i] = default; depth = 0; continue; }
                depth++;
                bool top = y == h - 1 || cells[i + w] == 0;
                bool rim = top || x == 0 || y == 0 || x == w - 1 || cells[i - 1] == 0 || cells[i + 1] == 0 || cells[i - w] == 0;
                // Grains: a fixed speckle per cell, so carving never makes the rest shimmer; darker layers lower down.
                uint hash = (uint)(x * 374761393 + y * 668265263);
                hash = (hash ^ (hash >> 13)) * 1274126177u;
                hash ^= hash >> 16;
                float grain = (hash & 0xFF) / 255f * 0.14f - 0.07f;
                float layer = 0.03f * MathF.Sin((depth + 2f * MathF.Sin(x * 0.21f)) * 0.7f) - 0.16f * MathF.Min(1f, depth / (float)Math.Max(8, h));
                var c = top ? new Rivulet.Engine.Core.Color(fill.R + 0.07f + grain, fill.G + 0.07f + grain, fill.B + 0.05f + grain) // a lighter, crumbly crust
                    : rim ? edge
                    : new Rivulet.Engine.Core.Color(fill.R + grain + layer, fill.G + grain + layer, fill.B + grain * 0.6f + layer);
                tex.Pixels[i] = new Raylib_cs.Color((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)255);
            }
        }
        unsafe
        {
            fixed (Raylib_cs.Color* p = tex.Pixels) Raylib.UpdateTexture(tex.Texture, p);
        }
        tex.Version = sand.Version;
    }
}
