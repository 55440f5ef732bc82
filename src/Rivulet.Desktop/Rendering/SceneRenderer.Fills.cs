using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;
using static Rivulet.Desktop.Art.Palette;
using Color = Raylib_cs.Color;

namespace Rivulet.Desktop.Rendering;

// Standing water in a vessel: columns from the floor up to a surface of two slow waves, lighter near the
// top, a band of the far surface above the near one, a light line along it and a few bubbles rising.
public sealed partial class SceneRenderer
{
    private const int FillColumns = 28;
    private readonly Vector2[] surface = new Vector2[FillColumns + 1];

    private void DrawFill(LiquidFill fill, WorldView view)
    {
        var (pos, rot, scale) = WorldPose(fill.SceneObject);
        float w = fill.Width * scale.X, depth = fill.Depth * scale.Y, r = MathF.Min(fill.CornerRadius, MathF.Min(w * 0.5f, depth));
        float amplitude = fill.WaveHeight * (1f + 2.5f * fill.Agitation);
        var (sin, cos) = MathF.SinCos(rot * MathUtil.Deg2Rad);
        var right = new Vector2(cos, sin);
        var up = new Vector2(-sin, cos);
        var v = view;
        Vector2 Px(float x, float y) => v.ToPixels(pos + right * x + up * y);

        var water = fill.Color;
        var top = ToRaylib(Tone(water, 0.18f));
        var deep = ToRaylib(Tone(water, -0.22f));
        var far = ToRaylib(Tone(water, 0.45f) with { A = water.A });
        var line = ToRaylib(White.WithAlpha(0.75f * water.A));
        for (int i = 0; i <= FillColumns; i++)
        {
            float x = -w * 0.5f + w * i / FillColumns;
            surface[i] = new Vector2(x, depth + Wave(x, time, amplitude));
        }
        for (int i = 0; i < FillColumns; i++)
        {
            var a = surface[i]; var b = surface[i + 1];
            float fa = Floor(a.X, w, r), fb = Floor(b.X, w, r);
            // The near body, lighter towards its surface.
            Prim.Quad(Px(a.X, fa), Px(b.X, fb), Px(b.X, b.Y), Px(a.X, a.Y), Mix(deep, top, fa / MathF.Max(depth, 1e-3f)), Mix(deep, top, fb / MathF.Max(depth, 1e-3f)), top, top);
            // The far surface, seen a little from above: a band over the near wave, shifted in phase.
            float ha = depth + Wave(a.X + 0.35f, time * 0.8f + 1.7f, amplitude) + amplitude + 0.035f;
            float hb = depth + Wave(b.X + 0.35f, time * 0.8f + 1.7f, amplitude) + amplitude + 0.035f;
            if (ha > a.Y || hb > b.Y) Prim.Quad(Px(a.X, a.Y), Px(b.X, b.Y), Px(b.X, MathF.Max(hb, b.Y)), Px(a.X, MathF.Max(ha, a.Y)), far, far, far, far);
        }
        float lineWidth = MathF.Max(1.5f, 0.022f * view.PixelsPerUnit);
        for (int i = 0; i < FillColumns; i++) Prim.Segment(Px(surface[i].X, surface[i].Y), Px(surface[i + 1].X, surface[i + 1].Y), lineWidth, lineWidth, line, line);

        // Bubbles: each rises from its own spot and starts again at the floor.
        var bubble = ToRaylib(White.WithAlpha(0.45f * water.A));
        for (int k = 0; k < 5; k++)
        {
            float seed = k * 12.9898f + fill.Width * 3.1f;
            float x = (Fract(MathF.Sin(seed) * 43758.5f) - 0.5f) * (w - 2f * r);
            float y = Fract(time * (0.18f + 0.05f * k) + k * 0.37f) * (depth - 0.08f);
            if (y < 0.05f) continue;
            Prim.Disc(Px(x + 0.03f * MathF.Sin(time * 2f + k), y), MathF.Max(1f, (0.025f + 0.008f * k) * view.PixelsPerUnit), bubble);
        }
    }

    /// <summary>Two slow waves running opposite ways.</summary>
    private static float Wave(float x, float t, float amplitude)
        => amplitude * (0.6f * MathF.Sin(x * 5.2f + t * 2.2f) + 0.4f * MathF.Sin(x * 9.1f - t * 3.1f + 1.3f));

    /// <summary>The floor under <paramref name="x"/>: raised in the rounded corners.</summary>
    private static float Floor(float x, float width, float r)
    {
        float fromEdge = width * 0.5f - MathF.Abs(x);
        if (r <= 0 || fromEdge >= r) return 0f;
        float dx = r - fromEdge;
        return r - MathF.Sqrt(MathF.Max(0f, r * r - dx * dx));
    }

    private static float Fract(float v) => v - MathF.Floor(v);

    private static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }
}
