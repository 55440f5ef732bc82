using MessagePack;
using Rivulet.Engine;

namespace Rivulet.Game.Records;

/// <summary>
/// Holds the player record and reads and writes GameData.bin. The file is replaced whole and atomically
/// (temporary file, then rename), so a crash midway leaves the previous save, and the good save it replaces
/// is kept as GameData.bin.prev. A damaged file is kept beside it under a time stamp (the last three) before
/// anything overwrites it: one damaged field falls back alone, a file that is no record at all falls back
/// to the save before it, and only when neither can be read does a new player start.
/// </summary>
public sealed class RecordStore : SceneSingleton<RecordStore>
{
    public const string FileName = "GameData.bin";
    /// <summary>The folder of the save and the save itself.</summary>
    public string Folder = "", FilePath = "";
    public bool WasLoaded;
    public bool IsSaving;
    /// <summary>Nothing is written (a panel opened with sample content by --panel must not reach the player's save).</summary>
    public bool SavesSuspended;
    /// <summary>No save was found at start: a first launch.</summary>
    public bool IsNewUser;
    /// <summary>Raised when saving starts failing (once per run of failures): the record stays in memory.</summary>
    public event Action<string>? SaveFailed;
    private bool _failing;
    /// <summary>Whether the last save failed.</summary>
    public bool IsFailing => _failing;

    /// <summary>Untrusted input: the file may be truncated, foreign or tampered with.</summary>
    internal static readonly MessagePackSerializerOptions SaveOptions =
        MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData);

    public PlayerRecord? Record;

    public void OnStart()
    {
        WasLoaded = false;
        Folder = Game.Options.DataDirectory;
        FilePath = Path.Combine(Folder, FileName);
        Record ??= new PlayerRecord();
        Load();
        if (Record != null) ClampValues(Record);
        WasLoaded = true;
    }

    /// <summary>The save before the current one, kept so that a file damaged later falls back to it.</summary>
    public string PreviousPath => FilePath + ".prev";
    /// <summary>A save larger than this is not a record of this game.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;
    /// <summary>What went wrong reading the save at start, for the player; empty when nothing did.</summary>
    public string LoadTrouble = "";
    /// <summary>The current save could not be read and the one before it was.</summary>
    public bool FellBackToPrevious;
    // The file on disk is a good save (read whole or written by this run): the next save keeps it as the previous one.
    private bool _fileIsGood;

    public bool Load()
    {
        LoadTrouble = "";
        FellBackToPrevious = false;
        _fileIsGood = false;
        bool existed = File.Exists(FilePath) || Directory.Exists(FilePath);
        var loaded = ReadSave(FilePath, isCurrent: true);
        if (loaded == null && File.Exists(PreviousPath))
        {
            loaded = ReadSave(PreviousPath, isCurrent: false);
            if (loaded != null) { Log.Warn($"record: {FileName} could not be read; the save before it is used"); FellBackToPrevious = true; }
            existed = true;
        }
        if (loaded != null)
        {
            Record = loaded;
            IsNewUser = false;
            Log.Info("record: done");
            return true;
        }

        Record = NewPlayer(Game.Options.Clock.Now.UtcTicks, Game.App is { IsTestMode: true });
        IsNewUser = !existed;
        Log.Info(existed ? "record: nothing readable was saved; starting again" : "record: creating a new player");
        Save();
        return true;
    }

    /// <summary>The record of a player who has never played.</summary>
    public static PlayerRecord NewPlayer(long nowTicks, bool testMode) => new()
    {
        Version = Application.Version,
        DateTimeTicks = nowTicks,
        MusicOn = true,
        SfxOn = true,
        VibrationOn = false,
        HighDetail = false,
        UserReward = false,
        InterShowCount = 0,
        WasRate = false,
        RateValue = 0,
        Coins = testMode ? 99999 : 100,
        NewSkinPercent = 0,
        IsFirstRewardNewSkin = true,
    };

    /// <summary>
    /// Reads one save file. A field that does not fit falls back alone (to a new player's value) and the
    /// file as it was is kept aside; a file that is no record at all is kept aside and gives null.
    /// </summary>
    private PlayerRecord? ReadSave(string path, bool isCurrent)
    {
        var name = Path.GetFileName(path);
        switch (DataFile.TryRead(path, MaxBytes, out var bytes, out var problem))
        {
            case DataFileState.Missing: return null;
            case DataFileState.Refused:
                Log.Error($"record: {name} is not read: {problem}");
                if (isCurrent) LoadTrouble = $"{name}: {problem}";
                return null;
        }
        if (bytes.Length == 0) { Log.Warn($"record: {name} is empty"); return null; }
        Log.Info($"record: loading {name}");
        var damage = new List<string>();
        try
        {
            var record = Decode(bytes, damage, NewPlayer(0, Game.App is { IsTestMode: true }));
            if (damage.Count > 0)
            {
                foreach (var d in damage) Log.Warn($"record: {name}: {d}");
                var copy = DataFile.KeepDamaged(FilePath, bytes);
                Log.Warn($"record: {damage.Count} damaged field(s) in {name} fell back; the file as it was is kept as {Path.GetFileName(copy ?? "(not kept)")}");
            }
            else if (isCurrent) _fileIsGood = true;
            return record;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException)
        {
            var copy = DataFile.KeepDamaged(FilePath, bytes);
            Log.Error($"record: {name} is unreadable ({e.Message}); kept as {Path.GetFileName(copy ?? "(not kept)")}");
            if (isCurrent) LoadTrouble = $"{name} is damaged";
            Analytics.LogException(e, Game);
            return null;
        }
    }

    /// <summary>Reads a saved record; null for an empty file. Throws on a file that is no record at all.</summary>
    internal static PlayerRecord? Decode(byte[] bytes) => bytes.Length == 0 ? null : Decode(bytes, new List<string>(), null);

    /// <summary>Reads a saved record field by field: each field that does not fit takes its value in <paramref name="fallback"/>.</summary>
    internal static PlayerRecord Decode(byte[] bytes, List<string> damage, PlayerRecord? fallback)
        => RecordReader.Read(bytes, SaveOptions, damage, fallback);

    internal static byte[] Encode(PlayerRecord record) => MessagePackSerializer.Serialize(record, SaveOptions);

    /// <summary>Brings every mode's progress in line with its catalogue (after the level managers exist).</summary>
    public void MatchCatalogues()
    {
        if (Record == null) return;
        foreach (var mode in ModeRegistry.Modes)
        {
            var record = Record.ForMode(mode);
            if (record == null) { record = new ModeProgress(); Record.SetForMode(mode, record); }
            record.LevelResults ??= new List<LevelResult>();
            int total = Game.Catalogue(mode)?.TotalLevel ?? 0;
            // A level index past the last level (or below the first) cannot be played: back into range.
            if (record.LevelIndex < 0 || record.LevelIndex > total) { Fixed($"{mode} level index {record.LevelIndex}"); record.LevelIndex = Math.Clamp(record.LevelIndex, 0, total); }
            if (record.HighestLevelIndex < 0 || record.HighestLevelIndex > total) { Fixed($"{mode} highest level index {record.HighestLevelIndex}"); record.HighestLevelIndex = Math.Clamp(record.HighestLevelIndex, 0, total); }
            if (record.LevelResults.Count < total)
            {
                while (record.LevelResults.Count < total) record.LevelResults.Add(LevelResult.Zero);
                record.IsNewLevel = true;
            }
            if (record.IsRandomLevel && record.HighestLevelIndex < total)
            {
                record.IsRandomLevel = false;
                record.LevelIndex = record.HighestLevelIndex;
                record.IsNewLevel = true;
            }
        }
    }

    /// <summary>Values a damaged or edited record may hold out of range are brought back into it, each logged.</summary>
    private void ClampValues(PlayerRecord r)
    {
        if (r.Coins < 0) { Fixed($"coins {r.Coins}"); r.Coins = 0; }
        if (!float.IsFinite(r.NewSkinPercent) || r.NewSkinPercent is < 0 or > 1) { Fixed($"free-skin progress {r.NewSkinPercent}"); r.NewSkinPercent = float.IsFinite(r.NewSkinPercent) ? Math.Clamp(r.NewSkinPercent, 0, 1) : 0; }
        if (r.KeyChest is < 0 or > 3) { Fixed($"chest keys {r.KeyChest}"); r.KeyChest = Math.Clamp(r.KeyChest, 0, 3); }
        if (r.RateValue is < 0 or > 5) { Fixed($"rating {r.RateValue}"); r.RateValue = Math.Clamp(r.RateValue, 0, 5); }
        if (r.InterShowCount < 0) { Fixed($"advert count {r.InterShowCount}"); r.InterShowCount = 0; }
        if (r.SkinData is { } skins)
        {
            int count = Game.Skins?.SkinInfos.Length ?? 0;
            if (count > 0 && (skins.SelectSkinIndex < 0 || skins.SelectSkinIndex >= count)) { Fixed($"worn skin {skins.SelectSkinIndex}"); skins.SelectSkinIndex = 0; }
            if (count > 0 && (skins.CurrentSkinIndex < 0 || skins.CurrentSkinIndex >= count)) { Fixed($"shown skin {skins.CurrentSkinIndex}"); skins.CurrentSkinIndex = 0; }
            if (count > 0 && (skins.FreeSkinIndex < 0 || skins.FreeSkinIndex >= count)) { Fixed($"free skin {skins.FreeSkinIndex}"); skins.FreeSkinIndex = 0; }
        }
    }

    private static void Fixed(string what) => Log.Warn($"record: {what} was out of range; set back into range");

    public bool Save()
    {
        if (IsSaving) return false;
        if (SavesSuspended) { Log.Info("record: not saved (sample content of a panel preview)"); return false; }
        IsSaving = true;
        try
        {
            Log.Info("record: saving");
            if (Record == null) return false;
            Record.Version = Application.Version;
            Record.DateTimeTicks = Game.Options.Clock.Now.UtcTicks;
            Record.UptimeTicks = Game.Options.Clock.Uptime.Ticks;
            try { CollectOwners(Record); }
            catch (Exception e) { Analytics.LogException(e, Game); }

            try
            {
                Directory.CreateDirectory(Folder);
                AtomicFile.WriteAllBytes(FilePath, Encode(Record), previous: _fileIsGood ? PreviousPath : null);
                _fileIsGood = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or MessagePackSerializationException)
            {
                // The record stays in memory and the last good save stays on disk; the next save writes it whole again.
                if (!_failing) { Analytics.LogException(e, Game); SaveFailed?.Invoke(e.Message); }
                _failing = true;
                return false;
            }
            if (_failing) Log.Info("record: saving works again");
            _failing = false;
            Log.Info("record: done");
            return true;
        }
        finally { IsSaving = false; }
    }

    /// <summary>The managers keep working copies of their values; they go back into the record here.</summary>
    private void CollectOwners(PlayerRecord record)
    {
        if (Game.Coins is { Started: true } gold) record.Coins = gold.GetBalance();
        if (Game.Missions is { Started: true } missions) record.DailyMissions = missions.GetSaveData();
        if (Game.Gifts is { Started: true } gift) record.DailyGiftData = gift.GetSaveData();
        if (Game.Skins is { Started: true } skins) record.SkinData = skins.GetSaveData();
        if (Game.Chests is { Started: true } chests) record.KeyChest = chests.GetKeys();
        if (Game.DayClock is { Started: true } clock) record.ClockTicks = clock.UtcTicks;
    }
}
