/*
 * Builds the table of drawings that the atlas is baked from, keyed by id. The static constructor
 * runs once, on first use of the class, and passes each definition through Add into a shared
 * dictionary; a definition holds only a callback, so nothing is painted until Bake runs it on a
 * new Painter. The drawing methods build shapes in canvas pixels with y down, and mostly paint in
 * layers: shadow, fill, highlights, then outline. That order matters, because a later layer covers
 * an earlier one and FillInside shows only where something is already painted. Skin pictures are
 * posed from loaded resources during construction, so resources must be readable before the class
 * is first touched.
 */
using System.Numerics;
using Rivulet.Engine;
using static Rivulet.Desktop.Art.Palette;

namespace Rivulet.Desktop.Art;

/// <summary>
/// One drawing: its id (what SpriteRenderer.SpriteId and UIImage name), its baked size in pixels, an
/// optional nine-slice border (pixels kept unstretched at each side) and the code that draws it.
/// </summary>
public sealed record SpriteDef(string Id, int Width, int Height, Action<Painter> Draw, int Slice = 0)
{
    /// <summary>White drawings are meant to be tinted by the renderer's colour.</summary>
    public bool Tintable { get; init; }
    /// <summary>A tile that joins its neighbours (a pipe piece reaching its cell's edges): it may touch its box.</summary>
    public bool IsTile { get; init; }
}

/// <summary>
/// Every drawing of the game, in one list. To add one: pick an id, a size, and draw it with the
/// painter's shapes (see docs/desktop-host.md); it is baked into the atlas at start.
/// </summary>
public static class SpriteCatalogue
{
    /// <summary>
    /// Field initialisers run before the static constructor's body, so the dictionary exists by the
    /// first Add. Ids compare ordinally, so a difference in letter case makes a different drawing.
    /// </summary>
    private static readonly Dictionary<string, SpriteDef> byId = new(StringComparer.Ordinal);

    /// <summary>
    /// Hands out the dictionary's own value collection and not a copy. Its order is not guaranteed
    /// by Dictionary, so callers should go by Id and not by position.
    /// </summary>
    public static IReadOnlyCollection<SpriteDef> All => byId.Values;
    /// <summary>
    /// An unknown id gives null and no exception, so the caller must handle it; a null id makes the
    /// dictionary itself throw.
    /// </summary>
    public static SpriteDef? Find(string id) => byId.TryGetValue(id, out var d) ? d : null;

    /// <summary>Draws one sprite on a fresh painter.</summary>
    public static Painter Bake(SpriteDef def)
    {
        // Each call gets its own blank canvas of exactly the definition's size, so two bakes share
        // no pixels. The Painter constructor throws if either side is below 1, and whatever the
        // callback throws reaches the caller.
        var p = new Painter(def.Width, def.Height);
        def.Draw(p);
        return p;
    }

    /// <summary>
    /// The one way into the table, used by the shorthand overload and by the lists that other
    /// classes supply, so an id clash between them is caught too.
    /// </summary>
    private static void Add(SpriteDef def)
    {
        // TryAdd leaves the first entry in place and returns false on a repeated id, which becomes
        // an exception here. Thrown during the static constructor, it surfaces as a
        // TypeInitializationException and leaves the class unusable for the rest of the process.
        if (!byId.TryAdd(def.Id, def)) throw new InvalidOperationException($"sprite '{def.Id}' is defined twice");
    }

    /// <summary>
    /// Shorthand for the common case: Tintable is an init property and not a constructor parameter,
    /// so it is set here, while IsTile keeps its default of false. A drawing that needs IsTile has
    /// to build its SpriteDef itself.
    /// </summary>
    private static void Add(string id, int w, int h, Action<Painter> draw, int slice = 0, bool tint = false)
        => Add(new SpriteDef(id, w, h, draw, slice) { Tintable = tint });

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Runs once per process. Skin definitions are enumerated here, which loads the catalogue and
    /// poses the rig at that moment; if those resources cannot be found then, the skin icons stay
    /// absent, because nothing registers them later.
    /// </summary>
    static SpriteCatalogue()
    {
        // ---- plain, tintable pieces ----------------------------------------------------------
        Add("white", 8, 8, p => p.Fill(new RoundedRect(V(-1, -1), V(9, 9), 0), White), tint: true);
        // Radius 62 around the centre of a 128 canvas ends 2 pixels short of each side, which
        // leaves room for the anti-aliased edge.
        Add("circle", 128, 128, p => p.Fill(new Circle(p.Centre, 62), White), tint: true);
        // Stroke centres its width on the edge, so radius 54 with width 14 covers radii 47 to 61
        // and stays within the 64 pixels available.
        Add("ring", 128, 128, p => p.Stroke(new Circle(p.Centre, 54), 14, White), tint: true);
        // SpriteAtlas looks this id up in its constructor and draws it for unknown ids, so
        // renaming or removing it makes the atlas fail to start. The slice of 34 exceeds the
        // 2-pixel margin plus the 28-pixel corner radius, so the curves stay in the unstretched
        // border and the middle 28 pixels stretch.
        Add("rounded", 96, 96, p => p.Fill(new RoundedRect(V(2, 2), V(94, 94), 28), White), slice: 34, tint: true);
        // Two fades multiply here. Softness 110 lets coverage fall from about 0.57 at the centre
        // (0.5 + 8/110) to zero 55 pixels outside the small circle, at radius 63, while the
        // gradient's alpha falls to zero at radius 62. Halfway out, at radius 31, that gives about
        // 0.29 times 0.5, or 0.15.
        Add("soft_dot", 128, 128, p => p.Fill(new Circle(p.Centre, 8), new RadialGradient(p.Centre, 62, White, White.WithAlpha(0)), 110), tint: true);
        // With softness 34 the coverage reaches zero 17 pixels outside the ellipse. The vertical
        // radius of 14 therefore ends at 31 of the 32 pixels above and below the centre; a larger
        // radius or softness would be cut off by the canvas.
        Add("shadow", 128, 64, p => p.Fill(new Ellipse(p.Centre, V(44, 14)), Shade.WithAlpha(0.55f), 34));
        // The slice of 64 must hold the corners that DrawPanel paints: 14 + 44 = 58 pixels at the
        // sides, and 18 + 44 = 62 at the bottom.
        Add("panel", 192, 192, DrawPanel, slice: 64, tint: true);
        Add("panel_inset", 96, 96, p =>
        {
            // The corner ends 4 + 26 = 30 pixels in, inside the slice of 32, so stretching the
            // panel does not distort it.
            var body = new RoundedRect(V(4, 4), V(92, 92), 26);
            p.Fill(body, new Color(0.86f, 0.9f, 0.96f));
            // FillInside scales its paint by the alpha already on the canvas, so the body has to
            // be filled first. Softness 8 carries this top shade 4 pixels past its edge, to row
            // 24, which is still within the unstretched top border.
            p.FillInside(new RoundedRect(V(4, 4), V(92, 20), 12), Ink.WithAlpha(0.10f), 8);
        }, slice: 32, tint: true);
        // A slice of 56 keeps the 48-pixel corner reach, the highlight down to row 34 and the lip
        // at rows 122 to 134 out of the stretched middle, which is 80 by 32 pixels.
        Add("button", 192, 144, p => DrawButton(p, White, new Color(0.72f, 0.76f, 0.84f)), slice: 56, tint: true);
        Add("bar_back", 96, 48, p => p.Fill(new RoundedRect(V(2, 2), V(94, 46), 22), new Color(0.2f, 0.25f, 0.4f, 0.35f)), slice: 22, tint: true);
        Add("bar_fill", 96, 48, p =>
        {
            var b = new RoundedRect(V(4, 4), V(92, 44), 20);
            p.Fill(b, White);
            p.FillInside(new RoundedRect(V(10, 8), V(86, 18), 5), White.WithAlpha(0.5f), 2);
            p.FillInside(new RoundedRect(V(4, 32), V(92, 44), 10), Ink.WithAlpha(0.12f), 4);
        }, slice: 22, tint: true);

        // ---- coloured buttons ----------------------------------------------------------------
        Add("button_green", 192, 144, p => DrawButton(p, Green, GreenDark), slice: 56);
        Add("button_orange", 192, 144, p => DrawButton(p, Orange, OrangeDark), slice: 56);
        Add("button_blue", 192, 144, p => DrawButton(p, Blue, Tone(Blue, -0.3f)), slice: 56);
        Add("button_pink", 192, 144, p => DrawButton(p, Pink, Tone(Pink, -0.3f)), slice: 56);
        Add("button_red", 192, 144, p => DrawButton(p, Red, RedDark), slice: 56);
        Add("button_grey", 192, 144, p => DrawButton(p, Grey, GreyDark), slice: 56);
        Add("button_round", 128, 128, p => DrawRoundButton(p, Orange, OrangeDark));
        Add("button_round_green", 128, 128, p => DrawRoundButton(p, Green, GreenDark));
        Add("button_round_blue", 128, 128, p => DrawRoundButton(p, Blue, Tone(Blue, -0.3f)));

        // ---- rewards -------------------------------------------------------------------------
        Add("coin", 128, 128, DrawCoin);
        Add("star", 128, 128, p => DrawStar(p, Yellow, GoldDark));
        // Uses the same outline as the filled star, so swapping one id for the other changes the
        // colours without moving the shape.
        Add("star_empty", 128, 128, p => DrawStar(p, new Color(0.80f, 0.84f, 0.92f), new Color(0.58f, 0.63f, 0.74f)));
        Add("heart", 128, 128, DrawHeart);
        Add("key", 128, 128, DrawKey);
        Add("lock", 128, 128, DrawLock);
        Add("chest", 160, 144, DrawChest);
        Add("gift", 128, 128, DrawGift);
        Add("gem", 128, 128, DrawGem);
        Add("sparkle", 64, 64, p =>
        {
            // Polygon points follow the outline in order, alternating tips 30 pixels from the
            // centre with notches 6 pixels away on each axis; listing them out of order would make
            // the edges cross.
            var s = new Polygon(V(32, 2), V(38, 26), V(62, 32), V(38, 38), V(32, 62), V(26, 38), V(2, 32), V(26, 26));
            p.Fill(s, White);
        }, tint: true);

        // ---- icons: white glyphs with a soft ink shadow, to sit on coloured buttons -------------
        Icon("icon_gear", p =>
        {
            var c = p.Centre;
            Shape gear = new Circle(c, 34);
            // Each tooth is built at the top and turned about the gear's centre in steps of 45
            // degrees, eight to the full circle. It starts 26 pixels out while the disc reaches
            // 34, and this overlap joins the teeth to the disc without a seam.
            for (int i = 0; i < 8; i++) gear = gear.Plus(new RoundedRect(V(c.X - 9, c.Y - 50), V(c.X + 9, c.Y - 26), 4).Rotated(i * 45f, c));
            // The hole is cut after the teeth are joined, so it passes through the finished gear.
            return gear.Minus(new Circle(c, 14));
        });
        Icon("icon_home", p => new Polygon(V(64, 18), V(108, 58), V(96, 58), V(96, 104), V(74, 104), V(74, 78), V(54, 78), V(54, 104), V(32, 104), V(32, 58), V(20, 58)).Grown(3));
        Icon("icon_restart", p =>
        {
            var c = p.Centre;
            // The triangle from the centre opens a gap of about 44 degrees, from straight right
            // towards the upper right. It extends 56 pixels to the right, beyond the ring's radius
            // of 36, so the cut goes right through the band and leaves room for the arrow head.
            var ring = new Circle(c, 36).Grown(0).Minus(new Circle(c, 22)).Minus(new Polygon(V(64, 64), V(120, 10), V(120, 64)));
            var head = new Polygon(V(80, 18), V(112, 34), V(84, 58));
            return ring.Plus(head.Grown(2));
        });
        Icon("icon_pause", p => new RoundedRect(V(34, 26), V(56, 102), 7).Plus(new RoundedRect(V(72, 26), V(94, 102), 7)));
        Icon("icon_play", p => new Polygon(V(42, 24), V(102, 64), V(42, 104)).Grown(5));
        Icon("icon_close", p => new Capsule(V(36, 36), V(92, 92), 12).Plus(new Capsule(V(92, 36), V(36, 92), 12)));
        Icon("icon_check", p => new Capsule(V(28, 66), V(54, 92), 12).Plus(new Capsule(V(54, 92), V(100, 38), 12)));
        Icon("icon_arrow_left", p => new Polygon(V(24, 64), V(64, 26), V(64, 50), V(104, 50), V(104, 78), V(64, 78), V(64, 102)).Grown(4));
        Icon("icon_arrow_right", p => new Polygon(V(104, 64), V(64, 26), V(64, 50), V(24, 50), V(24, 78), V(64, 78), V(64, 102)).Grown(4));
        Icon("icon_sound_on", p => Speaker().Plus(Waves(1)).Plus(Waves(2)));
        Icon("icon_sound_off", p => Speaker().Plus(new Capsule(V(80, 46), V(110, 82), 7)).Plus(new Capsule(V(110, 46), V(80, 82), 7)));
        Icon("icon_music_on", p => Note());
        // The order matters: a wide band is cut out of the note first, then the narrower slash is
        // added inside it, which leaves a clear gap on both sides. Cutting last would remove the
        // slash too.
        Icon("icon_music_off", p => Note().Minus(new Capsule(V(20, 20), V(108, 108), 10)).Plus(new Capsule(V(24, 24), V(104, 104), 6)));
        Icon("icon_vibrate", p => new RoundedRect(V(44, 20), V(84, 108), 10).Minus(new RoundedRect(V(52, 30), V(76, 92), 3))
            .Plus(new Capsule(V(28, 44), V(28, 84), 5)).Plus(new Capsule(V(100, 44), V(100, 84), 5))
            .Plus(new Capsule(V(14, 54), V(14, 74), 4)).Plus(new Capsule(V(114, 54), V(114, 74), 4)));
        Icon("icon_video", p => new RoundedRect(V(16, 34), V(86, 94), 12).Plus(new Polygon(V(90, 64), V(114, 40), V(114, 88)).Grown(3)));
        Icon("icon_cart", p => new Capsule(V(14, 28), V(30, 28), 6).Plus(new Capsule(V(30, 28), V(44, 82), 6))
            .Plus(new Polygon(V(36, 40), V(112, 40), V(100, 76), V(44, 76)).Grown(4)).Plus(new Capsule(V(44, 82), V(100, 82), 6))
            .Plus(new Circle(V(50, 100), 10)).Plus(new Circle(V(94, 100), 10)));
        Icon("icon_calendar", p => new RoundedRect(V(20, 28), V(108, 108), 14).Minus(new RoundedRect(V(30, 52), V(98, 98), 6))
            .Plus(new RoundedRect(V(40, 62), V(58, 78), 3)).Plus(new RoundedRect(V(70, 62), V(88, 78), 3))
            .Plus(new Capsule(V(42, 18), V(42, 36), 7)).Plus(new Capsule(V(86, 18), V(86, 36), 7)));
        // The slit is subtracted after the bulb and its base are joined, so it shows as a
        // transparent line across the base.
        Icon("icon_hint", p => new Circle(V(64, 52), 34).Plus(new RoundedRect(V(48, 78), V(80, 104), 6)).Minus(new Capsule(V(50, 90), V(78, 90), 2.5f)));
        Icon("icon_skip", p => new Polygon(V(24, 28), V(64, 64), V(24, 100)).Grown(4).Plus(new Polygon(V(62, 28), V(102, 64), V(62, 100)).Grown(4)));
        Icon("icon_plus", p => new Capsule(V(64, 28), V(64, 100), 13).Plus(new Capsule(V(28, 64), V(100, 64), 13)));
        Icon("icon_info", p => new Circle(V(64, 32), 11).Plus(new Capsule(V(64, 58), V(64, 100), 11)));

        // ---- tutorial hand -------------------------------------------------------------------
        Add("hand", 128, 160, DrawHand);

        // ---- level pieces --------------------------------------------------------------------
        // Pins: a brass rod any length (sliced) and the ring the finger pulls, drawn apart so the ring stays round.
        Add("pin_rod", 128, 48, p => DrawBar(p, Hex("#FFF6C4"), Hex("#F2B632"), Hex("#B8741A"), Hex("#6B4413")), slice: 20);
        // Drawn apart from the rod and without a slice, so it scales as a whole while the rod's
        // middle stretches.
        Add("pin_ring", 96, 96, DrawPinRing);
        // Pieces that slide: a steel bar (sliced), the knob to take hold of, arrows saying which way it goes.
        Add("bolt", 128, 48, p => DrawBar(p, Hex("#FBFCFF"), Hex("#B7C1D4"), Hex("#6C7790"), Hex("#343D57")), slice: 20);
        Add("knob", 64, 64, DrawKnob);
        Add("grip_arrows", 128, 48, DrawGripArrows, tint: true);
        Add("hub", 96, 96, DrawHub);
        Add("fan_housing", 128, 128, DrawFanHousing);
        Add("portal", 128, 128, DrawPortal);
        // What may stand beside a tank.
        Add("bamboo", 64, 224, DrawBamboo);
        Add("umbrella", 128, 160, DrawUmbrella);
        Add("sun", 128, 128, DrawSun);
        Add("fan_blades", 128, 128, DrawFanBlades);
        Add("tank", 192, 224, DrawTank, slice: 0);
        Add("glass", 96, 96, p =>
        {
            // The corner reaches 4 + 14 = 18 pixels and the inner stroke covers pixels 4 to 10, so
            // both fit in the slice of 24 and the frame keeps its thickness when stretched.
            var b = new RoundedRect(V(4, 4), V(92, 92), 14);
            p.Fill(b, new Color(0.85f, 0.95f, 1f, 0.25f));
            p.InnerStroke(b, 6, new Color(1f, 1f, 1f, 0.85f));
            p.FillInside(new RoundedRect(V(16, 14), V(26, 80), 5), White.WithAlpha(0.5f), 2);
        }, slice: 24);
        Add("sand", 64, 64, p =>
        {
            // The rectangle overshoots the canvas by 2 pixels on each side, so its soft edge falls
            // outside and the border pixels are fully opaque; otherwise a faint line would show
            // where tiles meet.
            p.Fill(new RoundedRect(V(-2, -2), V(66, 66), 0), Sand);
            // The fixed seed repeats the same grains at every bake. Position and radius are drawn
            // from the sequence in a set order, so an extra call inside the loop would move the
            // grains that follow.
            var rng = new Random(7);
            for (int i = 0; i < 26; i++)
            {
                // The upper bound of Next is exclusive: centres run from 4 to 59 and radii from 2
                // to 4, so a grain spans 0 to 63 at the extremes and is not cut by the tile's
                // edge.
                var c = V(rng.Next(4, 60), rng.Next(4, 60));
                p.Fill(new Circle(c, rng.Next(2, 5)), (i % 2 == 0 ? SandDark : Tone(Sand, 0.4f)).WithAlpha(0.7f));
            }
        });
        Add("rock", 128, 128, p =>
        {
            var s = new Polygon(V(20, 80), V(30, 34), V(62, 16), V(100, 28), V(112, 70), V(96, 108), V(46, 112)).Grown(6);
            p.Shadow(s, V(0, 5), 5, Shade);
            p.Fill(s, LinearGradient.Vertical(14, Tone(Rock, 0.2f), 114, RockDark));
            p.FillInside(new Ellipse(V(54, 40), V(22, 10)), White.WithAlpha(0.3f), 6);
            p.Stroke(s, 5, Tone(RockDark, -0.4f));
        });
        Add("pipe", 128, 64, p => DrawPipe(p, false), slice: 0);
        // PipeArt supplies its own list through this callback. The entries go through the same
        // duplicate check, and the SpriteDef is built here because the shorthand Add cannot carry
        // the IsTile flag.
        PipeArt.AddAll((id, w, h, draw, slice, tile) => Add(new SpriteDef(id, w, h, draw, slice) { IsTile = tile }));
        Add("pipe_corner", 128, 128, DrawPipeCorner);
        Add("pipe_end", 64, 96, p =>
        {
            var b = new RoundedRect(V(6, 6), V(58, 90), 12);
            p.Fill(b, LinearGradient.Vertical(6, Tone(Green, 0.2f), 90, GreenDark));
            p.InnerStroke(b, 5, Tone(GreenDark, -0.4f));
        });
        Add("bubble", 64, 64, p =>
        {
            var b = new Circle(p.Centre, 28);
            p.Fill(b, White.WithAlpha(0.22f));
            p.Stroke(b, 4, White.WithAlpha(0.9f));
            p.Fill(new Ellipse(V(22, 22), V(8, 5)), White.WithAlpha(0.85f));
        }, tint: true);
        Add("drop", 96, 128, p =>
        {
            // The triangle's base corners lie about 35.4 pixels from the circle's centre (34
            // across, 10 up), just inside its radius of 36, so the tip runs into the round part
            // without a step. Move or resize both together.
            var d = new Circle(V(48, 80), 36).Plus(new Polygon(V(48, 6), V(82, 70), V(14, 70)));
            p.Fill(d, LinearGradient.Vertical(6, Tone(Water, 0.35f), 118, Water));
            p.FillInside(new Ellipse(V(34, 78), V(8, 14)), White.WithAlpha(0.6f), 3);
            p.Stroke(d, 5, Tone(Water, -0.5f));
        });
        Add("flag", 96, 128, p =>
        {
            p.Fill(new Capsule(V(24, 14), V(24, 118), 5), Ink);
            var f = new Polygon(V(28, 16), V(86, 34), V(28, 58)).Grown(3);
            p.Fill(f, Red);
            p.Stroke(f, 4, RedDark);
        });
        Add("bomb", 128, 128, p =>
        {
            var b = new Circle(V(60, 72), 42);
            p.Shadow(b, V(0, 5), 5, Shade);
            // The neck is filled before the body, so the body hides its inner end. It turns about
            // its own centre, which sits some 47 pixels from the middle of a body of radius 42, so
            // part of it stays visible.
            p.Fill(new RoundedRect(V(76, 24), V(100, 44), 5).Rotated(40, V(88, 34)), SteelDark);
            p.Fill(b, new RadialGradient(V(48, 56), 70, Tone(Ink, 0.25f), Tone(Ink, -0.4f)));
            p.FillInside(new Ellipse(V(44, 54), V(12, 8)), White.WithAlpha(0.45f), 4);
            p.Fill(new Polygon(V(104, 10), V(110, 22), V(122, 22), V(112, 30), V(116, 42), V(104, 34), V(94, 42), V(98, 30), V(88, 22), V(100, 22)), Yellow);
        });
        Add("flame", 96, 128, p =>
        {
            var outer = new Circle(V(48, 84), 34).Plus(new Polygon(V(48, 4), V(80, 66), V(16, 66)));
            p.Fill(outer, LinearGradient.Vertical(4, Yellow, 120, Red));
            var inner = new Circle(V(48, 92), 18).Plus(new Polygon(V(48, 44), V(64, 84), V(32, 84)));
            p.Fill(inner, LinearGradient.Vertical(44, White, 110, Yellow));
        });
        // A fire that is out: two charred logs with a last glow in their cracks, on the flame's canvas so it sits where the flame stood.
        Add("embers", 96, 128, p =>
        {
            p.Fill(new Ellipse(V(48, 118), V(40, 7)), Shade.WithAlpha(0.35f), 4);
            // Both logs turn about the shared point (48, 108), which crosses them there, and the
            // second covers the first. The tone shifts the shading of each: the first log runs
            // from -0.4 at the top to -0.75, the second from -0.3 to -0.65.
            foreach (var (angle, tone) in new[] { (-14f, -0.55f), (14f, -0.45f) })
            {
                var log = new RoundedRect(V(12, 100), V(84, 116), 8).Rotated(angle, V(48, 108));
                p.Fill(log, LinearGradient.Vertical(96, Tone(WoodDark, tone + 0.15f), 120, Tone(WoodDark, tone - 0.2f)));
                p.Stroke(log, 2.5f, Tone(WoodDark, -0.75f));
            }
            // The gradient goes fully transparent at radius 16, so the glow fades out along the
            // logs with little visible edge.
            p.Fill(new Ellipse(V(48, 106), V(14, 5)), new RadialGradient(V(48, 106), 16, Orange.WithAlpha(0.9f), Red.WithAlpha(0)));
            p.Fill(new Circle(V(34, 104), 2.5f), Orange.WithAlpha(0.8f));
            p.Fill(new Circle(V(62, 110), 2f), Yellow.WithAlpha(0.7f));
        });
        Add("house", 192, 192, p => DrawHouse(p, burnt: false));
        // Same geometry as the intact house, with only the colours changed, so one can replace the
        // other in place.
        Add("house_burnt", 192, 192, p => DrawHouse(p, burnt: true));
        Add("laser", 128, 96, DrawLaserEmitter);
        Add("fish", 160, 112, DrawFish);
        Add("crab", 160, 112, DrawCrab);
        Add("confetti", 32, 20, p => p.Fill(new RoundedRect(V(2, 2), V(30, 18), 4), White), tint: true);
        // Overshoots the canvas by 2 pixels so that no edge pixel is partly transparent, while the
        // gradient runs over exactly the 256 visible rows.
        Add("background", 64, 256, p => p.Fill(new RoundedRect(V(-2, -2), V(66, 258), 0), LinearGradient.Vertical(0, Hex("#BDEBFF"), 256, Hex("#E9F7FF"))));

        // ---- the skin shop's character pictures, painted from the tank rig ---------------------
        foreach (var def in SkinIcons.Defs()) Add(def);

        // ---- adverts: the sample products and our other games --------------------------------
        AdArt.AddAll((id, w, h, draw) => Add(id, w, h, draw));

        // ---- the aquarium column -------------------------------------------------------------------
        foreach (var def in AquariumArt.Defs()) Add(def);
    }

    // ---- drawings ----------------------------------------------------------------------------
    private static void Icon(string id, Func<Painter, Shape> glyph)
        => Add(id, 128, 128, p =>
        {
            // The glyph callback receives the painter so it can place itself by the canvas centre,
            // and runs once per bake. Shadow and fill use the one shape it returns, so they match.
            // The result is tintable, which means the tint colours the shadow along with the white
            // glyph.
            var g = glyph(p);
            p.Shadow(g, V(0, 5), 3, Ink.WithAlpha(0.35f));
            p.Fill(g, White);
        }, tint: true);

    // One arc of sound beside the speaker, within a wedge opening to the right.
    private static Shape Waves(int n)
    {
        // Band centres are at radius 30 for n = 1 and 46 for n = 2, each 10 pixels thick: 25 to 35
        // and 41 to 51. That leaves 6 pixels between the arcs, and the outer one ends at x = 109
        // on the 128 canvas.
        float r = 14 + n * 16;
        var c = V(58, 64);
        // The wedge opens about 44 degrees above and below the horizontal. Its far side is 82
        // pixels away, beyond the largest arc, so only its two slanted sides cut.
        var wedge = new Polygon(c, V(140, 64 - 80), V(140, 64 + 80));
        return new Circle(c, r + 5).Minus(new Circle(c, r - 5)).Within(wedge).Minus(new RoundedRect(V(0, 0), V(66, 128), 0));
    }

    private static Shape Speaker() => new Polygon(V(16, 48), V(36, 48), V(62, 24), V(62, 104), V(36, 80), V(16, 80)).Grown(3);

    /// <summary>
    /// Each stem overlaps the right side of its note head, and the slanted beam overlaps both stem
    /// tops, so the parts merge into one silhouette.
    /// </summary>
    private static Shape Note()
        => new Ellipse(V(42, 92), V(20, 15)).Plus(new Ellipse(V(92, 80), V(20, 15)))
            .Plus(new RoundedRect(V(54, 24), V(64, 92), 3)).Plus(new RoundedRect(V(104, 14), V(114, 80), 3))
            .Plus(new Polygon(V(54, 22), V(114, 10), V(114, 32), V(54, 44)));

    private static void DrawPanel(Painter p)
    {
        var body = new RoundedRect(V(14, 10), V(178, 174), 44);
        // Offset 8 plus blur 8 ends the shadow at row 174 + 16 = 190 of 192. A larger value would
        // be cut off at the canvas edge.
        p.Shadow(body, V(0, 8), 8, Shade);
        p.Fill(body, White);
        // The shaded band starts at row 150, below row 128 where the bottom slice begins, so it
        // keeps its height when the panel is stretched.
        p.FillInside(new RoundedRect(V(14, 150), V(178, 174), 22), new Color(0.86f, 0.9f, 0.97f), 2);
    }

    private static void DrawButton(Painter p, Color face, Color lip)
    {
        // Measures come from the canvas, so the right and bottom edges follow the size given at
        // registration; the corner radius and margins are fixed pixels and must still fit.
        float w = p.Width, h = p.Height;
        var whole = new RoundedRect(V(8, 6), V(w - 8, h - 10), 40);
        p.Shadow(whole, V(0, 6), 5, Shade);
        p.Fill(whole, lip);
        // The face ends 12 pixels above the whole button's bottom edge, and the lip colour filled
        // beneath shows through there. At height 144 the face ends at row 122 and the lip at row
        // 134.
        var top = new RoundedRect(V(8, 6), V(w - 8, h - 22), 40);
        p.Fill(top, LinearGradient.Vertical(6, Tone(face, 0.22f), h - 22, face));
        p.FillInside(new RoundedRect(V(26, 14), V(w - 26, 34), 10), White.WithAlpha(0.45f), 3);
        p.InnerStroke(whole, 4, Tone(lip, -0.35f));
    }

    private static void DrawRoundButton(Painter p, Color face, Color lip)
    {
        var whole = new Circle(V(64, 62), 56);
        p.Shadow(whole, V(0, 5), 4, Shade);
        p.Fill(whole, lip);
        // The smaller face sits 5 pixels higher than the base. At the sides 4 pixels of lip
        // remain, which the inner stroke covers; at the bottom 9 remain, so about 5 stay visible
        // as the thickness of the button.
        var top = new Circle(V(64, 57), 52);
        p.Fill(top, LinearGradient.Vertical(6, Tone(face, 0.25f), 110, face));
        p.FillInside(new Ellipse(V(64, 26), V(30, 11)), White.WithAlpha(0.45f), 4);
        p.InnerStroke(whole, 4, Tone(lip, -0.35f));
    }

    private static void DrawCoin(Painter p)
    {
        var c = p.Centre;
        var rim = new Circle(c, 58);
        p.Fill(rim, LinearGradient.Vertical(6, Gold, 122, GoldDark));
        var face = new Circle(c - V(0, 2), 45);
        p.Fill(face, LinearGradient.Vertical(16, Tone(Yellow, 0.35f), 110, Gold));
        var star = Polygon.Star(c + V(0, 1), 30, 13);
        // The dark copy, 3 pixels lower, is painted before the bright star, so only its lower rim
        // shows and the star looks raised.
        p.Fill(star.Moved(V(0, 3)), GoldDark.WithAlpha(0.7f));
        p.Fill(star, Tone(Yellow, 0.55f));
        p.FillInside(new Ellipse(c + V(-18, -30), V(18, 8)).Rotated(-30, c + V(-18, -30)), White.WithAlpha(0.55f), 3);
        p.Stroke(rim, 5, Tone(GoldDark, -0.35f));
    }

    private static void DrawStar(Painter p, Color face, Color edge)
    {
        var s = Polygon.Star(p.Centre + V(0, 4), 58, 27).Grown(4);
        p.Shadow(s, V(0, 5), 4, Shade);
        p.Fill(s, LinearGradient.Vertical(6, Tone(face, 0.3f), 122, face));
        p.FillInside(new Ellipse(V(54, 42), V(16, 9)).Rotated(-25, V(54, 42)), White.WithAlpha(0.55f), 3);
        p.Stroke(s, 5, Tone(edge, -0.2f));
    }

    /// <summary>
    /// The two lobes overlap by 16 pixels in the middle and leave the notch at the top. Grown
    /// applies to the triangle alone, so the lobes keep their radius of 28.
    /// </summary>
    private static Shape HeartShape()
        => new Circle(V(44, 48), 28).Plus(new Circle(V(84, 48), 28)).Plus(new Polygon(V(18, 60), V(110, 60), V(64, 108)).Grown(4));

    private static void DrawHeart(Painter p)
    {
        var h = HeartShape();
        p.Shadow(h, V(0, 5), 4, Shade);
        p.Fill(h, LinearGradient.Vertical(20, Tone(Red, 0.25f), 112, Red));
        p.FillInside(new Ellipse(V(40, 40), V(12, 8)).Rotated(-30, V(40, 40)), White.WithAlpha(0.6f), 3);
        p.Stroke(h, 5, RedDark);
    }

    private static void DrawKey(Painter p)
    {
        var bow = new Circle(V(40, 44), 26).Minus(new Circle(V(40, 44), 11));
        var blade = new RoundedRect(V(58, 36), V(116, 52), 6).Plus(new RoundedRect(V(92, 48), V(104, 70), 3)).Plus(new RoundedRect(V(74, 48), V(86, 64), 3));
        // The key is composed lying flat, then turned and moved as one shape, which keeps the
        // teeth aligned with the bow. Rotation uses a fixed pivot, so moving before turning would
        // put the key elsewhere.
        var key = bow.Plus(blade).Rotated(35, V(64, 64)).Moved(V(0, 10));
        p.Shadow(key, V(0, 5), 4, Shade);
        p.Fill(key, LinearGradient.Vertical(16, Tone(Yellow, 0.3f), 116, GoldDark));
        p.Stroke(key, 4, Tone(GoldDark, -0.4f));
    }

    private static void DrawLock(Painter p)
    {
        // The last cut removes the ring below row 50 and leaves an arch. Its band spans 16 to 28
        // pixels from x = 64, thus x 36 to 48 and 80 to 92, exactly the columns of the two legs
        // below.
        var shackle = new Circle(V(64, 50), 28).Minus(new Circle(V(64, 50), 16)).Minus(new RoundedRect(V(20, 50), V(108, 80), 0));
        var legs = new RoundedRect(V(36, 48), V(48, 70), 2).Plus(new RoundedRect(V(80, 48), V(92, 70), 2));
        var s = shackle.Plus(legs);
        p.Fill(s, LinearGradient.Vertical(20, Steel, 70, SteelDark));
        p.Stroke(s, 4, Tone(SteelDark, -0.4f));
        // Filled after the shackle, so the body covers the legs from row 60 down to their ends at
        // row 70.
        var body = new RoundedRect(V(22, 60), V(106, 116), 16);
        p.Shadow(body, V(0, 5), 4, Shade);
        p.Fill(body, LinearGradient.Vertical(60, Tone(Gold, 0.2f), 116, GoldDark));
        var hole = new Circle(V(64, 82), 9).Plus(new Polygon(V(58, 84), V(70, 84), V(72, 102), V(56, 102)));
        p.Fill(hole, Tone(GoldDark, -0.45f));
        p.Stroke(body, 4, Tone(GoldDark, -0.4f));
    }

    private static void DrawChest(Painter p)
    {
        var box = new RoundedRect(V(14, 60), V(146, 134), 14);
        var lid = new RoundedRect(V(14, 16), V(146, 68), 30);
        p.Shadow(box.Plus(lid), V(0, 6), 5, Shade);
        p.Fill(box, LinearGradient.Vertical(60, Wood, 134, WoodDark));
        p.Fill(lid, LinearGradient.Vertical(16, Tone(Wood, 0.2f), 68, Wood));
        foreach (float x in new[] { 34f, 126f })
        {
            var band = new RoundedRect(V(x - 8, 16), V(x + 8, 134), 3);
            // FillInside trims the band to the rounded lid: at x = 26 the lid begins near row 22,
            // while the band begins at row 16.
            p.FillInside(band, Gold);
        }
        // Painted after the bands so that the dark seam between lid and box crosses them as well.
        p.FillInside(new RoundedRect(V(14, 60), V(146, 70), 0), Tone(WoodDark, -0.3f));
        var clasp = new RoundedRect(V(66, 52), V(94, 86), 7);
        p.Fill(clasp, LinearGradient.Vertical(52, Yellow, 86, GoldDark));
        p.Fill(new Circle(V(80, 68), 5), Tone(GoldDark, -0.5f));
        p.Stroke(box.Plus(lid), 4, Tone(WoodDark, -0.45f));
    }

    private static void DrawGift(Painter p)
    {
        var box = new RoundedRect(V(20, 54), V(108, 116), 10);
        var lid = new RoundedRect(V(12, 38), V(116, 60), 8);
        var bow = new Ellipse(V(46, 28), V(20, 12)).Rotated(20, V(46, 28)).Plus(new Ellipse(V(82, 28), V(20, 12)).Rotated(-20, V(82, 28)));
        p.Shadow(box.Plus(lid), V(0, 5), 4, Shade);
        // The bow comes before the lid, which then hides its lower part.
        p.Fill(bow, Yellow);
        p.Stroke(bow, 4, GoldDark);
        p.Fill(box, LinearGradient.Vertical(54, Tone(Pink, 0.1f), 116, Tone(Pink, -0.2f)));
        p.Fill(lid, LinearGradient.Vertical(38, Tone(Pink, 0.3f), 60, Pink));
        p.FillInside(new RoundedRect(V(54, 30), V(74, 120), 3), Yellow);
        p.Stroke(box.Plus(lid), 4, Tone(Pink, -0.5f));
    }

    private static void DrawGem(Painter p)
    {
        var g = new Polygon(V(30, 30), V(98, 30), V(118, 54), V(64, 116), V(10, 54));
        p.Shadow(g, V(0, 5), 4, Shade);
        p.Fill(g, LinearGradient.Vertical(30, Tone(Purple, 0.4f), 116, Purple));
        // The facets reuse the corners of the outline and share (84, 54) with each other, so they
        // meet without gaps; a corner that is moved must be changed in each polygon.
        p.FillInside(new Polygon(V(30, 30), V(98, 30), V(84, 54), V(44, 54)), White.WithAlpha(0.35f), 1);
        p.FillInside(new Polygon(V(64, 116), V(84, 54), V(118, 54)), Ink.WithAlpha(0.18f), 1);
        p.Stroke(g, 4, Tone(Purple, -0.5f));
    }

    private static void DrawHand(Painter p)
    {
        var finger = new Capsule(V(50, 22), V(50, 86), 15);
        var palm = new RoundedRect(V(34, 70), V(108, 146), 26);
        var knuckles = new Capsule(V(72, 74), V(72, 96), 13).Plus(new Capsule(V(94, 80), V(94, 100), 12));
        var thumb = new Capsule(V(30, 112), V(18, 88), 12);
        // Joining the overlapping parts first makes the final stroke follow the outside of the
        // hand, with no lines where finger, palm and thumb meet.
        var hand = finger.Plus(palm).Plus(knuckles).Plus(thumb);
        p.Shadow(hand, V(4, 6), 5, Shade);
        p.Fill(hand, White);
        p.FillInside(new RoundedRect(V(34, 128), V(108, 146), 12), Grey.WithAlpha(0.5f), 4);
        p.Stroke(hand, 5, Ink);
    }

    /// <summary>A polished round bar seen from the side: light on top, a bright strip, dark below, a dark outline.</summary>
    private static void DrawBar(Painter p, Color highlight, Color face, Color shadow, Color outline)
    {
        // Coordinates are fixed for a 128 by 48 canvas, unlike DrawButton, so a bar of another
        // size needs new numbers here.
        var rod = new RoundedRect(V(4, 6), V(124, 42), 18);
        p.Shadow(rod, V(0, 3), 2, Shade);
        // Stops are fractions of the rows 6 to 42. Row 24 gives t = 0.5, between the stops 0.3 and
        // 0.75, so its colour is about 44 percent of the way from face to shadow.
        p.Fill(rod, new MultiGradient(6, 42, (0f, Tone(face, 0.35f)), (0.3f, face), (0.75f, shadow), (1f, Tone(shadow, -0.2f))));
        p.FillInside(new RoundedRect(V(14, 11), V(114, 17), 3), highlight.WithAlpha(0.9f), 1.5f);
        p.FillInside(new RoundedRect(V(14, 34), V(114, 38), 2), Tone(face, 0.2f).WithAlpha(0.35f), 1.5f); // light bounced up from below
        p.Stroke(rod, 3, outline);
    }

    private static void DrawPinRing(Painter p)
    {
        var c = V(44, 48);
        var ring = new Circle(c, 36).Minus(new Circle(c, 17));
        var collar = new RoundedRect(V(70, 36), V(92, 60), 6);
        var all = ring.Plus(collar);
        p.Shadow(all, V(0, 4), 3, Shade);
        // The collar is filled before the ring, which overlaps its left 10 pixels and so appears
        // to lie in front.
        p.Fill(collar, new MultiGradient(36, 60, (0f, Hex("#FFE58A")), (0.5f, Hex("#D99A22")), (1f, Hex("#8E5A14"))));
        p.Fill(ring, new MultiGradient(12, 84, (0f, Hex("#FFF3B8")), (0.35f, Hex("#F5BE3C")), (0.8f, Hex("#C07C1C")), (1f, Hex("#8E5A14"))));
        // A curved glint on the upper left of the ring, and the hole's shaded lower lip.
        p.FillInside(new Circle(c, 31).Minus(new Circle(c, 24)).Within(new Polygon(c, V(0, 0), V(60, -10), V(60, 48))), White.WithAlpha(0.75f), 2);
        // Moving the larger circle down 3 pixels makes the crescent uneven: about 7 pixels thick
        // under the hole and 1 above it.
        p.FillInside(new Circle(c + V(0, 3), 21).Minus(new Circle(c, 17)), Hex("#7A4A10").WithAlpha(0.5f), 2);
        p.Stroke(all, 3.5f, Hex("#6B4413"));
    }

    private static void DrawKnob(Painter p)
    {
        var c = V(32, 31);
        var knob = new Circle(c, 24);
        p.Shadow(knob, V(0, 3), 3, Shade);
        p.Fill(knob, new RadialGradient(c - V(8, 9), 34, Hex("#FFF1B0"), Hex("#C98A1E")));
        for (int i = -1; i <= 1; i++) p.FillInside(new Capsule(V(32 + i * 8, 20), V(32 + i * 8, 42), 2.2f), Hex("#8E5A14").WithAlpha(0.55f), 1.5f);
        p.FillInside(new Ellipse(c - V(9, 12), V(8, 4)).Rotated(-30, c - V(9, 12)), White.WithAlpha(0.7f), 2);
        p.Stroke(knob, 3, Hex("#6B4413"));
    }

    private static void DrawGripArrows(Painter p)
    {
        var left = new Polygon(V(8, 24), V(34, 8), V(34, 40)).Grown(3);
        // Mirrors the left arrow about x = 64, the middle of the canvas (8 becomes 120, 34 becomes
        // 94); change both together.
        var right = new Polygon(V(120, 24), V(94, 8), V(94, 40)).Grown(3);
        var pill = new RoundedRect(V(44, 14), V(84, 34), 10);
        var all = left.Plus(right).Plus(pill);
        p.Shadow(all, V(0, 3), 2, Ink.WithAlpha(0.4f));
        p.Fill(all, White);
        for (int i = -1; i <= 1; i++) p.FillInside(new Capsule(V(64 + i * 9, 18), V(64 + i * 9, 30), 1.8f), Ink.WithAlpha(0.35f), 1);
    }

    private static void DrawHub(Painter p)
    {
        var c = V(48, 46);
        var hub = new Circle(c, 32);
        p.Shadow(hub, V(0, 4), 3, Shade);
        p.Fill(hub, new RadialGradient(c - V(10, 12), 44, Hex("#FBFCFF"), Hex("#7C879F")));
        var head = new Circle(c, 15);
        p.Fill(head, LinearGradient.Vertical(31, Hex("#C7CFDD"), 61, Hex("#5E6781")));
        p.Fill(new Capsule(V(38, 46), V(58, 46), 3).Plus(new Capsule(V(48, 36), V(48, 56), 3)), Hex("#343D57"));
        p.Stroke(head, 2.5f, Hex("#343D57"));
        p.Stroke(hub, 3.5f, Hex("#343D57"));
    }

    private static void DrawFanHousing(Painter p)
    {
        var c = p.Centre;
        var rim = new Circle(c, 58).Minus(new Circle(c, 47));
        p.Shadow(new Circle(c, 58), V(0, 4), 4, Shade);
        p.Fill(new Circle(c, 47), new RadialGradient(c, 47, Hex("#3B3F55").WithAlpha(0.85f), Hex("#1E2133").WithAlpha(0.9f)));
        // Warning stripes round the rim.
        for (int i = 0; i < 16; i++)
        {
            // Sixteen wedges of 22.5 degrees alternate between two colours, and the even count
            // keeps the first and last from matching. The points lie 80 pixels out, so the
            // straight outer side stays beyond the rim's radius of 58 and does not flatten it.
            float a0 = i * MathF.Tau / 16f, a1 = (i + 1) * MathF.Tau / 16f;
            var wedge = new Polygon(c, c + V(MathF.Cos(a0), MathF.Sin(a0)) * 80, c + V(MathF.Cos(a1), MathF.Sin(a1)) * 80);
            p.Fill(rim.Within(wedge), i % 2 == 0 ? Hex("#FFC93C") : Hex("#2B2F45"));
        }
        p.FillInside(new Circle(c, 56).Minus(new Circle(c, 52)).Within(new RoundedRect(V(0, 0), V(128, 50), 0)), White.WithAlpha(0.35f), 2);
        p.Stroke(new Circle(c, 58), 3, Hex("#1E2133"));
        p.Stroke(new Circle(c, 47), 2.5f, Hex("#1E2133"));
    }

    private static void DrawFanBlades(Painter p)
    {
        var c = p.Centre;
        Shape blades = new Circle(c, 10);
        // Each blade first tilts 18 degrees about its own middle, then turns about the hub in
        // quarter circles. Before the tilt it spans 2 to 46 pixels from the centre, so the blades
        // join at the hub.
        for (int i = 0; i < 4; i++)
            blades = blades.Plus(new Ellipse(c + V(0, -24), V(12, 22)).Rotated(18, c + V(0, -24)).Rotated(i * 90f, c));
        p.Fill(blades, new RadialGradient(c, 46, Hex("#FF8A5C"), Hex("#D63A3A")));
        // Nothing has been painted between the blades, so this ring of light appears only on them.
        p.FillInside(new Circle(c, 44).Minus(new Circle(c, 38)), White.WithAlpha(0.3f), 2);
        p.Stroke(blades, 3, Hex("#6E1A1A"));
        var hub = new Circle(c, 11);
        p.Fill(hub, new RadialGradient(c - V(3, 4), 14, Hex("#FBFCFF"), Hex("#8C9AB5")));
        p.Stroke(hub, 2.5f, Hex("#343D57"));
    }

    /// <summary>A swirl: three arms winding into a dark middle, in a glowing rim (the drawing turns; the swirl reads as moving).</summary>
    private static void DrawPortal(Painter p)
    {
        var c = p.Centre;
        p.Fill(new Circle(c, 60), new RadialGradient(c, 60, Hex("#C9A8FF").WithAlpha(0.9f), Hex("#C9A8FF").WithAlpha(0f)), 2);
        var disc = new Circle(c, 48);
        p.Fill(disc, new RadialGradient(c, 48, Hex("#1E1240"), Hex("#7B4DFF")));
        for (int arm = 0; arm < 3; arm++)
            for (int k = 0; k < 7; k++)
            {
                // Dividing by 6f avoids integer division, so t runs from 0 to 1 over the seven
                // dots. For arm 0 and k = 3, t is 0.5, the angle 100 degrees and the distance 26
                // pixels; the dot then has radius 5.5 and alpha 0.6, growing and brightening
                // outwards.
                float t = k / 6f, angle = arm * 120f + t * 200f, r = 8f + t * 36f;
                var (sn, cs) = MathF.SinCos(angle * MathF.PI / 180f);
                p.FillInside(new Circle(c + V(cs, sn) * r, 3f + t * 5f), Hex("#E6D6FF").WithAlpha(0.35f + 0.5f * t), 2);
            }
        p.Stroke(disc, 5, Hex("#E6D6FF"));
        p.Stroke(disc.Grown(3), 2.5f, Hex("#3A1F8C"));
    }

    private static void DrawBamboo(Painter p)
    {
        var stalk = new RoundedRect(V(24, 40), V(40, 210), 7);
        var leaves = new Ellipse(V(44, 50), V(13, 5)).Rotated(-35, V(44, 50)).Plus(new Ellipse(V(19, 92), V(11, 4.5f)).Rotated(30, V(19, 92)))
            .Plus(new Ellipse(V(42, 26), V(11, 4.5f)).Rotated(-60, V(42, 26)));
        p.Shadow(stalk.Plus(leaves), V(0, 4), 3, Shade);
        p.Fill(leaves, LinearGradient.Vertical(8, Hex("#9BE37A"), 100, Hex("#4FA83A")));
        // Both gradient points have y = 0, so the colour changes only across the stalk, from x =
        // 24 to 40, and is the same on each row.
        p.Fill(stalk, new LinearGradient(V(24, 0), Hex("#A9E07E"), V(40, 0), Hex("#4E9A36")));
        // Gives joints at rows 80, 126 and 172; the next step, 218, is past the limit.
        for (float y = 80; y < 210; y += 46) p.FillInside(new RoundedRect(V(22, y - 3), V(42, y + 3), 3), Hex("#3F7E2B"), 1.5f); // the joints
        p.FillInside(new RoundedRect(V(27, 44), V(30, 206), 1.5f), White.WithAlpha(0.4f), 1.5f);
        p.Stroke(stalk.Plus(leaves), 3, Hex("#2F6321"));
    }

    private static void DrawUmbrella(Painter p)
    {
        // Subtracting what lies below row 66, the ellipse's centre line, leaves a dome with a flat
        // lower edge.
        var canopy = new Ellipse(V(64, 66), V(56, 46)).Minus(new RoundedRect(V(0, 66), V(128, 160), 0));
        var pole = new RoundedRect(V(61, 58), V(67, 152), 3);
        p.Shadow(canopy.Plus(pole), V(0, 4), 3, Shade);
        p.Fill(pole, LinearGradient.Vertical(58, Hex("#F4F0E8"), 152, Hex("#B9B2A5")));
        p.Fill(canopy, White);
        for (int i = 0; i < 6; i += 2)
        {
            // Angles start at the left and pass over the top, since a negative sine points up
            // here. The dome has six sectors of 30 degrees; i takes 0, 2 and 4, so i = 2 covers
            // 240 to 270 degrees, and the sectors between stay white.
            float a0 = MathF.PI + i * MathF.PI / 6, a1 = MathF.PI + (i + 1) * MathF.PI / 6;
            var wedge = new Polygon(V(64, 66), V(64, 66) + V(MathF.Cos(a0), MathF.Sin(a0)) * 90, V(64, 66) + V(MathF.Cos(a1), MathF.Sin(a1)) * 90);
            p.FillInside(canopy.Within(wedge), Pink, 1);
        }
        p.FillInside(new Ellipse(V(44, 38), V(16, 7)).Rotated(-25, V(44, 38)), White.WithAlpha(0.5f), 3);
        p.Fill(new Circle(V(64, 18), 5), Hex("#E0558C"));
        p.Stroke(canopy, 3, Hex("#B23A6A"));
        p.Stroke(pole, 2.5f, Hex("#8A8173"));
    }

    private static void DrawSun(Painter p)
    {
        var c = p.Centre;
        // Twelve points reach 58 pixels out with notches at 40, before growing by 3. The disc of
        // radius 34 covers only the middle, so a band of ray colour stays visible round it.
        var rays = Polygon.Star(c, 58, 40, 12).Grown(3);
        p.Fill(rays, Hex("#FFC93C").WithAlpha(0.9f), 2);
        var disc = new Circle(c, 34);
        p.Shadow(disc, V(0, 4), 4, Shade);
        p.Fill(disc, new RadialGradient(c - V(10, 12), 48, Hex("#FFF6C4"), Hex("#FFB42E")));
        p.FillInside(new Ellipse(c - V(12, 14), V(10, 6)).Rotated(-30, c - V(12, 14)), White.WithAlpha(0.6f), 3);
        p.Stroke(disc, 3, Hex("#E08A12"));
    }

    /// <summary>The emitter of a laser: a steel housing with fins behind and a red lens in front (the beam leaves to the right).</summary>
    private static void DrawLaserEmitter(Painter p)
    {
        var body = new RoundedRect(V(14, 22), V(90, 74), 14);
        var nozzle = new RoundedRect(V(86, 32), V(108, 64), 6);
        var fins = new RoundedRect(V(6, 30), V(18, 36), 3).Plus(new RoundedRect(V(6, 45), V(18, 51), 3)).Plus(new RoundedRect(V(6, 60), V(18, 66), 3));
        var all = body.Plus(nozzle).Plus(fins);
        p.Shadow(all, V(0, 4), 3, Shade);
        p.Fill(fins, Hex("#5E6781"));
        // Painted after the fins, which run 4 pixels under the body, so their inner ends are
        // hidden.
        p.Fill(body.Plus(nozzle), new MultiGradient(22, 74, (0f, Hex("#E9EDF5")), (0.35f, Hex("#9AA5BC")), (1f, Hex("#4A5370"))));
        p.FillInside(new RoundedRect(V(24, 27), V(80, 32), 2), White.WithAlpha(0.7f), 1.5f);
        p.Fill(new RoundedRect(V(30, 40), V(66, 56), 4), Hex("#2B2F45"));                // a warning plate
        p.Fill(new Polygon(V(48, 42), V(56, 54), V(40, 54)), Hex("#FFC93C"));
        var lens = new Circle(V(110, 48), 12);
        p.Fill(lens, new RadialGradient(V(107, 45), 14, White, Red));
        p.Stroke(all, 3, Hex("#343D57"));
        p.Stroke(lens, 2.5f, Hex("#8E1F1F"));
    }

    private static void DrawTank(Painter p)
    {
        var outer = new RoundedRect(V(10, 10), V(182, 214), 26);
        p.Fill(outer, new Color(0.82f, 0.94f, 1f, 0.28f));
        p.InnerStroke(outer, 9, White);
        // The shape is shrunk by the 9 pixels of the white wall just drawn, so this line covers
        // depths 9 to 12 and follows the wall's inner side.
        p.InnerStroke(outer.Grown(-9), 3, Sky.WithAlpha(0.8f));
        p.FillInside(new RoundedRect(V(26, 28), V(38, 170), 6), White.WithAlpha(0.55f), 2);
        p.Stroke(outer, 3, Ink.WithAlpha(0.55f));
    }

    /// <summary>A cottage under a red roof, open at the chimney side where the water comes in; burnt, it is charred and dark.</summary>
    private static void DrawHouse(Painter p, bool burnt)
    {
        // When burnt, a colour moves three quarters of the way to RockDark and its tone drops by a
        // further 0.35. The roof's top shade of 0.15 becomes -0.2, so the light and dark parts
        // keep their relative order.
        Color Char(Color c, float by) => burnt ? Tone(Color.Lerp(c, RockDark, 0.75f), by - 0.35f) : Tone(c, by);
        var walls = new RoundedRect(V(30, 84), V(162, 182), 10);
        p.Shadow(walls, V(0, 5), 5, Shade);
        p.Fill(walls, LinearGradient.Vertical(84, Char(Cream, 0.1f), 182, Char(Sand, -0.1f)));
        p.Stroke(walls, 4, Char(WoodDark, -0.3f));
        var roof = new Polygon(V(14, 92), V(96, 18), V(178, 92)).Grown(4);
        p.Shadow(roof, V(0, 4), 4, Shade);
        p.Fill(roof, LinearGradient.Vertical(18, Char(Red, 0.15f), 96, Char(RedDark, -0.1f)));
        p.FillInside(new Polygon(V(40, 80), V(96, 32), V(110, 42), V(58, 84)), White.WithAlpha(burnt ? 0.08f : 0.25f), 4);
        p.Stroke(roof, 4, Char(RedDark, -0.4f));
        // Drawn after the roof so that the chimney stands in front of it.
        var chimney = new RoundedRect(V(128, 26), V(150, 70), 3);
        p.Fill(chimney, Char(Rock, 0f));
        p.Stroke(chimney, 3, Char(RockDark, -0.3f));
        var door = new RoundedRect(V(82, 124), V(112, 182), 8);
        p.Fill(door, LinearGradient.Vertical(124, Char(Wood, 0.1f), 182, Char(WoodDark, 0f)));
        p.Stroke(door, 3, Char(WoodDark, -0.4f));
        p.Fill(new Circle(V(105, 156), 3), burnt ? RockDark : Gold);
        foreach (var x in new[] { 44f, 124f })
        {
            var window = new RoundedRect(V(x, 108), V(x + 26, 136), 5);
            // The two branches have different types, a Color and a gradient; both convert to the
            // Brush parameter, with the plain colour wrapped in a SolidBrush.
            p.Fill(window, burnt ? Tone(RockDark, -0.6f) : LinearGradient.Vertical(108, Yellow, 136, Orange));
            p.Stroke(window, 3, Char(WoodDark, -0.4f));
            p.Fill(new RoundedRect(V(x + 11, 108), V(x + 15, 136), 0), Char(WoodDark, -0.4f));
        }
    }

    private static void DrawPipe(Painter p, bool _)
    {
        // The ends lie 4 pixels outside the canvas, so colour is solid up to both sides and
        // neighbouring pieces can meet without a gap.
        var b = new RoundedRect(V(-4, 8), V(132, 56), 0);
        p.Fill(b, LinearGradient.Vertical(8, Tone(Green, 0.35f), 56, GreenDark));
        p.FillInside(new RoundedRect(V(-4, 14), V(132, 22), 3), White.WithAlpha(0.45f), 2);
        p.Fill(new RoundedRect(V(-4, 8), V(132, 12), 0), Tone(GreenDark, -0.4f));
        p.Fill(new RoundedRect(V(-4, 52), V(132, 56), 0), Tone(GreenDark, -0.4f));
    }

    private static void DrawPipeCorner(Painter p)
    {
        // The bend turns about the canvas's lower right corner. Radii 40 to 88 make a band 48
        // pixels wide, as wide as DrawPipe's, that leaves through the right and bottom sides
        // centred on their midpoints at 64.
        var c = V(128, 128);
        var arc = new Circle(c, 88).Minus(new Circle(c, 40));
        var body = arc.Minus(new RoundedRect(V(128, -10), V(200, 200), 0)).Minus(new RoundedRect(V(-10, 128), V(200, 200), 0));
        // Radius 40 is already 45 percent along the gradient, so the inner side of the bend is a
        // mixed green and the outer side reaches the light tone.
        p.Fill(body, new RadialGradient(c, 88, GreenDark, Tone(Green, 0.35f)));
        p.FillInside(new Circle(c, 76).Minus(new Circle(c, 68)), White.WithAlpha(0.4f), 2);
        p.Stroke(body, 4, Tone(GreenDark, -0.4f));
    }

    private static void DrawFish(Painter p)
    {
        var body = new Ellipse(V(70, 56), V(52, 36));
        var tail = new Polygon(V(112, 56), V(152, 24), V(144, 56), V(152, 88)).Grown(4);
        var fin = new Polygon(V(56, 24), V(80, 8), V(92, 26)).Grown(3);
        var all = body.Plus(tail).Plus(fin);
        p.Shadow(all, V(0, 5), 4, Shade);
        // Tail and fin are filled before the body, which covers their roots. The fish faces left,
        // with the eye at x = 42 and the tail on the right.
        p.Fill(tail.Plus(fin), Tone(Orange, -0.1f));
        p.Fill(body, LinearGradient.Vertical(20, Tone(Orange, 0.35f), 92, Orange));
        p.FillInside(new Ellipse(V(74, 78), V(36, 12)), Cream.WithAlpha(0.75f), 3);
        p.Fill(new Circle(V(42, 48), 11), White);
        p.Fill(new Circle(V(40, 49), 6), Ink);
        p.Fill(new Circle(V(38, 46), 2), White);
        p.Stroke(all, 4, OrangeDark);
    }

    private static void DrawCrab(Painter p)
    {
        var body = new Ellipse(V(80, 66), V(48, 30));
        var clawL = new Circle(V(26, 38), 18).Minus(new Polygon(V(26, 38), V(6, 10), V(30, 14)));
        // The right claw mirrors the left about x = 80 (26 becomes 134, 6 becomes 154); keep both
        // in step when reshaping them.
        var clawR = new Circle(V(134, 38), 18).Minus(new Polygon(V(134, 38), V(154, 10), V(130, 14)));
        var legs = new Capsule(V(44, 80), V(24, 96), 6).Plus(new Capsule(V(60, 88), V(50, 100), 6))
            .Plus(new Capsule(V(116, 80), V(136, 96), 6)).Plus(new Capsule(V(100, 88), V(110, 100), 6));
        var arms = new Capsule(V(40, 56), V(28, 42), 6).Plus(new Capsule(V(120, 56), V(132, 42), 6));
        var all = body.Plus(clawL).Plus(clawR).Plus(legs).Plus(arms);
        p.Shadow(all, V(0, 5), 4, Shade);
        p.Fill(all, LinearGradient.Vertical(16, Tone(Red, 0.3f), 108, Red));
        // The eye stalks are not part of the joined shape, so the final stroke does not outline
        // them; they use its colour and merge with it where it crosses them.
        p.Fill(new Capsule(V(64, 30), V(64, 44), 4), RedDark);
        p.Fill(new Capsule(V(96, 30), V(96, 44), 4), RedDark);
        p.Fill(new Circle(V(64, 28), 9), White);
        p.Fill(new Circle(V(96, 28), 9), White);
        p.Fill(new Circle(V(65, 29), 5), Ink);
        p.Fill(new Circle(V(97, 29), 5), Ink);
        p.Stroke(all, 4, RedDark);
    }
}
