/*
 * Damages well-formed bytes of the player record, settings, remote cache and reminders, then
 * checks that the game copes with the result. Mutants is the shared source of damage. Two tests
 * hand thousands of mutants straight to the readers, and two write a few dozen or fewer into a
 * temporary folder and start the game there through GameHarness. Each test passes its own seeds,
 * so the mutant number in a failure message leads back to the same bytes on the next run.
 */
using System.Text;
using Rivulet.Engine;
using MessagePack;

namespace Rivulet.Game.Tests;

/// <summary>
/// Random damage, with a fixed seed, to every kind of file the game keeps in its data folder: each one is
/// either read (damaged parts falling back) or refused, never thrown out of its reader, and a launch on
/// a damaged folder reaches play.
/// </summary>
public class DataFileMutationTests
{
    /// <summary>What a bad disk, a cut-off write or a hand edit does to a file: bytes flipped, cut, inserted, retyped.</summary>
    internal static IEnumerable<byte[]> Mutants(byte[] good, int seed, int count)
    {
        // Every draw below comes from this one generator in a fixed order. Adding a kind of edit
        // or changing a range therefore changes all the mutants that follow, for every seed in
        // use.
        var rng = new Random(seed);
        // Case 1 writes one of these over a byte. The printable ones are JSON punctuation and a
        // digit, so text files get damage to their structure as well as to their values.
        byte[] markers = [0xc0, 0xc2, 0xc3, 0xca, 0xcb, 0xcc, 0xcf, 0xd3, 0xd9, 0xdc, 0xdd, 0xde, 0xdf, 0x90, 0x80, 0xa0, (byte)'"', (byte)'{', (byte)'}', (byte)'[', (byte)'9', 0xff];
        for (int i = 0; i < count; i++)
        {
            // A fresh copy for each mutant keeps the damage from adding up and leaves the caller's
            // array untouched.
            var b = new List<byte>(good);
            int edits = 1 + rng.Next(3);
            // A cut at index 0 empties the list, and any further edit would then index into
            // nothing, so the loop stops early. An empty file is thus a possible mutant.
            for (int e = 0; e < edits && b.Count > 0; e++)
            {
                int at = rng.Next(b.Count);
                switch (rng.Next(6))
                {
                    // Flipping one bit always changes the byte: a draw of 3 turns 0x41 into 0x49.
                    // The two cases that overwrite a byte may happen to write the value already
                    // there.
                    case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
                    case 1: b[at] = markers[rng.Next(markers.Length)]; break;
                    case 2: b.RemoveRange(at, b.Count - at); break;
                    case 3: b.InsertRange(at, Enumerable.Range(0, 1 + rng.Next(6)).Select(_ => (byte)rng.Next(256))); break;
                    // The length is capped at what is left: with 10 bytes, at = 7 and a draw of 8,
                    // only 3 are removed, where RemoveRange would throw on 8.
                    case 4: b.RemoveRange(at, Math.Min(1 + rng.Next(8), b.Count - at)); break;
                    default: b[at] = (byte)rng.Next(256); break;
                }
            }
            yield return b.ToArray();
        }
    }

    /// <summary>
    /// Fills nested records, lists and flags with values, so that damage can land inside them and
    /// not only in the plain fields of a new player.
    /// </summary>
    private static PlayerRecord Rich()
    {
        var record = RecordStore.NewPlayer(638_000_000_000_000_000, testMode: false);
        record.Coins = 4321;
        record.DailyMissions = [new() { MissionType = 2, TargetAmount = 20, CurrentAmount = 3 }, new() { MissionType = 6, TargetAmount = 25 }, new() { MissionType = 7, TargetAmount = 6 }];
        record.DailyGiftData = new DailyGiftRecord { DayIndex = 2, DayStartTicks = 638_000_000_000_000_000, WasRewards = [true, true, false, false, false, false, false] };
        record.SluviaData = new ModeProgress { LevelIndex = 4, HighestLevelIndex = 5, LevelResults = [LevelResult.One, LevelResult.Two, LevelResult.Three, LevelResult.One, LevelResult.One] };
        record.WaterFishDataSave = new AquariumRecord { Aquariums = [new AquariumEntry { IsLock = false, UnlockCount = 3, LastCollectTicks = 5 }] };
        record.SkinData = new SkinRecord { Skins = [true, false, true], SkinsProgress = [0, 1, 0], SelectSkinIndex = 2 };
        return record;
    }

    [Fact]
    public void A_damaged_record_is_read_or_refused_as_damaged_never_anything_else()
    {
        var good = RecordStore.Encode(Rich());
        int read = 0, refused = 0;
        foreach (var bytes in Mutants(good, seed: 28, count: 3000))
        {
            // Only the serializer's own exception counts as a refusal; any other type leaves the
            // loop and fails the test.
            try
            {
                var record = RecordStore.Decode(bytes, new List<string>(), RecordStore.NewPlayer(0, false));
                Assert.NotNull(record);
                read++;
            }
            catch (MessagePackSerializationException) { refused++; }
        }
        // Without this floor, a decoder that refused all 3000 mutants would pass the loop above.
        Assert.True(read > 1000, $"only {read} of 3000 damaged records kept anything"); // most damage costs a field, not the record
        _ = refused;
    }

    [Fact]
    public void A_launch_on_a_damaged_record_reaches_play_every_time()
    {
        var good = RecordStore.Encode(Rich());
        int n = 0;
        foreach (var bytes in Mutants(good, seed: 29, count: 40))
        {
            var dir = Directory.CreateTempSubdirectory("rivulet-mutant-").FullName;
            File.WriteAllBytes(Path.Combine(dir, RecordStore.FileName), bytes);
            // A using statement accepts null, so a launch that gave no harness gets as far as the
            // assertion that names the mutant.
            using (var h = GameHarness.LaunchFromLoading(dir))
            {
                Assert.True(h != null, $"mutant {n}: the game never left the loading screen");
                Assert.True(h.ReachesPlay(), $"mutant {n}: no level started");
                Assert.True(h.Game.Records!.Save(), $"mutant {n}: the mended record cannot be saved");
            }
            // Opened on the same folder once the first game is disposed. A player who is not new
            // shows that the record just saved was found and read back.
            using (var again = new GameHarness(dir)) Assert.False(again.Game.Records!.IsNewUser);
            // Reached only when the assertions held, so the folder of a failing mutant stays on
            // disk to be looked at.
            Directory.Delete(dir, true);
            n++;
        }
    }

    [Fact]
    public void Damaged_settings_remote_caches_and_reminders_are_read_or_set_aside()
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-mutant-").FullName;
        var settingsPath = Path.Combine(dir, "settings.json");
        // The store writes its own good file, with an int, a float and a string in it, so the
        // mutants start from the real format.
        var good = new StoredSettings(settingsPath);
        good.SetInt("MusicOn", 1);
        good.SetFloat("Volume", 0.5f);
        good.SetString("AdSetting_level", "2,15,50");
        Assert.True(good.Save());
        var settingsBytes = File.ReadAllBytes(settingsPath);
        foreach (var bytes in Mutants(settingsBytes, seed: 30, count: 1500))
        {
            File.WriteAllBytes(settingsPath, bytes);
            var s = new StoredSettings(settingsPath); // never throws
            s.SetInt("probe", 1);
            Assert.True(s.Save());
            // A second store reads the file back, which proves that saving over a damaged file
            // leaves a readable one. Whether the older settings survived is not checked.
            Assert.Equal(1, new StoredSettings(settingsPath).GetInt("probe"));
        }

        var cache = Encoding.UTF8.GetBytes("{\"AdSetting_level\": \"2,15,50,100,150\", \"AdSetting_time_reward\": 25, \"PackageName\": \"com.example\"}");
        foreach (var bytes in Mutants(cache, seed: 31, count: 3000))
        {
            var (values, error) = RemoteSettings.Parse(bytes); // never throws
            // Either result will do, but a reader that gives neither values nor an error would
            // hide the damage from its caller.
            Assert.True(values != null || error != null);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_launch_on_damaged_service_files_reaches_play()
    {
        // The due time lies far ahead, so the undamaged reminder is still pending when the game
        // starts.
        var reminders = Encoding.UTF8.GetBytes("{\"Pending\":[{\"Id\":\"gift\",\"Title\":\"Your gift\",\"Message\":\"is ready\",\"DueUtc\":\"2099-01-01T00:00:00Z\"}]}");
        var cache = Encoding.UTF8.GetBytes("{\"AdSetting_level\": \"2,15,50,100,150\", \"AdSetting_time_reward\": 25}");
        var settings = Encoding.UTF8.GetBytes("{\"MusicOn\": 1, \"AdSetting_level\": {\"s\": \"2,15\"}}");
        // Arrays let launch i take the i-th mutant of all three files at once. That makes 12
        // launches with combined damage, not one for each of the 1728 combinations.
        var r = Mutants(reminders, 32, 12).ToArray();
        var c = Mutants(cache, 33, 12).ToArray();
        var s = Mutants(settings, 34, 12).ToArray();
        for (int i = 0; i < 12; i++)
        {
            var dir = Directory.CreateTempSubdirectory("rivulet-mutant-").FullName;
            File.WriteAllBytes(Path.Combine(dir, Reminders.FileName), r[i]);
            File.WriteAllBytes(Path.Combine(dir, RemoteSettings.CacheFileName), c[i]);
            File.WriteAllBytes(Path.Combine(dir, "settings.json"), s[i]);
            using (var h = GameHarness.LaunchFromLoading(dir))
            {
                Assert.True(h != null, $"mutant {i}: the game never left the loading screen");
                Assert.True(h.ReachesPlay(), $"mutant {i}: no level started");
            }
            Directory.Delete(dir, true);
        }
    }
}
