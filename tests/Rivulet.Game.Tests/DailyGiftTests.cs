using System.Numerics;

namespace Rivulet.Game.Tests;

/// <summary>The seven-day gift calendar on a clock the test drives, across launches of the game.</summary>
public class DailyGiftTests
{
    /// <summary>A launch of the game on <paramref name="dir"/> reading <paramref name="clock"/>, settled.</summary>
    internal static GameHarness Launch(string dir, TestClock clock)
    {
        var h = new GameHarness(dir, clock: clock);
        h.Run(0.2f);
        return h;
    }

    /// <summary>The player leaves: the game saves as it does when its window loses focus.</summary>
    internal static void Quit(GameHarness h)
    {
        h.Scene.SetApplicationFocus(false);
        h.Dispose();
    }

    private static Prize Claim(GameHarness h) => h.Game.Gifts!.Claim(new Vector2(540, 960));

    /// <summary>Moves the clock (real time going by) and lets a frame see it.</summary>
    private static void Pass(GameHarness h, TestClock clock, TimeSpan time)
    {
        clock.Pass(time);
        h.Step(2);
    }

    [Fact]
    public void One_gift_a_day_and_the_next_opens_at_local_midnight()
    {
        var clock = new TestClock(2027, 3, 10, 10, 0);
        using var h = new GameHarness(clock: clock);
        var gifts = h.Game.Gifts!;
        var coins = h.Game.Coins!;
        Assert.Equal((0, false), (gifts.GetCurrentDayIndex(), gifts.WasClaimed()));
        Assert.Equal(Prize.OfCoins(100), Claim(h));
        Assert.Equal(200, coins.GetBalance());
        Assert.Equal(Prize.None, Claim(h)); // once a day
        Assert.Equal(200, coins.GetBalance());
        Assert.Contains("DAILYGIFT_DAY_001", h.Game.Analytics!.Events);
        Assert.InRange(gifts.TimeToNextDay, TimeSpan.FromHours(14) - TimeSpan.FromSeconds(5), TimeSpan.FromHours(14) + TimeSpan.FromSeconds(5));

        Pass(h, clock, TimeSpan.FromHours(13) + TimeSpan.FromMinutes(59)); // 23:59
        Assert.Equal((0, true), (gifts.GetCurrentDayIndex(), gifts.WasClaimed()));
        Pass(h, clock, TimeSpan.FromMinutes(2)); // 00:01
        Assert.Equal((1, false), (gifts.GetCurrentDayIndex(), gifts.WasClaimed()));
        Assert.Equal(Prize.OfCoins(200), Claim(h));
        Assert.Equal(400, coins.GetBalance());
        Assert.True(h.Data.DailyGiftData!.WasRewards![0] && h.Data.DailyGiftData.WasRewards[1]);
    }

    [Fact]
    public void Seven_days_pay_their_coins_and_two_skins_then_a_fresh_calendar_starts()
    {
        var clock = new TestClock(2027, 3, 10);
        using var h = new GameHarness(clock: clock);
        var gifts = h.Game.Gifts!;
        var skins = h.Game.Skins!;
        int locked = skins.GetTotalLockSkin();
        var paid = new List<Prize>();
        for (int day = 0; day < 7; day++)
        {
            Assert.Equal(day, gifts.GetCurrentDayIndex());
            paid.Add(Claim(h));
            Pass(h, clock, TimeSpan.FromDays(1));
        }
        Assert.Equal([100, 200, 0, 500, 700, 1000, 0], paid.Select(p => p.Coins));
        Assert.True(paid[2].IsSkin && paid[6].IsSkin && paid[2].SkinIndex != paid[6].SkinIndex);
        Assert.Equal(locked - 2, skins.GetTotalLockSkin());
        Assert.Equal(paid[6].SkinIndex, skins.GetSelectSkinIndex()); // a gift skin is worn at once
        Assert.Equal(100 + 2500, h.Game.Coins!.GetBalance());
        // The day after the seventh: day 1 of a new calendar, nothing claimed.
        Assert.Equal((0, false), (gifts.GetCurrentDayIndex(), gifts.WasClaimed()));
        Assert.All(h.Data.DailyGiftData!.WasRewards!, Assert.False);
    }

    [Theory]
    [InlineData(2, 400)]
    [InlineData(6, 2000)]
    public void A_skin_day_pays_its_coins_once_every_skin_is_owned(int day, int coins)
    {
        using var h = new GameHarness(clock: new TestClock(2027, 3, 10));
        var skins = h.Game.Skins!;
        for (int i = 0; i < skins.GetTotalSkin(); i++) skins.UnlockSkin(i);
        h.Game.Gifts!.Data!.DayIndex = day;
        int before = h.Game.Coins!.GetBalance();
        Assert.Equal(Prize.OfCoins(coins), Claim(h));
        Assert.Equal(before + coins, h.Game.Coins.GetBalance());
    }

    [Fact]
    public void Away_a_week_the_calendar_moves_one_day_and_an_unclaimed_day_waits()
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-gift-").FullName;
        var clock = new TestClock(2027, 3, 10);
        using (var h = Launch(dir, clock))
        {
            for (int day = 0; day < 3; day++) { Claim(h); Pass(h, clock, TimeSpan.FromDays(1)); }
            Assert.Equal(3, h.Game.Gifts!.GetCurrentDayIndex());
            Quit(h);
        }
        clock.PassDays(7);
        using (var h = Launch(dir, clock))
        {
            Assert.Equal((3, false), (h.Game.Gifts!.GetCurrentDayIndex(), h.Game.Gifts.WasClaimed())); // day 4, not day 7
            Quit(h);
        }
        clock.PassDays(4);
        using (var h = Launch(dir, clock))
        {
            Assert.Equal(3, h.Game.Gifts!.GetCurrentDayIndex()); // still waiting on day 4
            Assert.Equal(Prize.OfCoins(500), Claim(h));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_record_saved_at_2359_and_loaded_at_0001_opens_the_next_day_and_keeps_the_missions()
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-gift-").FullName;
        var clock = new TestClock(2027, 3, 10, 23, 59);
        DateTime made;
        using (var h = Launch(dir, clock))
        {
            Claim(h);
            var missions = h.Game.Missions!;
            missions.Advance(missions.Missions[1].Kind, 1);
            made = missions.SetStart;
            Quit(h);
        }
        clock.Pass(TimeSpan.FromMinutes(2));
        using (var h = Launch(dir, clock))
        {
            Assert.Equal((1, false), (h.Game.Gifts!.GetCurrentDayIndex(), h.Game.Gifts.WasClaimed()));
            Assert.Equal(Prize.OfCoins(200), Claim(h));
            // The missions go by 24 hours from their making, not by the date.
            Assert.Equal((made, 1), (h.Game.Missions!.SetStart, h.Game.Missions.Missions[1].Current));
        }
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(false)] // the clock is set back and left there: the next gift still comes within a day
    [InlineData(true)]  // the machine is also restarted before the next launch
    public void Setting_the_clock_back_gives_no_second_gift_and_holds_the_next_back_less_than_a_day(bool restart)
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-gift-").FullName;
        var clock = new TestClock(2027, 3, 10, 10, 0);
        using (var h = Launch(dir, clock))
        {
            Claim(h);
            clock.Turn(-TimeSpan.FromDays(3));
            h.Step(2);
            Assert.Equal(Prize.None, Claim(h)); // not today's gift again
            Assert.True(h.Game.Gifts!.TimeToNextDay <= TimeSpan.FromDays(1));
            Quit(h);
        }
        using (var h = Launch(dir, clock))
        {
            Assert.True(h.Game.Gifts!.WasClaimed()); // nor at the next launch
            Assert.Equal(Prize.None, Claim(h));
            Quit(h);
        }
        if (restart) clock.Restart();
        var sinceClaim = TimeSpan.FromHours(14) + TimeSpan.FromMinutes(1); // past midnight after the claim
        clock.Pass(sinceClaim);
        using (var h = Launch(dir, clock))
        {
            // Without a restart the game knows the time away at once; after one it may count less of it, but
            // its own time runs on, so the next day still comes within a day of the claim.
            while (!(h.Game.Gifts!.GetCurrentDayIndex() == 1) && sinceClaim < TimeSpan.FromDays(1))
            {
                Pass(h, clock, TimeSpan.FromMinutes(10));
                sinceClaim += TimeSpan.FromMinutes(10);
            }
            Assert.True(sinceClaim < TimeSpan.FromDays(1), $"locked out for {sinceClaim}");
            if (!restart) Assert.Equal(TimeSpan.FromHours(14) + TimeSpan.FromMinutes(1), sinceClaim);
            Assert.Equal((1, false), (h.Game.Gifts.GetCurrentDayIndex(), h.Game.Gifts.WasClaimed()));
            Assert.Equal(Prize.OfCoins(200), Claim(h));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Setting_the_clock_back_and_then_to_the_true_time_gives_no_second_gift()
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-gift-").FullName;
        var clock = new TestClock(2027, 3, 10, 10, 0);
        using (var h = Launch(dir, clock))
        {
            Claim(h);
            clock.Turn(-TimeSpan.FromDays(1));
            h.Step(2);
            clock.Turn(TimeSpan.FromDays(1) + TimeSpan.FromMinutes(5)); // back to the true time, in play
            h.Step(2);
            Assert.Equal((0, true), (h.Game.Gifts!.GetCurrentDayIndex(), h.Game.Gifts.WasClaimed()));
            clock.Turn(-TimeSpan.FromDays(1));
            h.Step(2);
            Quit(h);
        }
        clock.Turn(TimeSpan.FromDays(1)); // and to the true time while the game is closed
        using (var h = Launch(dir, clock))
        {
            Assert.Equal((0, true), (h.Game.Gifts!.GetCurrentDayIndex(), h.Game.Gifts.WasClaimed()));
            Assert.Equal(Prize.None, Claim(h));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Days_gone_by_move_the_calendar_one_claimed_day_at_a_time()
    {
        var clock = new TestClock(2027, 3, 10);
        using var h = new GameHarness(clock: clock);
        var gifts = h.Game.Gifts!;
        Claim(h);
        clock.PassDays(5);
        h.Step(2);
        Assert.Equal((1, false), (gifts.GetCurrentDayIndex(), gifts.WasClaimed()));
        clock.PassDays(5); // unclaimed: it waits
        h.Step(2);
        Assert.Equal(1, gifts.GetCurrentDayIndex());
        Assert.Equal(Prize.OfCoins(200), Claim(h));
        Assert.Equal(Prize.None, Claim(h));
    }

    [Fact]
    public void A_calendar_saved_short_or_out_of_range_is_mended_not_lost()
    {
        // A first-release record keeps three flags and a day stamp far in the past.
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "GameData-0.1.0.bin"));
        using var h = new GameHarness(beforeStart: dir => File.WriteAllBytes(Path.Combine(dir, RecordStore.FileName), bytes), clock: new TestClock(2027, 3, 10));
        var gifts = h.Game.Gifts!;
        Assert.Equal(7, h.Data.DailyGiftData!.WasRewards!.Count);
        Assert.Equal((3, false), (gifts.GetCurrentDayIndex(), gifts.WasClaimed())); // day 4, as saved, open today
        Assert.Equal(Prize.OfCoins(500), Claim(h));
        Assert.True(gifts.WasClaimed(0) && gifts.WasClaimed(1));

        h.Data.DailyGiftData = new DailyGiftRecord { DayIndex = 40, DayStartTicks = new DateTime(2030, 1, 1).Ticks, WasRewards = [true] };
        gifts.OnStart();
        Assert.Equal((6, false), (gifts.GetCurrentDayIndex(), gifts.WasClaimed()));
        Assert.Equal(new DateTime(2027, 3, 10), gifts.DayStart); // a day "begun" in 2030 begins today
    }
}
