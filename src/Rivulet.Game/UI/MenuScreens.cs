namespace Rivulet.Game.UI;

/// <summary>
/// The screens beside play that panels open from their shortcuts: settings, the quit prompt, the skin and
/// coin shops, the daily gift, the missions and the chests (some behind an interstitial).
/// </summary>
public sealed class MenuScreens : UIPart
{
    public MenuScreens(UIManager ui) : base(ui) { }

    /// <summary>Whether a shortcut of <paramref name="from"/> may open a panel now (not while a level is made, cleared or played).</summary>
    private bool MayOpenFrom(Panel from) => !Gc.IsBusy && !(from == UI.Home && Gc.IsPlaying) && from.IsShown;

    /// <summary>Not while a level is made, cleared or ended, nor from home while a level plays behind it.</summary>
    private bool MayLeave(Panel from) => !Gc.IsBusy && !(from == UI.Home && Gc.IsPlaying);

    /// <summary>
    /// The back key on home: the quit prompt. An interstitial may come first, paced as every other one is, so
    /// that no player sees one before the level the pacing lists name.
    /// </summary>
    public void OpenQuit() => UI.Adverts.Gated("ads_inter_allow_quit", () => UI.Quit.Show());

    public void OpenSettings(Panel from)
    {
        if (!MayLeave(from)) return;
        UI.Adverts.Gated("ads_inter_allow_setting", () =>
        {
            from.Hide();
            UI.Settings.Show();
        });
    }

    /// <summary>The skin shop, in place of <paramref name="from"/> (back returns to it).</summary>
    public void OpenSkinShop(Panel from)
    {
        if (!MayOpenFrom(from)) return;
        if (from == UI.Home) Game.Analytics?.LogEvent("HOME_SKIN_CLICK");
        from.Hide();
        UI.SkinShop.Show();
    }

    /// <summary>The free coins, over <paramref name="from"/> (an interstitial may come first).</summary>
    public void OpenCoinShop(Panel from)
    {
        if (!MayLeave(from)) return;
        if (from == UI.Play) UI.Screens.OpenPause(); // the level waits under it
        UI.Adverts.Gated("ads_inter_allow_shop", () => UI.CoinShop.Show());
    }

    /// <summary>The daily gift calendar over <paramref name="from"/>.</summary>
    public void OpenDailyGift(Panel from)
    {
        if (!MayOpenFrom(from)) return;
        UI.DailyGift.Show();
    }

    /// <summary>The daily missions over <paramref name="from"/>.</summary>
    public void OpenDailyMissions(Panel from)
    {
        if (!MayOpenFrom(from)) return;
        if (from == UI.Home) Game.Analytics?.LogEvent("DailyMission_Click");
        UI.DailyMissions.Show();
    }

    /// <summary>The chests, with a fresh set, over <paramref name="from"/> (the win card hands over to it with three keys).</summary>
    public void OpenChests(Panel from)
    {
        if (!MayLeave(from)) return;
        UI.Chest.Setup();
        UI.Chest.Show();
    }
}
