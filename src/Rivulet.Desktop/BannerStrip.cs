using System.Numerics;
using Raylib_cs;
using Rivulet.Desktop.Art;
using Rivulet.Desktop.Rendering;
using Rivulet.Game.Ads;
using Color = Raylib_cs.Color;

namespace Rivulet.Desktop;

/// <summary>
/// Draws the advert banner in its own strip at the foot of the window (see <see cref="Letterbox"/>): a
/// rounded card in the advert's colour with its picture, title and line, and a small tag saying what it is.
/// </summary>
public sealed class BannerStrip
{
    public void Draw(SpriteAtlas atlas, Fonts fonts, BannerAd ad, in Letterbox box)
    {
        int h = box.BannerHeight, top = box.BannerY;
        if (h <= 0) return;
        Raylib.DrawRectangle(0, top, box.WindowWidth, h, new Color(16, 22, 38, 255));
        float pad = MathF.Max(3, h * 0.07f);
        float width = MathF.Min(box.WindowWidth - 2 * pad, (h - 2 * pad) * 6.4f);
        var card = new Rectangle((box.WindowWidth - width) / 2f, top + pad, width, h - 2 * pad);
        var colour = SceneRenderer.ToRaylib(ad.Colour);
        Raylib.DrawRectangleRounded(card, 0.35f, 8, colour);
        Raylib.DrawRectangleRounded(new Rectangle(card.X, card.Y, card.Width, card.Height * 0.45f), 0.5f, 8, new Color(255, 255, 255, 38));

        float icon = card.Height - 2 * pad;
        atlas.Draw(atlas.Get(ad.Sprite), new Vector2(card.X + pad + icon / 2, card.Y + card.Height / 2), new Vector2(icon, icon), 0, Color.White);

        float x = card.X + 2 * pad + icon;
        float titleSize = card.Height * 0.36f, textSize = card.Height * 0.24f;
        var tag = ad.HouseGame != null ? "MORE FROM US" : "AD";
        float tagSize = card.Height * 0.2f;
        float tagWidth = fonts.Measure(tag, tagSize, true) + 2 * pad;
        var tagBox = new Rectangle(card.X + card.Width - tagWidth - pad, card.Y + pad, tagWidth, tagSize * 1.3f);
        Raylib.DrawRectangleRounded(tagBox, 0.5f, 6, new Color(0, 0, 0, 90));
        fonts.DrawLine(tag, Affine.Identity, tagBox.X + pad, tagBox.Y + tagSize * 0.1f, tagSize, true, Color.White);

        // The lines are cut to fit once per banner and strip size, not measured again every frame.
        if (!ReferenceEquals(ad, fittedFor) || h != fittedHeight || box.WindowWidth != fittedWidth)
        {
            (fittedFor, fittedHeight, fittedWidth) = (ad, h, box.WindowWidth);
            fittedTitle = Fit(fonts, ad.Title, titleSize, true, tagBox.X - x - pad);
            fittedText = Fit(fonts, ad.Text, textSize, false, card.X + card.Width - x - pad);
        }
        fonts.DrawLine(fittedTitle, Affine.Identity, x, card.Y + card.Height * 0.14f, titleSize, true, Color.White);
        fonts.DrawLine(fittedText, Affine.Identity, x, card.Y + card.Height * 0.56f, textSize, false, new Color(255, 255, 255, 225));
    }

    private BannerAd? fittedFor;
    private int fittedHeight, fittedWidth;
    private string fittedTitle = "", fittedText = "";

    /// <summary>The text, shortened with an ellipsis until it fits <paramref name="width"/>.</summary>
    private static string Fit(Fonts fonts, string text, float size, bool bold, float width)
    {
        if (fonts.Measure(text, size, bold) <= width) return text;
        for (int n = text.Length - 1; n > 0; n--)
        {
            var cut = text[..n].TrimEnd() + "…";
            if (fonts.Measure(cut, size, bold) <= width) return cut;
        }
        return "";
    }
}
