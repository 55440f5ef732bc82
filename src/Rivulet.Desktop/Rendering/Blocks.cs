using System.Numerics;
using Raylib_cs;
using Rivulet.Engine;
using static Rivulet.Desktop.Art.Palette;
using EngineColor = Rivulet.Engine.Core.Color;

namespace Rivulet.Desktop.Rendering;

internal enum MaterialKind { Stone, Dirt, Metal, Wood, Stripes }

/// <summary>What a block is made of: a pattern and its colours (the dark one also outlines it; the light one catches the light).</summary>
internal readonly record struct BlockMaterial(MaterialKind Kind, EngineColor Base, EngineColor Dark, EngineColor Light, float Wear = 0f);

/// <summary>
/// Solid blocks drawn with a material instead of a baked drawing: any size and turn, a pattern that
/// never stretches, a bevel lit from the top left, a rim light on top, an outline and a soft shadow
/// below (<see cref="BlockShader"/>). A sprite id names the material: <c>wall</c> is the ground of the
/// level's theme, the others are the same in every theme. The noise of each material is baked at start
/// into a tile that repeats (stone, dirt, and one for metal and wood).
/// </summary>
internal sealed unsafe class Blocks : IDisposable
{
    private static readonly Dictionary<string, BlockMaterial> fixedMaterials = new(StringComparer.Ordinal)
    {
        ["stone"] = new(MaterialKind.Stone, Hex("#B9B3A8"), Hex("#6F6A63"), Hex("#F4EFE6")),
        ["dirt"] = new(MaterialKind.Dirt, Hex("#B07C4F"), Hex("#6E4A2C"), Hex("#8FD35C")),
        ["metal"] = new(MaterialKind.Metal, Hex("#B8C1D3"), Hex("#5E6781"), Hex("#F6F9FF")),
        ["wood"] = new(MaterialKind.Wood, Hex("#D39A5E"), Hex("#8A5A30"), Hex("#FFE2B8")),
        ["hazard"] = new(MaterialKind.Stripes, Hex("#FFC93C"), Hex("#2B2F45"), Hex("#FFF1B8")),
        // A steel plate as acid eats it, stage by stage.
        ["steel_1"] = Steel(0.15f), ["steel_2"] = Steel(0.3f), ["steel_3"] = Steel(0.45f),
        ["steel_4"] = Steel(0.6f), ["steel_5"] = Steel(0.75f), ["steel_6"] = Steel(0.9f),
    };

    private static BlockMaterial Steel(float wear) => new(MaterialKind.Metal, Hex("#B8C1D3"), Hex("#5E6781"), Hex("#F6F9FF"), wear);

    /// <summary>How far the shadow drops below the block and how far its blur spreads (world units; as in the shader).</summary>
    private const float ShadowDrop = 0.065f, ShadowBlur = 0.07f;
    /// <summary>Pixels a side of a baked tile: 128 a world unit, about a pixel each on a full-height screen, so plain bilinear sampling serves.</summary>
    private const int TilePixels = 256;

    private readonly Shader shader;
    private readonly RenderTexture2D[] tiles = new RenderTexture2D[3];
    private readonly int locHalf, locRadius, locPixel, locUp, locLight, locKind, locBase, locDark, locLight2, locWear, locSeed;

    public Blocks()
    {
        shader = Raylib.LoadShaderFromMemory(null, BlockShader.Fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("the block shader did not compile (see the log above)");
        locHalf = Loc("halfSize"); locRadius = Loc("radius"); locPixel = Loc("pixel"); locUp = Loc("up"); locLight = Loc("light");
        locKind = Loc("kind"); locBase = Loc("baseColor"); locDark = Loc("darkColor"); locLight2 = Loc("lightColor");
        locWear = Loc("wear"); locSeed = Loc("seed");
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        BakeTiles();
    }

    private void BakeTiles()
    {
        var bake = Raylib.LoadShaderFromMemory(null, BlockShader.Pattern);
        if (!Raylib.IsShaderValid(bake)) throw new InvalidOperationException("the block pattern shader did not compile (see the log above)");
        int locBakeKind = Raylib.GetShaderLocation(bake, "kind");
        for (int kind = 0; kind < tiles.Length; kind++)
        {
            var rt = Raylib.LoadRenderTexture(TilePixels, TilePixels);
            Raylib.BeginTextureMode(rt);
            Rlgl.DisableColorBlend(); // the channels are data, alpha included
            Raylib.SetShaderValue(bake, locBakeKind, &kind, ShaderUniformDataType.Int);
            Raylib.BeginShaderMode(bake);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, TilePixels);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(TilePixels, TilePixels);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(TilePixels, 0);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
            Raylib.EndTextureMode();
            Raylib.SetTextureWrap(rt.Texture, TextureWrap.Repeat);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            tiles[kind] = rt;
        }
        Raylib.UnloadShader(bake);
    }

    /// <summary>The baked tile a material reads: stone's, dirt's, or the one metal and wood share.</summary>
    private Texture2D TileOf(MaterialKind kind) => tiles[kind switch { MaterialKind.Stone => 0, MaterialKind.Dirt => 1, _ => 2 }].Texture;

    /// <summary>Whether <paramref name="id"/> names a material, and which (the theme decides what <c>wall</c> is).</summary>
    public static bool TryGet(string id, Theme theme, out BlockMaterial material)
    {
        if (id == "wall") { material = theme.Ground; return true; }
        return fixedMaterials.TryGetValue(id, out material);
    }

    /// <summary>Draws a block of <paramref name="size"/> world units centred on <paramref name="centre"/>, turned by <paramref name="degrees"/> (anticlockwise).</summary>
    public void Draw(in BlockMaterial m, Vector2 centre, Vector2 size, float degrees, EngineColor tint, in WorldView view)
    {
        var half = Vector2.Abs(size) * 0.5f;
        if (half.X * view.PixelsPerUnit < 0.5f || half.Y * view.PixelsPerUnit < 0.5f) return;
        var (sin, cos) = MathF.SinCos(degrees * MathUtil.Deg2Rad);
        var right = new Vector2(cos, sin);
        var upAxis = new Vector2(-sin, cos);
        // The world's up and the light (from the top left), seen from the block.
        var up = new Vector2(Vector2.Dot(Vector2.UnitY, right), Vector2.Dot(Vector2.UnitY, upAxis));
        var towardsLight = Vector2.Normalize(new Vector2(-0.45f, 0.9f));
        var light = new Vector2(Vector2.Dot(towardsLight, right), Vector2.Dot(towardsLight, upAxis));

        Raylib.BeginShaderMode(shader);
        Set(locHalf, half);
        SetFloat(locRadius, MathF.Min(0.09f, MathF.Min(half.X, half.Y) * 0.6f));
        SetFloat(locPixel, 1f / view.PixelsPerUnit);
        Set(locUp, up);
        Set(locLight, light);
        int kind = (int)m.Kind;
        Raylib.SetShaderValue(shader, locKind, &kind, ShaderUniformDataType.Int);
        Set(locBase, m.Base, tint);
        Set(locDark, m.Dark, tint);
        Set(locLight2, m.Light, tint);
        SetFloat(locWear, m.Wear);
        // Blocks of one level differ by where they stand.
        Set(locSeed, new Vector2(MathF.Round(centre.X * 3.1f), MathF.Round(centre.Y * 1.7f)));

        // The quad covers the block and its shadow (blurred all round, dropped towards the world's down), no more.
        var drop = -up * ShadowDrop;
        float pad = ShadowBlur + 2f / view.PixelsPerUnit;
        var lo = -half - new Vector2(pad) + Vector2.Min(drop, Vector2.Zero);
        var hi = half + new Vector2(pad) + Vector2.Max(drop, Vector2.Zero);
        Rlgl.SetTexture(TileOf(m.Kind).Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, (byte)(Math.Clamp(tint.A, 0f, 1f) * 255f));
        // Corners anticlockwise on screen (y down): top left, bottom left, bottom right, top right.
        Corner(view, centre, right, upAxis, lo.X, hi.Y); Corner(view, centre, right, upAxis, lo.X, lo.Y);
        Corner(view, centre, right, upAxis, hi.X, lo.Y); Corner(view, centre, right, upAxis, hi.X, hi.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    /// <summary>One corner: (x, y) in the block's frame is both where it goes and what the shader is told.</summary>
    private static void Corner(in WorldView view, Vector2 centre, Vector2 right, Vector2 up, float x, float y)
    {
        var px = view.ToPixels(centre + right * x + up * y);
        Rlgl.TexCoord2f(x, y);
        Rlgl.Vertex2f(px.X, px.Y);
    }

    private void SetFloat(int loc, float v) => Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Float);
    private void Set(int loc, Vector2 v) => Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec2);
    private void Set(int loc, EngineColor c, EngineColor tint)
    {
        var v = new Vector3(c.R * tint.R, c.G * tint.G, c.B * tint.B);
        Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(shader);
        foreach (var rt in tiles) Raylib.UnloadRenderTexture(rt);
    }
}
