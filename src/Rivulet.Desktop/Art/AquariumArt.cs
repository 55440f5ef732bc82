/*
 * Builds the aquarium's sprite definitions, each an id, a pixel size and a callback that paints
 * into a box of that size. Defs yields them one by one: the tank parts, the decor, then three
 * layers for each entry of Species. Larger pictures have methods of their own, DrawBoards,
 * DrawCastle and DrawWreck. Within a callback the order of calls is the stacking order, and
 * FillInside keeps to what is already painted. Scattered grains, dots and stones come from seeded
 * generators, so a picture comes out the same each time.
 */
using System.Numerics;
using Rivulet.Engine;
using static Rivulet.Desktop.Art.Palette;

namespace Rivulet.Desktop.Art;

/// <summary>
/// The aquarium column's drawings: water, sand, glass, frame and construction boards; the decor; and the
/// fish, each species in three layers over one box — a body and markings painted in greys to be tinted by
/// the fish's two colours, and the eye in its own colours — so one drawing serves every colouring.
/// </summary>
public static class AquariumArt
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Tinted drawings are painted from white (lit, top left) to this grey (shade).</summary>
    private static readonly Color Lit = White, Shaded = new(0.74f, 0.74f, 0.76f), Edge = new(0.42f, 0.42f, 0.46f);

    /// <summary>
    /// Tinting is on unless a picture opts out; the boards, castle, wreck, shell, vase and the
    /// fish's eye layers do, as they carry their own colours. A nonzero slice is given only for the
    /// rim, the base and the boards.
    /// </summary>
    private static SpriteDef Def(string id, int w, int h, Action<Painter> draw, int slice = 0, bool tint = true)
        => new(id, w, h, draw, slice) { Tintable = tint };

    /// <summary>
    /// Runs lazily: a definition is made when the caller asks for the next one, and enumerating
    /// again builds the definitions and fish shapes anew.
    /// </summary>
    public static IEnumerable<SpriteDef> Defs()
    {
        // ---- the tank ----------------------------------------------------------------------------
        yield return Def("aqua_water", 64, 64, p =>
        {
            // The rectangle goes 2 pixels past the 64-pixel box on each side, so its soft edge
            // falls outside and the border pixels are fully covered. The stops are fractions of
            // the height: nearly white until 0.08, about pixel 5, then darkening to the bottom.
            p.Fill(new RoundedRect(V(-2, -2), V(66, 66), 0), new MultiGradient(0, 64, (0f, White), (0.08f, new Color(0.97f, 0.99f, 1f)), (1f, new Color(0.7f, 0.72f, 0.78f))));
            p.Fill(new RoundedRect(V(-2, 2.5f), V(66, 4.5f), 0), White.WithAlpha(0.8f)); // the surface line
        });
        yield return Def("aqua_deep", 64, 64, p => p.Fill(new RoundedRect(V(-2, -2), V(66, 66), 0), LinearGradient.Vertical(0, White.WithAlpha(0), 64, White.WithAlpha(0.85f))));
        yield return Def("aqua_rays", 256, 160, p =>
        {
            // Each ray leans 40 pixels to the left and widens to one and a half times its top
            // width: x 40 and w 18 give 40 to 58 at the top and -9 to 18 at the bottom.
            foreach (var (x, w) in new[] { (40f, 18f), (96f, 30f), (150f, 14f), (200f, 24f) })
                p.Fill(new Polygon(V(x, 0), V(x + w, 0), V(x + w - 40, 160), V(x - 40 - w * 0.5f, 160)), LinearGradient.Vertical(0, White.WithAlpha(0.32f), 160, White.WithAlpha(0)), 6);
        });
        yield return Def("aqua_sand", 512, 96, p =>
        {
            var mound = new Polygon(V(-4, 30), V(60, 20), V(140, 28), V(230, 14), V(320, 26), V(410, 16), V(516, 28), V(516, 100), V(-4, 100));
            p.Fill(mound, LinearGradient.Vertical(14, White, 96, Shaded), 3);
            // The mound's crest points again, closed by a nearly straight lower edge, which makes
            // a light strip along the top. A change to the crest has to be made in both polygons.
            p.FillInside(new Polygon(V(-4, 30), V(60, 20), V(140, 28), V(230, 14), V(320, 26), V(410, 16), V(516, 28), V(516, 36), V(-4, 38)), White.WithAlpha(0.7f), 3);
            var rng = new Random(11);
            for (int i = 0; i < 160; i++)
            {
                // Next leaves out its upper bound, so x is 4 to 507, y 34 to 93 and the radius 1
                // to 3. One grain in three is white: 54 of the 160.
                var c = V(rng.Next(4, 508), rng.Next(34, 94));
                p.FillInside(new Circle(c, rng.Next(1, 4)), (i % 3 == 0 ? White : Edge).WithAlpha(0.45f), 1.2f);
            }
        });
        yield return Def("aqua_glass", 384, 224, p =>
        {
            var pane = new RoundedRect(V(2, 2), V(382, 222), 8);
            p.Fill(pane, new Color(0.9f, 0.97f, 1f, 0.07f));
            p.InnerStroke(pane, 5, White.WithAlpha(0.75f));
            // Shrinking the pane by 5, the width of the white line, puts the blue line directly
            // inside it.
            p.InnerStroke(pane.Grown(-5), 3, new Color(0.55f, 0.75f, 0.9f, 0.35f));
            // Highlight streaks on the front, top left.
            p.Fill(new Polygon(V(24, 14), V(58, 14), V(22, 150), V(12, 150)), White.WithAlpha(0.35f), 3);
            p.Fill(new Polygon(V(70, 14), V(82, 14), V(50, 120), V(44, 120)), White.WithAlpha(0.25f), 3);
            p.Fill(new RoundedRect(V(300, 200), V(368, 206), 3), White.WithAlpha(0.3f), 2);
        });
        yield return Def("aqua_rim", 192, 48, p =>
        {
            var bar = new RoundedRect(V(3, 4), V(189, 44), 12);
            p.Fill(bar, LinearGradient.Vertical(4, Lit, 44, Shaded));
            p.FillInside(new RoundedRect(V(10, 8), V(182, 14), 3), White.WithAlpha(0.8f), 2);
            p.InnerStroke(bar, 3, Edge);
        }, slice: 20);
        yield return Def("aqua_base", 192, 64, p =>
        {
            var b = new RoundedRect(V(3, 4), V(189, 60), 14);
            p.Fill(b, LinearGradient.Vertical(4, Lit, 60, new Color(0.6f, 0.6f, 0.64f)));
            p.FillInside(new RoundedRect(V(3, 36), V(189, 60), 0), new Color(0.55f, 0.55f, 0.6f, 0.6f));
            p.FillInside(new RoundedRect(V(12, 9), V(180, 15), 3), White.WithAlpha(0.7f), 2);
            p.InnerStroke(b, 3, Edge);
        }, slice: 26);
        yield return Def("aqua_boards", 160, 320, DrawBoards, slice: 28, tint: false);
        // Only the opacity changes between the stops, so the band fades out without a shift of
        // hue: 0.96 at the top, 0.88 at 0.72 of the height (pixel 92), then down to nothing.
        yield return Def("header_band", 32, 128, p => p.Fill(new RoundedRect(V(-2, -2), V(34, 130), 0),
            new MultiGradient(0, 128, (0f, Hex("#E9F7FF").WithAlpha(0.96f)), (0.72f, Hex("#E9F7FF").WithAlpha(0.88f)), (1f, Hex("#E9F7FF").WithAlpha(0)))));

        // ---- decor -------------------------------------------------------------------------------
        yield return Def("aqua_kelp", 96, 256, p =>
        {
            var leaf = new Polygon(V(44, 252), V(30, 200), V(52, 150), V(34, 100), V(56, 52), V(46, 6), V(66, 50), V(52, 100), V(70, 150), V(52, 200), V(56, 252)).Grown(5);
            p.Fill(leaf, new LinearGradient(V(30, 0), Lit, V(70, 0), Shaded));
            p.FillInside(new Polygon(V(48, 250), V(44, 200), V(57, 150), V(46, 100), V(59, 52), V(58, 52), V(48, 100), V(60, 150), V(48, 200), V(51, 250)), Edge.WithAlpha(0.5f), 1.5f);
            p.Stroke(leaf, 3, Edge);
        });
        yield return Def("aqua_grass", 128, 72, p =>
        {
            // The first blade starts the union and the loop adds six more. Each stands 16 wide on
            // the ground around x with its tip at x + lean: (80, 12, 12) spans 72 to 88 and ends
            // at (92, 12).
            Shape blades = new Polygon(V(20, 70), V(8, 18), V(30, 70));
            foreach (var (x, top, lean) in new[] { (34f, 6f, -10f), (50f, 14f, 6f), (64f, 2f, -4f), (80f, 12f, 12f), (96f, 20f, -14f), (110f, 28f, 8f) })
                blades = blades.Plus(new Polygon(V(x - 8, 70), V(x + lean, top), V(x + 8, 70)));
            p.Fill(blades, LinearGradient.Vertical(0, Lit, 70, Shaded));
            p.Stroke(blades, 2.5f, Edge);
        });
        yield return Def("aqua_coral", 128, 160, p =>
        {
            // A trunk and its branches as thick lines, thinner from fork to fork. Each branch
            // starts within an earlier one, so the union has no gaps and gets one outline.
            var coral = new Capsule(V(64, 150), V(64, 90), 11).Plus(new Capsule(V(64, 100), V(34, 60), 9)).Plus(new Capsule(V(34, 62), V(26, 24), 8))
                .Plus(new Capsule(V(36, 64), V(54, 30), 7)).Plus(new Capsule(V(64, 96), V(96, 58), 9)).Plus(new Capsule(V(96, 60), V(104, 20), 8))
                .Plus(new Capsule(V(94, 62), V(78, 30), 7)).Plus(new Capsule(V(64, 92), V(66, 40), 8));
            p.Shadow(coral, V(0, 4), 3, Shade);
            p.Fill(coral, new LinearGradient(V(20, 20), Lit, V(110, 150), Shaded));
            var rng = new Random(3);
            for (int i = 0; i < 26; i++) p.FillInside(new Circle(V(rng.Next(16, 112), rng.Next(14, 150)), 2.5f), Edge.WithAlpha(0.5f));
            p.Stroke(coral, 3, Edge);
        });
        yield return Def("aqua_fan", 128, 160, p =>
        {
            var fan = new Ellipse(V(64, 70), V(56, 62)).Minus(new RoundedRect(V(0, 112), V(128, 160), 0)).Plus(new Capsule(V(64, 150), V(64, 100), 6));
            p.Fill(fan, LinearGradient.Vertical(8, Lit, 150, Shaded));
            // Nine ribs spread from one point below; each step from the middle moves the tip 14
            // sideways and 5 down, from (64, 12) for i = 0 to (120, 32) for i = 4.
            for (int i = -4; i <= 4; i++) p.FillInside(new Capsule(V(64, 130), V(64 + i * 14, 12 + Math.Abs(i) * 5), 2f), Edge.WithAlpha(0.55f), 1.2f);
            for (int r = 24; r < 70; r += 16) p.FillInside(new Circle(V(64, 112), r).Minus(new Circle(V(64, 112), r - 3)), Edge.WithAlpha(0.4f), 1.2f);
            p.Stroke(fan, 3, Edge);
        });
        yield return Def("aqua_castle", 160, 176, DrawCastle, tint: false);
        yield return Def("aqua_wreck", 320, 176, DrawWreck, tint: false);
        yield return Def("aqua_rock", 128, 96, p =>
        {
            var rock = new Polygon(V(12, 88), V(18, 52), V(44, 22), V(82, 14), V(110, 36), V(118, 88)).Grown(5);
            p.Shadow(rock, V(0, 4), 4, Shade);
            p.Fill(rock, new LinearGradient(V(30, 14), Lit, V(100, 92), Shaded));
            p.FillInside(new Polygon(V(40, 30), V(80, 20), V(96, 34), V(58, 42)), White.WithAlpha(0.45f), 5);
            p.FillInside(new Polygon(V(70, 60), V(118, 52), V(118, 92), V(60, 92)), Edge.WithAlpha(0.25f), 6);
            p.Stroke(rock, 3.5f, Edge);
        });
        yield return Def("aqua_shell", 96, 80, p =>
        {
            var shell = new Ellipse(V(48, 44), V(40, 30)).Minus(new RoundedRect(V(0, 56), V(96, 80), 0)).Plus(new RoundedRect(V(38, 50), V(58, 68), 4));
            p.Shadow(shell, V(0, 4), 3, Shade);
            p.Fill(shell, LinearGradient.Vertical(14, Hex("#FFF1E6"), 68, Hex("#F5A3A8")));
            for (int i = -3; i <= 3; i++) p.FillInside(new Capsule(V(48, 62), V(48 + i * 11, 16 + Math.Abs(i) * 4), 1.6f), Hex("#D7767E").WithAlpha(0.8f), 1.2f);
            p.Stroke(shell, 3, Hex("#B95762"));
        }, tint: false);
        yield return Def("aqua_starfish", 96, 96, p =>
        {
            var star = Polygon.Star(V(48, 50), 42, 18).Grown(4);
            p.Shadow(star, V(0, 4), 3, Shade);
            p.Fill(star, new LinearGradient(V(20, 14), Lit, V(80, 90), Shaded));
            var rng = new Random(5);
            for (int i = 0; i < 18; i++) p.FillInside(new Circle(V(rng.Next(14, 82), rng.Next(14, 84)), 2.5f), White.WithAlpha(0.7f));
            p.Stroke(star, 3, Edge);
        });
        yield return Def("aqua_pillar", 96, 320, p =>
        {
            var shaft = new Polygon(V(22, 300), V(22, 60), V(40, 40), V(52, 56), V(64, 30), V(74, 52), V(74, 300));
            var foot = new RoundedRect(V(8, 292), V(88, 316), 5);
            p.Shadow(shaft.Plus(foot), V(0, 4), 4, Shade);
            p.Fill(shaft, new LinearGradient(V(22, 0), Lit, V(74, 0), Shaded));
            // Four flutes, at x 32, 44, 56 and 68. They begin at 40, above the broken top in
            // places, and FillInside cuts them there.
            for (float x = 32; x < 72; x += 12) p.FillInside(new RoundedRect(V(x, 40), V(x + 3, 300), 1.5f), Edge.WithAlpha(0.45f), 1.2f);
            p.Fill(foot, LinearGradient.Vertical(292, Lit, 316, Shaded));
            // The shaft runs 8 pixels into the foot and the outline is that of the union, so no
            // line crosses the joint.
            p.Stroke(shaft.Plus(foot), 3, Edge);
        });
        yield return Def("aqua_vase", 96, 128, p =>
        {
            // Each handle is a ring: the hole is cut from its own disc before the ring is joined,
            // so it takes nothing from the vase.
            var vase = new Ellipse(V(48, 78), V(32, 38)).Plus(new RoundedRect(V(36, 14), V(60, 50), 6)).Plus(new RoundedRect(V(28, 8), V(68, 20), 5))
                .Plus(new Circle(V(24, 42), 10).Minus(new Circle(V(24, 42), 5))).Plus(new Circle(V(72, 42), 10).Minus(new Circle(V(72, 42), 5)));
            p.Shadow(vase, V(0, 4), 3, Shade);
            p.Fill(vase, LinearGradient.Vertical(8, Hex("#F0A06A"), 116, Hex("#B85C33")));
            p.FillInside(new RoundedRect(V(10, 70), V(86, 80), 2), Hex("#2B2B3A").WithAlpha(0.7f));
            p.FillInside(new Ellipse(V(36, 64), V(8, 16)), White.WithAlpha(0.35f), 4);
            p.Stroke(vase, 3, Hex("#7A3A20"));
        }, tint: false);
        yield return Def("aqua_pebbles", 256, 48, p =>
        {
            var rng = new Random(9);
            Shape? all = null;
            // The step is 16 to 25 pixels while a stone is 18 to 28 wide, so neighbours may
            // overlap; each is filled and outlined before the next, which then lies over it.
            for (float x = 14; x < 244; x += rng.Next(16, 26))
            {
                var s = new Ellipse(V(x, 30 + rng.Next(-3, 4)), V(rng.Next(9, 15), rng.Next(7, 11)));
                p.Fill(s, LinearGradient.Vertical(18, Lit, 42, Shaded));
                p.Stroke(s, 2, Edge);
                all = all == null ? s : all.Plus(s);
            }
        });
        yield return Def("aqua_vent", 96, 80, p =>
        {
            p.Fill(new Ellipse(V(48, 44), V(40, 30)), new RadialGradient(V(48, 44), 40, White.WithAlpha(0.9f), White.WithAlpha(0)), 4);
            p.Fill(new Ellipse(V(48, 50), V(18, 9)), White);
        });

        // ---- fish --------------------------------------------------------------------------------
        foreach (var species in Species())
        {
            // The callbacks may run after the loop has moved on, so each set captures its own s.
            // The three layers use the same width and height, which lets them lie exactly over one
            // another.
            var s = species;
            yield return Def(s.Id, s.W, s.H, p =>
            {
                p.Shadow(s.Body, V(0, 4), 3, Shade);
                p.Fill(s.Body, LinearGradient.Vertical(0, Lit, s.H, Shaded));
                p.Stroke(s.Body, 3.5f, Edge);
            });
            yield return Def(s.Id + "_marks", s.W, s.H, p =>
            {
                // The marks may be drawn larger than the fish; Within cuts them to the body shrunk
                // by 1.5, so this layer stays off the outermost part of the body's outline.
                p.Fill(s.Marks.Within(s.Body.Grown(-1.5f)), LinearGradient.Vertical(0, Lit, s.H, new Color(0.86f, 0.86f, 0.88f)));
                // Set only for the clownfish, whose bands get dark borders.
                if (s.MarkEdges) p.Stroke(s.Marks.Within(s.Body.Grown(-1.5f)), 2f, new Color(0.2f, 0.2f, 0.25f, 0.8f));
            });
            yield return Def(s.Id + "_eye", s.W, s.H, p =>
            {
                // The face layer, in its own colours over the tinted ones: the shine along the back, a gill line, the eye, the mouth.
                p.Fill(new Ellipse(V(s.W * 0.5f, s.H * 0.3f), V(s.W * 0.24f, s.H * 0.07f)).Within(s.Body.Grown(-6)), White.WithAlpha(0.5f), 4);
                // The gill lies behind the eye, to the left as the fish faces right, and scales
                // with the eye. For the goldfish (eye at 118, 48, radius 9) the centre is (87.4,
                // 53.4) and gr is 20.7.
                var gill = s.Eye + V(-s.EyeRadius * 3.4f, s.EyeRadius * 0.6f);
                float gr = s.EyeRadius * 2.3f;
                // A ring 2.6 thick, of which only the part right of gill.X + 0.45 gr stays; that
                // leaves an arc bulging towards the eye. The last Within keeps it 5 pixels off the
                // body's edge.
                p.Fill(new Circle(gill, gr + 1.3f).Minus(new Circle(gill, gr - 1.3f)).Within(new RoundedRect(V(gill.X + gr * 0.45f, 0), V(s.W, s.H), 0)).Within(s.Body.Grown(-5)),
                    Ink.WithAlpha(0.3f));
                p.Fill(new Circle(s.Eye, s.EyeRadius), White);
                p.Fill(new Circle(s.Eye + V(s.EyeRadius * 0.18f, s.EyeRadius * 0.08f), s.EyeRadius * 0.58f), Ink);
                p.Fill(new Circle(s.Eye + V(s.EyeRadius * 0.02f, -s.EyeRadius * 0.25f), s.EyeRadius * 0.22f), White);
                p.Stroke(new Circle(s.Eye, s.EyeRadius), 2f, Ink.WithAlpha(0.7f));
                // The line runs back and down from the mouth point. The jellyfish has a null mouth
                // and gets none.
                if (s.Mouth is { } m) p.Stroke(new Capsule(m, m + V(-5, 4), 0.5f), 2.5f, Ink.WithAlpha(0.75f));
            }, tint: false);
        }
    }

    /// <summary>One fish drawing, facing right: its body, its markings (kept inside the body), its eye.</summary>
    private sealed record FishShape(string Id, int W, int H, Shape Body, Shape Marks, Vector2 Eye, float EyeRadius, Vector2? Mouth, bool MarkEdges = false);

    /// <summary>
    /// Each body is a union of its parts, so that shadow, fill and outline treat it as one shape.
    /// Coordinates lie in the W by H box, and the eye and mouth belong on the right, the way the
    /// fish look.
    /// </summary>
    private static IEnumerable<FishShape> Species()
    {
        // A goldfish: round body, flowing tail.
        var round = new Ellipse(V(92, 56), V(48, 34)).Plus(new Polygon(V(52, 56), V(10, 18), V(22, 56), V(10, 96)).Grown(4)).Plus(new Polygon(V(78, 24), V(96, 6), V(112, 26)).Grown(3));
        // The second colour covers the belly, the tail and a side fin. The tail polygon repeats
        // the body's point for point, so both have to change together.
        yield return new("fish_round", 160, 112, round,
            new Ellipse(V(96, 78), V(34, 12)).Plus(new Polygon(V(52, 56), V(10, 18), V(22, 56), V(10, 96)).Grown(4)).Plus(new Ellipse(V(86, 64), V(12, 7)).Rotated(-25, V(86, 64))),
            V(118, 48), 9, V(138, 60));
        // A clownfish: round with three bands.
        var clown = new Ellipse(V(90, 56), V(50, 32)).Plus(new Polygon(V(46, 56), V(12, 26), V(20, 56), V(12, 86)).Grown(5)).Plus(new Ellipse(V(84, 26), V(24, 8)));
        yield return new("fish_clown", 160, 112, clown,
            new RoundedRect(V(112, 0), V(124, 112), 6).Plus(new RoundedRect(V(80, 0), V(94, 112), 7)).Plus(new RoundedRect(V(46, 0), V(56, 112), 5)),
            V(124, 46), 8, V(138, 60), MarkEdges: true);
        // A tetra: slim, quick, a stripe along its side.
        var slim = new Ellipse(V(96, 44), V(60, 20)).Plus(new Polygon(V(42, 44), V(8, 20), V(18, 44), V(8, 68)).Grown(3)).Plus(new Polygon(V(84, 26), V(98, 12), V(108, 28)).Grown(2));
        yield return new("fish_slim", 176, 88, slim, new RoundedRect(V(40, 38), V(150, 48), 5), V(136, 40), 7, V(152, 48));
        // An angelfish: tall, with long fins above and below.
        var angel = new Ellipse(V(76, 80), V(42, 36)).Plus(new Polygon(V(60, 50), V(88, 4), V(96, 56)).Grown(3)).Plus(new Polygon(V(60, 110), V(88, 156), V(96, 104)).Grown(3))
            .Plus(new Polygon(V(38, 80), V(8, 56), V(14, 80), V(8, 104)).Grown(3));
        yield return new("fish_angel", 144, 160, angel,
            new RoundedRect(V(88, 0), V(98, 160), 5).Plus(new RoundedRect(V(62, 0), V(72, 160), 5)).Plus(new RoundedRect(V(36, 0), V(44, 160), 4)),
            V(100, 72), 8, V(116, 84));
        // A tang: an oval disc, a pointed tail, fins in the second colour.
        var tang = new Ellipse(V(96, 56), V(56, 36)).Plus(new Polygon(V(44, 56), V(8, 22), V(20, 56), V(8, 90)).Grown(4));
        // The bars at 16 to 26 and 86 to 96 only graze the disc, which spans 20 to 92, so they
        // show as narrow strips along its back and belly.
        yield return new("fish_tang", 176, 112, tang,
            new Polygon(V(44, 56), V(8, 22), V(20, 56), V(8, 90)).Grown(4).Plus(new RoundedRect(V(50, 16), V(140, 26), 5)).Plus(new RoundedRect(V(50, 86), V(140, 96), 5)),
            V(130, 46), 8, V(150, 60));
        // A pufferfish: round and spiny.
        Shape puffer = new Circle(V(80, 66), 44);
        // Fourteen spines at equal angles. Each is a triangle whose base, 12 wide, lies at radius
        // 40 inside the disc of 44, and whose tip at 54 stands out by 10; for i = 0 the points are
        // (120, 72), (134, 66) and (120, 60).
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.PI * 2 / 14;
            var (sin, cos) = MathF.SinCos(a);
            puffer = puffer.Plus(new Polygon(V(80 + cos * 40 - sin * 6, 66 + sin * 40 + cos * 6), V(80 + cos * 54, 66 + sin * 54), V(80 + cos * 40 + sin * 6, 66 + sin * 40 - cos * 6)));
        }
        puffer = puffer.Plus(new Polygon(V(30, 66), V(6, 46), V(10, 66), V(6, 86)).Grown(3));
        Shape spots = new Circle(V(60, 50), 6);
        foreach (var c in new[] { V(84, 40), V(102, 56), V(70, 70), V(92, 78), V(56, 86), V(78, 96) }) spots = spots.Plus(new Circle(c, 6));
        yield return new("fish_puffer", 144, 128, puffer, spots.Plus(new Ellipse(V(84, 96), V(30, 14))), V(104, 56), 9, V(122, 70));
        // A koi: long, with patches.
        var koi = new Ellipse(V(106, 48), V(66, 24)).Plus(new Polygon(V(46, 48), V(8, 16), V(22, 48), V(8, 80)).Grown(4)).Plus(new Ellipse(V(94, 72), V(16, 8)).Rotated(-30, V(94, 72)));
        yield return new("fish_koi", 192, 96, koi,
            new Ellipse(V(80, 36), V(26, 16)).Plus(new Ellipse(V(130, 54), V(22, 14))).Plus(new Ellipse(V(158, 38), V(12, 9))),
            V(150, 42), 7, V(168, 52));
        // A jellyfish: a bell with trailing arms (it drifts more than it swims).
        Shape bell = new Ellipse(V(64, 56), V(50, 44)).Minus(new RoundedRect(V(0, 76), V(128, 160), 0)).Plus(new RoundedRect(V(14, 68), V(114, 82), 7));
        for (int i = 0; i < 5; i++)
        {
            // Arms at x 28, 46, 64, 82 and 100. Each bends by 6 pixels at height 118, left for
            // even i and right for odd, and comes back to x at 150: the first goes 28, 22, 28.
            float x = 28 + i * 18;
            bell = bell.Plus(new Capsule(V(x, 80), V(x + (i % 2 == 0 ? -6 : 6), 118), 4)).Plus(new Capsule(V(x + (i % 2 == 0 ? -6 : 6), 118), V(x, 150), 3.5f));
        }
        yield return new("fish_jelly", 128, 160, bell, new Ellipse(V(64, 52), V(30, 22)).Plus(new RoundedRect(V(14, 68), V(114, 82), 7)), V(86, 54), 7, null);
    }

    private static void DrawBoards(Painter p)
    {
        var wood = Wood;
        var frame = new RoundedRect(V(2, 2), V(158, 318), 14);
        p.Fill(frame, LinearGradient.Vertical(2, Tone(WoodDark, 0.1f), 318, Tone(WoodDark, -0.2f)));
        var inner = new RoundedRect(V(22, 22), V(138, 298), 4);
        p.Fill(inner, Tone(WoodDark, -0.35f));
        for (int i = 0; i < 6; i++)
        {
            // Planks 42 high every 46 pixels, the first from 24 to 66 and the last from 254 to
            // 296; the dark inner panel shows through the 4-pixel gaps.
            float y0 = 24 + i * 46, y1 = y0 + 42;
            var plank = new RoundedRect(V(22, y0), V(138, y1), 4);
            var tone = i % 2 == 0 ? wood : Tone(wood, 0.08f);
            p.Fill(plank, LinearGradient.Vertical(y0, Tone(tone, 0.15f), y1, Tone(tone, -0.1f)));
            p.FillInside(new RoundedRect(V(30, y0 + 12), V(110, y0 + 14), 1), Tone(WoodDark, -0.1f).WithAlpha(0.45f), 1.2f); // grain
            p.FillInside(new RoundedRect(V(60, y0 + 26), V(130, y0 + 28), 1), Tone(WoodDark, -0.1f).WithAlpha(0.35f), 1.2f);
        }
        // A brace across, and the frame's nails.
        p.Fill(new Polygon(V(24, 286), V(44, 298), V(136, 34), V(116, 22)), LinearGradient.Vertical(22, Tone(wood, 0.2f), 298, Tone(WoodDark, 0.1f)));
        p.Stroke(new Polygon(V(24, 286), V(44, 298), V(136, 34), V(116, 22)), 2.5f, Tone(WoodDark, -0.45f));
        foreach (var c in new[] { V(12, 12), V(148, 12), V(12, 308), V(148, 308), V(12, 160), V(148, 160) })
        {
            p.Fill(new Circle(c, 4.5f), Steel);
            p.Stroke(new Circle(c, 4.5f), 1.5f, SteelDark);
        }
        p.FillInside(new RoundedRect(V(6, 5), V(154, 9), 2), White.WithAlpha(0.35f), 1.5f);
        p.InnerStroke(frame, 3, Tone(WoodDark, -0.5f));
    }

    private static void DrawCastle(Painter p)
    {
        var stone = Hex("#E9D9B8");
        var keep = new RoundedRect(V(40, 60), V(120, 170), 4);
        var left = new RoundedRect(V(10, 40), V(46, 170), 3);
        var right = new RoundedRect(V(114, 40), V(150, 170), 3);
        Shape body = keep.Plus(left).Plus(right);
        // The battlements reach 4 pixels down into the wall tops, at 40 for the towers and at 60
        // for the keep in the next loop, so they join the walls without a seam.
        foreach (float x in new[] { 10f, 26f, 114f, 130f }) body = body.Plus(new RoundedRect(V(x, 28), V(x + 12, 44), 2));
        foreach (float x in new[] { 44f, 62f, 80f, 98f }) body = body.Plus(new RoundedRect(V(x, 48), V(x + 12, 64), 2));
        p.Shadow(body, V(0, 5), 4, Shade);
        p.Fill(body, LinearGradient.Vertical(28, Tone(stone, 0.3f), 170, Hex("#C2A77C")));
        var rng = new Random(21);
        for (int i = 0; i < 40; i++)
        {
            float x = rng.Next(12, 148), y = rng.Next(50, 168);
            // Blocks are strewn over the whole width and FillInside keeps them off the empty
            // parts. The gate and windows come afterwards and cover the blocks beneath them.
            p.FillInside(new RoundedRect(V(x, y), V(x + 14, y + 7), 2), Hex("#A88D62").WithAlpha(0.35f), 1.2f);
        }
        p.FillInside(new RoundedRect(V(64, 120), V(96, 170), 16), Hex("#3B2E4A"));
        p.FillInside(new RoundedRect(V(20, 80), V(36, 100), 8), Hex("#3B2E4A"));
        p.FillInside(new RoundedRect(V(124, 80), V(140, 100), 8), Hex("#3B2E4A"));
        p.Stroke(body, 3.5f, Hex("#8A7049"));
        foreach (float x in new[] { 28f, 132f })
        {
            // The poles stand at the towers' centres, 28 and 132, and are painted after the
            // outline; each foot goes 2 pixels into a battlement, whose top is at 28.
            p.Fill(new RoundedRect(V(x - 1.5f, 6), V(x + 1.5f, 30), 1), Ink);
            var flag = new Polygon(V(x + 1, 7), V(x + 20, 13), V(x + 1, 20));
            p.Fill(flag, Red);
            p.Stroke(flag, 2, RedDark);
        }
    }

    private static void DrawWreck(Painter p)
    {
        var wood = Hex("#8A5A36");
        var hull = new Polygon(V(14, 92), V(306, 64), V(282, 146), V(60, 158)).Grown(6);
        var mast = new RoundedRect(V(150, 12), V(162, 90), 4).Rotated(-10, V(156, 80));
        var broken = new Polygon(V(226, 74), V(240, 30), V(252, 36), V(244, 72));
        p.Shadow(hull.Plus(mast), V(0, 6), 5, Shade);
        // Both masts are painted before the hull, which then hides their lower ends.
        p.Fill(mast.Plus(broken), LinearGradient.Vertical(12, Tone(wood, 0.2f), 90, wood));
        p.Fill(hull, LinearGradient.Vertical(60, Tone(wood, 0.15f), 170, Tone(wood, -0.4f)));
        for (int i = 0; i < 4; i++)
        {
            float y = 92 + i * 18;
            // The seams rise 28 over the picture's width, close to the deck's slope from 92 to 64,
            // and run past the hull at both ends for FillInside to trim.
            p.FillInside(new Polygon(V(0, y), V(320, y - 28), V(320, y - 25), V(0, y + 3)), Tone(wood, -0.5f).WithAlpha(0.6f), 1.5f);
        }
        foreach (float x in new[] { 90f, 150f, 210f })
        {
            // The portholes follow nearly the same slope: y is 112, 106.6 and 101.2.
            var port = new Circle(V(x, 112 - (x - 90) * 0.09f), 9);
            p.FillInside(port, Hex("#1E2A44"));
            p.Stroke(port, 3, Hex("#D9A441"));
        }
        p.FillInside(new Polygon(V(240, 110), V(270, 100), V(262, 146), V(236, 150)), Hex("#1E2A44")); // the hole
        // The outline is that of the hull and both masts joined, so no line is drawn where the
        // masts enter the hull.
        p.Stroke(hull.Plus(mast).Plus(broken), 3.5f, Tone(wood, -0.6f));
    }
}
