/*
 * Checks canvas scaling, anchored rectangles, rich-text parsing and automatic font size without
 * drawing anything. The layout tests build a small tree in a UIScene and compare CanvasRect values
 * with sums worked out by hand, in canvas units with Y pointing up. The text tests turn runs into
 * a compact string through Show, so one expected string covers the order, style and text of the
 * runs.
 */
using System.Numerics;
using Rivulet.Engine.UI;
using Rivulet.Engine.Tests.Rendering;

namespace Rivulet.Engine.Tests.UI;

public class LayoutAndTextTests
{
    /// <summary>
    /// The square case tells the scaling rule apart: matching width gives 1 and matching height
    /// gives 1080/1920 = 0.5625. Their geometric mean is 0.75, so the canvas is 1080 / 0.75 = 1440
    /// units a side; a plain average would give 0.78.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(540, 960, 0.5f, 1080, 1920)]     // the default window: same layout at half the pixels
    [InlineData(1080, 1080, 0.75f, 1440, 1440)]  // square: halfway between matching width and height
    public void Anchored_rects_follow_the_canvas_size(int screenW, int screenH, float scale, float canvasW, float canvasH)
    {
        var ui = new UIScene(screenW, screenH);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(canvasW, canvasH), ui.Canvas.Size, new VecEq(0.01f));

        var panel = ui.Scene.CreateObject("Panel", ui.Canvas.SceneObject).AddComponent<UIRect>(r =>
        {
            r.Stretch();
            r.SizeDelta = new Vector2(-100, -200); // 50 in from the sides, 100 from top and bottom
        });
        var close = ui.Scene.CreateObject("Close", panel.SceneObject).AddComponent<UIRect>(r =>
        {
            // Anchor and pivot both sit at the top right, so the offset of -20 moves the button's
            // own corner inwards from the panel's corner.
            r.AnchorMin = r.AnchorMax = Vector2.One;
            r.Pivot = Vector2.One;
            r.AnchoredPosition = new Vector2(-20, -20);
            r.SizeDelta = new Vector2(120, 120);
        });
        var bar = ui.Scene.CreateObject("Bar", ui.Canvas.SceneObject).AddComponent<UIRect>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(1, 0);
            r.Pivot = new Vector2(0.5f, 0);
            // The anchors span the parent's full width, so a width delta of 0 means as wide as the
            // canvas, while 200 is the real height.
            r.SizeDelta = new Vector2(0, 200);
        });

        var eq = new VecEq(0.01f);
        Assert.Equal(new Vector2(50, 100), panel.CanvasRect.Min, eq);
        Assert.Equal(new Vector2(canvasW - 100, canvasH - 200), panel.CanvasRect.Size, eq);
        Assert.Equal(new Vector2(canvasW - 50 - 20 - 120, canvasH - 100 - 20 - 120), close.CanvasRect.Min, eq);
        Assert.Equal(new Vector2(120, 120), close.Size, eq);
        Assert.Equal((Vector2.Zero, new Vector2(canvasW, 200)), (bar.CanvasRect.Min, bar.CanvasRect.Size));

        // The close button's top right corner in screen pixels.
        var corner = ui.Canvas.CanvasToScreen(close.CanvasRect.Min + close.Size);
        // The panel's inset of 50 by 100 plus the button's 20 gives 70 and 120 canvas units, which
        // the scale turns into pixels.
        Assert.Equal(new Vector2(screenW - 70 * scale, screenH - 120 * scale), corner, eq);
        Assert.Equal(close.CanvasRect.Min + new Vector2(60, 60), ui.Canvas.ScreenToCanvas(ui.Canvas.CanvasToScreen(close.CanvasRect.Min + new Vector2(60, 60))), eq);
    }

    /// <summary>
    /// The card is 400 by 200 after scaling and 200 by 400 after the quarter turn, so about (500,
    /// 500) it covers x 400 to 600 and y 300 to 700. The badge sits 100 right of the pivot, which
    /// becomes 200 upwards: (500, 700).
    /// </summary>
    [Fact]
    public void Rotation_and_scale_turn_a_rect_about_its_pivot_and_carry_its_children()
    {
        var ui = new UIScene();
        var card = ui.Rect("Card", null, new Vector2(500, 500), new Vector2(200, 100));
        card.Transform.LocalRotation = 90;
        card.Transform.LocalScale = new Vector3(2, 2, 1);
        var badge = ui.Scene.CreateObject("Badge", card.SceneObject).AddComponent<UIRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(1, 0.5f); // the card's right edge, before turning
            r.SizeDelta = new Vector2(10, 10);
        });

        var eq = new VecEq(0.01f);
        Assert.Equal(new Vector2(400, 300), card.CanvasRect.Min, eq);
        Assert.Equal(new Vector2(200, 400), card.CanvasRect.Size, eq);
        Assert.Equal(new Vector2(500, 700), badge.Layout.LocalToCanvas(Vector2.Zero), eq);
        Assert.True(card.ContainsCanvasPoint(new Vector2(500, 650)));
        // This point would be inside the scaled card if it were not turned, so the hit test has to
        // apply the rotation.
        Assert.False(card.ContainsCanvasPoint(new Vector2(650, 500)));
    }

    /// <summary>
    /// An unset colour or size prints as nothing, so a plain run shows only its quoted text and a
    /// styled one carries its prefix, as in 60b"big".
    /// </summary>
    private static string Show(IEnumerable<TextRun> runs) => string.Join(" ", runs.Select(r => r.Kind switch
    {
        TextRunKind.Sprite => $"[{r.SpriteIndex}]",
        TextRunKind.LineBreak => "/",
        _ => $"{r.Color?.ToHex()}{r.Size}{(r.Bold ? "b" : "")}\"{r.Text}\"",
    }));

    /// <summary>
    /// Malformed or unknown tags stay in the text as typed, stray closers vanish without splitting
    /// the run, and closing an inner colour brings back the outer one.
    /// </summary>
    [Theory]
    [InlineData("Get <sprite=0> 50", "\"Get \" [0] \" 50\"")]
    [InlineData("<color=#FF0000>red</color> plain", "#FF0000FF\"red\" \" plain\"")]
    [InlineData("<b>bold <size=60>big</size></b> thin", "b\"bold \" 60b\"big\" \" thin\"")]
    [InlineData("a<br>b\nc", "\"a\" / \"b\" / \"c\"")]
    [InlineData("<color=blue><color=#00FF0080>x</color>y</color>z", "#00FF0080\"x\" #0000FFFF\"y\" \"z\"")]
    [InlineData("<B>caps</B><sprite=2><sprite = 0>", "b\"caps\" [2] [0]")]
    [InlineData("5 < 6 and <unknown> tag", "\"5 < 6 and <unknown> tag\"")]
    [InlineData("<sprite=x> <size=-3> <color=#12345>x", "\"<sprite=x> <size=-3> <color=#12345>x\"")]
    [InlineData("</b>stray </color>closers", "\"stray closers\"")]
    [InlineData("<b>never closed", "b\"never closed\"")]
    [InlineData("<color=\"#00FF00\">q</color><br/>", "#00FF00FF\"q\" /")]
    [InlineData("", "")]
    public void Rich_text_parses_into_runs(string text, string expected)
        => Assert.Equal(expected, Show(RichText.Parse(text)));

    [Fact]
    public void Text_runs_follow_the_text_and_the_rich_text_switch_and_auto_size_picks_the_largest_fit()
    {
        var ui = new UIScene();
        var label = ui.Scene.CreateObject("Coins", ui.Canvas.SceneObject).AddComponent<UIText>(t => t.Text = "<b>12</b> <sprite=0>");
        Assert.NotNull(label.GetComponent<UIRect>());
        Assert.Equal("b\"12\" \" \" [0]", Show(label.Runs));
        label.Text = "99";
        Assert.Equal("\"99\"", Show(label.Runs));
        label.Text = "<b>x</b>";
        label.RichText = false;
        Assert.Equal("\"<b>x</b>\"", Show(label.Runs));

        label.Color = new Color(1, 1, 1, 0.5f);
        // The run's own red replaces the label's colour, but the label's alpha of 0.5 still
        // applies, so fading a label fades its coloured words too.
        Assert.Equal(new Color(1, 0, 0, 0.5f), label.RunColor(new TextRun(TextRunKind.Text, "x", Color.Red, false, null)));

        Assert.Equal(40f, label.ChooseFontSize(_ => false)); // auto-size off: the font size
        label.AutoSize = true;
        label.MinFontSize = 20;
        label.MaxFontSize = 60;
        // 43 * 7 is exactly 301 and still fits, while 44 * 7 = 308 does not. The two checks below
        // cover the ends: the maximum when everything fits, the minimum when nothing does.
        Assert.Equal(43f, label.ChooseFontSize(size => size * 7 <= 301));
        Assert.Equal(60f, label.ChooseFontSize(_ => true));
        Assert.Equal(20f, label.ChooseFontSize(_ => false));
    }
}
