using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// The house interstitial: one of our other games over the whole view, a button to its page and a close
/// button. The back key does nothing while it is up; the game stands still underneath.
/// </summary>
public sealed class HouseAdPanel : Panel
{
    public override string ScreenName => "HouseAd";
    public HouseAdGame? GameShown { get; private set; }
    private UIImage _backdrop = null!, _art = null!, _icon = null!;
    private UIText _title = null!, _tagline = null!;

    protected override void OnBuild()
    {
        var root = SceneObject;
        _backdrop = Widgets.Backdrop(root, Color.FromBytes(0x2E, 0x3F, 0x8F), "background");
        _art = Widgets.Picture(root, "House Art", Widgets.Middle, new Vector2(0, 260), new Vector2(1000, 1000), "house_lantern_art");
        var tag = Widgets.Element(root, "Our Games Tag", Widgets.TopLeft, new Vector2(230, -90), new Vector2(380, 84));
        tag.AddComponent<UIImage>(i => { i.SpriteId = "rounded"; i.Color = new Color(0, 0, 0, 0.45f); i.Sliced = true; i.RaycastTarget = false; });
        Widgets.Label(tag, "Tag Text", Widgets.Middle, new Vector2(0, 2), new Vector2(370, 80), "MORE FROM US", 40, Color.White, bold: true);
        Widgets.IconButton(root, "House Close Button", Widgets.TopRight, new Vector2(-80, -90), "icon_close", () => { UI.Click(); Game.HouseAds?.CloseInterstitial(); }, 112, "button_round");

        var card = Widgets.Element(root, "House Card", Widgets.Bottom, new Vector2(0, 420), new Vector2(940, 520));
        card.AddComponent<UIImage>(i => { i.SpriteId = "panel"; i.Sliced = true; });
        _icon = Widgets.Picture(card, "House Icon", new Vector2(0, 0.5f), new Vector2(150, 60), new Vector2(200, 200), "house_lantern");
        _title = Widgets.Label(card, "House Title", Widgets.Top, new Vector2(110, -90), new Vector2(640, 110), "", 72, Widgets.Ink, bold: true);
        _tagline = Widgets.Label(card, "House Tagline", Widgets.Middle, new Vector2(110, 20), new Vector2(640, 160), "", 42, Widgets.Ink.WithAlpha(0.8f));
        Widgets.Button(card, "House Play Button", Widgets.Bottom, new Vector2(110, 100), new Vector2(520, 140), "PLAY NOW", "button_green",
            () => { UI.Click(); if (GameShown != null) Game.HouseAds?.OpenGame(GameShown.Id, fromInterstitial: true); }, 64);
    }

    public void Setup(HouseAdGame game)
    {
        GameShown = game;
        _backdrop.Color = game.Colour;
        _art.SpriteId = game.Art;
        _icon.SpriteId = game.Icon;
        _title.Text = game.Title;
        _tagline.Text = game.Tagline;
    }

    public override void Show()
    {
        base.Show();
        UI.RemovePanel(this); // never on the stack
    }

    /// <summary>The back key closes the house advert, as its close button does; the screens under it never see it.</summary>
    public override void OnBack()
    {
        UI.Click();
        Game.HouseAds?.CloseInterstitial();
    }
}
