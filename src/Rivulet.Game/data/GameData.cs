using MessagePack;

namespace Rivulet.Game;

/// <summary>
/// Everything saved about the player, in GameData.bin. Keys follow the field order: new fields go at
/// the end with the next free key, and no key is ever reused, so older files keep loading.
/// </summary>
[MessagePackObject]
public sealed class GameData
{
    [Key(0)] public string? version;
    [Key(1)] public long dateTimeTicks;
    [Key(2)] public bool musicOn;
    [Key(3)] public bool sfxOn;
    [Key(4)] public bool vibrationOn;
    [Key(5)] public bool hd;
    [Key(6)] public bool userReward;
    [Key(7)] public int interShowCount;
    [Key(8)] public bool wasRate;
    [Key(9)] public int rateValue;
    [Key(10)] public int gold;
    [Key(11)] public float newSkinPercent;
    [Key(12)] public bool isFirstRewardNewSkin;
    [Key(13)] public long dateTimeTicks_DailyMission;
    [Key(14)] public bool wasRewardCompletedMissionGift;
    [Key(15)] public List<DailyMission>? dailyMissions;
    [Key(16)] public DailyGiftData? dailyGiftData;
    [Key(17)] public GameplayData? sluviaData;
    [Key(18)] public GameplayData? waterRushData;
    [Key(19)] public GameplayData? waterPipeData;
    [Key(20)] public GameplayData? waterDrawData;
    [Key(21)] public GameplayData? waterFishData;
    [Key(22)] public WatertFishData? waterFishDataSave;
    [Key(23)] public SkinData? skinData;
    [Key(24)] public int keyChest;

    /// <summary>The progress record of a mode (null for None or when not created yet).</summary>
    public GameplayData? ForMode(GameMode mode) => mode switch
    {
        GameMode.Sluvia => sluviaData,
        GameMode.WaterRush => waterRushData,
        GameMode.WaterPipe => waterPipeData,
        GameMode.WaterDraw => waterDrawData,
        GameMode.WaterFish => waterFishData,
        _ => null,
    };

    internal void SetForMode(GameMode mode, GameplayData data)
    {
        switch (mode)
        {
            case GameMode.Sluvia: sluviaData = data; break;
            case GameMode.WaterRush: waterRushData = data; break;
            case GameMode.WaterPipe: waterPipeData = data; break;
            case GameMode.WaterDraw: waterDrawData = data; break;
            case GameMode.WaterFish: waterFishData = data; break;
        }
    }
}

/// <summary>Progress in one mode.</summary>
[MessagePackObject]
public sealed class GameplayData
{
    [Key(0)] public int levelIndex;
    [Key(1)] public int highestLevelIndex;
    [Key(2)] public List<LevelResult>? levelResults = new();
    [Key(3)] public bool isRandomLevel;
    [Key(4)] public bool isNewLevel;

    /// <summary>Whether the level had been completed before.</summary>
    public bool IsRestartLevel(int levelIndex)
    {
        if (levelResults != null && levelIndex >= 0 && levelIndex < levelResults.Count)
            return levelResults[levelIndex] > LevelResult.Zero;
        return levelIndex < highestLevelIndex;
    }

    /// <summary>Raises the level's result; never lowers it.</summary>
    public void SetLevelResult(int levelIndex, LevelResult levelResult)
    {
        if (levelResults == null || levelResults.Count <= levelIndex || levelIndex < 0)
        {
            Rivulet.Engine.Log.Error("(levelResults == null || levelResults.Count <= levelIndex)");
            return;
        }
        if (levelResults[levelIndex] < levelResult) levelResults[levelIndex] = levelResult;
    }
}

/// <summary>One of today's missions (filled in by the daily missions).</summary>
[MessagePackObject]
public sealed class DailyMission
{
    [Key(0)] public int missionType;
    [Key(1)] public int targetAmount;
    [Key(2)] public int currentAmount;
    [Key(3)] public int rewardAmount;
    [Key(4)] public bool wasReward;
}

/// <summary>The daily gift calendar (filled in by the daily gift).</summary>
[MessagePackObject]
public sealed class DailyGiftData
{
    [Key(0)] public int dayIndex;
    [Key(1)] public long dateTimeTicks_LastReward;
    [Key(2)] public List<bool>? wasRewards = new();
}

/// <summary>Aquarium state of the WaterFish mode.</summary>
[MessagePackObject]
public sealed class WatertFishData
{
    [Key(0)] public List<int>? aquariumSteps = new();
    [Key(1)] public List<long>? collectTicks = new();
}

/// <summary>Owned and chosen skins.</summary>
[MessagePackObject]
public sealed class SkinData
{
    /// <summary>The skin highlighted in the shop (may be one not owned).</summary>
    [Key(0)] public int currentSkinIndex;
    /// <summary>The skin worn (always an owned one).</summary>
    [Key(1)] public int selectSkinIndex;
    [Key(2)] public List<bool>? skins = new();
    [Key(3)] public List<int>? skins_Progress = new();
    [Key(4)] public int buyRandomTime;
    [Key(5)] public int freeSkinIndex;
    [Key(6)] public int freeSkinTime;
}
