/*
 * Builds a popup whose one offer is a fixed sum of coins for an advert. Pressing the watch button
 * pays nothing by itself: it hands PayFreeCoins to the advert request as a callback, and the
 * coins, the log entry, the save and the notice all happen there.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>Free coins: 50 for a watched advert (until adverts exist the button says none is available).</summary>
public sealed class CoinShopPanel : Panel
{
    /// <summary>
    /// The amount paid, the big label and the notice all read this constant, so they change
    /// together; the label takes it once, when the panel is built.
    /// </summary>
    public const int FreeCoins = 50;

    public override bool IsPopup => true;
    public override string ScreenName => "ShopCoin";
    public UIButton Watch = null!;
    public override UIButton? MainButton => Watch;

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(880, 1000), "FREE COINS");
        HomePanel.HeaderCoins(SceneObject);
        // A little pile of coins.
        foreach (var (x, y, size) in new[] { (-90f, 170f, 150f), (90f, 170f, 150f), (0f, 230f, 190f) })
            Widgets.Picture(card, "Coin", Widgets.Middle, new Vector2(x, y), new Vector2(size, size), "coin");
        Widgets.Label(card, "Amount", Widgets.Middle, new Vector2(0, 20), new Vector2(700, 120), $"+{FreeCoins} <sprite=0>", 90, Widgets.Ink, bold: true);
        Widgets.Label(card, "Text", Widgets.Middle, new Vector2(0, -80), new Vector2(760, 110), "Watch a short advert\nfor free coins.", 46, Widgets.Ink.WithAlpha(0.8f));
        // The leading spaces in the caption push the words right, leaving room for the video icon
        // placed at the button's left edge.
        Watch = Widgets.Button(card, "Free Coins Button", Widgets.Bottom, new Vector2(0, 250), new Vector2(560, 150), "   WATCH AD", "button_orange", OnWatch, 60);
        Widgets.Picture(Watch.SceneObject, "Advert", new Vector2(0, 0.5f), new Vector2(80, 4), new Vector2(76, 76), "icon_video");
        Widgets.Button(card, "Coins Close Button", Widgets.Bottom, new Vector2(0, 100), new Vector2(360, 110), "CLOSE", "button_grey", () => OnBack(), 46);
    }

    private void OnWatch()
    {
        UI.Click();
        UI.Adverts.RequestReward(30, PayFreeCoins);
    }

    /// <summary>The advert was watched: 50 coins, straight into the header.</summary>
    public void PayFreeCoins()
    {
        // The coins are added before Save is called, so the save comes after the new balance is in
        // place.
        Game.Coins?.Add(FreeCoins, false);
        Game.Analytics?.LogEvent("ADS_REWARDED_COIN_SHOP");
        Game.Records?.Save();
        UI.ShowNotice("REWARDED", $"+{FreeCoins} <sprite=0>");
    }
}
