using MessagePack;

namespace Rivulet.Game.Records;

/// <summary>
/// Everything saved about the player, in GameData.bin. Keys follow the field order: new fields go at
/// the end with the next free key, and no key is ever reused, so older files keep loading.
/// </summary>
[MessagePackObject]
public sealed class PlayerRecord
{
    [Key(0)] public string? Version;
    [Key(1)] public long DateTimeTicks;
    [Key(2)] public bool MusicOn;
    [Key(3)] public bool SfxOn;
    [Key(4)] public bool VibrationOn;
    [Key(5)] public bool HighDetail;
    [Key(6)] public bool UserReward;
    [Key(7)] public int InterShowCount;
    [Key(8)] public bool WasRate;
    [Key(9)] public int RateValue;
    [Key(10)] public int Coins;
    [Key(11)] public float NewSkinPercent;
    [Key(12)] public bool IsFirstRewardNewSkin;
    [Key(13)] public long DateTimeTicksDailyMission;
    [Key(14)] public bool WasRewardCompletedMissionGift;
    [Key(15)] public List<DailyMission>? DailyMissions;
    [Key(16)] public DailyGiftRecord? DailyGiftData;
    [Key(17)] public ModeProgress? SluviaData;
    [Key(18)] public ModeProgress? WaterRushData;
    [Key(19)] public ModeProgress? WaterPipeData;
    [Key(20)] public ModeProgress? WaterDrawData;
    [Key(21)] public ModeProgress? WaterFishData;
    [Key(22)] public AquariumRecord? WaterFishDataSave;
    [Key(23)] public SkinRecord? SkinData;
    [Key(24)] public int KeyChest;

    /// <summary>The progress record of a mode (null for None or when not created yet).</summary>
    public ModeProgress? ForMode(GameMode mode) => mode switch
    {
        GameMode.Sluvia => SluviaData,
        GameMode.WaterRush => WaterRushData,
        GameMode.WaterPipe => WaterPipeData,
        GameMode.WaterDraw => WaterDrawData,
        GameMode.WaterFish => WaterFishData,
        _ => null,
    };

    internal void SetForMode(GameMode mode, ModeProgress data)
    {
        switch (mode)
        {
            case GameMode.Sluvia: SluviaData = data; break;
            case GameMode.WaterRush: WaterRushData = data; break;
            case GameMode.WaterPipe: WaterPipeData = data; break;
            case GameMode.WaterDraw: WaterDrawData = data; break;
            case GameMode.WaterFish: WaterFishData = data; break;
        }
    }
}

/// <summary>Progress in one mode.</summary>
[MessagePackObject]
public sealed class ModeProgress
{
    [Key(0)] public int LevelIndex;
    [Key(1)] public int HighestLevelIndex;
    [Key(2)] public List<LevelResult>? LevelResults = new();
    [Key(3)] public bool IsRandomLevel;
    [Key(4)] public bool IsNewLevel;

    /// <summary>Whether the level had been completed before.</summary>
    public bool WasCompleted(int levelIndex)
    {
        if (LevelResults != null && levelIndex >= 0 && levelIndex < LevelResults.Count)
            return LevelResults[levelIndex] > LevelResult.Zero;
        return levelIndex < HighestLevelIndex;
    }

    /// <summary>Raises the level's result; never lowers it.</summary>
    public void SetLevelResult(int levelIndex, LevelResult levelResult)
    {
        if (LevelResults == null || LevelResults.Count <= levelIndex || levelIndex < 0)
        {
            Rivulet.Engine.Log.Error("(levelResults == null || levelResults.Count <= levelIndex)");
            return;
        }
        if (LevelResults[levelIndex] < levelResult) LevelResults[levelIndex] = levelResult;
    }
}

/// <summary>One of today's missions (filled in by the daily missions).</summary>
[MessagePackObject]
public sealed class DailyMission
{
    [Key(0)] public int MissionType;
    [Key(1)] public int TargetAmount;
    [Key(2)] public int CurrentAmount;
    [Key(3)] public int RewardAmount;
    [Key(4)] public bool WasReward;
}

/// <summary>The daily gift calendar (filled in by the daily gift).</summary>
[MessagePackObject]
public sealed class DailyGiftRecord
{
    [Key(0)] public int DayIndex;
    [Key(1)] public long DateTimeTicksLastReward;
    [Key(2)] public List<bool>? WasRewards = new();
}

/// <summary>Aquarium state of the WaterFish mode.</summary>
[MessagePackObject]
public sealed class AquariumRecord
{
    [Key(0)] public List<int>? AquariumSteps = new();
    [Key(1)] public List<long>? CollectTicks = new();
}

/// <summary>Owned and chosen skins.</summary>
[MessagePackObject]
public sealed class SkinRecord
{
    /// <summary>The skin highlighted in the shop (may be one not owned).</summary>
    [Key(0)] public int CurrentSkinIndex;
    /// <summary>The skin worn (always an owned one).</summary>
    [Key(1)] public int SelectSkinIndex;
    [Key(2)] public List<bool>? Skins = new();
    [Key(3)] public List<int>? SkinsProgress = new();
    [Key(4)] public int BuyRandomTime;
    [Key(5)] public int FreeSkinIndex;
    [Key(6)] public int FreeSkinTime;
}
