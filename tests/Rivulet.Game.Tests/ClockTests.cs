using System.Numerics;

namespace Rivulet.Game.Tests;

/// <summary>
/// A scripted device clock against what the game pays by the day: moving the clock (forward, back, decades
/// ahead) within one boot of the machine pays nothing, real time (asleep or awake) pays as it should, and
/// a restart of the machine counts the time away once.
/// </summary>
public class ClockTests
{
    private static readonly Vector2 Middle = new(540, 960);

    /// <summary>What a launch of the game paid: gifts claimed and coins of missions.</summary>
    private sealed class Tally
    {
        public int Gifts;
        public void TryGift(GameHarness h) { if (h.Game.Gifts!.Claim(Middle) != Prize.None) Gifts++; }
    }

    [Fact]
    public void Moving_the_clock_forward_eight_times_in_ten_seconds_opens_one_gift_and_keeps_the_missions()
    {
        var clock = new TestClock(2027, 3, 10, 10, 0);
        var dir = Directory.CreateTempSubdirectory("rivulet-clock-").FullName;
        var tally = new Tally();
        using (var h = DailyGiftTests.Launch(dir, clock))
        {
            tally.TryGift(h);
            var missions = h.Game.Missions!;
            var set = missions.Missions.Select(m => (m.Kind, m.Target)).ToArray();
            var made = missions.SetStart;
            for (int i = 0; i < 8; i++)
            {
                clock.Turn(TimeSpan.FromDays(1) + TimeSpan.FromHours(1)); // the wall clock only: uptime goes by as real time does
                clock.Pass(TimeSpan.FromSeconds(1.25));
                h.Step(2);
                tally.TryGift(h);
                Assert.Equal(set, missions.Missions.Select(m => (m.Kind, m.Target)).ToArray());
            }
            Assert.Equal(made, missions.SetStart);
            Assert.Equal(1, tally.Gifts);
            DailyGiftTests.Quit(h);
        }
        // Nor at the next launch in the same boot, the clock still eight days ahead.
        using (var h = DailyGiftTests.Launch(dir, clock))
        {
            tally.TryGift(h);
            Assert.Equal(1, tally.Gifts);
            // Real time still opens the next day at the next midnight.
            clock.Pass(TimeSpan.FromHours(14) + TimeSpan.FromMinutes(1));
            h.Step(2);
            tally.TryGift(h);
            Assert.Equal(2, tally.Gifts);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_machine_that_slept_three_days_opens_the_next_day()
    {
        var clock = new TestClock(2027, 3, 10, 10, 0);
        var dir = Directory.CreateTempSubdirectory("rivulet-clock-").FullName;
        var tally = new Tally();
        using (var h = DailyGiftTests.Launch(dir, clock))
        {
            tally.TryGift(h);
            clock.PassDays(3); // suspended: the time since boot counts the sleep
            h.Step(2);
            tally.TryGift(h);
        }
        Assert.Equal(2, tally.Gifts);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the machine restarted between the two runs
    public void A_clock_that_once_read_decades_ahead_does_not_hold_the_game_there(bool restart)
    {
        var clock = new TestClock(2087, 3, 10, 10, 0); // sixty years ahead
        var dir = Directory.CreateTempSubdirectory("rivulet-clock-").FullName;
        using (var h = DailyGiftTests.Launch(dir, clock)) DailyGiftTests.Quit(h);
        clock.SetTo(TestClock.Local(2027, 3, 10, 10, 5));
        if (restart) clock.Restart();
        using (var h = DailyGiftTests.Launch(dir, clock))
        {
            var gap = h.Game.DayClock!.Now - clock.Now;
            Assert.InRange(gap, TimeSpan.FromMinutes(-1), TimeSpan.FromMinutes(1));
            Assert.Equal(2027, h.Game.Missions!.SetStart.Year);
            var untilMidnight = new DateTime(2027, 3, 11) - h.Game.DayClock.Now.DateTime;
            Assert.InRange(h.Game.Gifts!.TimeToNextDay, untilMidnight - TimeSpan.FromMinutes(1), untilMidnight + TimeSpan.FromMinutes(1));
        }
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(-1)] // the device clock set an hour back while the game was closed
    [InlineData(30)] // or thirty hours on
    public void Closed_within_one_boot_the_game_moves_on_by_the_time_since_boot_whatever_the_device_says(int turnHours)
    {
        var clock = new TestClock(2027, 3, 10, 10, 0);
        var dir = Directory.CreateTempSubdirectory("rivulet-clock-").FullName;
        DateTimeOffset before;
        using (var h = DailyGiftTests.Launch(dir, clock)) { before = h.Game.DayClock!.Now; DailyGiftTests.Quit(h); }
        clock.Pass(TimeSpan.FromHours(5));
        clock.Turn(TimeSpan.FromHours(turnHours));
        using (var h = DailyGiftTests.Launch(dir, clock))
        {
            var moved = h.Game.DayClock!.Now - before;
            Assert.InRange(moved, TimeSpan.FromHours(5), TimeSpan.FromHours(5) + TimeSpan.FromSeconds(2)); // the 0.2 s of each launch's settling
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Across_a_restart_of_the_machine_the_time_away_counts_once()
    {
        var clock = new TestClock(2027, 3, 10, 10, 0);
        var dir = Directory.CreateTempSubdirectory("rivulet-clock-").FullName;
        var tally = new Tally();
        using (var h = DailyGiftTests.Launch(dir, clock)) { tally.TryGift(h); DailyGiftTests.Quit(h); }
        clock.Restart();
        clock.Turn(TimeSpan.FromDays(1)); // the machine was off for a day: its clock went on, its uptime began again
        using (var h = DailyGiftTests.Launch(dir, clock)) { tally.TryGift(h); tally.TryGift(h); DailyGiftTests.Quit(h); }
        // The same boot again, later the same day: the day away is not counted a second time.
        clock.Pass(TimeSpan.FromMinutes(30));
        using (var h = DailyGiftTests.Launch(dir, clock)) tally.TryGift(h);
        Assert.Equal(2, tally.Gifts);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_completed_set_left_unclaimed_is_paid_when_it_renews_not_thrown_away()
    {
        var clock = new TestClock(2027, 3, 10, 10, 0);
        var dir = Directory.CreateTempSubdirectory("rivulet-clock-").FullName;
        int owed;
        using (var h = DailyGiftTests.Launch(dir, clock))
        {
            var missions = h.Game.Missions!;
            foreach (var m in missions.Missions) missions.Advance(m.Kind, m.Target);
            owed = missions.Missions.Sum(m => (int)m.Reward) + DailyMissionManager.CompletionGiftCoins;
            DailyGiftTests.Quit(h);
        }
        int before;
        using (var h = DailyGiftTests.Launch(dir, clock)) { before = h.Game.Coins!.GetBalance(); DailyGiftTests.Quit(h); }
        clock.PassDays(1.1); // the set renews at the next launch
        using (var h = DailyGiftTests.Launch(dir, clock))
        {
            Assert.Equal(before + owed, h.Game.Coins!.GetBalance());
            Assert.All(h.Game.Missions!.Missions, m => Assert.False(m.IsCompleted));
            // And while the game runs: complete one, leave it, let the day pass.
            var missions = h.Game.Missions;
            var first = missions.Missions[0];
            missions.Advance(first.Kind, first.Target);
            int coins = h.Game.Coins.GetBalance();
            clock.PassDays(1.01);
            h.Step(2);
            Assert.Equal(coins + (int)first.Reward, h.Game.Coins.GetBalance());
        }
        Directory.Delete(dir, true);
    }
}
