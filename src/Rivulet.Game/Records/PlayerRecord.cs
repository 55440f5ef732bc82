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
    [Key(15)] public List<DailyMissionRecord>? DailyMissions;
    [Key(16)] public DailyGiftRecord? DailyGiftData;
    [Key(17)] public ModeProgress? SluviaData;
    [Key(18)] public ModeProgress? WaterRushData;
    [Key(19)] public ModeProgress? WaterPipeData;
    [Key(20)] public ModeProgress? WaterDrawData;
    [Key(21)] public ModeProgress? WaterFishData;
    [Key(22)] public AquariumRecord? WaterFishDataSave;
    [Key(23)] public SkinRecord? SkinData;
    [Key(24)] public int KeyChest;
    /// <summary>The game's steady time at the save (UTC ticks; see GameClock). 0 in records of earlier versions.</summary>
    [Key(25)] public long ClockTicks;
    /// <summary>The machine's uptime at the save (ticks), to tell the time away at the next start.</summary>
    [Key(26)] public long UptimeTicks;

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
            Rivulet.Engine.Platform.Log.Error("(levelResults == null || levelResults.Count <= levelIndex)");
            return;
        }
        if (LevelResults[levelIndex] < levelResult) LevelResults[levelIndex] = levelResult;
    }
}

/// <summary>One of the current three missions (owner: DailyMissionManager).</summary>
[MessagePackObject]
public sealed class DailyMissionRecord
{
    /// <summary>A DailyMissionType number.</summary>
    [Key(0)] public int MissionType;
    [Key(1)] public int TargetAmount;
    [Key(2)] public int CurrentAmount;
    /// <summary>Coins it pays; worked out again from the kind and target at every start.</summary>
    [Key(3)] public int RewardAmount;
    /// <summary>Its coins were claimed.</summary>
    [Key(4)] public bool WasReward;
}

/// <summary>The seven-day gift calendar (owner: DailyGiftManager).</summary>
[MessagePackObject]
public sealed class DailyGiftRecord
{
    /// <summary>The current day of the calendar, 0 to 6.</summary>
    [Key(0)] public int DayIndex;
    /// <summary>The local date (midnight, in ticks) on which the current day began.</summary>
    [Key(1)] public long DayStartTicks;
    /// <summary>Claimed flag of each day.</summary>
    [Key(2)] public List<bool>? WasRewards = new();
}

/// <summary>Aquarium state of the WaterFish mode (owner: AquariumColumn).</summary>
[MessagePackObject]
public sealed class AquariumRecord
{
    /// <summary>Pieces paid for per aquarium, as the first release kept them; read once into <see cref="Aquariums"/>.</summary>
    [Key(0)] public List<int>? AquariumSteps = new();
    /// <summary>Last collection per aquarium, as the first release kept them; read once into <see cref="Aquariums"/>.</summary>
    [Key(1)] public List<long>? CollectTicks = new();
    /// <summary>One entry per aquarium, in the order of the column. Entries beyond the column are kept as they are.</summary>
    [Key(2)] public List<AquariumEntry>? Aquariums;
}

/// <summary>One aquarium of the column.</summary>
[MessagePackObject]
public sealed class AquariumEntry
{
    /// <summary>Ticks of a collection that never happened: a built aquarium pays at once.</summary>
    public const long Never = 1;

    /// <summary>Not built yet.</summary>
    [Key(0)] public bool IsLock = true;
    /// <summary>Construction pieces paid for (and gone).</summary>
    [Key(1)] public int UnlockCount;
    /// <summary>The game's time (UTC ticks) of the last free collection; <see cref="Never"/> before the first.</summary>
    [Key(2)] public long LastCollectTicks = Never;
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
