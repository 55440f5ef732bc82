/*
 * Checks the drawings in SpriteCatalogue, the atlas they are packed into and the Painter that
 * turns shapes into pixels. The drawing tests bake or inspect catalogue entries directly, while
 * the two atlas tests share one lazily built layout that they only read. The Painter tests fill
 * small canvases of their own and compare alpha with what plain geometry predicts. Nothing here
 * opens a window.
 */
using System.Numerics;
using Rivulet.Desktop.Art;
using Rivulet.Engine;

namespace Rivulet.Desktop.Tests;

public class ArtTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test: the atlas is packed
    /// once, by whichever test asks first, and must not be changed by either.
    /// </summary>
    private static readonly Lazy<AtlasLayout> atlas = new(() => AtlasLayout.Build(SpriteCatalogue.All));

    public static TheoryData<string> SpriteIds => new(SpriteCatalogue.All.Select(d => d.Id));

    /// <summary>
    /// Runs once per catalogue id, so a failure names the drawing at fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpriteIds))]
    public void Every_drawing_paints_something_and_stays_inside_its_box(string id)
    {
        var def = SpriteCatalogue.Find(id)!;
        var p = SpriteCatalogue.Bake(def);
        int painted = 0;
        float edgeAlpha = 0;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                float a = p.PixelPremultiplied(x, y).A;
                // The small excess over 1 leaves room for float rounding in the blending.
                Assert.InRange(a, 0f, 1.0001f);
                if (a > 0.1f) painted++;
                bool border = x == 0 || y == 0 || x == p.Width - 1 || y == p.Height - 1;
                // Tintable and nine-slice drawings leave edgeAlpha at 0, so the edge check at the
                // end passes for them whatever they paint.
                if (border && !def.Tintable && def.Slice == 0) edgeAlpha = MathF.Max(edgeAlpha, a);
            }
        // At least a fiftieth of the box must be painted: a 100 × 100 drawing has 10000 / 50 =
        // 200, so it needs 201 pixels with alpha above 0.1.
        Assert.True(painted > p.Width * p.Height / 50, $"{id} is almost empty");
        // Free-standing drawings must not be cut off by their box (tiles and slices may touch it).
        if (!def.IsTile && id is not ("sand" or "background" or "pipe" or "pipe_corner")) Assert.True(edgeAlpha < 0.35f, $"{id} touches the edge of its box");
    }

    /// <summary>
    /// Comparing the name that comes back also catches a lookup that answers with some other theme.
    /// </summary>
    [Fact]
    public void Every_backdrop_the_game_names_is_painted_by_the_host()
        => Assert.All(Rivulet.Game.Presentation.BackgroundManager.Themes, name => Assert.Equal(name, Rivulet.Desktop.Rendering.Themes.Named(name).Name));

    /// <summary>
    /// The two opposite borders must leave a middle to stretch: a slice of 10 fails in a box 20
    /// wide and passes in one 21 wide.
    /// </summary>
    [Fact]
    public void Nine_slice_borders_fit_their_drawings()
        => Assert.All(SpriteCatalogue.All.Where(d => d.Slice > 0), d => Assert.True(d.Slice * 2 < Math.Min(d.Width, d.Height), d.Id));

    [Fact]
    public void The_atlas_packs_every_drawing_without_overlap()
    {
        var a = atlas.Value;
        var rects = a.Entries.Values.Select(e => (e.Def.Id, X0: e.X, Y0: e.Y, X1: e.X + e.Def.Width, Y1: e.Y + e.Def.Height)).ToList();
        // The loop below sees only packed entries, so a drawing left out of the atlas has to be
        // caught by this count.
        Assert.Equal(SpriteCatalogue.All.Count, rects.Count);
        foreach (var r in rects)
        {
            Assert.True(r.X0 >= 0 && r.Y0 >= 0 && r.X1 <= a.Width && r.Y1 <= a.Height, $"{r.Id} is outside the atlas");
            // Two boxes are too close only when all four comparisons hold, so a padding-wide gap
            // on one axis is enough. A box ending at x = 10 allows a neighbour on the same rows
            // from x = 10 + Padding onwards.
            foreach (var o in rects)
                if (o.Id != r.Id)
                    Assert.False(r.X0 < o.X1 + AtlasLayout.Padding && o.X0 < r.X1 + AtlasLayout.Padding && r.Y0 < o.Y1 + AtlasLayout.Padding && o.Y0 < r.Y1 + AtlasLayout.Padding,
                        $"{r.Id} and {o.Id} are closer than the padding");
        }
        Assert.Equal(a.Width * a.Height * 4, a.Pixels.Length);
    }

    [Fact]
    public void Transparent_texels_carry_their_neighbours_colour()
    {
        // Bilinear filtering mixes a texel's colour in even when its alpha is zero: an edge of a
        // white circle must not fetch black from outside it.
        var a = atlas.Value;
        var e = a.Entries["circle"];
        int y = e.Y + e.Def.Height / 2;
        for (int x = e.X; x < e.X + e.Def.Width / 2; x++)
        {
            // Four bytes a texel with alpha last, so i + 3 is the alpha of this one and i - 4
            // starts the texel to its left.
            int i = (y * a.Width + x) * 4;
            if (a.Pixels[i + 3] > 0)
            {
                int j = i - 4; // the texel just outside the edge
                Assert.True(a.Pixels[j] > 200 && a.Pixels[j + 1] > 200 && a.Pixels[j + 2] > 200, "fringe texel is dark");
                return;
            }
        }
        // Without this the test would pass having compared nothing, should the row hold no visible
        // texel.
        Assert.Fail("no edge found");
    }

    [Fact]
    public void Shapes_are_anti_aliased_and_exact_in_size()
    {
        var p = new Painter(40, 40);
        const float r = 10.25f;
        p.Fill(new Circle(new Vector2(20, 20), r), Color.White);
        Assert.Equal(1f, p.PixelPremultiplied(20, 20).A, 3);
        Assert.Equal(0f, p.PixelPremultiplied(20, 35).A, 3);
        // The pixel whose centre lies a quarter pixel outside the radius is a quarter covered.
        Assert.InRange(p.PixelPremultiplied(30, 20).A, 0.2f, 0.3f);
        // The covered area is π r² to within a pixel or two.
        float area = 0;
        // Summed alpha is the covered area in pixels: π × 10.25² ≈ 330, so the sum must lie
        // between about 328 and 332.
        for (int y = 0; y < 40; y++) for (int x = 0; x < 40; x++) area += p.PixelPremultiplied(x, y).A;
        Assert.InRange(area, MathF.PI * r * r - 2, MathF.PI * r * r + 2);
    }

    [Fact]
    public void A_stroke_sits_on_the_edge_and_a_cut_leaves_a_hole()
    {
        var p = new Painter(60, 60);
        var ring = new Circle(new Vector2(30, 30), 20).Minus(new Circle(new Vector2(30, 30), 10));
        p.Fill(ring, Color.White);
        Assert.Equal(0f, p.PixelPremultiplied(30, 30).A, 3);   // the hole
        Assert.Equal(1f, p.PixelPremultiplied(30, 15).A, 3);   // the ring
        var s = new Painter(60, 60);
        // Pixel (30, 10) is centred about 19.5 from the circle's centre, half a pixel from the
        // outline and well under a stroke 4 wide. The middle is 20 away from the outline and must
        // stay empty.
        s.Stroke(new Circle(new Vector2(30, 30), 20), 4, Color.White);
        Assert.Equal(1f, s.PixelPremultiplied(30, 10).A, 2);   // on the edge
        Assert.Equal(0f, s.PixelPremultiplied(30, 30).A, 3);   // not inside
    }
}
