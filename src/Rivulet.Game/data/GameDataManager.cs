/*
 * Loads the player record at start, makes one with default values when the save is missing or
 * empty, and writes it back on request. OnStart has to come first, because it builds the static
 * paths that loading and saving use. CheckGameData then fits each mode's progress to the number of
 * levels in the catalogue. Between saves the managers hold the current gold, missions, gift, skins
 * and keys; SaveGameData copies them into the record just before encoding it.
 */
using MessagePack;
using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>
/// Holds the player record and reads and writes GameData.bin. The file is replaced whole and atomically
/// (temporary file, then rename), so a crash midway leaves the previous save; an unreadable file is kept
/// beside it as GameData.bin.corrupt before anything overwrites it.
/// </summary>
public sealed class GameDataManager : SceneSingleton<GameDataManager>
{
    public const string dataSaveFileName = "GameData.bin";
    public static string dataSaveLocation = "";
    public static string gameDataDirectory = "";
    /// <summary>
    /// Turns true at the end of OnStart, whether the record was read or newly made.
    /// </summary>
    public static bool wasLoaded;
    public static bool isSaving;
    public static bool isNewUser;

    /// <summary>Untrusted input: the file may be truncated, foreign or tampered with.</summary>
    internal static readonly MessagePackSerializerOptions SaveOptions =
        MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData);

    public GameData? data;

    public void OnStart()
    {
        wasLoaded = false;
        // Trimming first leaves exactly one separator, whether or not the platform's path ends
        // with one.
        dataSaveLocation = Application.PersistentDataPath.TrimEnd('/', '\\') + "/";
        // Holds the full path of the save file, not of a folder.
        gameDataDirectory = dataSaveLocation + dataSaveFileName;
        data ??= new GameData();
        LoadGameData();
        wasLoaded = true;
    }

    /// <summary>
    /// Returns true both for a record that was read and for a new one; isNewUser tells them apart.
    /// </summary>
    public bool LoadGameData()
    {
        if (File.Exists(gameDataDirectory))
        {
            Log.Info("GameDataManager: Loading");
            try
            {
                var bytes = File.ReadAllBytes(gameDataDirectory);
                data = Decode(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or MessagePackSerializationException)
            {
                FirebaseManager.LogException(e);
                KeepUnreadableFile();
            }
            isNewUser = false;
            Log.Info("GameDataManager: Done");
            // Decode gives null for an empty file, which then falls through to the defaults like a
            // missing one and sets isNewUser to true.
            if (data != null) return true;
        }

        data ??= new GameData();
        Log.Info("GameDataManager: Creating");
        data.version = Application.Version;
        data.dateTimeTicks = DateTime.UtcNow.Ticks;
        data.musicOn = true;
        data.sfxOn = true;
        data.vibrationOn = false;
        data.hd = false;
        data.userReward = false;
        data.interShowCount = 0;
        data.wasRate = false;
        data.rateValue = 0;
        // Without a GameManager instance the pattern does not match, so the player starts with
        // 100.
        data.gold = GameManager.instance is { isTestMode: true } ? 99999 : 100;
        data.newSkinPercent = 0;
        data.isFirstRewardNewSkin = true;
        isNewUser = true;
        Log.Info("GameDataManager: Done");
        // Writes the new record at once; a failed write is only logged and the game goes on with
        // the record in memory.
        SaveGameData();
        return true;
    }

    /// <summary>Reads a saved record; null for an empty file. Throws on a damaged one.</summary>
    internal static GameData? Decode(byte[] bytes)
        => bytes.Length == 0 ? null : MessagePackSerializer.Deserialize<GameData>(bytes, SaveOptions);

    internal static byte[] Encode(GameData record) => MessagePackSerializer.Serialize(record, SaveOptions);

    private static void KeepUnreadableFile()
    {
        // Overwrites an earlier copy, so only the latest unreadable file is kept. A failed copy is
        // logged, not thrown, and loading continues.
        try { File.Copy(gameDataDirectory, gameDataDirectory + ".corrupt", true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { FirebaseManager.LogException(e); }
    }

    /// <summary>Brings every mode's progress in line with its catalogue (after the level managers exist).</summary>
    public void CheckGameData()
    {
        if (data == null) return;
        foreach (var mode in ModeCatalogue.Modes)
        {
            var record = data.ForMode(mode);
            if (record == null) { record = new GameplayData(); data.SetForMode(mode, record); }
            record.levelResults ??= new List<LevelResult>();
            int total = ModeCatalogue.TotalLevel(mode);
            // Only ever lengthens the list: 100 results against 120 levels gain 20 zeros, while a
            // shorter catalogue leaves the extra results in place.
            if (record.levelResults.Count < total)
            {
                while (record.levelResults.Count < total) record.levelResults.Add(LevelResult.Zero);
                record.isNewLevel = true;
            }
            // Random play ends once the catalogue has a level at the highest index reached: with
            // 60 levels and a highest index of 50, the player goes back to level 50.
            if (record.isRandomLevel && record.highestLevelIndex < total)
            {
                record.isRandomLevel = false;
                record.levelIndex = record.highestLevelIndex;
                record.isNewLevel = true;
            }
        }
    }

    public bool SaveGameData()
    {
        // Turns away a save requested from within a running one, for instance while the managers
        // are being asked for their values.
        if (isSaving) return false;
        isSaving = true;
        try
        {
            Log.Info("GameDataManager: Saving");
            if (data == null) return false;
            data.version = Application.Version;
            data.dateTimeTicks = DateTime.UtcNow.Ticks;
            // A manager that throws must not cost the player the save: values already collected
            // are kept, and the rest stay as the record had them.
            try { CollectOwners(data); }
            catch (Exception e) { FirebaseManager.LogException(e); }

            try
            {
                Directory.CreateDirectory(dataSaveLocation);
                AtomicFile.WriteAllBytes(gameDataDirectory, Encode(data));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or MessagePackSerializationException)
            {
                // The record stays in memory; the next save writes it whole again.
                FirebaseManager.LogException(e);
                return false;
            }
            Log.Info("GameDataManager: Done");
            return true;
        }
        finally { isSaving = false; }
    }

    /// <summary>The managers keep working copies of their values; they go back into the record here.</summary>
    private static void CollectOwners(GameData record)
    {
        // A manager that is not initialised yet is passed over, so its starting values cannot
        // replace the loaded ones.
        if (GoldManager.instance is { wasInit: true } gold) record.gold = gold.GetGold();
        if (DailyMissionManager.instance is { wasInit: true } missions) record.dailyMissions = missions.GetSaveData();
        if (DailyGiftManager.instance is { wasInit: true } gift) record.dailyGiftData = gift.GetSaveData();
        if (SkinManager.instance is { wasInit: true } skins) record.skinData = skins.GetSaveData();
        if (ChestManager.instance is { wasInit: true } chests) record.keyChest = chests.GetKeyChest();
    }

    public GameData? GetGameData() => data;
}
