/*
 * Drives a whole game through its buttons and checks which advert, notice or panel comes up, what
 * is paid and whether the clock stops. Each test builds a saved player on the home panel, sets how
 * many loads the desktop network fills and how many levels count towards pacing, then clicks and
 * steps frames. Transitions and rewards land a frame or so after the click that causes them, so
 * assertions follow a step or a short run. The tests are grouped as pacing, rewarded adverts, the
 * banner and house fallback, and house links.
 */
using System.Diagnostics;
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

/// <summary>The ad policy over the desktop ad network and the house adverts: pacing, rewards, the fallback chain, links.</summary>
public class AdTests
{
    /// <summary>Adverts on, the desktop network filling <paramref name="fill"/> percent of loads at once.</summary>
    private static AdOptions On(int fill = 100) => new() { Off = false, FillPercent = fill, LoadSeconds = 0 };

    /// <summary>A returning player on home who has reached Sluvia level <paramref name="highest"/> + 1.</summary>
    private static GameHarness Player(AdOptions ads, int highest = 5, Action<StoredSettings>? settings = null, LinkOpener? links = null, bool testMode = false,
        ServiceOptions? services = null)
    {
        // The save is written by a first harness before the real one starts on the same folder, so
        // the game loads the level as stored progress. The index counts from 0: highest 5 is level
        // 6.
        var dir = GameHarness.SavedPlayer("rivulet-ads-", first => first.Data.SluviaData!.HighestLevelIndex = first.Data.SluviaData.LevelIndex = highest);
        var h = new GameHarness(dir, ads: ads, settings: settings, links: links, testMode: testMode, services: services);
        // Half a second lets start-up reach home; time-based tests must count it, since the run's
        // clock is already at about 0.5 s when they begin.
        h.Run(0.5f);
        Assert.Equal("Home", h.Game.UI!.CurrentPanel);
        return h;
    }

    /// <summary>
    /// Clicks a button that must be there and runs 0.3 s so its panel can settle. That time also
    /// passes for cooldowns and countdowns.
    /// </summary>
    private static void Press(GameHarness h, string button)
    {
        Assert.True(h.Click(button), $"no {button} to press on {h.Game.UI!.CurrentPanel}");
        h.Run(0.3f);
    }

    // ---- pacing ---------------------------------------------------------------------------------
    public static TheoryData<string, int, int, string?, string?, bool, bool, bool> PacingCases => new()
    {
        // case, highest level index, levels since the last interstitial, AdSetting_level, AdSetting_play, tutorial up, ad-free → interstitial
        { "a new player", 0, 10, null, null, false, false, false },
        { "level 2, three levels played", 1, 3, null, null, false, false, true },
        { "level 2, two levels played", 1, 2, null, null, false, false, false },
        { "remote bands begin at level 5: level 4", 3, 10, "5,20", null, false, false, false },
        { "remote bands begin at level 5: level 5", 4, 10, "5,20", null, false, false, true },
        { "remote plays: one level is enough", 1, 1, null, "1", false, false, true },
        { "the tutorial is up", 5, 10, null, null, true, false, false },
        { "ad-free", 5, 10, null, null, false, true, false },
    };

    /// <summary>
    /// Puts one row's state in place, then tries a gated transition, home to settings. Either the
    /// settings open in that step or an interstitial holds them back until it is closed.
    /// </summary>
    [Theory]
    [MemberData(nameof(PacingCases))]
    public void Gated_transitions_show_an_interstitial_only_as_the_pacing_allows(string @case, int highest, int played, string? levels, string? plays, bool tutorial, bool adFree, bool shown)
    {
        // The ad-free row turns adverts off through the options; the other rows fill every load,
        // so a missing interstitial can only come from the pacing.
        using var h = Player(adFree ? new AdOptions { Off = true } : On(), highest, s =>
        {
            // A null leaves the key unset, so the row runs on the built-in bands. With "5,20" the
            // first band begins at level 5: index 3 (level 4) is refused and index 4 (level 5)
            // allowed.
            if (levels != null) s.SetString("AdSetting_level", levels);
            if (plays != null) s.SetString("AdSetting_play", plays);
        });
        var ui = h.Game.UI!;
        // Set after start-up and before the transition, because the count is read when the
        // transition asks for an interstitial.
        h.Game.RemoteSettings!.CountGame = played;
        ui.Play.IsTutorial = tutorial;
        ui.Menus.OpenSettings(ui.Home);
        h.Step();
        Assert.True(shown == ui.Advert.IsShown, @case);
        Assert.Equal(!shown, ui.Settings.IsShown); // without an advert the transition runs at once
        if (!shown) return;

        // The transition waits for the advert; the advert closes only once its countdown has run out.
        Assert.Equal(0f, h.Scene.Time.TimeScale);
        // Closing before the countdown has run out must be ignored, so the advert is still up on
        // the next line.
        ui.Advert.Close();
        Assert.True(ui.Advert.IsShown);
        // The countdown has to move on although the time scale is 0; if it used scaled time the
        // close button would never start to work.
        h.Run(h.Game.Ads!.Network!.InterstitialSeconds + 0.1f);
        Assert.True(h.Click("Advert Close Button"));
        // One frame is not relied on: the transition held behind the advert runs after the close,
        // not inside the click.
        h.Step(2);
        Assert.True(ui.Settings.IsShown);
        Assert.Equal(1f, h.Scene.Time.TimeScale);
        // Showing an interstitial puts the count back to 0, so the next one has to be earned
        // again.
        Assert.Equal(0, h.Game.RemoteSettings.CountGame);
        Assert.Equal(1, h.Data.InterShowCount);
        Assert.Contains("AD_INTERSTITIAL", h.Game.Analytics!.Events);
    }

    /// <summary>
    /// Unlike the settings transition, replay does not wait for the advert to close: the level is
    /// already playing on the Play panel, held still only by time scale 0, and closing the advert
    /// lets it go.
    /// </summary>
    [Fact]
    public void Replaying_after_a_loss_builds_the_level_at_once_and_it_waits_frozen_under_the_interstitial()
    {
        using var h = Player(On());
        var ui = h.Game.UI!;
        ui.Preview("Lose");
        h.Run(0.5f);
        // Raised only after the lose panel is up, so the replay press is the transition that meets
        // the pacing.
        h.Game.RemoteSettings!.CountGame = 10;
        Press(h, "Replay Button");
        Assert.True(ui.Advert.IsShown);
        Assert.Equal((true, "Play", 0f), (h.Controller.IsPlaying, ui.CurrentPanel, h.Scene.Time.TimeScale));
        h.Run(h.Game.Ads!.Network!.InterstitialSeconds + 0.1f);
        Assert.True(h.Click("Advert Close Button"));
        h.Step(2);
        Assert.Equal((false, true, 1f), (ui.Advert.IsShown, h.Controller.IsPlaying, h.Scene.Time.TimeScale));
    }

    /// <summary>
    /// Both rows are level 2 players, index 1, so the number of levels played alone decides. The
    /// back key on home takes the same gate as a button press.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]  // the pacing holds this player back: the quit prompt comes at once
    [InlineData(1, 3, true)]   // three levels since the last one: an interstitial first, then the prompt
    public void The_quit_prompt_is_paced_like_every_other_transition(int highest, int played, bool shown)
    {
        using var h = Player(On(), highest);
        var ui = h.Game.UI!;
        h.Game.RemoteSettings!.CountGame = played;
        h.Scene.Input.PressBack();
        h.Step();
        Assert.Equal((shown, !shown), (ui.Advert.IsShown, ui.Quit.IsShown));
        if (!shown) return;
        h.Run(h.Game.Ads!.Network!.InterstitialSeconds + 0.1f);
        Assert.True(h.Click("Advert Close Button"));
        h.Step(2);
        Assert.True(ui.Quit.IsShown);
    }

    /// <summary>
    /// Two brakes are told apart here: IsAllowShowInter answers for pacing only, while
    /// ShowInterstitial also obeys the cooldown. Once remote settings are applied, the cooldown no
    /// longer counts.
    /// </summary>
    [Fact]
    public void The_cooldown_spaces_interstitials_until_remote_pacing_is_in_force()
    {
        using var h = Player(On());
        var ui = h.Game.UI!;
        var ads = h.Game.Ads!;
        var remote = h.Game.RemoteSettings!;
        remote.CountGame = 3;
        Assert.True(ads.ShowInterstitial());
        h.Run(ads.Network!.InterstitialSeconds + 0.1f);
        ui.Advert.Close();
        h.Step();

        remote.CountGame = 3; // the pacing would allow another at once
        Assert.True(ads.IsAllowShowInter());
        Assert.False(ads.ShowInterstitial()); // but the 30 s cooldown holds it back
        // The cooldown runs from the showing, not the close. The advert's own length S plus 0.1 s
        // has already passed, so waiting 30 - S more brings the total to 30.1 s, just past the
        // limit.
        h.Run(ads.InterstitialWaitTime - ads.Network.InterstitialSeconds);
        Assert.True(ads.ShowInterstitial());
        h.Run(ads.Network.InterstitialSeconds + 0.1f);
        ui.Advert.Close();
        h.Step();

        // Remote settings arrive: the cooldown is gone and the lists alone pace.
        remote.Apply(new Dictionary<string, string> { ["AdSetting_play"] = "1,1,1,1,1" }, "a test");
        // No time has passed since the last close beyond one frame, so the old cooldown would
        // refuse this; a count of 1 meets the first entry of the list.
        remote.CountGame = 1;
        Assert.True(ads.ShowInterstitial());
    }

    /// <summary>
    /// The time spent without focus decides: 40 s is long enough, 5 s is not. No button is pressed,
    /// so the interstitial comes from the focus callback itself.
    /// </summary>
    [Theory]
    [InlineData(40f, true)]
    [InlineData(5f, false)] // a quick look at another window
    public void Coming_back_after_being_away_shows_an_interstitial(float away, bool shown)
    {
        using var h = Player(On());
        var ui = h.Game.UI!;
        h.Scene.SetApplicationFocus(false);
        h.Scene.SetApplicationFocus(true); // the first return only arms the focus callbacks
        h.Scene.SetApplicationFocus(false);
        h.Run(away);
        h.Scene.SetApplicationFocus(true);
        h.Step();
        Assert.Equal(shown, ui.Advert.IsShown);
        Assert.True(h.Game.App!.FocusEnable); // an advert drawn in the game is no trip out of it
    }

    // ---- rewarded adverts -----------------------------------------------------------------------
    [Fact]
    public void A_rewarded_advert_pays_only_when_watched_to_the_end()
    {
        using var h = Player(On());
        var ui = h.Game.UI!;
        var coins = h.Game.Coins!;
        int before = coins.GetBalance();
        Press(h, "Shop Button");

        // Closed early: nothing.
        Press(h, "Free Coins Button");
        Assert.True(ui.Advert.IsShown);
        Assert.Equal((AdFormat.Rewarded, 0f), (ui.Advert.Format, h.Scene.Time.TimeScale));
        h.Run(3f);
        // A rewarded advert can be closed early, unlike an interstitial, and the price is the
        // reward.
        Assert.True(h.Click("Advert Close Button"));
        h.Step(2);
        Assert.False(ui.Advert.IsShown);
        Assert.Equal(before, coins.GetBalance());
        Assert.Equal(1f, h.Scene.Time.TimeScale);

        // The next one is loaded again after the close; watched to the end, it pays once.
        Press(h, "Free Coins Button");
        Assert.True(ui.Advert.IsShown);
        // Click returns false when the button cannot be pressed, which proves collecting is locked
        // until the full length has run.
        Assert.False(h.Click("Advert Collect Button")); // not before the end
        h.Run(h.Game.Ads!.Network!.RewardedSeconds + 0.1f);
        Assert.Equal(before, coins.GetBalance()); // watching is not yet collecting
        Assert.True(h.Click("Advert Collect Button"));
        h.Step(2);
        Assert.Equal(before + 50, coins.GetBalance());
        Assert.True(h.Data.UserReward);
        // Two adverts were shown but one was paid: AD_REWARD is counted for both, the shop's own
        // event only for the one collected.
        Assert.Equal(2, h.Game.Analytics!.Events.Count(e => e == "AD_REWARD"));
        Assert.Equal(1, h.Game.Analytics.Events.Count(e => e == "ADS_REWARDED_COIN_SHOP"));
    }

    /// <summary>
    /// With nothing filled, a skip must cost the player nothing: the notice comes up, and after OK
    /// the same level is still being played at normal speed.
    /// </summary>
    [Fact]
    public void An_advert_that_does_not_fill_shows_the_notice_and_play_goes_on()
    {
        using var h = Player(On(fill: 0));
        var ui = h.Game.UI!;
        Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 2));
        ui.Screens.PlayStartLevel();
        h.Run(0.5f);
        // Read after the level has started, so the later comparison shows that the failed skip did
        // not advance progress.
        int level = h.Game.Progress(GameMode.Sluvia)!.LevelIndex;
        Press(h, "Skip Button");
        Assert.Equal(("Notice", "NOT AVAILABLE"), (ui.CurrentPanel, ui.Noti.Header!.Text));
        Assert.False(ui.Advert.IsShown);
        Press(h, "OK Button");
        Assert.Equal((true, level, 1f), (h.Controller.IsPlaying, h.Game.Progress(GameMode.Sluvia)!.LevelIndex, h.Scene.Time.TimeScale));

        // An advert failing while it plays says so with the network's message.
        h.Game.Ads!.OnRewardFailed("expired");
        h.Step();
        Assert.Equal("FAIL", ui.Noti.Header!.Text);
        Assert.Contains("expired", ui.Notice);
    }

    public static TheoryData<string, int> RewardButtons => new()
    {
        { "free coins", 30 }, { "mission refresh", 10 }, { "chest keys", 50 }, { "advert skin", 40 },
        { "win bonus", 2 }, { "lose skip", 1 }, { "new skin", 20 }, { "play skip", 0 },
    };

    /// <summary>
    /// Walks to each button the way a player would and checks that the advert carries that button's
    /// reward index, which tells the payout what to give.
    /// </summary>
    [Theory]
    [MemberData(nameof(RewardButtons))]
    public void Every_reward_button_goes_through_a_rewarded_advert(string button, int index)
    {
        using var h = Player(On());
        var ui = h.Game.UI!;
        // There is no default case: a row whose name matches nothing presses nothing and fails on
        // the advert assertion below.
        switch (button)
        {
            case "free coins": Press(h, "Shop Button"); Press(h, "Free Coins Button"); break;
            // The refresh group is switched on by hand so that its button can be clicked whatever
            // the state of the missions.
            case "mission refresh": Press(h, "Missions Button"); ui.DailyMissions.RefreshGroup.SetActive(true); Press(h, "Refresh Missions Button"); break;
            case "chest keys": Press(h, "Chests Button"); Press(h, "More Keys Button"); break;
            case "advert skin":
                var skins = h.Game.Skins!;
                // Picks the first skin that is both earned by adverts and still locked. Cells are
                // named from 1, so skin 0 sits in "Skin Cell 1".
                int skin = Enumerable.Range(0, skins.GetTotalSkin()).First(i => skins.RuleOf(i) == SkinRule.Adverts && !skins.IsUnlockSkin(i));
                Press(h, "Skins Button"); Press(h, $"Skin Cell {skin + 1}"); Press(h, "Skin Action Button");
                break;
            case "win bonus": h.Controller.SetBonus(); ui.Preview("Win"); h.Run(0.5f); Press(h, "Bonus Button"); break;
            case "lose skip": ui.Preview("Lose"); h.Run(0.5f); Press(h, "Skip Button"); break;
            case "new skin": h.Data.IsFirstRewardNewSkin = false; ui.Preview("NewSkin"); h.Run(0.5f); Press(h, "Get By Advert Button"); break;
            case "play skip": Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 2)); ui.Screens.PlayStartLevel(); h.Run(0.5f); Press(h, "Skip Button"); break;
        }
        Assert.True(ui.Advert.IsShown, $"{button}: no advert; on top {ui.CurrentPanel}, notice {ui.Notice}");
        Assert.Equal((AdFormat.Rewarded, index), (ui.Advert.Format, h.Game.Ads!.RewardIndex));
    }

    /// <summary>
    /// The test-mode row keeps a network that fills every load, so the mode itself must stop the
    /// adverts. The reward is paid without one, since nothing could be watched.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Ad_free_and_test_players_see_no_advert_and_are_paid_at_the_press(bool testMode, bool adFree)
    {
        using var h = Player(adFree ? new AdOptions { Off = true } : On(), testMode: testMode);
        var ui = h.Game.UI!;
        var ads = h.Game.Ads!;
        int before = h.Game.Coins!.GetBalance();
        h.Game.RemoteSettings!.CountGame = 10;
        // Waits past the moment the first banner would have come; checking earlier would pass for
        // any player.
        h.Run(ads.FirstBannerDelay + 1f);
        Assert.Null(ads.CurrentBanner);
        Assert.False(ads.IsAllowShowInter());
        Assert.False(ads.ShowInterstitialNow());
        Press(h, "Shop Button");
        Press(h, "Free Coins Button");
        Assert.False(ui.Advert.IsShown);
        Assert.Equal(before + 50, h.Game.Coins.GetBalance());
    }

    // ---- banner and the fallback to house adverts -----------------------------------------------
    [Fact]
    public void Without_a_network_banner_the_house_banner_fills_the_strip_until_the_network_has_one()
    {
        using var h = Player(On(fill: 0));
        var ads = h.Game.Ads!;
        Assert.Null(ads.CurrentBanner);
        h.Run(ads.FirstBannerDelay + 0.1f);
        // HouseGame tells the two kinds of banner apart: it names the game on a house banner and
        // is null on one from the network.
        Assert.Equal("LanternLake", ads.CurrentBanner?.HouseGame);
        ads.ClickBanner(); // its page is not set: a notice says so
        h.Step();
        Assert.Equal("COMING SOON", h.Game.UI!.Noti.Header!.Text);
        Assert.Contains(HouseAds.ClickIconEvent, h.Game.Analytics!.Events);

        ads.Network!.FillPercent = 100; // the network fills again
        // A changed fill is noticed only when the banner is asked for again, so two retry periods
        // leave room for a request already under way.
        h.Run(2 * ads.BannerRetry + 0.1f);
        Assert.NotNull(ads.CurrentBanner);
        Assert.Null(ads.CurrentBanner!.HouseGame);

        // A full-screen advert covers the whole window: no strip while it is up.
        ads.Sources[0].LoadRewarded(); // the one asked for at the start did not fill
        Press(h, "Shop Button");
        Press(h, "Free Coins Button");
        Assert.True(h.Game.UI!.Advert.IsShown);
        Assert.Null(ads.CurrentBanner);
        h.Game.UI.Advert.Close();
        // No frame is stepped after the close, so the strip has to be back at once.
        Assert.NotNull(ads.CurrentBanner);
    }

    [Fact]
    public void Without_a_network_interstitial_the_house_one_shows_once_its_time_has_come_and_owns_the_back_key()
    {
        // The house interstitial may not come before 3 s of the run. The first try is at about 0.5
        // s and goes straight through; the close press and the 3 s run bring the second to about
        // 3.8 s.
        using var h = Player(On(fill: 0), settings: s => s.SetInt("Offline_Inter_Time", 3));
        var ui = h.Game.UI!;
        h.Game.RemoteSettings!.CountGame = 10;
        ui.Menus.OpenSettings(ui.Home); // too early after the start of the run: straight through
        h.Step();
        Assert.Equal((false, true), (ui.HouseAd.IsShown, ui.Settings.IsShown));
        Press(h, "Close Button");
        h.Run(3f);

        // Set again so that pacing cannot be what decides the second try; only the elapsed time
        // differs.
        h.Game.RemoteSettings.CountGame = 10;
        ui.Menus.OpenSettings(ui.Home);
        h.Step();
        Assert.True(ui.HouseAd.IsShown);
        Assert.Equal("Lantern Lake", ui.HouseAd.GameShown!.Title);
        Assert.Equal((false, 0f, false), (ui.Settings.IsShown, h.Scene.Time.TimeScale, ui.BackEnabled));

        // The back key belongs to the house advert: one press closes it, and home under it (which would ask
        // to quit) never hears it; the settings it stood in front of open on the next frame.
        h.Scene.Input.PressBack();
        h.Step();
        Assert.False(ui.HouseAd.IsShown);
        h.Step();
        Assert.False(ui.Quit.IsShown);
        Assert.Equal((true, 1f, true), (ui.Settings.IsShown, h.Scene.Time.TimeScale, ui.BackEnabled));
        // Its close button does the same (once the cooldown has let another interstitial come).
        Press(h, "Close Button");
        h.Run(h.Game.Ads!.InterstitialWaitTime + 1);
        h.Game.RemoteSettings.CountGame = 10;
        ui.Menus.OpenSettings(ui.Home);
        h.Step();
        Assert.True(ui.HouseAd.IsShown);
        Assert.True(h.Click("House Close Button"));
        h.Step(2);
        Assert.Equal((false, true, 1f, true), (ui.HouseAd.IsShown, ui.Settings.IsShown, h.Scene.Time.TimeScale, ui.BackEnabled));
    }

    [Theory]
    [InlineData(25, false, true)]
    [InlineData(20, false, false)] // not past the level the settings name
    [InlineData(25, true, false)]  // ad-free
    public void The_win_card_shows_a_house_icon_past_the_set_level(int highest, bool adFree, bool shown)
    {
        using var h = Player(adFree ? new AdOptions { Off = true } : On(), highest);
        var ui = h.Game.UI!;
        ui.Preview("Win");
        h.Run(0.5f);
        // Checks the whole parent chain, so the icon counts as shown only if the win card above it
        // is active too.
        Assert.Equal(shown, ui.End.HouseIcon.SceneObject.ActiveInHierarchy);
        if (!shown) return;
        Assert.Equal("house_lantern", ui.End.HouseIcon.SceneObject.GetComponent<Rivulet.Engine.UI.UIImage>()!.SpriteId);
        Assert.True(h.Click("House Icon Button"));
        h.Step();
        Assert.Equal("COMING SOON", ui.Noti.Header!.Text);
    }

    /// <summary>
    /// The network fills nothing in either row, so connectivity alone decides. Offline gives the
    /// offline notice and the house interstitial; online gives the plain notice and no house
    /// interstitial.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Known_to_be_offline_a_missing_advert_shows_the_offline_notice_and_the_house_one_stands_in(bool online)
    {
        using var server = new LoopbackServer(ServerBehaviour.Good) { GoodStatus = 204, GoodBody = [] };
        // The offline row reports no network at all, and its probe address uses the reserved
        // .invalid domain, so no real host is contacted.
        var services = online ? ServiceTestKit.Fast() : new ServiceOptions { IsNetworkAvailable = () => false, FindNotifier = () => null };
        var probe = online ? server.Address.ToString() : "https://probe.invalid/";
        using var h = Player(On(fill: 0), services: services, settings: s =>
        {
            s.SetString(GameSettings.ConnectivityProbeAddress, probe);
            // Zero removes the wait from the start of the run, leaving the connection state as the
            // only reason for a house interstitial to stay away.
            s.SetInt("Offline_Inter_Time", 0);
        });
        var ui = h.Game.UI!;
        // The state means nothing until a check has finished, and the check runs alongside the
        // frames, hence waiting on the count and not on a fixed time.
        Eventually.Until(h, () => h.Game.Connectivity!.ChecksDone > 0, "the first check");
        Assert.Equal(online ? NetworkState.Online : NetworkState.Offline, h.Game.Connectivity!.State);

        Press(h, "Shop Button");
        Press(h, "Free Coins Button");
        Assert.Equal(!online, ui.Offline.IsShown);
        Assert.Equal(online, ui.Noti.IsShown && ui.Noti.Header!.Text == "NOT AVAILABLE");
        h.GoHome();

        // With a connection the network is expected to serve: no house interstitial then.
        h.Game.RemoteSettings!.CountGame = 10;
        ui.Menus.OpenSettings(ui.Home);
        h.Step();
        Assert.Equal(!online, ui.HouseAd.IsShown);
    }

    // ---- house advert links ---------------------------------------------------------------------
    [Fact]
    public void A_house_game_without_a_link_says_so()
    {
        using var h = Player(On(fill: 0));
        Assert.False(h.Game.HouseAds!.OpenGame("SproutTower", fromInterstitial: false));
        Assert.Equal("COMING SOON", h.Game.UI!.Noti.Header!.Text);
        // The click is logged even though no page opened.
        Assert.Contains("ADS_PROMOTE_CLICK_ICON", h.Game.Analytics!.Events);
    }

    /// <summary>
    /// Only the https link is opened; plain http is refused like the file and script schemes. The
    /// accepted link carries shell characters to show that they reach the browser command as inert
    /// text.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("http://sprout.example/game", false)]
    [InlineData("https://sprout.example/game?from=rivulet;rm -rf ~|`id`&x=$(reboot)", true)]
    public void House_links_go_through_the_checked_opener_as_one_argument_never_a_shell(string link, bool opens)
    {
        var started = new List<ProcessStartInfo>();
        // The delegate stands where the process would be started: it records the start info and
        // reports success, so nothing is launched.
        using var h = Player(On(fill: 0), links: new LinkOpener(psi => { started.Add(psi); return true; }));
        h.Settings.SetString("HouseAdLinkSproutTower", link); // set after the start-up check, as if edited by hand meanwhile
        Assert.Equal(opens, h.Game.HouseAds!.OpenGame("SproutTower", fromInterstitial: true));
        if (!opens)
        {
            Assert.Empty(started);
            Assert.Equal("CANNOT OPEN", h.Game.UI!.Noti.Header!.Text);
            return;
        }
        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        Assert.DoesNotContain(psi.FileName, new[] { "sh", "bash", "/bin/sh", "cmd", "cmd.exe" });
        // The link must be the last argument in its escaped form: the space in "rm -rf" becomes
        // %20, so it cannot split into two arguments.
        Assert.Equal(new Uri(link).AbsoluteUri, psi.ArgumentList[^1]);
        Assert.DoesNotContain(" ", psi.ArgumentList[^1]);
        // Leaving for a web page switches the focus callback off, so the return does not earn an
        // interstitial; an advert drawn inside the game leaves it on.
        Assert.False(h.Game.App!.FocusEnable); // coming back from the page is no resume
    }

    /// <summary>
    /// The bad link is stored before the game starts, so the start-up check meets it. A link set
    /// later gets past that check and is refused only when it is opened.
    /// </summary>
    [Fact]
    public void A_stored_house_link_with_a_bad_scheme_is_dropped_at_start()
    {
        using var h = Player(On(fill: 0), settings: s => s.SetString("HouseAdLinkPebblePals", "file:///etc/passwd"));
        Assert.Equal("", h.Settings.GetString("HouseAdLinkPebblePals", ""));
    }
}
