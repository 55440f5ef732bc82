/*
 * Gives the game one static way into the player record that GameDataManager holds. Nothing is
 * cached here: each property asks GameDataManager again through D. A write assigns to the record,
 * and nothing here saves it. Code that reads too early gets the plain default, so
 * GoldManager.OnStart without a record would begin with 0 coins. HaveNewVersion stands apart from
 * the record and compares the remote version with the running one through IsNewer.
 */
using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>The player record's fields as properties; reads give defaults and writes do nothing without a record.</summary>
public static class GetGameData
{
    public static GameData? GameData() => GameDataManager.instance?.GetGameData();

    /// <summary>
    /// Setters test D once and write through the captured d, so the check and the write use the
    /// same record.
    /// </summary>
    private static GameData? D => GameData();

    public static string Version { get => D?.version ?? ""; set { if (D is { } d) d.version = value; } }
    public static bool MusicOn { get => D?.musicOn ?? false; set { if (D is { } d) d.musicOn = value; } }
    public static bool SfxOn { get => D?.sfxOn ?? false; set { if (D is { } d) d.sfxOn = value; } }
    public static bool VibrationOn { get => D?.vibrationOn ?? false; set { if (D is { } d) d.vibrationOn = value; } }
    public static bool HD { get => D?.hd ?? false; set { if (D is { } d) d.hd = value; } }
    public static bool UserReward { get => D?.userReward ?? false; set { if (D is { } d) d.userReward = value; } }
    public static int InterShowCount { get => D?.interShowCount ?? 0; set { if (D is { } d) d.interShowCount = value; } }
    public static bool WasRate { get => D?.wasRate ?? false; set { if (D is { } d) d.wasRate = value; } }
    public static int RateValue { get => D?.rateValue ?? 0; set { if (D is { } d) d.rateValue = value; } }
    public static int Gold { get => D?.gold ?? 0; set { if (D is { } d) d.gold = value; } }
    public static float NewSkinPercent { get => D?.newSkinPercent ?? 0; set { if (D is { } d) d.newSkinPercent = value; } }
    public static bool IsFirstRewardNewSkin { get => D?.isFirstRewardNewSkin ?? false; set { if (D is { } d) d.isFirstRewardNewSkin = value; } }
    public static long DateTimeTicks_DailyMission { get => D?.dateTimeTicks_DailyMission ?? 0; set { if (D is { } d) d.dateTimeTicks_DailyMission = value; } }
    public static bool WasRewardCompletedMissionGift { get => D?.wasRewardCompletedMissionGift ?? false; set { if (D is { } d) d.wasRewardCompletedMissionGift = value; } }
    /// <summary>
    /// The getter hands out the record's own list, so adding or removing a mission there changes
    /// the record without the setter.
    /// </summary>
    public static List<DailyMission>? DailyMissions { get => D?.dailyMissions; set { if (D is { } d) d.dailyMissions = value; } }
    public static DailyGiftData? DailyGiftData { get => D?.dailyGiftData; set { if (D is { } d) d.dailyGiftData = value; } }
    public static GameplayData? SluviaData { get => D?.sluviaData; set { if (D is { } d) d.sluviaData = value; } }
    public static GameplayData? WaterRushData { get => D?.waterRushData; set { if (D is { } d) d.waterRushData = value; } }
    public static GameplayData? WaterPipeData => D?.waterPipeData;
    public static GameplayData? WaterDrawData { get => D?.waterDrawData; set { if (D is { } d) d.waterDrawData = value; } }
    public static GameplayData? WaterFishData { get => D?.waterFishData; set { if (D is { } d) d.waterFishData = value; } }
    public static WatertFishData? WatertFishDataSave { get => D?.waterFishDataSave; set { if (D is { } d) d.waterFishDataSave = value; } }
    public static SkinData? SkinData { get => D?.skinData; set { if (D is { } d) d.skinData = value; } }
    public static int KeyChest { get => D?.keyChest ?? 0; set { if (D is { } d) d.keyChest = value; } }

    public static GameplayData? ForMode(GameMode mode) => D?.ForMode(mode);

    /// <summary>Whether remote configuration announces a newer version than this one.</summary>
    public static bool HaveNewVersion() => IsNewer(Application.Settings.GetString("version", Application.Version), Application.Version);

    /// <summary>
    /// Parts compare as numbers: 1.10 is newer than 1.9 because 10 &gt; 9, where plain text order
    /// would say the reverse.
    /// </summary>
    internal static bool IsNewer(string remote, string own)
    {
        // System.Version needs at least two numeric parts. If either text fails to parse, as "5"
        // does, any difference counts as newer. A missing part ranks below zero, so 1.2.0 is newer
        // than 1.2.
        if (System.Version.TryParse(remote, out var r) && System.Version.TryParse(own, out var o)) return r > o;
        return remote != own;
    }
}
