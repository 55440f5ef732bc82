/*
 * Drives the economy panels through the buttons a player would press and compares the panel shown,
 * the balances and the skin, gift and mission state. Returning first writes a save in one session
 * and then opens a second harness on the same folder, so a test starts on Home. Press and Back
 * send input and run a short time, so the panel change is over before the next check. Rewards for
 * adverts are paid by calling the panels' own reward methods. Order matters in these tests, since
 * each press acts on the panel the previous one left open.
 */
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

/// <summary>The skin shop, coin, chest, daily gift and mission panels, driven by their own buttons.</summary>
public class EconomyPanelTests
{
    /// <summary>A returning player on home (a save exists) with <paramref name="coins"/> coins, time settled.</summary>
    internal static GameHarness Returning(int coins = 100, Action<PlayerRecord>? progress = null, TestClock? clock = null, AdOptions? ads = null)
    {
        clock ??= new TestClock(2027, 3, 10);
        // The callback edits the first session's record and managers, and the harness created
        // below loads what that session left in the folder.
        var dir = GameHarness.SavedPlayer("rivulet-economy-", first =>
        {
            progress?.Invoke(first.Data);
            first.Game.Chests!.OnStart(); // keys given in the record are the chest manager's to save
            // Adding the difference makes the balance end at `coins` whatever the session held
            // before: from 100, asking for 320 adds 220. The difference is negative when less is
            // asked for.
            first.Game.Coins!.Add(coins - first.Game.Coins.GetBalance(), false);
        }, clock);
        var h = new GameHarness(dir, clock: clock, ads: ads);
        h.Run(0.5f);
        // The helpers press buttons found on Home, so a session that starts elsewhere is stopped
        // here and not at some later press.
        Assert.Equal("Home", h.Game.UI!.CurrentPanel);
        return h;
    }

    private static void Press(GameHarness h, string button)
    {
        // A missing or unpressable button fails at once and names the open panel, which usually
        // tells where the sequence went off course.
        Assert.True(h.Click(button), $"no {button} to press on {h.Game.UI!.CurrentPanel}");
        h.Run(0.3f);
    }

    private static void Back(GameHarness h)
    {
        h.Scene.Input.PressBack();
        h.Run(0.3f);
    }

    /// <summary>
    /// Finds the first locked skin with the given unlock rule, and with the extra condition if
    /// there is one. First throws when nothing matches, so a change in the skin list shows up here.
    /// The result is a zero-based index, while the cells in the shop are named from 1.
    /// </summary>
    private static int Skin(GameHarness h, SkinRule rule, Func<SkinInfo, bool>? also = null)
    {
        var skins = h.Game.Skins!;
        return Enumerable.Range(0, skins.GetTotalSkin()).First(i => skins.RuleOf(i) == rule && !skins.IsUnlockSkin(i) && (also?.Invoke(skins.GetSkin(i)!) ?? true));
    }

    [Theory]
    [InlineData("Skins Button", "ShopSkin")]
    [InlineData("Shop Button", "ShopCoin")]
    [InlineData("Gift Button", "DailyGift")]
    [InlineData("Missions Button", "DailyMission")]
    [InlineData("Chests Button", "Chest")]
    [InlineData("Coins Plus", "ShopCoin")]
    public void Home_and_its_header_open_the_economy_panels_and_the_back_key_returns(string button, string screen)
    {
        using var h = Returning();
        var ui = h.Game.UI!;
        Press(h, button);
        Assert.Equal(screen, ui.CurrentPanel);
        Assert.False(ui.Coming.IsShown);
        Back(h);
        Assert.Equal("Home", ui.CurrentPanel);
        Assert.True(ui.Home.IsShown);
    }

    [Fact]
    public void A_coin_skin_is_bought_with_enough_coins_and_the_coin_panel_opens_when_they_fall_short()
    {
        // 320 coins lets one test cover both sides: one skin costs at most that and another costs
        // more.
        using var h = Returning(coins: 320);
        var ui = h.Game.UI!;
        var skins = h.Game.Skins!;
        int cheap = Skin(h, SkinRule.Coins, s => s.Cost <= 320), dear = Skin(h, SkinRule.Coins, s => s.Cost > 320);
        int cost = skins.GetSkin(cheap)!.Cost;
        Press(h, "Skins Button");
        Press(h, $"Skin Cell {dear + 1}");
        // The current index is the highlighted skin and the select index is the worn one, so
        // picking the dear skin moves the first and leaves the second on 0.
        Assert.Equal((dear, 0), (skins.GetCurrentSkinIndex(), skins.GetSelectSkinIndex())); // a locked skin is only highlighted
        Press(h, "Skin Action Button");
        Assert.Equal("ShopCoin", ui.CurrentPanel);
        // Falling short must neither unlock the skin nor take part of the price.
        Assert.False(skins.IsUnlockSkin(dear));
        Assert.Equal(320, h.Game.Coins!.GetBalance());
        Back(h);

        Press(h, $"Skin Cell {cheap + 1}");
        Press(h, "Skin Action Button");
        Assert.True(skins.IsUnlockSkin(cheap));
        Assert.Equal(cheap, skins.GetSelectSkinIndex()); // bought and worn
        Assert.Equal(320 - cost, h.Game.Coins.GetBalance());
        Assert.Equal("WEARING", Widgets.LabelOf(ui.SkinShop.Action)!.Text);
        Assert.True(h.Data.SkinData!.Skins![cheap]); // saved with the purchase

        // Skin 1 in the cell names is index 0, the skin a new player owns. No action button is
        // needed for a skin already unlocked.
        Press(h, "Skin Cell 1"); // an owned skin is worn at once
        Assert.Equal(0, skins.GetSelectSkinIndex());
        Assert.True(ui.SkinShop.Cells[0].Worn.SceneObject.ActiveSelf);
        Assert.False(ui.SkinShop.Cells[cheap].Worn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Advert_buttons_say_no_advert_is_available_and_pay_nothing()
    {
        using var h = Returning(ads: new AdOptions { Off = false, FillPercent = 0, LoadSeconds = 0 }); // the network fills nothing
        var ui = h.Game.UI!;
        var skins = h.Game.Skins!;
        int advert = Skin(h, SkinRule.Adverts);
        foreach (var (open, button) in new[]
        {
            ("Shop Button", "Free Coins Button"), ("Missions Button", "Refresh Missions Button"), ("Chests Button", "More Keys Button"), ("Skins Button", "Skin Action Button"),
        })
        {
            Press(h, open);
            // The action button works on the highlighted skin, so the advert skin has to be picked
            // before it is pressed.
            if (open == "Skins Button") Press(h, $"Skin Cell {advert + 1}");
            if (open == "Missions Button") ui.DailyMissions.RefreshGroup.SetActive(true); // as it is once the day's missions are done
            int coins = h.Game.Coins!.GetBalance(), keys = h.Game.Chests!.GetKeys();
            // ToList keeps a copy of today's missions. Without it, a refresh that changed the same
            // list in place would be compared with itself and pass.
            var missions = h.Game.Missions!.Missions.ToList();
            Press(h, button);
            Assert.Equal(("Notice", "NOT AVAILABLE"), (ui.CurrentPanel, ui.Noti.Header!.Text));
            // Coins, keys and skin progress are compared after each of the four buttons, so a
            // reward paid by the wrong panel is noticed too.
            Assert.Equal((coins, keys, 0), (h.Game.Coins.GetBalance(), h.Game.Chests.GetKeys(), skins.GetSkinProgress(advert)));
            Assert.Equal(missions, h.Game.Missions.Missions);
            // The notice lies over the panel that was opened, and going home leaves both, ready
            // for the next button on Home.
            h.GoHome();
        }
    }

    [Fact]
    public void The_advert_skin_counts_each_paid_advert_and_is_worn_at_its_count()
    {
        using var h = Returning();
        var shop = h.Game.UI!.SkinShop;
        var skins = h.Game.Skins!;
        int advert = Skin(h, SkinRule.Adverts);
        int needed = skins.GetSkin(advert)!.Cost;
        Press(h, "Skins Button");
        Press(h, $"Skin Cell {advert + 1}");
        // Watching is set again before each payment, as the action button would do. The extra call
        // after the loop does not set it, and the progress must stay at its count.
        for (int i = 0; i < needed; i++)
        {
            shop.Watching = advert; // what the action button asks for before the advert
            shop.OnAdvertWatched(); // what the advert pays
        }
        // Reaching the count unlocks the skin and puts it on in one step, without another press.
        Assert.Equal((true, advert, needed), (skins.IsUnlockSkin(advert), skins.GetSelectSkinIndex(), skins.GetSkinProgress(advert)));
        shop.OnAdvertWatched(); // an advert with no skin asked for pays nothing
        Assert.Equal(needed, skins.GetSkinProgress(advert));
    }

    [Fact]
    public void The_random_skin_is_paid_at_once_rolls_without_letting_go_and_ends_on_the_reward_panel()
    {
        using var h = Returning(coins: 900);
        var ui = h.Game.UI!;
        var skins = h.Game.Skins!;
        int locked = skins.GetTotalLockSkin();
        Press(h, "Skins Button");
        Press(h, "Random Skin Button");
        Assert.True(ui.SkinShop.IsRolling);
        int rolled = ui.SkinShop.Rolled;
        Assert.True(skins.IsUnlockSkin(rolled)); // granted already: the roll only shows it
        // The first random skin costs 500, so 900 becomes 400 and one skin fewer is locked. The
        // price has already moved on to 800 while the roll is still showing.
        Assert.Equal((400, locked - 1, 800), (h.Game.Coins!.GetBalance(), skins.GetTotalLockSkin(), skins.GetRandomCost()));
        Back(h);
        Assert.Equal("ShopSkin", ui.CurrentPanel); // the back key waits for the roll
        // Click is used here instead of Press because its result does not matter: the click may be
        // refused or ignored, as long as the highlighted skin stays the rolled one.
        h.Click("Skin Cell 1");
        Assert.Equal(rolled, skins.GetCurrentSkinIndex()); // and so do the skins
        // Eight seconds outlast the roll, after which the shop hands over to the reward panel by
        // itself.
        h.Run(8f);
        Assert.False(ui.SkinShop.IsRolling);
        Assert.Equal("RewardSkin", ui.CurrentPanel);
        Assert.Equal(skins.GetSkin(rolled)!.Name, ui.RewardSkin.SkinName!.Text);
        Back(h);
        Assert.Equal("ShopSkin", ui.CurrentPanel);
        Press(h, "Random Skin Button"); // 800 now, 400 held
        Assert.Equal("ShopCoin", ui.CurrentPanel);
        Assert.Equal(400, h.Game.Coins.GetBalance());
    }

    [Fact]
    public void With_every_skin_owned_the_shop_hides_the_random_skin_and_the_free_skin_bar()
    {
        using var h = Returning();
        var skins = h.Game.Skins!;
        // The loop includes index 0, which is owned from the start, so unlocking an owned skin
        // again must do no harm.
        for (int i = 0; i < skins.GetTotalSkin(); i++) skins.UnlockSkin(i);
        Press(h, "Skins Button");
        Assert.False(h.Game.UI!.SkinShop.RandomButton.SceneObject.ActiveSelf);
        // Looking the button up through the event system shows that it cannot be pressed either,
        // beyond its object being inactive.
        Assert.Null(h.Scene.Singletons.Get<Rivulet.Engine.UI.EventSystem>()!.FindButton("Random Skin Button"));
    }

    [Fact]
    public void The_shop_shows_how_far_first_time_wins_have_filled_the_free_skin()
    {
        using var h = Returning();
        var shop = h.Game.UI!.SkinShop;
        Assert.True(h.ReplaySolution(GameMode.Sluvia, 1)); // a first-time win: a tenth of the first free skin
        h.GoHome();
        Press(h, "Skins Button");
        // The label and the bar are checked together, since they show the same value in two forms:
        // a fill of 0.1 reads as 10.0%.
        Assert.Equal(("10.0%", 0.1f), (shop.FreeSkinText.Text, shop.FreeSkinFill.FillAmount));
        Back(h);
        Assert.True(h.ReplaySolution(GameMode.Sluvia, 1)); // a replay adds nothing
        h.GoHome();
        Press(h, "Skins Button");
        Assert.Equal("10.0%", shop.FreeSkinText.Text);
    }

    [Fact]
    public void The_coin_panel_pays_fifty_for_each_advert_watched()
    {
        using var h = Returning();
        var ui = h.Game.UI!;
        Press(h, "Shop Button");
        // The reward method is called directly, twice and with no frame between, so each call must
        // pay by itself: 100 + 50 + 50 = 200.
        ui.CoinShop.PayFreeCoins();
        ui.CoinShop.PayFreeCoins();
        Assert.Equal(200, h.Game.Coins!.GetBalance());
        Assert.Equal(200, h.Game.Coins.ShownBalance); // straight into the header, no flight
        // The notice names the latest payment of 50 and does not add the two up.
        Assert.Equal(("Notice", "+50 <sprite=0>"), (ui.CurrentPanel, ui.Notice));
        Assert.Equal(2, h.Game.Analytics!.Events.Count(e => e == "ADS_REWARDED_COIN_SHOP"));
    }

    [Fact]
    public void The_gift_panel_claims_today_counts_down_and_shows_a_skin_day_on_the_reward_panel()
    {
        // Half past six in the evening leaves five and a half hours to midnight, which is the
        // 05:30:00 expected below.
        var clock = new TestClock(2027, 3, 10, 18, 30);
        using var h = Returning(clock: clock);
        var ui = h.Game.UI!;
        Assert.True(ui.Home.GiftDot!.SceneObject.ActiveSelf);
        Press(h, "Gift Button");
        Assert.Equal(DayLook.Today, ui.DailyGift.Days[0].Look);
        Press(h, "Gift Claim Button");
        // The first day's gift is 100 coins on top of the 100 the player came with.
        Assert.Equal(200, h.Game.Coins!.GetBalance());
        // Once claimed, the button is gone, so the same day cannot be claimed twice.
        Assert.Null(h.Scene.Singletons.Get<Rivulet.Engine.UI.EventSystem>()!.FindButton("Gift Claim Button"));
        Assert.Equal("NEXT GIFT IN 05:30:00", ui.DailyGift.WaitText.Text);
        h.Run(3.5f); // the coins land
        Assert.Equal(200, h.Game.Coins.ShownBalance);
        Back(h);
        Assert.False(ui.Home.GiftDot.SceneObject.ActiveSelf);

        // Indexes 1 and 2 are the second and third day. The second pays 200 coins and the third a
        // skin, so the amount text differs between the rounds.
        for (int day = 1; day < 3; day++)
        {
            clock.PassDays(1);
            // The clock jumps while Home is open, and two frames let the game take in the new day
            // before the panel is opened.
            h.Step(2);
            Press(h, "Gift Button");
            Assert.Equal(DayLook.Today, ui.DailyGift.Days[day].Look);
            Assert.Equal(day == 2 ? DailyGiftPanel.SkinText : "200", ui.DailyGift.Days[day].Amount.Text);
            Press(h, "Gift Claim Button");
            // The panel is closed only after the coin day. The skin day opens the reward panel
            // over it, and the checks below start from there.
            if (day == 1) Back(h);
        }
        Assert.Equal("RewardSkin", ui.CurrentPanel);
        Back(h);
        Assert.Equal("DailyGift", ui.CurrentPanel);
        // Claimed today and claimed on an earlier day are different looks: index 2 is today's gift
        // and index 0 lies two days back.
        Assert.Equal(DayLook.TodayClaimed, ui.DailyGift.Days[2].Look);
        Assert.Equal(DayLook.Past, ui.DailyGift.Days[0].Look);
    }

    [Fact]
    public void The_mission_panel_claims_done_missions_then_the_completion_gift_then_offers_a_refresh()
    {
        using var h = Returning();
        var ui = h.Game.UI!;
        var missions = h.Game.Missions!;
        var panel = ui.DailyMissions;
        Press(h, "Missions Button");
        Assert.Null(panel.MainButton); // nothing done yet
        // Rewards are summed from the missions themselves, so the final balance check does not
        // depend on which missions the day brought.
        int paid = 0;
        for (int i = 0; i < 3; i++)
        {
            var m = missions.Missions[i];
            // Advancing by the whole target completes the mission in one call, and the frame after
            // it lets the panel enable the claim button that is pressed next.
            missions.Advance(m.Kind, m.Target);
            h.Step();
            Press(h, $"Mission {i + 1} Claim Button");
            paid += m.Reward;
            Assert.Equal("CLAIMED", Widgets.LabelOf(panel.Tabs[i].Claim)!.Text);
            Assert.False(panel.Tabs[i].Claim.Interactable);
        }
        // The completion gift opens once the third mission is claimed, which is why this follows
        // the loop.
        Assert.True(panel.CompletionClaim.Interactable);
        Press(h, "Completion Claim Button");
        Assert.Equal(100 + paid + DailyMissionManager.CompletionGiftCoins, h.Game.Coins!.GetBalance());
        // Claiming the gift swaps the two groups: the missions are hidden and the refresh offer is
        // shown. The refresh below swaps them back.
        Assert.Equal((false, true), (panel.Missions.ActiveSelf, panel.RefreshGroup.ActiveSelf));
        // The default clock starts at midnight, so a full day is left until the next missions.
        Assert.Contains("24:00:00", panel.RefreshMessage.Text); // the test clock stands still

        panel.OnRefreshReward(); // what the refresh advert pays
        Assert.Equal((true, false), (panel.Missions.ActiveSelf, panel.RefreshGroup.ActiveSelf));
        // After the refresh no tab may still say CLAIMED, or the new missions would look already
        // paid.
        Assert.All(panel.Tabs, t => Assert.Equal("CLAIM", Widgets.LabelOf(t.Claim)!.Text));
        Back(h);
        // The dot on Home is off because none of the fresh missions has been completed.
        Assert.False(ui.Home.MissionsDot!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("ShopSkin")]
    [InlineData("Chest")]
    [InlineData("DailyGift")]
    [InlineData("DailyMission")]
    public void A_panel_opened_with_sample_content_saves_none_of_it(string panel)
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-preview-").FullName;
        var clock = new TestClock(2027, 3, 10);
        // A plain session writes the save first, so there are real bytes to compare with and the
        // preview starts from an existing player.
        using (var first = new GameHarness(dir, clock: clock)) first.Game.Records!.Save();
        var saved = File.ReadAllBytes(Path.Combine(dir, RecordStore.FileName));
        using (var preview = new GameHarness(dir, clock: clock, showPanel: panel))
        {
            preview.Run(0.5f);
            Assert.Equal(panel, preview.Game.UI!.CurrentPanel);
            // Quitting comes before the comparison, so sample content written on the way out would
            // be caught as well.
            DailyGiftTests.Quit(preview);
        }
        // The whole file is compared byte for byte. That covers any field a panel's sample content
        // could touch, without listing them.
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(dir, RecordStore.FileName)));
        Directory.Delete(dir, true);
    }
}
