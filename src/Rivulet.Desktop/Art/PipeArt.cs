/*
 * Registers the pipe puzzle's sprites through AddAll, pairing each name and pixel size with a
 * routine that paints it. Shapes describes a pipe as functions from half width to outline, and
 * DrawPipe calls the same function for body, highlight and groove, so they follow one centre line.
 * The routines share no mutable state and paint only on the Painter they are given, so they do not
 * depend on each other's order. Inside a routine the order matters, because each layer covers the
 * ones before it: shadow, glow, body, then details. Lit variants reuse the same geometry with a
 * glow or brighter colours.
 */
using System.Numerics;
using Rivulet.Engine;
using static Rivulet.Desktop.Art.Palette;

namespace Rivulet.Desktop.Art;

/// <summary>
/// The WaterPipe pieces, drawn in code: metal tubes lit from the top left with flanges at their openings, a
/// groove inside that glows once the piece is on a source's road, brass for fixed pieces and rusty brown with
/// hazard stripes for clogged ones; the board, its cell slots, the sources and the tiled baths.
/// </summary>
internal static class PipeArt
{
    private const int Cell = 160;          // pixels of one cell (1.5 world units)
    /// <summary>
    /// Half widths: a tube is 60 px across and its groove 34, which leaves 13 px of metal on either
    /// side.
    /// </summary>
    private const float Tube = 30f, Groove = 17f;

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Selects the metal colours and the name suffix; Sludge also adds spots, flange stripes and
    /// its own dry groove.
    /// </summary>
    private enum Style { Steel, Brass, Sludge }

    public static void AddAll(Action<string, int, int, Action<Painter>, int, bool> add)
    {
        // Four shapes in three styles, dry and lit, give 24 sprites. The lambdas capture variables
        // that are fresh in each iteration, so they still draw the right piece if they run after
        // the loop has ended.
        foreach (var (shape, tubes, openings) in Shapes())
            foreach (var style in new[] { Style.Steel, Style.Brass, Style.Sludge })
            {
                // Steel takes no suffix, so the bare shape name is the steel piece. The style
                // comes before the lit mark, as in "pipe_bend_fixed_lit".
                string suffix = style switch { Style.Brass => "_fixed", Style.Sludge => "_sludge", _ => "" };
                add(shape + suffix, Cell, Cell, p => DrawPipe(p, tubes, openings, style, lit: false, cross: shape == "pipe_cross"), 0, true);
                add(shape + suffix + "_lit", Cell, Cell, p => DrawPipe(p, tubes, openings, style, lit: true, cross: shape == "pipe_cross"), 0, true);
            }
        add("pipe_board", 192, 192, DrawBoard, 64, false);
        add("pipe_slot", 96, 96, DrawSlot, 30, false);
        add("pipe_source", Cell, Cell, p => DrawSource(p, false), 0, true);
        add("pipe_source_lit", Cell, Cell, p => DrawSource(p, true), 0, true);
        add("pipe_source_water", 96, 96, DrawSourceWater, 0, false);
        add("pipe_valve", 96, 96, DrawValve, 0, false);
        add("pipe_bath", 320, 320, p => DrawBath(p, false), 0, false);
        add("pipe_bath_lit", 320, 320, p => DrawBath(p, true), 0, false);
        add("pipe_stub", 80, 80, DrawStub, 0, true);
        add("pipe_faucet", 96, 96, DrawFaucet, 0, false);
        add("pipe_gear", 96, 96, DrawGear, 0, false);
        // The colour symbols (drop, heart, leaf, star): white with an ink rim, tinted where they stand for a colour.
        add("pipe_mark_0", 96, 96, p => DrawMark(p, new Circle(V(48, 58), 26).Plus(new Polygon(V(48, 10), V(71, 46), V(25, 46)))), 0, false);
        // The triangle starts at y 44, where the left circle's edge lies at 34 - sqrt(18² - 6²),
        // about 17, so its corners meet the circles without a step. The drop above is joined in
        // the same way.
        add("pipe_mark_1", 96, 96, p => DrawMark(p, new Circle(V(34, 38), 18).Plus(new Circle(V(62, 38), 18)).Plus(new Polygon(V(17, 44), V(79, 44), V(48, 80)))), 0, false);
        add("pipe_mark_2", 96, 96, p => DrawMark(p, new Ellipse(V(48, 48), V(20, 36)).Rotated(35, V(48, 48))), 0, false);
        add("pipe_mark_3", 96, 96, p => DrawMark(p, Polygon.Star(V(48, 50), 40, 18)), 0, false);
    }

    // Each shape as tubes of a given half width, and the sides it opens on (painter space: y down).
    private static IEnumerable<(string Id, Func<float, Shape>[] Tubes, Vector2[] Openings)> Shapes()
    {
        // Openings are the midpoints of the cell's sides; DrawFlange compares these exact values
        // to tell which side it is on.
        var left = V(0, 80); var right = V(160, 80); var up = V(80, 0); var down = V(80, 160);
        // Tubes run 6 px past the cell on both ends, so the outline across the cut end falls off
        // the canvas and the pipe looks open.
        Shape H(float w) => new RoundedRect(V(-6, 80 - w), V(166, 80 + w), 0);
        Shape Vt(float w) => new RoundedRect(V(80 - w, -6), V(80 + w, 166), 0);
        // A quarter ring around a cell corner with its centre line at radius 80, so it meets both
        // sides at their midpoints. At half width 30 the radii are 50 and 110, and it crosses the
        // left side at y 50..110, exactly where a straight tube does.
        Shape Bend(Vector2 corner, float w) => new Circle(corner, 80 + w).Minus(new Circle(corner, 80 - w)).Within(new RoundedRect(V(-6, -6), V(166, 166), 0));
        yield return ("pipe_straight", [H], [left, right]);
        yield return ("pipe_bend", [w => Bend(V(0, 160), w)], [left, down]);
        yield return ("pipe_cross", [Vt, H], [left, right, up, down]);
        // The two corners are about 226 px apart and each body reaches 110 px, which leaves a gap
        // of some 6 px. A Tube above about 33 would make the bends touch.
        yield return ("pipe_double", [w => Bend(V(0, 160), w), w => Bend(V(160, 0), w)], [left, right, up, down]);
    }

    /// <summary>
    /// Light and Dark are the ends of the body gradient, Mid serves the hub and the rivets, and
    /// Line is the outline and the base of the dry groove's colour.
    /// </summary>
    private static (Color Light, Color Mid, Color Dark, Color Line) Metal(Style s) => s switch
    {
        Style.Brass => (Hex("#FFE9A3"), Gold, GoldDark, Hex("#7A4E0E")),
        Style.Sludge => (Hex("#A9906B"), Hex("#6E5A3E"), Hex("#3F3222"), Hex("#1F170E")),
        _ => (Hex("#F4F8FF"), Steel, SteelDark, Hex("#3E4B66")),
    };

    private static void DrawPipe(Painter p, Func<float, Shape>[] tubes, Vector2[] openings, Style style, bool lit, bool cross)
    {
        // All tubes are joined into one outline first, so the piece casts a single shadow.
        // Shadowing tube by tube would darken overlaps and drop the second tube's shadow onto the
        // first.
        var (light, mid, dark, line) = Metal(style);
        Shape all = tubes[0](Tube);
        for (int i = 1; i < tubes.Length; i++) all = all.Plus(tubes[i](Tube));
        p.Shadow(all, V(0, 6), 5, Shade);
        // The glow is a shadow without offset; blur 10 makes it fade to nothing 10 px outside the
        // edge.
        if (lit) p.Shadow(all, V(0, 0), 10, Hex("#7FE8FF").WithAlpha(0.9f));
        foreach (var tube in tubes)
        {
            var body = tube(Tube);
            // The gradient is fixed to the cell and not to the tube, so every tube of a piece is
            // lit alike.
            p.Fill(body, new LinearGradient(V(40, 40), light, V(120, 120), dark));
            // The highlight strip runs along the tube's upper-left side.
            p.FillInside(tube(Tube - 8).Minus(tube(Tube - 16).Moved(V(-4, -4))).Moved(V(-3, -3)).Within(tube(Tube)), White.WithAlpha(0.35f), 2);
            p.Stroke(body, 4, line);
        }
        // The hub stands 6 px proud of the tubes and hides the outlines where they cross. It must
        // come before the grooves, which run over it.
        if (cross) p.Fill(new Circle(V(80, 80), Tube + 6), new RadialGradient(V(70, 70), 44, light, mid));
        if (cross) p.Stroke(new Circle(V(80, 80), Tube + 6), 4, line);
        // The groove the water runs in: dark and empty, or glowing once it is on a road.
        foreach (var tube in tubes)
        {
            var groove = tube(Groove);
            // Dry sludge skips the shading below; once lit, a clogged pipe gets the same bright
            // groove as the others.
            if (style == Style.Sludge && !lit) { p.Fill(groove, new LinearGradient(V(40, 40), Hex("#4A3B52"), V(120, 120), Hex("#1E1724"))); continue; }
            p.Fill(groove, lit ? new LinearGradient(V(40, 40), Hex("#E8FDFF"), V(120, 120), Hex("#7CDCF5")) : new LinearGradient(V(40, 40), Tone(line, 0.25f), V(120, 120), Tone(line, -0.2f)));
            // Moving the groove down 5 px and cutting the groove itself away leaves a strip along
            // its lower edge: for a horizontal groove at y 63..97, that is y 97..102 on the metal.
            p.FillInside(groove.Moved(V(0, 5)).Minus(groove), Ink.WithAlpha(lit ? 0.1f : 0.35f), 3);
        }
        // The spots sit at fixed places for all shapes. Within is needed because FillInside also
        // paints on the shadow and glow; in a single bend it removes the spots at (96, 84) and
        // (112, 74), which lie outside the tube.
        if (style == Style.Sludge)
            foreach (var at in new[] { V(52, 76), V(96, 84), V(70, 88), V(112, 74) })
                p.FillInside(new Circle(at, 6).Within(all), Hex("#2B2233").WithAlpha(0.8f), 2);
        // Flanges go last, since they cover the ends of tubes and grooves.
        foreach (var o in openings) DrawFlange(p, o, style, light, mid, dark, line);
    }

    private static void DrawFlange(Painter p, Vector2 at, Style style, Color light, Color mid, Color dark, Color line)
    {
        // True for an opening on the left or right side, where the flange itself stands upright.
        bool horizontal = at.X is 0 or 160;
        // Finds the top left corner. The flange is 14 px deep and 74 long, 7 px beyond the tube on
        // either side: the lower opening (80, 160) gives (43, 146), so it covers x 43..117 and y
        // 146..160.
        float inX = at.X == 0 ? 0 : at.X == 160 ? 146 : 80 - Tube - 7;
        float inY = at.Y == 0 ? 0 : at.Y == 160 ? 146 : 80 - Tube - 7;
        var flange = horizontal
            ? new RoundedRect(V(inX, inY), V(inX + 14, inY + 2 * Tube + 14), 4)
            : new RoundedRect(V(inX, inY), V(inX + 2 * Tube + 14, inY + 14), 4);
        // The gradient runs mostly downwards, so an upright flange passes from light to dark while
        // one lying flat gets only about 40% of the way.
        p.Fill(flange, new LinearGradient(V(inX, inY), light, V(inX + 14, inY + 70), dark));
        if (style == Style.Sludge)
            // Hazard stripes: this pipe spoils the water.
            for (int k = -4; k < 8; k++)
            {
                // Stripes repeat every 12 px and lean 14 px to the right over their height. The
                // range of k suits both directions: an upright flange shows k -1 to 1, a flat one
                // 0 to 6. Within keeps them off the tube alongside.
                var stripe = new Polygon(V(inX + k * 12, inY), V(inX + k * 12 + 6, inY), V(inX + k * 12 + 20, inY + 80), V(inX + k * 12 + 14, inY + 80));
                p.FillInside(stripe.Within(flange), Hex("#FFD23F"), 1);
            }
        p.Stroke(flange, 3, line);
        // Rivet centres lie 6 px from either end of the flange and halfway through its depth.
        var r1 = horizontal ? V(inX + 7, inY + 6) : V(inX + 6, inY + 7);
        var r2 = horizontal ? V(inX + 7, inY + 2 * Tube + 8) : V(inX + 2 * Tube + 8, inY + 7);
        foreach (var r in new[] { r1, r2 }) { p.Fill(new Circle(r, 3.2f), Tone(mid, 0.5f)); p.Stroke(new Circle(r, 3.2f), 1.5f, line); }
    }

    private static void DrawBoard(Painter p)
    {
        var body = new RoundedRect(V(10, 8), V(182, 180), 40);
        p.Shadow(body, V(0, 8), 8, Shade);
        p.Fill(body, LinearGradient.Vertical(8, Hex("#5E7A9C"), 180, Hex("#3F5676")));
        // The sheen's corners are tighter than the board's, but FillInside skips unpainted pixels,
        // so they add nothing outside the silhouette.
        p.FillInside(new RoundedRect(V(10, 8), V(182, 22), 12), White.WithAlpha(0.22f), 4);
        p.Stroke(body, 5, Hex("#263650"));
        // Each bolt is about 28 px from the centre of its 40 px corner arc, so with its radius of
        // 6 it stays clear of the board's outline.
        foreach (var r in new[] { V(30, 28), V(162, 28), V(30, 160), V(162, 160) })
        {
            p.Fill(new Circle(r, 6), LinearGradient.Vertical(r.Y - 6, Hex("#DDE6F2"), r.Y + 6, Hex("#7D8DA8")));
            p.Stroke(new Circle(r, 6), 2, Hex("#263650"));
        }
    }

    private static void DrawSlot(Painter p)
    {
        var slot = new RoundedRect(V(4, 4), V(92, 92), 14);
        // Dark above and light below, the reverse of the board, makes the slot look sunken.
        p.Fill(slot, LinearGradient.Vertical(4, Hex("#34486A"), 92, Hex("#4A6388")));
        p.FillInside(new RoundedRect(V(4, 4), V(92, 14), 8), Ink.WithAlpha(0.35f), 5);
        p.Stroke(slot, 2, Hex("#5F7CA3").WithAlpha(0.8f));
    }

    // A round water tank with its valve on top and a nozzle pouring down (painter y down).
    private static void DrawSource(Painter p, bool lit)
    {
        // The nozzle has a tube's width and runs off the lower edge, so it lines up with a pipe
        // opening in the cell beneath.
        var nozzle = new RoundedRect(V(80 - Tube, 96), V(80 + Tube, 166), 0);
        var drum = new Circle(V(80, 67), 60);
        var all = drum.Plus(nozzle);
        p.Shadow(all, V(0, 6), 5, Shade);
        if (lit) p.Shadow(all, V(0, 0), 10, Hex("#7FE8FF").WithAlpha(0.9f));
        p.Fill(nozzle, new LinearGradient(V(50, 100), Hex("#F4F8FF"), V(110, 140), SteelDark));
        p.Stroke(nozzle, 4, Hex("#3E4B66"));
        // Only the part between the drum's bottom, about y 127, and the flange at 146 stays
        // visible; the two are painted over the rest.
        p.Fill(new RoundedRect(V(80 - Groove, 110), V(80 + Groove, 166), 0), lit ? Hex("#C8F6FF") : Hex("#4A5878"));
        DrawFlange(p, V(80, 160), Style.Steel, Hex("#F4F8FF"), Steel, SteelDark, Hex("#3E4B66"));
        p.Fill(drum, new LinearGradient(V(30, 20), Hex("#FFFFFF"), V(130, 120), SteelDark));
        p.Stroke(drum, 5, Hex("#3E4B66"));
        // The window the water shows through (tinted by a sprite above it).
        p.Fill(new Circle(V(80, 67), 45), Hex("#26324A"));
    }

    private static void DrawSourceWater(Painter p)
    {
        var c = V(48, 48);
        // White to grey, so a tint multiplied over it supplies the hue and keeps the shading.
        p.Fill(new Circle(c, 44), LinearGradient.Vertical(4, White, 92, new Color(0.78f, 0.78f, 0.78f)));
        p.FillInside(new Ellipse(V(34, 28), V(14, 8)).Rotated(-30, V(34, 28)), White.WithAlpha(0.75f), 3);
        p.FillInside(new Circle(c, 44).Minus(new Circle(c, 38)), Ink.WithAlpha(0.25f), 2);
    }

    private static void DrawValve(Painter p)
    {
        var c = V(48, 48);
        // Rim, spokes and hub become one shape before painting, so the stroke follows the outer
        // contour and draws no seams. The spokes end at 34, inside the rim's 30..40.
        Shape wheel = new Circle(c, 40).Minus(new Circle(c, 30));
        for (int i = 0; i < 4; i++) wheel = wheel.Plus(new Capsule(c, c + new Vector2(MathF.Cos(i * MathF.PI / 2), MathF.Sin(i * MathF.PI / 2)) * 34, 6));
        wheel = wheel.Plus(new Circle(c, 11));
        p.Shadow(wheel, V(0, 4), 3, Shade);
        p.Fill(wheel, new LinearGradient(V(20, 20), Hex("#FF8A7A"), V(80, 80), RedDark));
        p.Stroke(wheel, 3, Hex("#7A1F1F"));
        p.Fill(new Circle(c, 5), Hex("#FFE1DA"));
    }

    // A tiled basin over 2 × 2 cells.
    private static void DrawBath(Painter p, bool lit)
    {
        var basin = new RoundedRect(V(10, 10), V(310, 310), 44);
        p.Shadow(basin, V(0, 8), 8, Shade);
        if (lit) p.Shadow(basin, V(0, 0), 12, Hex("#7FE8FF").WithAlpha(0.9f));
        p.Fill(basin, LinearGradient.Vertical(10, Hex("#F3FBFF"), 310, Hex("#C4DDF0")));
        // Five lines each way, at 60, 110 and so on to 260, split the 300 px basin into six tiles
        // of 50. Where two cross, the 0.7 tint lands twice and covers 0.91.
        for (int i = 1; i < 6; i++)
        {
            p.FillInside(new RoundedRect(V(10, 10 + i * 50 - 1.5f), V(310, 10 + i * 50 + 1.5f), 0), Hex("#9DBBD6").WithAlpha(0.7f), 1);
            p.FillInside(new RoundedRect(V(10 + i * 50 - 1.5f, 10), V(10 + i * 50 + 1.5f, 310), 0), Hex("#9DBBD6").WithAlpha(0.7f), 1);
        }
        p.FillInside(new RoundedRect(V(10, 10), V(310, 30), 20), White.WithAlpha(0.6f), 4);
        p.Stroke(basin, 7, lit ? Hex("#3FB8E0") : Hex("#4F6E93"));
    }

    // A short pipe from a bath's cell centre out to its edge (drawn pointing right: +x is outward).
    private static void DrawStub(Painter p)
    {
        // The left end starts off the canvas and so has no cap; the flange painted later covers
        // the right end.
        var tube = new RoundedRect(V(-4, 40 - 15), V(80, 40 + 15), 0);
        p.Shadow(tube, V(0, 4), 4, Shade);
        p.Fill(tube, LinearGradient.Vertical(25, Hex("#F4F8FF"), 55, SteelDark));
        p.Stroke(tube, 3, Hex("#3E4B66"));
        p.Fill(new RoundedRect(V(-4, 40 - 8), V(80, 40 + 8), 0), Hex("#4A5878"));
        var flange = new RoundedRect(V(66, 40 - 22), V(80, 40 + 22), 3);
        p.Fill(flange, LinearGradient.Vertical(18, Hex("#F4F8FF"), 62, SteelDark));
        p.Stroke(flange, 3, Hex("#3E4B66"));
    }

    // A cog: white, tinted by its gear group's colour.
    private static void DrawGear(Painter p)
    {
        var c = V(48, 48);
        Shape cog = new Circle(c, 28);
        // One tooth is turned in steps of 45 degrees. It reaches down to y 24, past the disc's top
        // at y 20, so no gap opens between them.
        for (int i = 0; i < 8; i++) cog = cog.Plus(new RoundedRect(V(42, 6), V(54, 24), 3).Rotated(i * 45f, c));
        cog = cog.Minus(new Circle(c, 11));
        p.Shadow(cog, V(0, 3), 3, Shade);
        // The grown copy under the cog leaves a 4 px rim outside the white and also narrows the
        // hole from radius 11 to 7. A stroke would eat into the cog instead.
        p.Fill(cog.Grown(4), Ink.WithAlpha(0.9f));
        p.Fill(cog, LinearGradient.Vertical(10, White, 86, new Color(0.8f, 0.8f, 0.8f)));
    }

    private static void DrawMark(Painter p, Shape mark)
    {
        p.Shadow(mark, V(0, 3), 3, Shade);
        // Filling a larger copy first puts the whole 5 px rim outside the symbol, which keeps its
        // full size.
        p.Fill(mark.Grown(5), Ink.WithAlpha(0.85f));
        p.Fill(mark, White);
    }

    // The bath's tap head, pouring down.
    private static void DrawFaucet(Painter p)
    {
        var arm = new RoundedRect(V(20, 20), V(76, 44), 12).Plus(new RoundedRect(V(34, 20), V(62, 78), 10));
        p.Shadow(arm, V(0, 4), 3, Shade);
        p.Fill(arm, new LinearGradient(V(20, 20), Hex("#FFFFFF"), V(76, 78), SteelDark));
        p.Stroke(arm, 3, Hex("#3E4B66"));
        // Painted after the outline and down to y 80, the mouth breaks through the stroke at the
        // spout's end, y 78, so the tap looks open.
        p.Fill(new RoundedRect(V(40, 66), V(56, 80), 4), Hex("#26324A"));
    }
}
