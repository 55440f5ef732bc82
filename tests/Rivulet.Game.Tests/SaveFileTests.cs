using Rivulet.Engine;

namespace Rivulet.Game.Tests;

[Collection(nameof(GameCollection))]
public class SaveFileTests
{
    private static string SavePath(string dir) => Path.Combine(dir, GameDataManager.dataSaveFileName);

    [Fact]
    public void Every_field_reads_back_as_written_including_absent_records_and_empty_lists()
    {
        var record = new GameData
        {
            version = "1.2.3", dateTimeTicks = 638_000_000_000_000_000, musicOn = true, sfxOn = false, vibrationOn = true,
            hd = true, userReward = true, interShowCount = 7, wasRate = true, rateValue = 5, gold = 1234,
            newSkinPercent = 0.75f, isFirstRewardNewSkin = false, dateTimeTicks_DailyMission = 42,
            wasRewardCompletedMissionGift = true,
            dailyMissions = [new DailyMission { missionType = 2, targetAmount = 3, currentAmount = 1, rewardAmount = 50 }],
            dailyGiftData = null,
            sluviaData = new GameplayData { levelIndex = 4, highestLevelIndex = 9, levelResults = [LevelResult.One, LevelResult.Zero], isRandomLevel = true, isNewLevel = true },
            waterRushData = new GameplayData { levelResults = [] },
            skinData = new SkinData { currentSkinIndex = 3, selectSkinIndex = 2, skins = [true, false, true], skins_Progress = [0, 2, 0], buyRandomTime = 2, freeSkinIndex = 1, freeSkinTime = 1 },
            keyChest = 2,
        };
        var back = GameDataManager.Decode(GameDataManager.Encode(record))!;
        Assert.Equivalent(record, back, strict: true);
        Assert.Null(back.dailyGiftData);
        Assert.NotNull(back.waterRushData!.levelResults);
        Assert.Empty(back.waterRushData.levelResults!);
    }

    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "truncated", GameDataManager.Encode(new GameData { gold = 500, version = "1" })[..7] },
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
            Assert.False(GameDataManager.isNewUser, why);
            Assert.Equal(content, File.ReadAllBytes(SavePath(dir) + ".corrupt"));
            Assert.NotNull(h.Data.sluviaData); // the record check still builds the progress records
            Assert.True(GameDataManager.instance!.SaveGameData());
        }
        // The next launch reads the file the game wrote over it.
        using (var again = new GameHarness(dir)) Assert.NotNull(again.Data.version);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_save_killed_midway_leaves_the_previous_save()
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-save-").FullName;
        using (var h = new GameHarness(dir)) { GoldManager.instance!.AddGold(677, false); GameDataManager.instance!.SaveGameData(); }
        File.WriteAllBytes(SavePath(dir) + ".tmp", [0x9c, 0x01]); // what a crash during the next write leaves
        using (var h = new GameHarness(dir)) Assert.Equal(777, h.Data.gold);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_nested_save_is_refused_and_writes_nothing()
    {
        using var h = new GameHarness();
        GameDataManager.isSaving = true;
        try { Assert.False(GameDataManager.instance!.SaveGameData()); }
        finally { GameDataManager.isSaving = false; }
    }

    [Fact]
    public void A_save_that_cannot_be_written_reports_failure_and_keeps_the_record()
    {
        using var h = new GameHarness();
        Directory.CreateDirectory(SavePath(h.DataDir) + ".tmp"); // the temporary file cannot be created
        GoldManager.instance!.AddGold(5, false);
        Assert.False(GameDataManager.instance!.SaveGameData());
        Assert.Equal(105, h.Data.gold);
        Directory.Delete(SavePath(h.DataDir) + ".tmp");
        Assert.True(GameDataManager.instance.SaveGameData());
    }

    [Fact]
    public void Test_mode_starts_a_new_player_rich()
    {
        using var h = new GameHarness(testMode: true);
        Assert.Equal(99999, h.Data.gold);
        Assert.Equal((true, true, false, false), (h.Data.musicOn, h.Data.sfxOn, h.Data.vibrationOn, h.Data.hd));
    }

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
        var record = new GameplayData
        {
            levelIndex = random ? 3 : highest, highestLevelIndex = highest, isRandomLevel = random,
            levelResults = Enumerable.Repeat(LevelResult.One, saved).ToList(),
        };
        h.Data.sluviaData = record;
        Sluvia.LevelManager.instance!.totalLevel = catalogue;
        GameDataManager.instance!.CheckGameData();
        Assert.Equal(Math.Max(saved, catalogue), record.levelResults!.Count);
        Assert.Equal((randomAfter, levelAfter, newAfter), (record.isRandomLevel, record.levelIndex, record.isNewLevel));
        Assert.All(record.levelResults.Skip(saved), r => Assert.Equal(LevelResult.Zero, r));
        _ = why;
    }

    [Theory]
    [InlineData(0, 5, true)]    // within the list: its entry decides (One)
    [InlineData(1, 5, false)]   // within the list: Zero
    [InlineData(2, 5, true)]    // past the list: below the highest index
    [InlineData(5, 5, false)]   // past the list: not strictly below
    public void Restart_is_read_from_the_results_then_the_highest_index(int level, int highest, bool restart)
    {
        var record = new GameplayData { highestLevelIndex = highest, levelResults = [LevelResult.One, LevelResult.Zero] };
        Assert.Equal(restart, record.IsRestartLevel(level));
    }

    [Fact]
    public void Level_results_only_rise()
    {
        var record = new GameplayData { levelResults = [LevelResult.One, LevelResult.Zero] };
        record.SetLevelResult(0, LevelResult.Zero);
        record.SetLevelResult(1, LevelResult.One);
        record.SetLevelResult(1, LevelResult.One);
        record.SetLevelResult(9, LevelResult.One); // outside: logged, nothing changes
        Assert.Equal([LevelResult.One, LevelResult.One], record.levelResults);
    }

    [Theory]
    [InlineData("1.2.0", "1.1.9", true)]
    [InlineData("1.1.9", "1.2.0", false)]
    [InlineData("1.2", "1.2", false)]
    [InlineData("beta", "1.2", true)]
    public void A_newer_version_is_compared_as_numbers_else_as_text(string remote, string own, bool newer)
        => Assert.Equal(newer, GetGameData.IsNewer(remote, own));
}

/// <summary>What is stored or sent outside the game keeps its exact form, whatever the code calls it.</summary>
[Collection(nameof(GameCollection))]
public class StoredFormTests
{
    [Fact]
    public void A_record_saved_by_the_first_release_still_loads_field_for_field()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "GameData-0.1.0.bin"));
        var r = GameDataManager.Decode(bytes)!;
        Assert.Equal(("0.1.0", 638_000_000_000_000_000L, true, false, true, true, true), (r.version, r.dateTimeTicks, r.musicOn, r.sfxOn, r.vibrationOn, r.hd, r.userReward));
        Assert.Equal((7, true, 5, 1234, 0.75f, false, 42L, true), (r.interShowCount, r.wasRate, r.rateValue, r.gold, r.newSkinPercent, r.isFirstRewardNewSkin, r.dateTimeTicks_DailyMission, r.wasRewardCompletedMissionGift));
        var m = Assert.Single(r.dailyMissions!);
        Assert.Equal((2, 3, 1, 50, true), (m.missionType, m.targetAmount, m.currentAmount, m.rewardAmount, m.wasReward));
        Assert.Equal((3, 99L), (r.dailyGiftData!.dayIndex, r.dailyGiftData.dateTimeTicks_LastReward));
        Assert.Equal([true, true, false], r.dailyGiftData.wasRewards!);
        Assert.Equal((4, 9, true, true), (r.sluviaData!.levelIndex, r.sluviaData.highestLevelIndex, r.sluviaData.isRandomLevel, r.sluviaData.isNewLevel));
        Assert.Equal([LevelResult.One, LevelResult.Zero, LevelResult.One], r.sluviaData.levelResults!);
        Assert.Equal((1, 1), (r.waterRushData!.levelIndex, r.waterRushData.highestLevelIndex));
        Assert.Empty(r.waterPipeData!.levelResults!);
        Assert.Equal([LevelResult.Zero], r.waterDrawData!.levelResults!);
        Assert.NotNull(r.waterFishData);
        Assert.Equal([1, 2], r.waterFishDataSave!.aquariumSteps!);
        Assert.Equal([10L, 20L], r.waterFishDataSave.collectTicks!);
        var s = r.skinData!;
        Assert.Equal((3, 2, 2, 1, 1), (s.currentSkinIndex, s.selectSkinIndex, s.buyRandomTime, s.freeSkinIndex, s.freeSkinTime));
        Assert.Equal([true, false, true], s.skins!);
        Assert.Equal([0, 2, 0], s.skins_Progress!);
        Assert.Equal(2, r.keyChest);
    }

    [Fact]
    public void Analytics_event_names_keep_their_form()
    {
        var names = new[] { GameMode.Sluvia, GameMode.WaterRush, GameMode.WaterPipe, GameMode.WaterDraw, GameMode.WaterFish }
            .SelectMany(m => new[] { ModeCatalogue.LevelEventName(m, 0, false), ModeCatalogue.LevelEventName(m, 11, true) });
        Assert.Equal([
            "Level_001", "Level_Random012",
            "WaterRush_Level_001", "WaterRush_Level_Random012",
            "WaterPipe_Level_001", "WaterPipe_Level_Random012",
            "WaterDraw_Level_001", "WaterDraw_Level_Random012",
            "WaterFish_Level_001", "WaterFish_Level_Random012",
        ], names);
        Assert.Equal([0, 1, 2, 3, 4, -1], new[] { GameMode.Sluvia, GameMode.WaterRush, GameMode.WaterPipe, GameMode.WaterDraw, GameMode.WaterFish, GameMode.None }.Select(m => (int)m));
        Assert.Equal([0, 1, 2, 3], Enum.GetValues<LevelResult>().Select(v => (int)v));
    }
}
