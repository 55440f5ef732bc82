namespace Rivulet.Game.Tests;

/// <summary>Chest keys from levels to the chest panel: the cap, what a loss leaves, the draw and what is paid.</summary>
public class ChestTests
{
    private static void Press(GameHarness h, string button, float wait = 0.3f)
    {
        Assert.True(h.Click(button), $"no {button} to press on {h.Game.UI!.CurrentPanel}");
        h.Run(wait);
    }

    /// <summary>Plays a level of the player's reach to its end with <paramref name="keys"/> keys picked up on the way.</summary>
    private static void PlayTo(GameHarness h, bool win, int keys, int level = 3)
    {
        Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, level));
        h.Controller.StartPlay();
        for (int i = 0; i < keys; i++) h.Game.Chests!.CollectKey();
        if (win) h.Sluvia.Win(); else h.Sluvia.Lose(LossReason.NotEnoughWater);
        h.Run(2.5f);
    }

    [Theory]
    [InlineData(0, 4, true, 3)]   // four picked up in one level: three count
    [InlineData(2, 3, true, 3)]   // two held and three more: never above three
    [InlineData(1, 1, true, 2)]
    [InlineData(1, 2, false, 1)]  // a lost level's keys are gone
    public void Keys_count_when_the_level_is_won_and_never_above_three(int held, int picked, bool win, int after)
    {
        using var h = EconomyPanelTests.Returning(progress: r => { r.KeyChest = held; r.SluviaData!.HighestLevelIndex = 5; });
        Assert.Equal(held, h.Game.Chests!.GetKeys());
        PlayTo(h, win, picked);
        Assert.Equal(after, h.Game.Chests.GetKeys());
        Assert.Equal(after, h.Data.KeyChest); // saved with the level end
        h.Controller.ClearLevel(); // the clear after every level: nothing picked up in it is left over
        Assert.Equal((after, 0), (h.Game.Chests.GetKeys(), h.Game.Chests.KeysThisLevel));
    }

    [Fact]
    public void A_key_reached_in_a_real_level_is_kept_by_its_win()
    {
        using var h = EconomyPanelTests.Returning(progress: r => { r.SluviaData!.HighestLevelIndex = 35; r.SluviaData.LevelIndex = 35; });
        Assert.True(h.ReplaySolution(GameMode.Sluvia, 36)); // the level that brings in the chest key
        Assert.True(h.Game.Chests!.GetKeys() >= 1);
    }

    [Fact]
    public void The_first_chest_of_a_set_pays_fifty_or_a_hundred_and_nine_chests_pay_every_content_once()
    {
        using var h = EconomyPanelTests.Returning();
        var chests = h.Game.Chests!;
        var firsts = new HashSet<int>();
        for (int set = 0; set < 40; set++)
        {
            chests.NewSet();
            chests.FillKeys();
            firsts.Add(chests.Open().Prize.Coins);
        }
        Assert.Subset(new HashSet<int> { 50, 100 }, firsts);

        int start = h.Game.Coins!.GetBalance(), locked = h.Game.Skins!.GetTotalLockSkin();
        chests.NewSet();
        var contents = new List<int>();
        for (int round = 0; round < 3; round++)
        {
            chests.FillKeys();
            for (int k = 0; k < 3; k++) contents.Add(chests.Open().Content);
        }
        Assert.Equal(Enumerable.Range(0, 9), contents.Order());
        Assert.Equal((-1, Prize.None), chests.Open()); // nothing left to open
        Assert.Equal(start + 50 + 50 + 100 + 125 + 150 + 200 + 250 + 300, h.Game.Coins.GetBalance()); // the skin chest paid a skin
        Assert.Equal(locked - 1, h.Game.Skins.GetTotalLockSkin());
    }

    [Fact]
    public void With_every_skin_owned_the_skin_chest_pays_five_hundred_coins()
    {
        using var h = EconomyPanelTests.Returning();
        var skins = h.Game.Skins!;
        for (int i = 0; i < skins.GetTotalSkin(); i++) skins.UnlockSkin(i);
        var chests = h.Game.Chests!;
        chests.NewSet();
        for (int i = 0; i < 8; i++) chests.Chests[i].WasOpened = true;
        chests.FillKeys();
        int before = h.Game.Coins!.GetBalance();
        Assert.Equal((8, Prize.OfCoins(500)), chests.Open());
        Assert.Equal(before + 500, h.Game.Coins.GetBalance());
    }

    [Theory]
    [InlineData(50, 1)]
    [InlineData(200, 1)] // not above 200
    [InlineData(500, 2)]
    [InlineData(750, 2)]
    [InlineData(2000, 3)]
    public void An_open_chest_shows_a_pile_of_coins_by_amount(int coins, int pile) => Assert.Equal(pile, ChestButton.PileSize(coins));

    [Fact]
    public void A_win_with_three_keys_opens_the_chests_first_and_pays_the_level_when_the_card_is_back()
    {
        using var h = EconomyPanelTests.Returning(progress: r => { r.KeyChest = 2; r.SluviaData!.HighestLevelIndex = 5; });
        var ui = h.Game.UI!;
        var chest = ui.Chest;
        int start = h.Game.Coins!.GetBalance();
        PlayTo(h, win: true, keys: 1);
        h.Run(0.3f);
        Assert.Equal("Chest", ui.CurrentPanel);
        Assert.Equal(start, h.Game.Coins.GetBalance()); // the level's coins wait for the card
        h.Scene.Input.PressBack();
        h.Run(0.3f);
        Assert.Equal("Chest", ui.CurrentPanel); // keys held: the chests are not left by accident

        Press(h, "Chest 1", 0.1f);
        Assert.True(chest.IsOpening);
        int paid = h.Game.Coins.GetBalance() - start;
        Assert.True(paid is 50 or 100); // paid at the press
        Press(h, "Chest 2", 0.1f); // another chest while one opens: nothing
        Press(h, "Chest 1", 0.1f);
        Assert.Equal(2, h.Game.Chests!.GetKeys());
        h.Run(1f);
        Assert.False(chest.IsOpening);
        Assert.Equal("+" + paid, chest.Chests[0].Value.Text);
        Press(h, "Chest 1", 1.2f); // opened already: nothing
        Assert.Equal(2, h.Game.Chests.GetKeys());
        Press(h, "Chest 5", 1.2f);
        Press(h, "Chest 9", 1.2f);
        Assert.Equal(0, h.Game.Chests.GetKeys());
        if (ui.RewardSkin.IsShown) Press(h, "OK Button"); // the skin chest came up
        Assert.Equal("Chest", ui.CurrentPanel);

        // No key left: three more for an advert, twice; after that only the way out.
        foreach (int round in new[] { 1, 2 })
        {
            Assert.True(chest.MoreKeys.SceneObject.ActiveSelf && chest.NoThanks.SceneObject.ActiveSelf);
            Assert.False(chest.Close.SceneObject.ActiveSelf);
            chest.OnAdvertKeys(); // what the advert pays
            Assert.Equal(3, h.Game.Chests.GetKeys());
            foreach (int i in new[] { 2, 3, 4, 6, 7, 8 }.Skip(3 * (round - 1)).Take(3))
            {
                Press(h, $"Chest {i}", 1.2f);
                if (ui.RewardSkin.IsShown) Press(h, "OK Button");
            }
        }
        Assert.Equal(2, h.Game.Analytics!.Events.Count(e => e == "ADS_REWARD_MOREKEY"));
        Assert.False(chest.MoreKeys.SceneObject.ActiveSelf || chest.NoThanks.SceneObject.ActiveSelf);
        Assert.True(chest.Close.SceneObject.ActiveSelf);
        int beforeCard = h.Game.Coins.GetBalance();
        Press(h, "Chests Close Button");
        Assert.Equal("Win", ui.CurrentPanel);
        Assert.Equal(beforeCard + 15, h.Game.Coins.GetBalance()); // now the level pays
    }

    [Fact]
    public void The_keys_advert_fills_the_keys_to_three_even_with_one_held()
    {
        using var h = EconomyPanelTests.Returning(progress: r => r.KeyChest = 1);
        Assert.True(h.Click("Chests Button"));
        h.Run(0.3f);
        h.Game.UI!.Chest.OnAdvertKeys();
        Assert.Equal(3, h.Game.Chests!.GetKeys());
    }
}
