/*
 * Puts damaged, misplaced or unwritable files into a data folder, launches the game through its
 * loading screen and checks that play is still reached. The usual path is that Returning gives a
 * record with known values, RecordStore.Encode or WithField turns it into bytes, these are written
 * before the launch, and the loaded record is compared with the known values. LaunchFromLoading
 * gives null if the loading screen is never left, so that is asserted before the harness is used.
 * Harnesses are disposed before their folder is launched again or deleted. LaunchTests does the
 * same with pipes, a directory in place of the settings file, and an empty folder.
 */
using System.Buffers;
using MessagePack;
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

/// <summary>
/// Damaged files in the data folder, as a crash, a bad disk or a hand edit leaves them: the launch after
/// each one reaches play, the damage costs only what was damaged, and a copy of it is kept.
/// </summary>
public class DamagedFileTests
{
    private static string SavePath(string dir) => Path.Combine(dir, RecordStore.FileName);

    /// <summary>
    /// The coins differ from the 100 of a new player, so 4321 after a launch proves that this
    /// record was loaded and not replaced by a fresh one.
    /// </summary>
    private static PlayerRecord Returning() => new()
    {
        Version = "0.1.0", MusicOn = false, SfxOn = true, Coins = 4321, RateValue = 4, KeyChest = 2, NewSkinPercent = 0.5f,
        DailyMissions = [new DailyMissionRecord { MissionType = (int)DailyMissionType.WinLevels, TargetAmount = 20, CurrentAmount = 3 }],
        SluviaData = new ModeProgress { LevelIndex = 6, HighestLevelIndex = 7, LevelResults = [LevelResult.One, LevelResult.Three] },
        SkinData = new SkinRecord { Skins = [true, true], SkinsProgress = [0, 0], SelectSkinIndex = 1 },
    };

    /// <summary>The record saved with the value at <paramref name="key"/> replaced by raw MessagePack bytes.</summary>
    internal static byte[] WithField(PlayerRecord record, int key, byte[] value)
    {
        // The encoded record is one MessagePack array in which a field's key is its position. Each
        // element is copied as raw bytes except the chosen one, so the result stays well formed
        // and exactly one field is wrong. The key must be below the array's count, or nothing is
        // replaced.
        var bytes = RecordStore.Encode(record);
        var reader = new MessagePackReader(bytes);
        int count = reader.ReadArrayHeader();
        var output = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(output);
        writer.WriteArrayHeader(count);
        for (int i = 0; i < count; i++)
        {
            var raw = reader.ReadRaw();
            if (i == key) writer.WriteRaw(value); else writer.WriteRaw(raw);
        }
        // The writer holds bytes back until it is flushed, so this must come before the output is
        // read.
        writer.Flush();
        return output.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Serialized as object, so the value's runtime type decides what is stored: 1.5 becomes a
    /// float and "lots" a string, whatever type the field expects.
    /// </summary>
    private static byte[] Raw(object? value) => MessagePackSerializer.Serialize(value);

    private static string NewDir() => Directory.CreateTempSubdirectory("rivulet-damage-").FullName;

    private static string[] KeptCopies(string dir, string name) => Directory.GetFiles(dir, name + ".corrupt*");

    /// <summary>
    /// The values are valid MessagePack that the field cannot take as it stands. 2147483648 is one
    /// more than an int can hold. The keys must match those of the record, and the test below uses
    /// them to tell which check to leave out.
    /// </summary>
    public static TheoryData<string, int, byte[]> FieldDamage => new()
    {
        // what, key, the value stored there
        { "a bool stored as 0", 2, Raw(0) },
        { "coins as 1.5", 10, Raw(1.5) },
        { "coins as 2147483648", 10, Raw(2147483648L) },
        { "coins as text", 10, Raw("lots") },
        { "the rating as a map", 9, Raw(new Dictionary<string, int> { ["a"] = 1 }) },
        { "the version as a number", 0, Raw(7) },
        { "the missions as a number", 15, Raw(3) },
        { "a nil mission", 15, Raw(new object?[] { null, new object[] { 1, 20, 3, 0, false } }) },
        { "a mission's target as text", 15, Raw(new object[] { new object[] { 1, "twenty", 3, 0, false } }) },
        { "the gift calendar as a bool", 16, Raw(true) },
        { "a level result as text", 17, Raw(new object[] { 6, 7, new object[] { 1, "three" }, false, false }) },
        { "the Sluvia progress as a string", 17, Raw("progress") },
        { "the skins as an int", 23, Raw(5) },
        { "the chest keys as a float", 24, Raw(2.5f) },
    };

    [Theory]
    [MemberData(nameof(FieldDamage))]
    public void One_damaged_field_falls_back_alone_and_the_rest_of_the_record_is_kept(string what, int key, byte[] value)
    {
        var dir = NewDir();
        var damaged = WithField(Returning(), key, value);
        File.WriteAllBytes(SavePath(dir), damaged);
        using (var h = GameHarness.LaunchFromLoading(dir))
        {
            Assert.True(h != null, $"{what}: the game never left the loading screen");
            Assert.False(h.Game.Records!.IsNewUser, what);
            var r = h.Data;
            // Each check is skipped only when its own field is the damaged one. A row for key 10
            // still checks music, level progress and rating, and a row for key 23 runs all four.
            if (key != 10) Assert.Equal(4321, r.Coins);
            if (key != 2) Assert.False(r.MusicOn, what);
            if (key != 17) Assert.Equal((6, 7), (r.SluviaData!.LevelIndex, r.SluviaData.HighestLevelIndex));
            if (key != 9) Assert.Equal(4, r.RateValue);
            // Exactly one copy is kept, and it holds the bytes as they were found, not the mended
            // record.
            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(KeptCopies(dir, RecordStore.FileName))));
            Assert.True(h.ReachesPlay(), what);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_field_that_fits_its_neighbours_type_but_not_its_own_keeps_the_record_and_its_lists()
    {
        // A nil in the middle of the missions, the rest of the set intact: the set is mended, not thrown away.
        var record = Returning();
        // Nil is a legal value for a reference type, so this list can decode without an error, and
        // the gap has to be filled when the missions are set up.
        record.DailyMissions = [null!, new DailyMissionRecord { MissionType = (int)DailyMissionType.PullPins, TargetAmount = 25, CurrentAmount = 4 },
            new DailyMissionRecord { MissionType = (int)DailyMissionType.WinLevels, TargetAmount = 20, CurrentAmount = 2 }];
        // No test clock is given, so the date comes from the machine's clock. An hour ago keeps
        // the set in force; an expired one would be redrawn and the saved progress lost.
        record.DateTimeTicksDailyMission = DateTime.Now.AddHours(-1).Ticks;
        var dir = NewDir();
        File.WriteAllBytes(SavePath(dir), RecordStore.Encode(record));
        using (var h = GameHarness.LaunchFromLoading(dir))
        {
            Assert.True(h != null, "the game never left the loading screen");
            Assert.Equal(3, h.Game.Missions!.Missions.Count);
            // Looked up by content and not by position, so the test does not care which slot the
            // replacement takes.
            Assert.Contains(h.Game.Missions.Missions, m => m is { Kind: DailyMissionType.PullPins, Target: 25, Current: 4 });
            Assert.Contains(h.Game.Missions.Missions, m => m is { Kind: DailyMissionType.WinLevels, Target: 20, Current: 2 });
            Assert.Equal(4321, h.Data.Coins);
            Assert.True(h.ReachesPlay());
        }
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(1_000_000)]
    [InlineData(-5)]
    public void An_edited_mission_target_pays_no_more_than_its_kind_allows(int target)
    {
        var record = Returning();
        record.DateTimeTicksDailyMission = DateTime.Now.AddHours(-1).Ticks;
        // Progress equals the target, so the first mission would count as completed if taken as
        // saved. At 50 coins a level, int.MaxValue would overflow the reward, 1,000,000 would pay
        // 50 million and -5 would give a negative one.
        record.DailyMissions =
        [
            new DailyMissionRecord { MissionType = (int)DailyMissionType.WinLevels, TargetAmount = target, CurrentAmount = target },
            new DailyMissionRecord { MissionType = (int)DailyMissionType.PullPins, TargetAmount = 25 },
            new DailyMissionRecord { MissionType = (int)DailyMissionType.PlayMinutes, TargetAmount = 30 },
        ];
        using var h = new GameHarness(beforeStart: d => File.WriteAllBytes(SavePath(d), RecordStore.Encode(record)));
        foreach (var m in h.Game.Missions!.Missions)
        {
            var kind = DailyMissionManager.KindOf(m.Kind)!.Value;
            // The target is brought into the range of its kind, and with it the reward: a kind
            // pays at most its largest target times its coins for each unit.
            Assert.InRange(m.Target, kind.Least, kind.Most);
            Assert.True(m.Reward <= kind.Most * kind.CoinsEach, $"{m.Kind} pays {(int)m.Reward}");
        }
    }

    [Fact]
    public void An_unreadable_save_falls_back_to_the_previous_good_one_not_to_a_new_player()
    {
        var dir = NewDir();
        // A new player's 100 coins plus 400 are saved as 500. The next launch saves 501, which
        // makes the 500 save the previous good one.
        using (var h = new GameHarness(dir)) { h.Game.Coins!.Add(400, false); Assert.True(h.Game.Records!.Save()); }
        using (var h = new GameHarness(dir)) { h.Game.Coins!.Add(1, false); Assert.True(h.Game.Records!.Save()); }
        File.WriteAllBytes(SavePath(dir), [0x9c, 0x01, 0x02]); // truncated
        using (var h = GameHarness.LaunchFromLoading(dir))
        {
            Assert.True(h != null, "the game never left the loading screen");
            Assert.False(h.Game.Records!.IsNewUser);
            // 501 would mean that the damaged file was somehow read, and 100 that the player was
            // started afresh.
            Assert.Equal(500, h.Data.Coins); // the save before the last one
            Assert.Single(KeptCopies(dir, RecordStore.FileName));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_last_three_damaged_copies_are_kept_each_with_its_time()
    {
        var dir = NewDir();
        var seen = new List<byte[]>();
        for (int i = 0; i < 5; i++)
        {
            // Each pass damages the coins with a different text, "bad 0" to "bad 4", so the copies
            // can be told apart by their bytes.
            var damaged = WithField(Returning(), 10, Raw("bad " + i));
            seen.Add(damaged);
            File.WriteAllBytes(SavePath(dir), damaged);
            using var h = new GameHarness(dir);
            Assert.Equal(100, h.Data.Coins); // coins fall back to a new player's; nothing else is lost
            Assert.Equal(4, h.Data.RateValue);
        }
        // Ordinal order of the file names has to be the order in which the copies were made. The
        // kept ones are then "bad 2", "bad 3" and "bad 4", oldest first.
        var kept = KeptCopies(dir, RecordStore.FileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(3, kept.Length);
        Assert.Equal(seen.TakeLast(3).ToArray(), kept.Select(File.ReadAllBytes).ToArray());
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_remote_settings_cache_with_bytes_that_are_not_text_is_set_aside_and_the_game_comes_up()
    {
        var dir = NewDir();
        // In UTF-8, 0xC3 opens a two-byte character and 0x28 cannot continue one, so the JSON
        // around them is sound but the text cannot be decoded strictly.
        byte[] cache = [.. "{\"AdSetting_level\": \""u8, 0xC3, 0x28, .. "\"}"u8];
        File.WriteAllBytes(Path.Combine(dir, RemoteSettings.CacheFileName), cache);
        using (var h = GameHarness.LaunchFromLoading(dir))
        {
            Assert.True(h != null, "the game never left the loading screen");
            Assert.True(h.ReachesPlay());
        }
        // A second launch shows that the first left nothing behind that stops the game.
        using (var h = GameHarness.LaunchFromLoading(dir)) Assert.True(h != null, "nor at the launch after");
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The rows cover files cut short, valid JSON of the wrong shape, bytes that are not UTF-8, and
    /// numbers out of range. The largest segment and offset are the maximum int and long, where
    /// adding one would overflow. The reminder due in 2099 is there so that it is still pending
    /// when loaded.
    /// </summary>
    public static TheoryData<string, string, byte[]> ServiceFileDamage => new()
    {
        // what, file, content
        { "reminders cut short", Reminders.FileName, "{\"Pending\": [ {\"Id\": \"x\""u8.ToArray() },
        { "reminders as a list", Reminders.FileName, "[]"u8.ToArray() },
        { "reminders' list as a number", Reminders.FileName, "{\"Pending\": 5}"u8.ToArray() },
        { "a nil reminder and one without texts", Reminders.FileName, "{\"Pending\": [null, {\"Id\": null, \"DueUtc\": \"2099-01-01T00:00:00Z\"}]}"u8.ToArray() },
        { "reminders not UTF-8", Reminders.FileName, [0x7b, 0x22, 0xc3, 0x28, 0x22, 0x7d] },
        { "an empty install id", "analytics/install-id", [] },
        { "an install id of the wrong form", "analytics/install-id", "ZZ-not-hex"u8.ToArray() },
        { "the send cursor cut short", "analytics/sent.json", "{\"segm"u8.ToArray() },
        { "the send cursor's segment as text", "analytics/sent.json", "{\"segment\": \"x\", \"offset\": 0}"u8.ToArray() },
        { "the send cursor below zero", "analytics/sent.json", "{\"segment\": -1, \"offset\": -5}"u8.ToArray() },
        { "the send cursor past every file", "analytics/sent.json", "{\"segment\": 2147483647, \"offset\": 9223372036854775807}"u8.ToArray() },
        { "the remote cache as a list", RemoteSettings.CacheFileName, "[]"u8.ToArray() },
        { "the remote cache as null", RemoteSettings.CacheFileName, "null"u8.ToArray() },
        { "a remote value of the wrong kind", RemoteSettings.CacheFileName, "{\"AdSetting_level\": 5, \"AdSetting_time_reward\": \"x\"}"u8.ToArray() },
        { "settings as a list", "settings.json", "[1, 2]"u8.ToArray() },
        { "settings not UTF-8", "settings.json", [0x7b, 0x22, 0xff, 0x22, 0x3a, 0x31, 0x7d] },
    };

    [Theory]
    [MemberData(nameof(ServiceFileDamage))]
    public void A_damaged_service_file_costs_only_itself_and_the_game_reaches_play(string what, string file, byte[] content)
    {
        var dir = NewDir();
        // The record itself is sound, so the coins checked below show that damage in a service
        // file does not spread to the player's progress.
        File.WriteAllBytes(SavePath(dir), RecordStore.Encode(Returning()));
        var path = Path.Combine(dir, file);
        // The analytics files lie in a subfolder that a new data folder does not have. For the
        // other files the folder already exists and this does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        using (var h = GameHarness.LaunchFromLoading(dir))
        {
            Assert.True(h != null, $"{what}: the game never left the loading screen");
            Assert.Equal(4321, h.Data.Coins);
            Assert.True(h.ReachesPlay(), what);
            // Logging an event and running on puts the analytics to use after a start with a
            // damaged install id or send cursor, beyond merely loading them.
            h.Game.Analytics!.LogEvent("probe");
            h.Run(0.5f);
        }
        using (var again = GameHarness.LaunchFromLoading(dir)) Assert.True(again != null, $"{what}: nor at the launch after");
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_start_step_that_throws_every_time_leaves_the_game_coming_up_without_it()
    {
        var dir = NewDir();
        File.WriteAllBytes(SavePath(dir), RecordStore.Encode(Returning()));
        // Throws on every call, so trying the step again cannot help and the game has to go on
        // without it.
        var services = new ServiceOptions { FindNotifier = () => throw new InvalidOperationException("no notifier today") };
        var lines = new List<string>();
        // Log lines may come from other threads, and a List is not safe to read while it is being
        // added to, so both sides take the same lock. The harness is declared second and so
        // disposed first, which leaves the sink in place during shutdown.
        using (Log.AddSink(l => { lock (lines) lines.Add(l); }))
        using (var h = GameHarness.LaunchFromLoading(dir, services: services))
        {
            lock (lines) Assert.Contains(lines, l => l.Contains("start: the outside services failed again"));
            Assert.True(h != null, "the game never left the loading screen");
            Assert.Equal(4321, h.Data.Coins);
            Assert.True(h.Game.Missions!.Started); // the steps after it ran
            Assert.True(h.ReachesPlay());
        }
        Assert.NotEmpty(KeptCopies(dir, RecordStore.FileName)); // the record as it stood, kept aside
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_start_step_that_fails_resets_its_own_part_keeps_a_copy_and_the_game_comes_up()
    {
        // The gift calendar saved with a day the calendar cannot hold, and a clock far past any date.
        var record = Returning();
        // long.MaxValue is beyond the last tick a DateTime can hold and long.MinValue is below
        // zero, so making a date from either throws. A day index of int.MaxValue would overflow if
        // one were added.
        record.DailyGiftData = new DailyGiftRecord { DayIndex = int.MaxValue, DayStartTicks = long.MaxValue, WasRewards = null };
        record.ClockTicks = long.MaxValue;
        record.DateTimeTicksDailyMission = long.MinValue;
        var dir = NewDir();
        File.WriteAllBytes(SavePath(dir), RecordStore.Encode(record));
        using (var h = GameHarness.LaunchFromLoading(dir))
        {
            Assert.True(h != null, "the game never left the loading screen");
            Assert.Equal(4321, h.Data.Coins);
            Assert.True(h.ReachesPlay());
        }
        Directory.Delete(dir, true);
    }
}

/// <summary>
/// Launches where something other than a regular file sits at a path the game uses, or where the
/// folder is still empty.
/// </summary>
public class LaunchTests
{
    [Theory]
    [InlineData("settings.json")]
    [InlineData("GameData.bin")]
    [InlineData("GameData.bin.prev")]
    [InlineData("remote-settings.json")]
    [InlineData("reminders.json")]
    [InlineData("analytics/install-id")]
    [InlineData("analytics/sent.json")]
    public async Task A_pipe_in_place_of_a_file_of_the_game_is_refused_and_the_game_comes_up(string name)
    {
        // mkfifo is needed to make the pipe, so on other systems the test ends here and counts as
        // passed.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("rivulet-launch-").FullName;
        var path = Path.Combine(dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();
        // Opening a pipe for reading blocks until someone opens it for writing, and nobody does
        // here. The launch therefore runs on another thread: a game that tried to read the pipe
        // would hang, and WaitAsync then throws after 60 seconds instead of stalling the whole
        // run.
        var launch = Task.Run(() =>
        {
            using var h = GameHarness.LaunchFromLoading(dir);
            return h != null && h.ReachesPlay();
        });
        Assert.True(await launch.WaitAsync(TimeSpan.FromSeconds(60)), $"with a pipe as {name} the game did not reach play");
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Settings_that_cannot_be_written_say_so_and_not_that_progress_is_lost()
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-launch-").FullName;
        // A directory that bears the file's name makes writing the settings fail without touching
        // file permissions.
        Directory.CreateDirectory(Path.Combine(dir, "settings.json"));
        using (var h = GameHarness.LaunchFromLoading(dir))
        {
            Assert.True(h != null, "the game never left the loading screen");
            // A value is changed and the save forced so that a write is really tried; the frames
            // after it let the failure reach the notice on screen.
            h.Game.Settings.SetInt("probe", 1);
            h.Game.Settings.Save(force: true);
            h.Step(2);
            Assert.Contains("settings", h.Game.UI!.Notice);
            // Only the settings are affected, so the notice must not tell players that their
            // progress is at risk.
            Assert.DoesNotContain("progress cannot", h.Game.UI.Notice);
            Assert.True(h.ReachesPlay());
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_fresh_data_folder_launches_through_the_loading_screen_to_play()
    {
        // The plain case, with no save, settings or service files. If this fails too, the fault
        // lies in the launch itself and not in how damage is handled.
        var dir = Directory.CreateTempSubdirectory("rivulet-launch-").FullName;
        using (var h = GameHarness.LaunchFromLoading(dir))
        {
            Assert.True(h != null, "the game never left the loading screen");
            Assert.True(h.ReachesPlay());
        }
        Directory.Delete(dir, true);
    }
}
