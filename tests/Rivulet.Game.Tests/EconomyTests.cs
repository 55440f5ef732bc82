/*
 * Tests the coin wallet, the skin manager, the scrambled integer and the range checks made when a
 * record is loaded, without going through the panels. Each test makes its own harness, and so its
 * own new player with 100 coins and skin 0, then calls the managers and reads back balances,
 * indexes and logged events. Tests that span launches open several harnesses on one folder in
 * turn, since the record and settings on disk are what link them. The second class covers limits:
 * balances at the ends of the int range and records holding impossible values.
 */
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

public class EconomyTests
{
    [Fact]
    public void A_new_player_has_a_hundred_coins_and_wears_the_only_skin_owned()
    {
        using var h = new GameHarness();
        var gold = h.Game.Coins!;
        var skins = h.Game.Skins!;
        Assert.Equal(100, gold.GetBalance());
        Assert.True(skins.GetTotalSkin() >= 24);
        Assert.Equal(skins.GetTotalSkin() - 1, skins.GetTotalLockSkin());
        Assert.True(skins.IsUnlockSkin(0));
        Assert.Equal((0, 0), (skins.GetCurrentSkinIndex(), skins.GetSelectSkinIndex()));
        Assert.Equal(500, skins.GetRandomCost());
        // Skin 0 is the one skin owned, so a pick among owned skins can give no other result. The
        // similarly named GetUnlockRandomSkinIndex supplies the skin to unlock.
        Assert.Equal(0, skins.GetRandomUnlockSkinIndex());
    }

    [Theory]
    [InlineData(true, false, 15)]
    [InlineData(true, true, 5)]
    [InlineData(false, false, 0)]
    public void A_level_pays_fifteen_coins_the_first_time_five_after_and_none_for_a_loss(bool win, bool replay, int coins)
    {
        using var h = new GameHarness();
        Assert.Equal(coins, h.Game.Coins!.CoinsFor(new LevelEnd { IsWin = win, IsReplay = replay }));
    }

    [Fact]
    public void Spending_more_than_the_balance_changes_nothing()
    {
        using var h = new GameHarness();
        var gold = h.Game.Coins!;
        int used = 0, added = 0;
        gold.Spent += (_, _) => used++;
        gold.Added += (a, _) => added += a;
        // 101 is one more than the balance and is refused whole. Then 100 - 40 + 25 = 85, and the
        // refused attempt raises no Spent event, so `used` is 1.
        Assert.False(gold.Spend(101));
        Assert.True(gold.Spend(40));
        gold.Add(25, false);
        Assert.Equal((85, 1, 25), (gold.GetBalance(), used, added));
        Assert.Contains(h.Game.Audio!.Played, p => p.Clip == nameof(AudioName.CoinSpend));
        h.Game.Records!.Save();
        Assert.Equal(85, h.Data.Coins); // the record takes the balance at the save
    }

    [Fact]
    public void An_advert_skin_of_cost_three_is_owned_and_worn_at_the_third_advert()
    {
        using var h = new GameHarness();
        var skins = h.Game.Skins!;
        // The skin is looked up by rule and cost so that reordering the list does not break the
        // test. For an advert skin, Cost is a number of adverts.
        int i = Enumerable.Range(0, skins.GetTotalSkin()).First(k => skins.GetSkin(k)!.UnlockByAdverts && skins.GetSkin(k)!.Cost == 3);
        skins.IncreaseSkinProgress(i, 1);
        skins.IncreaseSkinProgress(i, 1);
        Assert.False(skins.IsUnlockSkin(i));
        skins.IncreaseSkinProgress(i, 1);
        Assert.True(skins.IsUnlockSkin(i));
        Assert.Equal(i, skins.GetSelectSkinIndex());
        // Event numbers are one-based and padded to three digits, so index 4 would log
        // SKIN_UNLOCK_005.
        Assert.Contains($"SKIN_UNLOCK_{i + 1:000}", h.Game.Analytics!.Events);
    }

    [Fact]
    public void Random_skins_cost_more_each_time_and_their_events_are_numbered()
    {
        using var h = new GameHarness();
        var skins = h.Game.Skins!;
        skins.UnlockRandomSkin(skins.GetUnlockRandomSkinIndex());
        // The price starts at 500 and goes to 800 and then 1150, rising with the number of random
        // skins unlocked and not with the coins held.
        Assert.Equal(800, skins.GetRandomCost());
        skins.UnlockRandomSkin(skins.GetUnlockRandomSkinIndex());
        Assert.Equal(1150, skins.GetRandomCost());
        Assert.Equal(["SKIN_RANDOM_USECOIN_01", "SKIN_RANDOM_USECOIN_02"], h.Game.Analytics!.Events.Where(e => e.StartsWith("SKIN_RANDOM")));
        // Two random skins plus the one owned from the start make three, which also shows that the
        // second pick was not a skin already owned.
        Assert.Equal(3, skins.GetTotalSkin() - skins.GetTotalLockSkin());
        Assert.Equal(2, skins.GetSkinData()!.BuyRandomTime);
    }

    [Fact]
    public void Picking_a_locked_skin_only_highlights_it()
    {
        using var h = new GameHarness();
        var skins = h.Game.Skins!;
        skins.SetCurrentSkinIndex(5);
        Assert.Equal((5, 0), (skins.GetCurrentSkinIndex(), skins.GetSelectSkinIndex()));
    }

    [Fact]
    public void The_free_skin_fills_in_ten_then_fifteen_wins_and_skips_owned_skins()
    {
        using var h = new GameHarness();
        var skins = h.Game.Skins!;
        // One win fills a tenth of the first free skin. After the index moves on, a win fills a
        // fifteenth, so the next skin takes 15 wins.
        Assert.Equal(0.1f, skins.FreeSkinStep(), 5);
        skins.UnlockSkin(1);
        skins.SetFreeSkinIndex(); // 0 and 1 are owned: it stops on 2
        Assert.Equal(2, skins.GetFreeSkinIndex());
        Assert.Equal(1f / 15, skins.FreeSkinStep(), 5);
        skins.SetFreeSkinIndex(); // declined: offered again
        Assert.Equal(2, skins.GetFreeSkinIndex());
    }

    [Fact]
    public void With_every_skin_owned_the_free_skin_stays_put()
    {
        using var h = new GameHarness();
        var skins = h.Game.Skins!;
        for (int i = 0; i < skins.GetTotalSkin(); i++) skins.UnlockSkin(i);
        Assert.True(skins.IsUnlockAllSkin());
        // With no locked skin left to offer, the search has to end and leave both the index and
        // the count behind the step size as they were.
        var before = (skins.GetFreeSkinIndex(), skins.SkinData!.FreeSkinTime);
        skins.SetFreeSkinIndex();
        Assert.Equal(before, (skins.GetFreeSkinIndex(), skins.SkinData.FreeSkinTime));
    }

    [Fact]
    public void An_old_player_reports_owned_skins_once_across_launches()
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-skin-").FullName;
        // Deleting the LogSkin key makes the saved player look like one whose skins were never
        // reported. Skins 0 and 3 are owned, hence events 001 and 004 at the next launch.
        using (var first = new GameHarness(dir)) { first.Game.Skins!.UnlockSkin(3); first.Game.Records!.Save(); first.Settings.DeleteKey("LogSkin"); first.Settings.Save(); }
        using (var second = new GameHarness(dir))
        {
            second.Run(0.5f);
            Assert.Equal(["SKIN_UNLOCK_001", "SKIN_UNLOCK_004"], second.Game.Analytics!.Events.Where(e => e.StartsWith("SKIN_UNLOCK")));
            // The mark that the report was made lives in the settings, so they must be written
            // before the third launch can find it.
            second.Settings.Save();
        }
        using (var third = new GameHarness(dir))
        {
            third.Run(0.5f);
            Assert.DoesNotContain(third.Game.Analytics!.Events, e => e.StartsWith("SKIN_UNLOCK"));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_scrambled_integer_holds_its_value_without_storing_it_plainly()
    {
        // Zero, both signs and both ends of the int range are included, where a scrambling step is
        // most likely to lose a bit.
        var values = new[] { 0, 1, -1, 100, int.MaxValue, int.MinValue, 123456 };
        foreach (var v in values)
        {
            SecureInt s = v;
            Assert.Equal(v, s.Value);
            // Addition must wrap just as a plain int does: int.MaxValue + 5 becomes int.MinValue +
            // 4, without an exception.
            Assert.Equal(unchecked(v + 5), (s + 5).Value);
        }
        SecureInt a = 1234567, b = 1234567;
        var fields = typeof(SecureInt).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        // Reads the private instance fields by reflection and looks for the plain number. The cast
        // unboxes to int, so adding a field of another type to SecureInt makes this line throw.
        Assert.DoesNotContain(fields, f => (int)f.GetValue(a)! == 1234567);
        // Two values scrambled separately must still compare equal by the number they hold.
        Assert.Equal(a, b);
    }
}

/// <summary>
/// Coin sums stop at 0 and at int.MaxValue. With plain int arithmetic, int.MaxValue - 5 + 15 would
/// wrap to a large negative balance, and 100 - 500 would leave the player at -400.
/// </summary>
public class CoinLimitTests
{
    [Theory]
    [InlineData(int.MaxValue, 15, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 15, int.MaxValue)]
    [InlineData(100, -500, 0)]
    [InlineData(100, 15, 115)]
    public void Coins_saturate_instead_of_wrapping(int balance, int add, int expected)
        => Assert.Equal(expected, CoinWallet.Sum(balance, add));

    [Fact]
    public void A_win_on_the_largest_balance_stays_the_largest_balance()
    {
        using var h = new GameHarness();
        var coins = h.Game.Coins!;
        // Adding the maximum to the starting 100 already reaches the limit, so the 15 coins of the
        // win below have no room left.
        coins.Add(int.MaxValue, false);
        Assert.True(h.ReplaySolution(GameMode.Sluvia, 1));
        Assert.Equal(int.MaxValue, coins.GetBalance());
        // Three seconds let the flying coins land. The counter in the header adds them up
        // separately and must stop at the same limit.
        h.Run(3f);
        Assert.Equal(int.MaxValue, coins.ShownBalance);
    }

    [Fact]
    public void Out_of_range_record_values_are_set_back_into_range_on_load_and_logged()
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-clamp-").FullName;
        // Each bad value has an expected repair: coins -40 to 0, skin percent NaN to 0, keys 9 to
        // 3, rating -3 to 0, level 500 to the level count, highest level -2 to 0 and worn skin 99
        // to 0.
        var record = new PlayerRecord
        {
            Version = "0.1.0", Coins = -40, NewSkinPercent = float.NaN, KeyChest = 9, RateValue = -3,
            SluviaData = new ModeProgress { LevelIndex = 500, HighestLevelIndex = -2, LevelResults = [] },
            SkinData = new SkinRecord { SelectSkinIndex = 99, Skins = [true] },
        };
        File.WriteAllBytes(Path.Combine(dir, RecordStore.FileName), RecordStore.Encode(record));
        var lines = new List<string>();
        // The sink locks the list because log lines may arrive from another thread. It is opened
        // before the harness so that messages written during loading are collected.
        using (Log.AddSink(l => { lock (lines) if (l.Contains("out of range")) lines.Add(l); }))
        using (var h = new GameHarness(dir))
        {
            var r = h.Data;
            Assert.Equal((0, 0f, 3, 0), (r.Coins, r.NewSkinPercent, r.KeyChest, r.RateValue));
            Assert.Equal(0, h.Game.Coins!.GetBalance());
            Assert.Equal((h.Game.Catalogue(GameMode.Sluvia)!.TotalLevel, 0), (r.SluviaData!.LevelIndex, r.SluviaData.HighestLevelIndex));
            Assert.Equal(0, h.Game.Skins!.GetSelectSkinIndex());
        }
        lock (lines) Assert.True(lines.Count >= 6, string.Join("\n", lines));
        Directory.Delete(dir, true);
    }
}
