/*
 * Paints the advert pictures from shapes and gradients and hands each one to a callback under a
 * name and a pixel size. AddAll is the entry point. A house icon is a Tile with a small motif, a
 * large house picture a Frame with a scene, and both draw the motif through the same Lantern,
 * Beanstalk or Pebbles helper at another scale k. The order of the calls is the stacking order,
 * and coordinates are pixels with y growing downwards.
 */
using System.Numerics;
using Rivulet.Engine;
using static Rivulet.Desktop.Art.Palette;

namespace Rivulet.Desktop.Art;

/// <summary>
/// The drawings of the adverts: the made-up products of the desktop network's sample adverts, and the
/// icon and picture of each of our other games the house adverts promote.
/// </summary>
public static class AdArt
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Apart from Tile and Frame, which read the painter's size, the coordinates are fixed numbers
    /// laid out for the sizes registered here, so a new size alone would leave a picture off-centre
    /// or cut off.
    /// </summary>
    public static void AddAll(Action<string, int, int, Action<Painter>> add)
    {
        add("ad_soda", 256, 256, DrawSoda);
        add("ad_socks", 256, 256, DrawSocks);
        add("house_lantern", 128, 128, p => { Tile(p, Hex("#1D2B6B"), Hex("#3F57B8")); Lantern(p, V(64, 62), 1.15f); Star(p, V(28, 28), 7); Star(p, V(100, 36), 5); });
        add("house_lantern_art", 384, 384, DrawLanternLake);
        add("house_sprout", 128, 128, p => { Tile(p, Hex("#8FD9FF"), Hex("#D9F4FF")); Beanstalk(p, 64, 118, 14, 0.55f); });
        add("house_sprout_art", 384, 384, DrawSproutTower);
        add("house_pebble", 128, 128, p => { Tile(p, Hex("#FFC98B"), Hex("#FFE9C9")); Pebbles(p, V(64, 112), 0.5f, 3); });
        add("house_pebble_art", 384, 384, DrawPebblePals);
    }

    /// <summary>
    /// Everything scales with the painter: at 128 pixels the card runs from 4 to 124 with corners
    /// of about 28. The pale gloss on the upper part is painted before the edge line, which lies
    /// over it.
    /// </summary>
    private static void Tile(Painter p, Color top, Color bottom)
    {
        var tile = new RoundedRect(V(4, 4), V(p.Width - 4, p.Height - 4), p.Width * 0.22f);
        p.Fill(tile, LinearGradient.Vertical(4, top, p.Height - 4, bottom));
        p.FillInside(new RoundedRect(V(4, 4), V(p.Width - 4, p.Height * 0.42f), p.Width * 0.2f), White.WithAlpha(0.12f), 2);
        p.Stroke(tile, 4, White.WithAlpha(0.9f));
    }

    /// <summary>A picture's ground: a rounded card; what would cross its edge is painted inside it.</summary>
    private static void Frame(Painter p, Brush brush) => p.Fill(new RoundedRect(V(6, 6), V(p.Width - 6, p.Height - 6), 36), brush);

    private static void Star(Painter p, Vector2 at, float r) => p.Fill(Polygon.Star(at, r, r * 0.45f), Yellow);

    // ---- sample products ----------------------------------------------------------------------
    private static void DrawSoda(Painter p)
    {
        var can = new RoundedRect(V(72, 40), V(184, 232), 26);
        p.Shadow(can, V(0, 8), 8, Shade);
        p.Fill(can, new LinearGradient(V(72, 0), Hex("#FF6B4A"), V(184, 0), Hex("#E0442C")));
        // The label spans the can's full width with square corners; FillInside keeps it to what is
        // already painted, so it has to come after the can.
        p.FillInside(new RoundedRect(V(72, 110), V(184, 168), 0), Cream);
        p.FillInside(new Ellipse(V(128, 139), V(40, 14)), Hex("#FF9F43"));
        p.FillInside(new RoundedRect(V(88, 52), V(102, 220), 7), White.WithAlpha(0.35f), 2);
        p.Fill(new RoundedRect(V(80, 28), V(176, 50), 10), new LinearGradient(V(80, 0), Steel, V(176, 0), SteelDark));
        p.Stroke(can, 5, Tone(Hex("#E0442C"), -0.4f));
        foreach (var (x, y, r) in new[] { (46f, 90f, 10f), (36f, 140f, 6f), (214f, 70f, 12f), (222f, 130f, 7f), (50f, 200f, 8f), (210f, 196f, 9f) })
        {
            p.Fill(new Circle(V(x, y), r), Sky.WithAlpha(0.55f));
            p.Stroke(new Circle(V(x, y), r), 3, White);
        }
    }

    private static void DrawSocks(Painter p)
    {
        var sock = new Capsule(V(118, 50), V(118, 160), 40).Plus(new Capsule(V(118, 170), V(196, 196), 38));
        p.Shadow(sock, V(0, 8), 8, Shade);
        p.Fill(sock, LinearGradient.Vertical(20, Tone(Purple, 0.25f), 230, Tone(Purple, -0.15f)));
        foreach (float y in new[] { 70f, 104f, 138f })
            p.FillInside(new RoundedRect(V(60, y), V(180, y + 14), 0), Cream.WithAlpha(0.9f));
        p.FillInside(new Circle(V(204, 200), 28), Pink);
        p.FillInside(new RoundedRect(V(70, 0), V(170, 44), 0), Tone(Purple, -0.3f));
        p.Stroke(sock, 5, Tone(Purple, -0.55f));
        p.Fill(Polygon.Star(V(52, 206), 22, 10), Yellow);
    }

    // ---- Lantern Lake -----------------------------------------------------------------------------
    private static void Lantern(Painter p, Vector2 at, float k)
    {
        // Offsets are multiples of k around the centre. An ellipse takes half-sizes, so the body
        // is 48k by 60k. On the icon k is 1.15 and the glow ends 53 pixels out, still inside the
        // tile.
        var body = new Ellipse(at, V(24 * k, 30 * k));
        p.Fill(new Circle(at, 46 * k), new RadialGradient(at, 46 * k, Hex("#FFD27A").WithAlpha(0.7f), Hex("#FFD27A").WithAlpha(0)));
        p.Fill(body, LinearGradient.Vertical(at.Y - 30 * k, Hex("#FFE08A"), at.Y + 30 * k, Hex("#FF8A3D")));
        p.FillInside(new RoundedRect(at - V(26 * k, 4 * k), at + V(26 * k, 2 * k), 0), Hex("#E0741C").WithAlpha(0.6f));
        p.Fill(new RoundedRect(at + V(-10 * k, -36 * k), at + V(10 * k, -28 * k), 3 * k), Hex("#8A4A1E"));
        p.Fill(new RoundedRect(at + V(-10 * k, 28 * k), at + V(10 * k, 36 * k), 3 * k), Hex("#8A4A1E"));
        p.Stroke(body, 3 * k, Hex("#B8561A"));
    }

    private static void DrawLanternLake(Painter p)
    {
        Frame(p, LinearGradient.Vertical(0, Hex("#121B4D"), 260, Hex("#3B4FB0")));
        // A fixed seed gives the same sky on every run. Each star takes four numbers, in the order
        // x, y, radius and opacity, so an extra draw would move the stars after it.
        var rnd = new GameRandom(11);
        for (int i = 0; i < 40; i++) p.FillInside(new Circle(V(rnd.Range(0f, 384f), rnd.Range(0f, 220f)), rnd.Range(1f, 3f)), White.WithAlpha(rnd.Range(0.4f, 1f)));
        p.Fill(new Circle(V(300, 70), 34), Cream);
        // The second disc leaves a crescent of the first. It reaches past the moon onto the sky,
        // so its colour has to match the gradient at that height and change along with it.
        p.Fill(new Circle(V(314, 62), 30), Hex("#1A2560"));
        p.FillInside(new RoundedRect(V(-2, 250), V(386, 386), 0), LinearGradient.Vertical(250, Hex("#24357E"), 384, Hex("#0E1640")));
        p.FillInside(new Ellipse(V(60, 252), V(120, 16)), Hex("#0E1640"));
        p.FillInside(new Ellipse(V(330, 254), V(90, 12)), Hex("#0E1640"));
        foreach (var (x, y, k) in new[] { (110f, 150f, 1.4f), (230f, 190f, 1.1f), (300f, 130f, 0.9f), (60f, 220f, 0.8f) })
        {
            Lantern(p, V(x, y), k);
            // The reflection mirrors the lantern about the shore line at 250, squeezed to 0.35 and
            // set 20 lower: a lantern at y 150 is reflected at 250 + 35 + 20 = 305, one at y 220
            // at 280.5.
            p.Fill(new Ellipse(V(x, 250 + (250 - y) * 0.35f + 20), V(16 * k, 3 * k)), new RadialGradient(V(x, 250 + (250 - y) * 0.35f + 20), 16 * k, Hex("#FFE9A8").WithAlpha(0.8f), Hex("#FFE9A8").WithAlpha(0)), 3);
        }
    }

    // ---- Sprout Tower -----------------------------------------------------------------------------
    private static void Beanstalk(Painter p, float x, float bottom, float width, float k)
    {
        // A zigzag up from the ground, a leaf at every bend.
        var points = new List<Vector2> { V(x, bottom) };
        for (int i = 1; i <= 5; i++) points.Add(V(x + (i % 2 == 0 ? -1 : 1) * 16 * k, bottom - i * 36 * k));
        Shape stalk = new Capsule(points[0], points[1], width * 0.5f);
        // Starts at 1 because the first stretch is already in the shape. Joined into one, the
        // stalk gets a single shadow and outline, with no lines across the bends.
        for (int i = 1; i + 1 < points.Count; i++) stalk = stalk.Plus(new Capsule(points[i], points[i + 1], width * 0.5f));
        p.Shadow(stalk, V(0, 4), 4, Shade);
        p.Fill(stalk, LinearGradient.Vertical(bottom - 190 * k, Hex("#7BE07F"), bottom, GreenDark));
        for (int i = 1; i < points.Count; i++)
        {
            var l = points[i];
            float dir = i % 2 == 0 ? -1 : 1;
            // The leaf sits 20k outside its bend and is turned around the bend itself; dir flips
            // both the offset and the angle, so left and right leaves are mirror images.
            var leaf = new Ellipse(l + V(dir * 20 * k, 2 * k), V(18 * k, 9 * k)).Rotated(-dir * 25, l);
            p.Fill(leaf, Green);
            p.Stroke(leaf, 3, GreenDark);
        }
        p.Stroke(stalk, 3, Tone(GreenDark, -0.3f));
    }

    private static void Cloud(Painter p, Vector2 at, float k)
    {
        var c = new Circle(at, 26 * k).Plus(new Circle(at + V(-30 * k, 10 * k), 20 * k)).Plus(new Circle(at + V(32 * k, 8 * k), 22 * k))
            .Plus(new RoundedRect(at + V(-50 * k, 8 * k), at + V(54 * k, 30 * k), 11 * k));
        p.Shadow(c, V(0, 5), 5, Shade);
        p.Fill(c, White);
    }

    private static void DrawSproutTower(Painter p)
    {
        Frame(p, LinearGradient.Vertical(0, Hex("#5CC4FF"), 384, Hex("#D9F4FF")));
        p.Fill(new Circle(V(320, 60), 34), Yellow);
        Cloud(p, V(90, 90), 1.2f);
        Cloud(p, V(300, 200), 0.9f);
        p.FillInside(new Ellipse(V(192, 380), V(240, 46)), LinearGradient.Vertical(334, Green, 384, GreenDark));
        Beanstalk(p, 192, 370, 22, 1.7f);
        var house = new RoundedRect(V(150, 40), V(212, 82), 6);
        // This cloud covers part of the stalk, and the house painted next covers part of the
        // cloud, so the house seems to stand on it.
        Cloud(p, V(186, 84), 1.1f);
        p.Fill(house, Cream);
        p.Fill(new Polygon(V(142, 44), V(181, 14), V(220, 44)), Red);
        p.Fill(new RoundedRect(V(174, 56), V(190, 82), 3), Wood);
        p.Stroke(house, 3, Ink);
    }

    // ---- Pebble Pals ------------------------------------------------------------------------------
    private static void Pebbles(Painter p, Vector2 foot, float k, int count)
    {
        var colours = new[] { Rock, Hex("#B4A7C9"), Hex("#9DBFB0"), Hex("#C9A891"), Hex("#A6B4D6") };
        float y = foot.Y;
        for (int i = 0; i < count; i++)
        {
            // Half-sizes, shrinking by 10k and 3k a step from the bottom pebble up. At i = 9 the
            // width would fall below zero, so count must not exceed 9; the callers use 3 and 5.
            float w = (84 - i * 10) * k, h = (40 - i * 3) * k;
            float sway = (i % 2 == 0 ? -1 : 1) * 6 * k * i;
            var c = V(foot.X + sway, y - h);
            var pebble = new Ellipse(c, V(w, h));
            p.Shadow(pebble, V(0, 4), 4, Shade);
            p.Fill(pebble, LinearGradient.Vertical(c.Y - h, Tone(colours[i % colours.Length], 0.3f), c.Y + h, colours[i % colours.Length]));
            p.FillInside(new Ellipse(c + V(-w * 0.3f, -h * 0.45f), V(w * 0.35f, h * 0.2f)), White.WithAlpha(0.45f), 2);
            p.Fill(new Circle(c + V(-w * 0.25f, -h * 0.05f), 4.5f * k + 1), Ink);
            p.Fill(new Circle(c + V(w * 0.25f, -h * 0.05f), 4.5f * k + 1), Ink);
            float r = w * 0.14f;
            var mouth = c + V(0, h * 0.12f);
            // A disc minus the same disc raised by 0.45 r leaves a crescent open at the top, a
            // smile.
            p.Fill(new Circle(mouth, r).Minus(new Circle(mouth - V(0, r * 0.45f), r)), Ink);
            p.Stroke(pebble, 3, Tone(colours[i % colours.Length], -0.45f));
            // The next pebble's foot is 6k below this one's top, so they overlap. From foot 352
            // with k 1 the first spans 352 to 272, the second starts at 278, and five reach up to
            // 36.
            y = c.Y - h + 6 * k;
        }
    }

    private static void DrawPebblePals(Painter p)
    {
        Frame(p, LinearGradient.Vertical(0, Hex("#FFB36B"), 300, Hex("#FFE4B8")));
        p.Fill(new Circle(V(290, 250), 70), Hex("#FFF1C9").WithAlpha(0.8f));
        p.FillInside(new Ellipse(V(192, 392), V(260, 70)), LinearGradient.Vertical(322, Hex("#9BD37A"), 384, Hex("#5FA64A")));
        Pebbles(p, V(184, 352), 1.0f, 5);
        foreach (var (x, y) in new[] { (60f, 80f), (320f, 60f), (90f, 160f) }) Star(p, V(x, y), 8);
    }
}
