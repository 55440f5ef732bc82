/*
 * Offers one skin on a pop-up, free or for an advert, and then lets the player go on. Setup must
 * run before Show, as it resets the buttons and reads the offer. Both ways of taking the skin meet
 * in Grant, which swaps the offer buttons for Continue. Declining and continuing both go through
 * Leave, back to the end screen.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// The free skin is ready: take it (the first one needs no advert) or let it go. Either way the
/// progress has already started again, so it is offered once.
/// </summary>
public sealed class NewSkinPanel : Panel
{
    public override bool IsPopup => true;
    public override string ScreenName => "NewSkin";
    public UIText? SkinName;
    public UIImage? Picture;
    public UIButton Get = null!, GetByAdvert = null!, Decline = null!, Continue = null!;
    public bool Taken { get; private set; }
    /// <summary>
    /// Follows the button that is on screen, so Enter takes the offer first and continues once the
    /// skin is taken.
    /// </summary>
    public override UIButton? MainButton => Taken ? Continue : Get.SceneObject.ActiveSelf ? Get : GetByAdvert;

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(900, 1100), "NEW SKIN!");
        Picture = Widgets.Picture(card, "Skin", Widgets.Middle, new Vector2(0, 170), new Vector2(320, 320), "star");
        SkinName = Widgets.Label(card, "Skin Name", Widgets.Middle, new Vector2(0, -50), new Vector2(800, 100), "", 64, Widgets.Ink, bold: true);
        Get = Widgets.Button(card, "Get Button", Widgets.Bottom, new Vector2(0, 300), new Vector2(560, 160), "GET IT", "button_green", TakeFree, 68);
        // Shares its place with the free button, and Setup switches on only one of them. Grant is
        // passed as a callback, so the skin is unlocked when the advert code calls it, not by the
        // click itself.
        GetByAdvert = Widgets.Button(card, "Get By Advert Button", Widgets.Bottom, new Vector2(0, 300), new Vector2(560, 160), "GET IT", "button_orange", () => { UI.Click(); UI.Adverts.RequestReward(20, Grant); }, 68);
        Widgets.Picture(GetByAdvert.SceneObject, "Advert", new Vector2(0, 0.5f), new Vector2(70, 4), new Vector2(70, 70), "icon_video");
        Decline = Widgets.Button(card, "No Thanks Button", Widgets.Bottom, new Vector2(0, 130), new Vector2(400, 110), "NO THANKS", "button_grey", Leave, 46);
        Continue = Widgets.Button(card, "Continue Button", Widgets.Bottom, new Vector2(0, 130), new Vector2(460, 130), "CONTINUE", "button_green", Leave, 56);
    }

    /// <summary>Before showing: the skin on offer and whether it needs an advert.</summary>
    public void Setup()
    {
        Taken = false;
        // Without a player record the offer counts as the first and is free.
        bool free = Game.Record?.IsFirstRewardNewSkin ?? true;
        Get.SceneObject.SetActive(free);
        GetByAdvert.SceneObject.SetActive(!free);
        Decline.SceneObject.SetActive(true);
        Continue.SceneObject.SetActive(false);
        var skin = Game.Skins?.GetFreeSkin();
        if (SkinName != null) SkinName.Text = skin?.Name ?? "";
        // The pattern fails for a missing skin and for a null or empty icon alike, and the star
        // stands in.
        if (Picture != null) Picture.SpriteId = skin?.UnlockedIcon is { Length: > 0 } icon ? icon : "star";
    }

    private void TakeFree()
    {
        UI.Click();
        // Cleared before Grant, whose save at the end then includes it.
        if (Game.Record is { } r) r.IsFirstRewardNewSkin = false;
        Grant();
    }

    /// <summary>The skin becomes the player's (by the free path or the advert).</summary>
    public void Grant()
    {
        // A second click or a repeated callback must not unlock, play and save again.
        if (Taken) return;
        Taken = true;
        Game.Skins?.UnlockFreeSkin();
        Game.Fireworks?.PlayWin();
        Game.Audio?.Play(AudioName.UnlockItemNewSkin, 1f);
        Get.SceneObject.SetActive(false);
        GetByAdvert.SceneObject.SetActive(false);
        Decline.SceneObject.SetActive(false);
        Continue.SceneObject.SetActive(true);
        Game.Records?.Save();
    }

    private void Leave()
    {
        UI.Click();
        // Declining also uses up the first free offer: the next Setup will ask for an advert.
        if (Game.Record is { } r) r.IsFirstRewardNewSkin = false;
        UI.Screens.BackToEnd();
    }

    public override void OnBack() { } // a choice is asked for
}
