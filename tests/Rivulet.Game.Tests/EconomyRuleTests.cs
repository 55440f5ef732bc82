/*
 * Plays the shop, the chests and the saved record through a whole game in GameHarness, and checks
 * balances and ownership at their limits. Skin finds a locked skin of a given kind and SetCoins
 * sets the balance, so a test can stand exactly on a price or one coin below it. The purchase test
 * runs two games in turn on one folder: the first pays, and the second must find what was paid
 * for.
 */
namespace Rivulet.Game.Tests;

/// <summary>Edges of the economy a player meets: the last coin spent, no key left, reward skins, what is kept
/// when the game ends without another save.</summary>
public class EconomyRuleTests
{
    /// <summary>
    /// Returns the lowest index that fits. First throws when no locked skin has the rule, so a
    /// catalogue without one fails the test instead of skipping it.
    /// </summary>
    private static int Skin(GameHarness h, SkinRule rule)
    {
        var skins = h.Game.Skins!;
        return Enumerable.Range(0, skins.GetTotalSkin()).First(i => skins.RuleOf(i) == rule && !skins.IsUnlockSkin(i));
    }

    /// <summary>
    /// Adds the difference to the present balance: to get from 100 to 40 it adds -60.
    /// </summary>
    private static void SetCoins(GameHarness h, int coins) => h.Game.Coins!.Add(coins - h.Game.Coins.GetBalance(), false);

    [Fact]
    public void A_skin_can_be_bought_with_exactly_its_price_and_not_with_a_coin_less()
    {
        using var h = new GameHarness();
        var skins = h.Game.Skins!;
        int skin = Skin(h, SkinRule.Coins), cost = skins.GetSkin(skin)!.Cost;
        SetCoins(h, cost - 1);
        Assert.Equal(SkinPurchase.NotEnoughCoins, skins.Buy(skin));
        // Balance and ownership are compared together, so a refusal that still took coins or gave
        // the skin fails here.
        Assert.Equal((cost - 1, false), (h.Game.Coins!.GetBalance(), skins.IsUnlockSkin(skin)));
        SetCoins(h, cost);
        Assert.Equal(SkinPurchase.Bought, skins.Buy(skin));
        Assert.Equal((0, true), (h.Game.Coins.GetBalance(), skins.IsUnlockSkin(skin)));

        // The random draw alike, and without the coins it draws nothing.
        SetCoins(h, skins.GetRandomCost() - 1);
        // The index -1 stands for no skin drawn.
        Assert.Equal((SkinPurchase.NotEnoughCoins, -1), skins.BuyRandom());
        SetCoins(h, skins.GetRandomCost());
        var (result, drawn) = skins.BuyRandom();
        Assert.Equal(SkinPurchase.Bought, result);
        Assert.True(skins.IsUnlockSkin(drawn));
        Assert.Equal(0, h.Game.Coins.GetBalance());
    }

    [Fact]
    public void A_reward_skin_is_not_for_sale_whatever_the_coins()
    {
        using var h = new GameHarness();
        var skins = h.Game.Skins!;
        int skin = Skin(h, SkinRule.Reward);
        SetCoins(h, 100_000);
        Assert.Equal(SkinPurchase.NotForSale, skins.Buy(skin));
        Assert.Equal((100_000, false), (h.Game.Coins!.GetBalance(), skins.IsUnlockSkin(skin)));
    }

    [Fact]
    public void Without_a_key_no_chest_opens_and_nothing_is_paid()
    {
        using var h = new GameHarness();
        var chests = h.Game.Chests!;
        // There must be a closed chest, or Open could refuse for want of a chest and the test
        // would say nothing about keys.
        if (chests.ClosedCount == 0) chests.NewSet();
        chests.FillKeys();
        // Spends a full set of keys one by one, which also proves that FillKeys gives at least
        // MostKeys; the refusal after the loop proves it gives no more.
        for (int i = 0; i < ChestManager.MostKeys; i++) Assert.True(chests.UseKey());
        Assert.False(chests.UseKey());
        int coins = h.Game.Coins!.GetBalance(), closed = chests.ClosedCount;
        Assert.Equal((-1, Prize.None), chests.Open());
        Assert.Equal((coins, closed, 0), (h.Game.Coins.GetBalance(), chests.ClosedCount, chests.Keys));

        chests.FillKeys();
        var (content, prize) = chests.Open();
        Assert.True(content >= 0);
        // One opening costs exactly one key and one closed chest.
        Assert.Equal((ChestManager.MostKeys - 1, closed - 1), (chests.Keys, chests.ClosedCount));
        Assert.Equal(coins + prize.Coins, h.Game.Coins.GetBalance());
    }

    /// <summary>
    /// These strings must match the case labels in the test below. The chest entry has no label of
    /// its own, so a misspelt entry would run the chest case unnoticed.
    /// </summary>
    public static TheoryData<string> Purchases => new() { "buy a skin", "draw a skin", "watch a skin's advert", "open a chest" };

    /// <summary>What the player paid for is in the record the moment it is paid: a game that ends right after
    /// (closed, killed) comes back with it.</summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_is_kept_by_a_game_that_ends_right_after_it(string what)
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-kept-").FullName;
        try
        {
            // Set by each case to a question that can be put to any harness. It holds on to the
            // index or amounts of the purchase, so the same check serves the first game and the
            // second.
            Func<GameHarness, bool> kept;
            using (var first = new GameHarness(dir))
            {
                first.Run(0.5f);
                first.Game.Records!.Save(); // the start is behind us
                var skins = first.Game.Skins!;
                SetCoins(first, 100_000);
                // The coins are saved before the purchase and no Save is called after it, so the
                // purchase has to reach the record by itself.
                first.Game.Records.Save();
                switch (what)
                {
                    case "buy a skin":
                    {
                        int skin = Skin(first, SkinRule.Coins);
                        Assert.Equal(SkinPurchase.Bought, skins.Buy(skin));
                        kept = h => h.Game.Skins!.IsUnlockSkin(skin);
                        break;
                    }
                    case "draw a skin":
                    {
                        var (_, skin) = skins.BuyRandom();
                        kept = h => h.Game.Skins!.IsUnlockSkin(skin);
                        break;
                    }
                    case "watch a skin's advert":
                    {
                        // Progress is read before the advert is counted, so that the check can ask
                        // for exactly one more.
                        int skin = Skin(first, SkinRule.Adverts), progress = skins.GetSkinProgress(skin);
                        skins.AdvertWatched(skin);
                        kept = h => h.Game.Skins!.GetSkinProgress(skin) == progress + 1;
                        break;
                    }
                    default:
                    {
                        var chests = first.Game.Chests!;
                        if (chests.ClosedCount == 0) chests.NewSet();
                        chests.FillKeys();
                        // Full keys are saved first; the second game must then show one fewer,
                        // which only the opening can account for.
                        first.Game.Records.Save();
                        int coins = first.Game.Coins!.GetBalance();
                        var (_, prize) = chests.Open();
                        // With a prize of no coins, the balance check below could not tell a kept
                        // prize from a lost one.
                        Assert.True(prize.Coins > 0);
                        // The set itself is drawn afresh each time the chests are shown; the key and the coins are the player's.
                        kept = h => h.Game.Chests!.Keys == ChestManager.MostKeys - 1 && h.Game.Coins!.GetBalance() == coins + prize.Coins;
                        break;
                    }
                }
                // Asked of the first game too, so that a purchase that never took effect is not
                // mistaken for one lost on closing.
                Assert.True(kept(first));
            }
            using var second = new GameHarness(dir);
            Assert.True(kept(second), $"{what}: lost when the game ended");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void With_every_skin_owned_a_random_draw_takes_no_coins()
    {
        using var h = new GameHarness();
        var skins = h.Game.Skins!;
        // Skins that are not offered are left locked, and the next assertion shows that they do
        // not count towards owning them all.
        for (int i = 0; i < skins.GetTotalSkin(); i++) if (skins.IsOffered(i)) skins.UnlockSkin(i);
        Assert.True(skins.IsUnlockAllSkin());
        SetCoins(h, 100_000);
        // The balance is ample, so the refusal comes from there being nothing left to draw and not
        // from the price.
        Assert.Equal((SkinPurchase.AlreadyOwned, -1), skins.BuyRandom());
        Assert.Equal(100_000, h.Game.Coins!.GetBalance());
    }

    [Fact]
    public void The_skins_shown_on_other_tanks_are_drawn_from_all_the_player_owns()
    {
        using var h = new GameHarness();
        var skins = h.Game.Skins!;
        var owned = Enumerable.Range(0, skins.GetTotalSkin()).Where(skins.IsOffered).Take(3).ToArray();
        foreach (var i in owned) skins.UnlockSkin(i);
        // If three skins are equally likely, 60 draws miss a given one with a chance of (2/3)^60,
        // far below one in a billion.
        var drawn = Enumerable.Range(0, 60).Select(_ => skins.GetRandomUnlockSkinIndex()).ToHashSet();
        // SetEquals works both ways: it fails when an owned skin never comes up and when a skin
        // outside the three does.
        Assert.True(drawn.SetEquals(owned.Where(skins.IsUnlockSkin)), $"drawn {string.Join(",", drawn)} of owned {string.Join(",", owned)}");
    }
}
