using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Rivulet.Desktop.Rendering;

/// <summary>
/// Coloured triangles from the atlas's white patch: lines with width and colour running along them,
/// round joints, ribbons. Everything stays in the same batch as the sprites.
/// </summary>
public static class Prim
{
    private static Texture2D tex;
    private static Vector2 whiteUv;

    /// <summary>Set by the atlas: the texture and a texture coordinate that samples pure white.</summary>
    public static void Use(Texture2D texture, Rectangle whitePatch)
    {
        tex = texture;
        whiteUv = new Vector2((whitePatch.X + whitePatch.Width * 0.5f) / texture.Width, (whitePatch.Y + whitePatch.Height * 0.5f) / texture.Height);
    }

    /// <summary>A quad a-b-c-d (either winding) with a colour per corner.</summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd)
    {
        // Raylib culls faces that turn clockwise on screen; put the corners in the order it keeps.
        if (Cross(a, b, c) > 0) { (b, d) = (d, b); (cb, cd) = (cd, cb); }
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        V(a, ca); V(b, cb); V(c, cc); V(d, cd);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Positive when a→b→c turns clockwise on screen (y down).</summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static void V(Vector2 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(whiteUv.X, whiteUv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>One segment of a thick line, widths and colours at both ends.</summary>
    public static void Segment(Vector2 p0, Vector2 p1, float w0, float w1, Color c0, Color c1)
    {
        var d = p1 - p0;
        float len = d.Length();
        if (len < 1e-4f) return;
        var n = new Vector2(-d.Y, d.X) / len;
        Quad(p0 + n * (w0 * 0.5f), p0 - n * (w0 * 0.5f), p1 - n * (w1 * 0.5f), p1 + n * (w1 * 0.5f), c0, c0, c1, c1);
    }

    /// <summary>A filled disc (round joints and caps).</summary>
    public static void Disc(Vector2 centre, float radius, Color c)
    {
        if (radius < 0.3f) return;
        int segments = Math.Clamp((int)(radius * 1.2f), 8, 40);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Rlgl.TexCoord2f(whiteUv.X, whiteUv.Y);
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.TexCoord2f(whiteUv.X, whiteUv.Y);
            Rlgl.Vertex2f(centre.X + MathF.Sin(a0) * radius, centre.Y + MathF.Cos(a0) * radius);
            Rlgl.TexCoord2f(whiteUv.X, whiteUv.Y);
            Rlgl.Vertex2f(centre.X + MathF.Sin(a1) * radius, centre.Y + MathF.Cos(a1) * radius);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A disc in <paramref name="c"/> at its centre fading to nothing at its edge (glows).</summary>
    public static void SoftDisc(Vector2 centre, float radius, Color c)
    {
        if (radius < 0.3f) return;
        int segments = Math.Clamp((int)(radius * 0.8f), 10, 32);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(whiteUv.X, whiteUv.Y);
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.Color4ub(c.R, c.G, c.B, 0);
            Rlgl.TexCoord2f(whiteUv.X, whiteUv.Y);
            Rlgl.Vertex2f(centre.X + MathF.Sin(a0) * radius, centre.Y + MathF.Cos(a0) * radius);
            Rlgl.TexCoord2f(whiteUv.X, whiteUv.Y);
            Rlgl.Vertex2f(centre.X + MathF.Sin(a1) * radius, centre.Y + MathF.Cos(a1) * radius);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Part <paramref name="src"/> (texture pixels) of a texture on the quad with corners top-left,
    /// top-right, bottom-right, bottom-left: any rotation, scale or mirror.
    /// </summary>
    public static void TexQuad(Texture2D texture, Rectangle src, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color c)
    {
        float u0 = src.X / texture.Width, v0 = src.Y / texture.Height;
        float u1 = (src.X + src.Width) / texture.Width, v1 = (src.Y + src.Height) / texture.Height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        if (Cross(tl, bl, br) <= 0)
        {
            TV(tl, u0, v0); TV(bl, u0, v1); TV(br, u1, v1); TV(tr, u1, v0);
        }
        else
        {
            // Mirrored: the same corners the other way round, so the face is not culled.
            TV(tl, u0, v0); TV(tr, u1, v0); TV(br, u1, v1); TV(bl, u0, v1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A local rectangle (x, y, w, h) of a frame mapped by <paramref name="m"/>, textured with <paramref name="src"/>.</summary>
    public static void TexRect(Texture2D texture, Rectangle src, in Affine m, float x, float y, float w, float h, Color c)
        => TexQuad(texture, src, m.Apply(x, y), m.Apply(x + w, y), m.Apply(x + w, y + h), m.Apply(x, y + h), c);

    private static void TV(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>One textured triangle (radial fills), texture coordinates in 0..1 of the texture.</summary>
    public static void TexTriangle(Texture2D texture, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 d, Vector2 ud, Color c)
    {
        if (Cross(a, b, d) > 0) { (b, d) = (d, b); (ub, ud) = (ud, ub); }
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        TV(a, ua.X, ua.Y); TV(b, ub.X, ub.Y); TV(d, ud.X, ud.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A convex polygon as a fan (puppet shapes); <paramref name="points"/> in any winding.</summary>
    public static void Fan(ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3) return;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 1; i + 1 < points.Length; i++)
        {
            var a = points[0];
            var b = points[i];
            var d = points[i + 1];
            if (Cross(a, b, d) > 0) (b, d) = (d, b);
            Rlgl.TexCoord2f(whiteUv.X, whiteUv.Y); Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.TexCoord2f(whiteUv.X, whiteUv.Y); Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.TexCoord2f(whiteUv.X, whiteUv.Y); Rlgl.Vertex2f(d.X, d.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
