using Rivulet.Engine;

namespace Rivulet.Game.Tests;

public class SaveFileTests
{
    /// <summary>
    /// Tests add .tmp to this path for a save in progress and .corrupt for a damaged save set
    /// aside.
    /// </summary>
    private static string SavePath(string dir) => Path.Combine(dir, RecordStore.FileName);

    [Fact]
    public void Every_field_reads_back_as_written_including_absent_records_and_empty_lists()
    {
        var record = new PlayerRecord
        {
            Version = "1.2.3", DateTimeTicks = 638_000_000_000_000_000, MusicOn = true, SfxOn = false, VibrationOn = true,
            HighDetail = true, UserReward = true, InterShowCount = 7, WasRate = true, RateValue = 5, Coins = 1234,
            NewSkinPercent = 0.75f, IsFirstRewardNewSkin = false, DateTimeTicksDailyMission = 42,
            WasRewardCompletedMissionGift = true,
            DailyMissions = [new DailyMissionRecord { MissionType = 2, TargetAmount = 3, CurrentAmount = 1, RewardAmount = 50 }],
            DailyGiftData = null,
            SluviaData = new ModeProgress { LevelIndex = 4, HighestLevelIndex = 9, LevelResults = [LevelResult.One, LevelResult.Zero], IsRandomLevel = true, IsNewLevel = true },
            WaterRushData = new ModeProgress { LevelResults = [] },
            SkinData = new SkinRecord { CurrentSkinIndex = 3, SelectSkinIndex = 2, Skins = [true, false, true], SkinsProgress = [0, 2, 0], BuyRandomTime = 2, FreeSkinIndex = 1, FreeSkinTime = 1 },
            KeyChest = 2,
        };
        var back = RecordStore.Decode(RecordStore.Encode(record))!;
        // Strict comparison also fails on members that only one side has, so a field left out by
        // the encoder shows up when its value here differs from the default.
        Assert.Equivalent(record, back, strict: true);
        // Absent and empty are two different states: a missing record must come back as null, and
        // an empty list as a list without entries.
        Assert.Null(back.DailyGiftData);
        Assert.NotNull(back.WaterRushData!.LevelResults);
        Assert.Empty(back.WaterRushData.LevelResults!);
    }

    /// <summary>
    /// The random bytes come from a formula, so a failure can be repeated: i = 0 gives 11, and i =
    /// 7 gives 270, which wraps to 14.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "truncated", RecordStore.Encode(new PlayerRecord { Coins = 500, Version = "1" })[..7] },
        { "random bytes", Enumerable.Range(0, 64).Select(i => (byte)(i * 37 + 11)).ToArray() },
        { "another format", "{\"gold\": 500}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_save_is_kept_aside_and_play_goes_on(string why, byte[] content)
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-save-").FullName;
        File.WriteAllBytes(SavePath(dir), content);
        using (var h = new GameHarness(dir))
        {
            Assert.False(h.Game.Records!.IsNewUser, why);
            Assert.Equal(content, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, RecordStore.FileName + ".corrupt-*"))));
            Assert.NotNull(h.Data.SluviaData); // the record check still builds the progress records
            Assert.True(h.Game.Records!.Save());
        }
        // The next launch reads the file the game wrote over it.
        using (var again = new GameHarness(dir)) Assert.NotNull(again.Data.Version);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_save_killed_midway_leaves_the_previous_save()
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-save-").FullName;
        // A new player starts with 100 coins, so adding 677 makes the 777 expected after the
        // restart.
        using (var h = new GameHarness(dir)) { h.Game.Coins!.Add(677, false); h.Game.Records!.Save(); }
        File.WriteAllBytes(SavePath(dir) + ".tmp", [0x9c, 0x01]); // what a crash during the next write leaves
        using (var h = new GameHarness(dir)) Assert.Equal(777, h.Data.Coins);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_nested_save_is_refused_and_writes_nothing()
    {
        using var h = new GameHarness();
        // Set by hand to stand for a save already under way. Save must then return false at once
        // instead of starting a second one.
        h.Game.Records!.IsSaving = true;
        Assert.False(h.Game.Records.Save());
    }

    [Fact]
    public void A_save_that_cannot_be_written_reports_failure_and_keeps_the_record()
    {
        using var h = new GameHarness();
        // A directory already holds the name of the temporary file, which makes the write fail
        // without changing any permissions.
        Directory.CreateDirectory(SavePath(h.DataDir) + ".tmp"); // the temporary file cannot be created
        h.Game.Coins!.Add(5, false);
        Assert.False(h.Game.Records!.Save());
        // The 100 starting coins plus 5: a failed write must not roll back the record in memory.
        Assert.Equal(105, h.Data.Coins);
        Directory.Delete(SavePath(h.DataDir) + ".tmp");
        // With the obstacle gone the same record saves, so one failure does not block later
        // attempts.
        Assert.True(h.Game.Records.Save());
    }

    [Fact]
    public void Test_mode_starts_a_new_player_rich()
    {
        using var h = new GameHarness(testMode: true);
        // An ordinary new player in these tests has 100 coins.
        Assert.Equal(99999, h.Data.Coins);
        Assert.Equal((true, true, false, false), (h.Data.MusicOn, h.Data.SfxOn, h.Data.VibrationOn, h.Data.HighDetail));
    }

    /// <summary>
    /// When the catalogue grows from 50 to 60, random play ends and the player goes to the highest
    /// index: 50, the first of the new levels in the second row. Without growth the random player
    /// stays at index 3. A list of 70 against a catalogue of 60 keeps its 70 entries.
    /// </summary>
    public static TheoryData<string, int, int, bool, int, bool, int, bool> Checks => new()
    {
        // case, saved results, catalogue, random, highest, → random after, levelIndex after, isNewLevel after
        { "catalogue grew", 50, 60, false, 20, false, 20, true },
        { "grew past a random player", 50, 60, true, 50, false, 50, true },
        { "random player, no growth", 60, 60, true, 60, true, 3, false },
        { "never shortened", 70, 60, false, 10, false, 10, false },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_record_check_follows_the_catalogue(string why, int saved, int catalogue, bool random, int highest, bool randomAfter, int levelAfter, bool newAfter)
    {
        using var h = new GameHarness();
        // A random player starts at index 3, away from the highest index, so a move to that index
        // can be seen.
        var record = new ModeProgress
        {
            LevelIndex = random ? 3 : highest, HighestLevelIndex = highest, IsRandomLevel = random,
            LevelResults = Enumerable.Repeat(LevelResult.One, saved).ToList(),
        };
        h.Data.SluviaData = record;
        // Must be set before MatchCatalogues, which compares this count with the saved results.
        h.Game.Catalogue(GameMode.Sluvia)!.TotalLevel = catalogue;
        h.Game.Records!.MatchCatalogues();
        Assert.Equal(Math.Max(saved, catalogue), record.LevelResults!.Count);
        Assert.Equal((randomAfter, levelAfter, newAfter), (record.IsRandomLevel, record.LevelIndex, record.IsNewLevel));
        // Entries added to fill the list must count as not played. In the rows without growth
        // nothing is left after the skip.
        Assert.All(record.LevelResults.Skip(saved), r => Assert.Equal(LevelResult.Zero, r));
        // The text only labels the case in the test's name; the discard marks the parameter as
        // used.
        _ = why;
    }

    /// <summary>
    /// The second row shows that the list wins: level 1 is below the highest index 5, yet its Zero
    /// entry makes the answer false.
    /// </summary>
    [Theory]
    [InlineData(0, 5, true)]    // within the list: its entry decides (One)
    [InlineData(1, 5, false)]   // within the list: Zero
    [InlineData(2, 5, true)]    // past the list: below the highest index
    [InlineData(5, 5, false)]   // past the list: not strictly below
    public void Restart_is_read_from_the_results_then_the_highest_index(int level, int highest, bool restart)
    {
        var record = new ModeProgress { HighestLevelIndex = highest, LevelResults = [LevelResult.One, LevelResult.Zero] };
        Assert.Equal(restart, record.WasCompleted(level));
    }

    [Fact]
    public void Level_results_only_rise()
    {
        var record = new ModeProgress { LevelResults = [LevelResult.One, LevelResult.Zero] };
        // A lower result is ignored, so replaying a level badly cannot take away what was earned.
        // Setting the same result twice, as below, is harmless.
        record.SetLevelResult(0, LevelResult.Zero);
        record.SetLevelResult(1, LevelResult.One);
        record.SetLevelResult(1, LevelResult.One);
        // Index 9 in a list of two must neither throw nor make the list longer.
        record.SetLevelResult(9, LevelResult.One); // outside: logged, nothing changes
        Assert.Equal([LevelResult.One, LevelResult.One], record.LevelResults);
    }

    /// <summary>
    /// Equal versions are not newer. "beta" cannot be read as numbers, so the two are compared as
    /// text, where a letter sorts after the digit 1.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.1.9", true)]
    [InlineData("1.1.9", "1.2.0", false)]
    [InlineData("1.2", "1.2", false)]
    [InlineData("beta", "1.2", true)]
    public void A_newer_version_is_compared_as_numbers_else_as_text(string remote, string own, bool newer)
        => Assert.Equal(newer, RemoteSettings.IsNewer(remote, own));
}

/// <summary>What is stored or sent outside the game keeps its exact form, whatever the code calls it.</summary>
public class StoredFormTests
{
    [Fact]
    public void A_record_saved_by_the_first_release_still_loads_field_for_field()
    {
        // The bytes come from a stored file and not from Encode, so a change made to both encoder
        // and decoder still fails here if old saves stop loading. Keep the file as it is and
        // extend the decoder instead.
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "GameData-0.1.0.bin"));
        var r = RecordStore.Decode(bytes)!;
        Assert.Equal(("0.1.0", 638_000_000_000_000_000L, true, false, true, true, true), (r.Version, r.DateTimeTicks, r.MusicOn, r.SfxOn, r.VibrationOn, r.HighDetail, r.UserReward));
        Assert.Equal((7, true, 5, 1234, 0.75f, false, 42L, true), (r.InterShowCount, r.WasRate, r.RateValue, r.Coins, r.NewSkinPercent, r.IsFirstRewardNewSkin, r.DateTimeTicksDailyMission, r.WasRewardCompletedMissionGift));
        var m = Assert.Single(r.DailyMissions!);
        Assert.Equal((2, 3, 1, 50, true), (m.MissionType, m.TargetAmount, m.CurrentAmount, m.RewardAmount, m.WasReward));
        Assert.Equal((3, 99L), (r.DailyGiftData!.DayIndex, r.DailyGiftData.DayStartTicks));
        Assert.Equal([true, true, false], r.DailyGiftData.WasRewards!);
        Assert.Equal((4, 9, true, true), (r.SluviaData!.LevelIndex, r.SluviaData.HighestLevelIndex, r.SluviaData.IsRandomLevel, r.SluviaData.IsNewLevel));
        Assert.Equal([LevelResult.One, LevelResult.Zero, LevelResult.One], r.SluviaData.LevelResults!);
        Assert.Equal((1, 1), (r.WaterRushData!.LevelIndex, r.WaterRushData.HighestLevelIndex));
        // Assert.Empty also fails on null, so the list must have been stored as empty and not left
        // out.
        Assert.Empty(r.WaterPipeData!.LevelResults!);
        Assert.Equal([LevelResult.Zero], r.WaterDrawData!.LevelResults!);
        // WaterFishData and WaterFishDataSave are separate fields of the record, so both are
        // checked.
        Assert.NotNull(r.WaterFishData);
        Assert.Equal([1, 2], r.WaterFishDataSave!.AquariumSteps!);
        Assert.Equal([10L, 20L], r.WaterFishDataSave.CollectTicks!);
        var s = r.SkinData!;
        Assert.Equal((3, 2, 2, 1, 1), (s.CurrentSkinIndex, s.SelectSkinIndex, s.BuyRandomTime, s.FreeSkinIndex, s.FreeSkinTime));
        Assert.Equal([true, false, true], s.Skins!);
        Assert.Equal([0, 2, 0], s.SkinsProgress!);
        Assert.Equal(2, r.KeyChest);
    }

    [Fact]
    public void Analytics_event_names_keep_their_form()
    {
        // The index counts from zero while the name counts from one in three digits: 0 becomes 001
        // and 11 becomes 012. Sluvia has no mode prefix, unlike the other four.
        var names = new[] { GameMode.Sluvia, GameMode.WaterRush, GameMode.WaterPipe, GameMode.WaterDraw, GameMode.WaterFish }
            .SelectMany(m => new[] { ModeRegistry.LevelEventName(m, 0, false), ModeRegistry.LevelEventName(m, 11, true) });
        Assert.Equal([
            "Level_001", "Level_Random012",
            "WaterRush_Level_001", "WaterRush_Level_Random012",
            "WaterPipe_Level_001", "WaterPipe_Level_Random012",
            "WaterDraw_Level_001", "WaterDraw_Level_Random012",
            "WaterFish_Level_001", "WaterFish_Level_Random012",
        ], names);
        // The numbers are pinned, not just the names: putting a new mode in the middle would shift
        // those after it and change the meaning of numbers already stored.
        Assert.Equal([0, 1, 2, 3, 4, -1], new[] { GameMode.Sluvia, GameMode.WaterRush, GameMode.WaterPipe, GameMode.WaterDraw, GameMode.WaterFish, GameMode.None }.Select(m => (int)m));
        // This also pins the count, so adding a LevelResult makes the test fail and calls for a
        // look at old saves.
        Assert.Equal([0, 1, 2, 3], Enum.GetValues<LevelResult>().Select(v => (int)v));
    }
}

public class DiskTroubleTests
{
    [Fact]
    public void Saves_that_keep_failing_are_told_to_the_player_once_and_play_goes_on()
    {
        // The temporary file of every save cannot be created: what a full or read-only disk does to a save.
        using var h = new GameHarness(beforeStart: dir => Directory.CreateDirectory(Path.Combine(dir, RecordStore.FileName + ".tmp")));
        var ui = h.Game.UI!;
        // The start has already tried to save and failed, so the notice is up before the test does
        // anything.
        Assert.True(h.Game.Records!.IsFailing);
        Assert.Equal("Notice", ui.CurrentPanel);
        Assert.Contains("cannot be saved", ui.Notice);
        // Back closes the notice, and the short run gives the panel time to go. From here on a
        // notice would be a second one.
        h.Scene.Input.PressBack();
        h.Run(0.3f);
        Assert.False(h.Game.Records.Save());
        h.Sluvia.Win();
        h.Run(2.5f); // a level end saves again, and fails again
        Assert.NotEqual("Notice", ui.CurrentPanel);
        // After the win the game may be in a level again or still on the end screen; both count as
        // play going on.
        Assert.True(h.Controller.IsPlaying || ui.End.IsShown);
    }
}
