using System.Collections.Immutable;
using System.Numerics;
using Raylib_cs;
using static Rivulet.Desktop.Art.Palette;
using EngineColor = Rivulet.Engine.Core.Color;

namespace Rivulet.Desktop.Rendering;

/// <summary>
/// One far background and the ground that goes with it: a vertical gradient, soft shapes far behind
/// (painted twice, the farther ones more blurred and paler) and the material "wall" blocks are made of.
/// Backgrounds stay lighter and less saturated than the water and the pieces.
/// </summary>
internal sealed record Theme(string Name, EngineColor Top, EngineColor Bottom, BlockMaterial Ground, Action<ThemeCanvas> Far, Action<ThemeCanvas> Near);

/// <summary>A backdrop being painted: sizes are fractions of the view's width (so shapes keep their shape), positions fractions of width and height.</summary>
internal readonly struct ThemeCanvas(int width, int height, Random random)
{
    public Random Random { get; } = random;
    public float Aspect => height / (float)width;

    private Vector2 P(float x, float y) => new(x * width, y * height);
    private float S(float s) => s * width;

    public void Circle(float x, float y, float r, EngineColor c) => Raylib.DrawCircleV(P(x, y), S(r), SceneRenderer.ToRaylib(c));
    public void Ellipse(float x, float y, float rx, float ry, EngineColor c) => Raylib.DrawEllipse((int)(x * width), (int)(y * height), S(rx), S(ry), SceneRenderer.ToRaylib(c));
    public void Box(float x, float y, float w, float h, float roundness, EngineColor c)
        => Raylib.DrawRectangleRounded(new Rectangle(x * width, y * height, S(w), S(h)), roundness, 8, SceneRenderer.ToRaylib(c));
    public void Bar(float x0, float y0, float x1, float y1, float thickness, EngineColor c) => Raylib.DrawLineEx(P(x0, y0), P(x1, y1), S(thickness), SceneRenderer.ToRaylib(c));
    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, EngineColor c)
    {
        // Raylib keeps triangles wound anticlockwise on screen; either order is accepted here.
        Vector2 a = P(ax, ay), b = P(bx, by), d = P(cx, cy);
        if ((b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X) > 0) (b, d) = (d, b);
        Raylib.DrawTriangle(a, b, d, SceneRenderer.ToRaylib(c));
    }
    public void Glow(float x, float y, float r, EngineColor c) => Raylib.DrawCircleGradient((int)(x * width), (int)(y * height), S(r), SceneRenderer.ToRaylib(c), SceneRenderer.ToRaylib(c with { A = 0 }));
    public float Range(float a, float b) => a + (float)Random.NextDouble() * (b - a);
}

internal static class Themes
{
    /// <summary>In the order the game names them: levels 1–10, 11–20, 21–30, 31–40.</summary>
    public static readonly ImmutableArray<Theme> All =
    [
        new("tiles", Hex("#FFF3DE"), Hex("#BFE8E1"), new BlockMaterial(MaterialKind.Stone, Hex("#D9B58C"), Hex("#9A7150"), Hex("#FFF1D6")), TilesFar, TilesNear),
        new("cave", Hex("#E3ECF6"), Hex("#A9BCD3"), new BlockMaterial(MaterialKind.Stone, Hex("#8F9CB3"), Hex("#5A6680"), Hex("#E6EEFA")), CaveFar, CaveNear),
        new("garden", Hex("#EEF8DC"), Hex("#B5DFA0"), new BlockMaterial(MaterialKind.Dirt, Hex("#B07C4F"), Hex("#6E4A2C"), Hex("#8FD35C")), GardenFar, GardenNear),
        new("works", Hex("#EFE4F7"), Hex("#B3A6D3"), new BlockMaterial(MaterialKind.Metal, Hex("#A9B2C6"), Hex("#5E6781"), Hex("#F4F7FF")), WorksFar, WorksNear),
    ];

    public static Theme Named(string name)
    {
        foreach (var t in All) if (t.Name == name) return t;
        return All[0];
    }

    private static EngineColor Mix(EngineColor a, EngineColor b, float t, float alpha = 1f) => EngineColor.Lerp(a, b, t) with { A = alpha };

    // ---- warm sand and teal: a tiled wall far behind, pebbles and fronds near the floor -------------
    private static void TilesFar(ThemeCanvas c)
    {
        var light = Hex("#FFF8EA"); var teal = Hex("#9FD8D0");
        c.Glow(0.15f, 0.08f, 0.9f, light.WithAlpha(0.8f));
        const float tile = 0.19f, gap = 0.03f;
        int rows = (int)(c.Aspect / tile) + 2;
        for (int row = 0; row < rows; row++)
            for (int col = -1; col < 7; col++)
            {
                float x = col * tile + (row % 2) * tile * 0.5f, y = row * tile; // y in widths, like the tile
                bool accent = c.Random.NextDouble() < 0.16;
                float fade = y / (c.Aspect * 1.1f); // the tiles melt into the teal lower down
                var face = accent ? teal.WithAlpha(0.4f) : Mix(light, teal, fade * 0.6f, 0.55f);
                c.Box(x + gap / 2, (y + gap / 2) / c.Aspect, tile - gap, tile - gap, 0.25f, face);
            }
    }

    private static void TilesNear(ThemeCanvas c)
    {
        var floor = Hex("#9ED3CA"); var sand = Hex("#F1DDBA");
        // A ledge of bigger tiles along the floor, and pebbles in front of it.
        for (float x = -0.05f; x < 1.05f; x += 0.25f) c.Box(x, 0.9f, 0.23f, 0.23f, 0.2f, floor.WithAlpha(0.4f));
        for (int i = 0; i < 8; i++) c.Ellipse(c.Range(0f, 1f), c.Range(0.93f, 1f), c.Range(0.04f, 0.08f), c.Range(0.02f, 0.035f), sand.WithAlpha(0.6f));
    }

    // ---- cool stone: boulders far behind, stalactites above, a rocky floor ----------------------------
    private static void CaveFar(ThemeCanvas c)
    {
        var stone = Hex("#C7D3E3"); var deep = Hex("#9CAEC6");
        c.Glow(0.2f, 0.12f, 0.8f, Hex("#F4F8FF").WithAlpha(0.7f));
        for (int i = 0; i < 9; i++)
        {
            float x = i / 8f + c.Range(-0.05f, 0.05f);
            c.Triangle(x - 0.07f, -0.01f, x + 0.07f, -0.01f, x + c.Range(-0.02f, 0.02f), c.Range(0.06f, 0.16f), stone.WithAlpha(0.7f));
        }
        for (int i = 0; i < 7; i++) c.Circle(c.Range(-0.1f, 1.1f), c.Range(0.55f, 0.85f), c.Range(0.12f, 0.25f), Mix(stone, deep, 0.3f, 0.3f));
    }

    private static void CaveNear(ThemeCanvas c)
    {
        var rock = Hex("#8FA2BD");
        for (int i = 0; i < 8; i++) c.Circle(c.Range(-0.1f, 1.1f), c.Range(0.95f, 1.05f), c.Range(0.1f, 0.2f), rock.WithAlpha(0.5f));
        for (int side = 0; side < 2; side++)
            for (int i = 0; i < 4; i++)
                c.Circle(side == 0 ? c.Range(-0.12f, -0.02f) : c.Range(1.02f, 1.12f), c.Range(0.25f, 0.9f), c.Range(0.08f, 0.14f), rock.WithAlpha(0.4f));
    }

    // ---- garden green: hills and a lattice far behind, hedges near the floor --------------------------
    private static void GardenFar(ThemeCanvas c)
    {
        var leaf = Hex("#CDEBB5"); var hill = Hex("#A8D98C");
        c.Glow(0.18f, 0.1f, 0.8f, Hex("#FFFCE8").WithAlpha(0.85f));
        for (int i = -2; i < 9; i++) c.Bar(i * 0.16f, 0.18f, i * 0.16f + 0.5f, 0.75f, 0.012f, leaf.WithAlpha(0.4f));
        for (int i = -2; i < 9; i++) c.Bar(i * 0.16f + 0.5f, 0.18f, i * 0.16f, 0.75f, 0.012f, leaf.WithAlpha(0.4f));
        for (int i = 0; i < 5; i++) c.Circle(i * 0.28f + c.Range(-0.05f, 0.05f), c.Range(0.8f, 0.9f), c.Range(0.25f, 0.35f), hill.WithAlpha(0.55f));
    }

    private static void GardenNear(ThemeCanvas c)
    {
        var hedge = Hex("#86C56B"); var flower = Hex("#FFD9E6");
        for (int i = 0; i < 10; i++) c.Circle(c.Range(-0.05f, 1.05f), c.Range(0.94f, 1.02f), c.Range(0.08f, 0.14f), hedge.WithAlpha(0.55f));
        for (int i = 0; i < 7; i++) c.Circle(c.Range(0f, 1f), c.Range(0.9f, 0.97f), 0.012f, flower.WithAlpha(0.8f));
    }

    // ---- dusk violet: pipes and valves far behind, a row of tanks near the floor ----------------------
    private static void WorksFar(ThemeCanvas c)
    {
        var pipe = Hex("#D3C8E8"); var joint = Hex("#C2B5DE");
        c.Glow(0.2f, 0.1f, 0.8f, Hex("#FFF0F5").WithAlpha(0.7f));
        foreach (float y in new[] { 0.22f, 0.47f, 0.7f })
        {
            c.Bar(-0.05f, y, 1.05f, y, 0.07f, pipe.WithAlpha(0.7f));
            for (float x = c.Range(0.05f, 0.2f); x < 1f; x += c.Range(0.25f, 0.4f)) c.Box(x - 0.02f, y - 0.055f, 0.04f, 0.11f, 0.4f, joint.WithAlpha(0.8f));
        }
        foreach (float x in new[] { 0.12f, 0.63f, 0.9f }) c.Bar(x, -0.05f, x, 1.05f, 0.05f, pipe.WithAlpha(0.55f));
        for (int i = 0; i < 3; i++)
        {
            float x = c.Range(0.15f, 0.85f), y = c.Range(0.2f, 0.7f);
            c.Circle(x, y, 0.05f, joint.WithAlpha(0.85f));
            c.Circle(x, y, 0.02f, pipe.WithAlpha(0.9f));
        }
    }

    private static void WorksNear(ThemeCanvas c)
    {
        var tank = Hex("#A496C8");
        for (float x = -0.05f; x < 1.05f; x += 0.24f) c.Box(x, 0.86f + c.Range(-0.02f, 0.02f), 0.2f, 0.2f, 0.3f, tank.WithAlpha(0.45f));
        c.Bar(-0.05f, 0.85f, 1.05f, 0.85f, 0.02f, tank.WithAlpha(0.5f));
    }
}
