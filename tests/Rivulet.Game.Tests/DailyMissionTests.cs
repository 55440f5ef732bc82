/*
 * Runs the whole game in a harness and follows the daily mission set from drawing to renewal.
 * Veteran saves level progress in one launch and starts the game again on the same folder, so the
 * set belongs to a returning player; Give then puts a chosen kind into slot 0 for a test to
 * complete by playing. Tests about time hold a TestClock: Pass lets real time go by, Turn only
 * shifts the date and time it shows, and frames are stepped afterwards so that the game notices.
 * Payments are checked against the coin balance.
 */
using System.Numerics;

namespace Rivulet.Game.Tests;

/// <summary>Daily missions: what is drawn, what moves them in play, claims, the completion gift and renewal.</summary>
public class DailyMissionTests
{
    private static readonly Vector2 Here = new(540, 960);

    /// <summary>A returning player on home with every Sluvia level open (so fires can be drawn).</summary>
    private static GameHarness Veteran(TestClock? clock = null, int highest = 29)
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-missions-").FullName;
        clock ??= new TestClock(2027, 3, 10);
        // The first launch only edits the record and saves it, and is disposed before the second
        // opens the same folder. The level progress thus reaches the game through loading, as it
        // does for a real player.
        using (var first = new GameHarness(dir, clock: clock))
        {
            first.Data.SluviaData!.HighestLevelIndex = highest;
            first.Data.SluviaData.LevelIndex = highest;
            first.Game.Records!.Save();
        }
        var h = new GameHarness(dir, clock: clock);
        h.Run(0.3f);
        return h;
    }

    /// <summary>Makes mission 0 one of <paramref name="kind"/> with a small target (the others keep theirs).</summary>
    private static DailyMission Give(GameHarness h, DailyMissionType kind, int target)
    {
        var missions = h.Game.Missions!.Missions;
        var m = new DailyMission { Kind = kind, Target = target };
        // The reward is worked out from the mission's own kind and target, so it must come after
        // both are set; tests later compare the claim with it.
        m.Reward = DailyMissionManager.RewardOf(m);
        // Keeps the three kinds distinct, and must run while slot 0 still holds the old mission.
        // With kinds [PullPins, WinLevels, PlayMinutes] and WinLevels asked for, slot 1 becomes
        // the old PullPins mission with no progress, then slot 0 becomes WinLevels. If slot 0
        // already has the kind, no other slot matches.
        for (int i = 1; i < missions.Count; i++)
            if (missions[i].Kind == kind) missions[i] = new DailyMission { Kind = missions[0].Kind, Target = missions[0].Target, Reward = missions[0].Reward };
        missions[0] = m;
        return m;
    }

    [Fact]
    public void A_set_is_three_distinct_kinds_that_play_can_move_fires_only_once_a_fire_is_reachable()
    {
        // With only the first level open no fire can be reached, so four kinds may turn up; with
        // level index 29 open there are five.
        foreach (var (highest, firesSeen) in new[] { (0, false), (29, true) })
        {
            using var h = Veteran(highest: highest);
            var missions = h.Game.Missions!;
            var seen = new HashSet<DailyMissionType>();
            // Sixty sets make a missing kind very unlikely to be chance: with even odds over five
            // kinds, one set of three leaves out a given kind 2 times in 5, and sixty in a row
            // about once in 10^24.
            for (int set = 0; set < 60; set++)
            {
                missions.Refresh();
                Assert.Equal(3, missions.Missions.Select(m => m.Kind).Distinct().Count());
                foreach (var m in missions.Missions)
                {
                    var kind = DailyMissionManager.KindOf(m.Kind);
                    Assert.NotNull(kind); // never a retired kind
                    Assert.InRange(m.Target, kind.Value.Least, kind.Value.Most);
                    Assert.Equal(m.Target * kind.Value.CoinsEach, m.Reward.Value);
                    Assert.Equal(0, m.Current);
                    seen.Add(m.Kind);
                }
            }
            Assert.Equal(firesSeen, seen.Contains(DailyMissionType.PutOutFires));
            Assert.Equal(firesSeen ? 5 : 4, seen.Count);
        }
    }

    /// <summary>
    /// Taken from the manager's own list, so a kind added there is tested without a change here. It
    /// lands in the default branch below and needs a case of its own if winning two levels does not
    /// complete it.
    /// </summary>
    public static TheoryData<DailyMissionType> DrawnKinds => new(DailyMissionManager.Kinds.Select(k => k.Type));

    [Theory]
    [MemberData(nameof(DrawnKinds))]
    public void Every_kind_that_can_be_drawn_is_completed_by_playing(DailyMissionType kind)
    {
        using var h = Veteran();
        var missions = h.Game.Missions!;
        Assert.True(missions.CanDraw(kind));
        // Each branch below has to bring at least two units of progress to meet this target.
        var m = Give(h, kind, 2);
        switch (kind)
        {
            case DailyMissionType.PutOutFires:
                Assert.True(h.ReplaySolution(GameMode.Sluvia, 17)); // one fire each
                Assert.True(h.ReplaySolution(GameMode.Sluvia, 19));
                break;
            case DailyMissionType.PlayMinutes:
                Assert.True(h.Click("Play Button"));
                h.Run(0.5f);
                h.Controller.ClearLevel(); // the level stays in play, without water that could end it
                h.Controller.IsPlaying = true;
                // 484 frames of 0.25 s make 121 s, just over the two minutes the target asks for.
                for (int i = 0; i < 4 * 121; i++) h.Scene.Frame(0.25f);
                break;
            default: // levels won, won at the first try, pins pulled
                Assert.True(h.ReplaySolution(GameMode.Sluvia, 1));
                Assert.True(h.ReplaySolution(GameMode.Sluvia, 2));
                break;
        }
        Assert.True(m.IsCompleted, $"{kind}: {m.Current}/{m.Target}");
        int before = h.Game.Coins!.GetBalance();
        Assert.Equal(m.Reward.Value, missions.Claim(0, Here));
        Assert.Equal(before + m.Reward.Value, h.Game.Coins.GetBalance());
    }

    [Fact]
    public void A_win_after_a_loss_and_a_replay_is_not_a_first_try_and_minutes_stop_while_paused()
    {
        using var h = Veteran();
        var levels = Give(h, DailyMissionType.WinLevels, 5);
        // Slots 1 and 2 are filled after Give, which may itself rewrite them. Target 5 is out of
        // reach here, so the counts are never capped, and no reward is set because nothing is
        // claimed.
        var missions = h.Game.Missions!.Missions;
        missions[1] = new DailyMission { Kind = DailyMissionType.WinFirstTry, Target = 5 };
        missions[2] = new DailyMission { Kind = DailyMissionType.PlayMinutes, Target = 5 };
        Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 3));
        h.Controller.StartPlay();
        h.Sluvia.Lose(LossReason.NotEnoughWater);
        h.Run(2f);
        h.Game.UI!.Screens.ReplayAfterLoss();
        h.Sluvia.Win();
        h.Run(2f);
        // The one win counts as a level won, but the loss before it on the same level keeps it
        // from being a first try.
        Assert.Equal((1, 0), (levels.Current, missions[1].Current));

        h.Game.UI.Screens.NextLevel();
        Assert.True(h.Controller.IsPlaying);
        h.Controller.PauseGame();
        // 280 frames of 0.25 s are 70 s: over a minute if the pause were ignored. The same stretch
        // after resuming gives one whole minute and is too short for a second.
        for (int i = 0; i < 4 * 70; i++) h.Scene.Frame(0.25f);
        Assert.Equal(0, missions[2].Current);
        h.Controller.ResumeGame();
        for (int i = 0; i < 4 * 70; i++) h.Scene.Frame(0.25f);
        Assert.True(h.Controller.IsPlaying); // water held behind pins never ends a level
        Assert.Equal(1, missions[2].Current);
    }

    [Fact]
    public void Missions_pay_once_and_the_completion_gift_once_all_three_are_claimed()
    {
        using var h = Veteran();
        var missions = h.Game.Missions!;
        var coins = h.Game.Coins!;
        Assert.Equal(0, missions.Claim(0, Here)); // not completed yet
        Assert.False(missions.HasSomethingToClaim());
        int start = coins.GetBalance(), paid = 0;
        for (int i = 0; i < 3; i++)
        {
            var m = missions.Missions[i];
            missions.Advance(m.Kind, m.Target + 7); // never past the target
            Assert.Equal(m.Target, m.Current);
            Assert.True(missions.HasSomethingToClaim());
            // On the third pass all missions are completed but the last is still unclaimed, so
            // this shows that the gift waits for the claims and not for completion.
            Assert.Equal(0, missions.ClaimCompletionGift(Here)); // not before all three
            paid += missions.Claim(i, Here);
            Assert.Equal(0, missions.Claim(i, Here));
        }
        Assert.Equal(missions.Missions.Sum(m => m.Reward.Value), paid);
        Assert.True(missions.HasSomethingToClaim()); // the completion gift
        Assert.Equal(DailyMissionManager.CompletionGiftCoins, missions.ClaimCompletionGift(Here));
        Assert.Equal(0, missions.ClaimCompletionGift(Here));
        Assert.False(missions.HasSomethingToClaim());
        Assert.Equal(start + paid + DailyMissionManager.CompletionGiftCoins, coins.GetBalance());
        Assert.True(h.Data.WasRewardCompletedMissionGift);

        missions.Refresh(); // the refresh advert: a new set, and a new completion gift to earn
        Assert.False(h.Data.WasRewardCompletedMissionGift);
        Assert.All(missions.Missions, m => Assert.False(m.WasClaimed || m.IsCompleted));
    }

    [Theory]
    [InlineData(23, false)]
    [InlineData(25, true)]
    public void A_set_lasts_a_day_across_launches_and_while_the_game_runs(int hours, bool renewed)
    {
        var clock = new TestClock(2027, 3, 10, 9, 0);
        using var h = Veteran(clock);
        var missions = h.Game.Missions!;
        // One unit of progress marks the set: it is still there if the set survives and zero if a
        // new one was drawn.
        missions.Advance(missions.Missions[0].Kind, 1);
        var made = missions.SetStart;
        // Read before Quit, which saves and disposes the harness. The using disposes it once more
        // at the end, so Dispose has to bear a second call.
        string dir = h.DataDir;
        DailyGiftTests.Quit(h);

        clock.Pass(TimeSpan.FromHours(hours));
        using var again = DailyGiftTests.Launch(dir, clock);
        var now = again.Game.Missions!;
        Assert.Equal(renewed, now.SetStart != made);
        Assert.Equal(renewed ? 0 : 1, now.Missions[0].Current);
        if (renewed) return;
        // Still running when the day is up: a new set without a restart.
        Assert.InRange(now.TimeToNewSet, TimeSpan.FromHours(1) - TimeSpan.FromSeconds(5), TimeSpan.FromHours(1) + TimeSpan.FromSeconds(5));
        // 23 hours away plus this hour and second put the set just past 24 hours old.
        clock.Pass(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));
        again.Step(2);
        Assert.Equal(0, now.Missions.Sum(x => x.Current));
        Assert.InRange(now.TimeToNewSet, TimeSpan.FromHours(24) - TimeSpan.FromSeconds(5), TimeSpan.FromHours(24) + TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void Setting_the_clock_back_neither_renews_the_set_nor_keeps_it_past_a_day()
    {
        var clock = new TestClock(2027, 3, 10, 9, 0);
        using var h = Veteran(clock);
        var missions = h.Game.Missions!;
        // A copy of the list, so that a renewal made in place on the live list still shows as a
        // difference.
        var set = missions.Missions.ToList();
        // The clock now shows 8 March while the set was made on the 10th. Counting plainly from
        // that start would leave three days to wait, hence the check for at most one.
        clock.Turn(-TimeSpan.FromDays(2));
        h.Step(2);
        Assert.Equal(set, missions.Missions);
        Assert.True(missions.TimeToNewSet <= TimeSpan.FromDays(1));
        // The clock shows 9 March 09:00, still a day before the recorded start, yet 24 real hours
        // have passed and the set must be renewed.
        clock.Pass(TimeSpan.FromHours(24));
        h.Step(2);
        Assert.NotEqual(set, missions.Missions);
    }

    [Fact]
    public void A_saved_mission_nothing_can_complete_is_replaced_and_the_others_keep_their_progress()
    {
        var clock = new TestClock(2027, 3, 10);
        // Dated two hours back so that the set is still in force; past a day it would be redrawn
        // whole and the saved progress of 7 would be gone.
        var saved = new PlayerRecord
        {
            Version = "0.1.0", Coins = 100,
            DateTimeTicksDailyMission = clock.Now.DateTime.AddHours(-2).Ticks,
            DailyMissions =
            [
                new DailyMissionRecord { MissionType = 0, TargetAmount = 40, CurrentAmount = 0, RewardAmount = 400 },  // enemies
                new DailyMissionRecord { MissionType = 2, TargetAmount = 20, CurrentAmount = 7, RewardAmount = 99999 }, // levels
                new DailyMissionRecord { MissionType = 5, TargetAmount = 25, CurrentAmount = 0, RewardAmount = 500 },  // headshots
            ],
        };
        using var h = new GameHarness(beforeStart: dir => File.WriteAllBytes(Path.Combine(dir, RecordStore.FileName), RecordStore.Encode(saved)), clock: clock);
        var missions = h.Game.Missions!.Missions;
        // A target of 20 at 50 coins a level gives 1000, whatever the saved 99999 says.
        Assert.Equal((DailyMissionType.WinLevels, 7, 1000), (missions[1].Kind, missions[1].Current, missions[1].Reward.Value)); // the reward is worked out, not read
        Assert.All(missions, m => Assert.NotNull(DailyMissionManager.KindOf(m.Kind)));
        Assert.Equal(3, missions.Select(m => m.Kind).Distinct().Count());
        h.Game.Records!.Save();
        Assert.DoesNotContain(h.Data.DailyMissions!, m => m.MissionType is 0 or 1 or 3 or 5);
    }
}
