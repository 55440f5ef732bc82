/*
 * Exercises a JSON settings store on real files, then link opening, the data directory, seeded
 * random numbers and hex colours, and last what happens when something odd sits under a settings
 * file's name. The store reads its file in the constructor and writes only on Save, so the tests
 * put content in place first, and build a second store on the same path to prove what reached the
 * disk. The file tests each work in a temporary directory of their own, deleted on Dispose.
 */
using System.Diagnostics;
using Rivulet.Engine;

namespace Rivulet.Engine.Tests.Platform;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees files left by another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("rivulet-settings-").FullName;
    private string FilePath => Path.Combine(dir, "settings.json");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Values_survive_a_save_and_a_reload()
    {
        var s = new StoredSettings(FilePath);
        s.SetInt("coins", 42);
        s.SetFloat("volume", 0.25f);
        s.SetString("name", "Ünïcode \"quoted\"");
        Assert.True(s.Save());

        var again = new StoredSettings(FilePath);
        Assert.Equal(42, again.GetInt("coins"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("Ünïcode \"quoted\"", again.GetString("name"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Equal("x", again.GetString("coins", "x")); // an int is not a string
        // Neither loading nor asking for a missing key with a default counts as a change.
        Assert.False(again.IsDirty);
    }

    [Fact]
    public void A_missing_file_is_an_empty_store()
    {
        var s = new StoredSettings(FilePath);
        Assert.False(s.HasKey("anything"));
        Assert.True(s.Save()); // nothing changed: nothing written
        Assert.False(File.Exists(FilePath));
    }

    /// <summary>
    /// The array is valid JSON but not an object, and the repeated key is refused as a whole file,
    /// so neither value of "a" wins.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"a\": 1, \"a\": 2}")]
    [InlineData("")]
    [InlineData("\u0000\u0001\u0002")]
    public void A_corrupt_file_falls_back_to_empty_is_logged_and_kept_aside(string content)
    {
        File.WriteAllText(FilePath, content);
        var lines = new List<string>();
        StoredSettings s;
        // The sink has to be in place before the constructor runs, since loading happens there.
        // Log is static, so tests running in parallel can add lines too: hence the lock, and the
        // search for this test's own path.
        using (Log.AddSink(l => { lock (lines) lines.Add(l); }))
            s = new StoredSettings(FilePath);

        Assert.False(s.HasKey("a"));
        lock (lines) Assert.Contains(lines, l => l.Contains(FilePath) && l.Contains("unreadable"));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, Path.GetFileName(FilePath) + ".corrupt-*"))));
        s.SetInt("a", 1);
        Assert.True(s.Save());
        Assert.Equal(1, new StoredSettings(FilePath).GetInt("a"));
    }

    /// <summary>
    /// 1e39 is past the largest float, about 3.4e38, in either direction; the other cases are kinds
    /// of value the store does not hold.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": 1e39, \"b\": 3}")]
    [InlineData("{\"a\": -1e39, \"b\": 3}")]
    [InlineData("{\"a\": [1], \"b\": 3}")]
    [InlineData("{\"a\": true, \"b\": 3}")]
    [InlineData("{\"a\": null, \"b\": 3}")]
    [InlineData("{\"a\": {\"x\": 1}, \"b\": 3}")]
    public void A_bad_value_costs_its_own_key_only_and_the_next_save_writes_valid_settings(string content)
    {
        File.WriteAllText(FilePath, content);
        var s = new StoredSettings(FilePath);
        Assert.False(s.HasKey("a"));
        Assert.Equal(3, s.GetInt("b"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, Path.GetFileName(FilePath) + ".corrupt*"));
        // Dropping the bad key makes memory differ from the file, so the store is dirty and a
        // plain Save rewrites it.
        Assert.True(s.IsDirty);
        Assert.True(s.Save());
        var again = new StoredSettings(FilePath);
        Assert.Equal((false, 3), (again.HasKey("a"), again.GetInt("b")));
    }

    [Fact]
    public void Rules_drop_values_of_the_wrong_kind_or_outside_their_range_each_alone()
    {
        // Strings are stored as an object with the member "s" and numbers bare, so "name": 5 is of
        // the wrong kind and "free" reads as "x".
        File.WriteAllText(FilePath, """{ "flag": 2, "name": 5, "ok": 1, "free": { "s": "x" } }""");
        var s = new StoredSettings(FilePath);
        var rules = new Dictionary<string, SettingRule>
        {
            ["flag"] = new(SettingKind.Int, t => t is "0" or "1"),
            ["name"] = new(SettingKind.String),
            ["ok"] = new(SettingKind.Int, t => t is "0" or "1"),
        };
        // The two dropped are "flag", whose text "2" fails its check, and "name". "ok" passes its
        // rule, and "free" has no rule, so it is left alone.
        Assert.Equal(2, s.Sanitize(rules));
        Assert.Equal((7, "dflt", 1, "x"), (s.GetInt("flag", 7), s.GetString("name", "dflt"), s.GetInt("ok"), s.GetString("free")));
    }

    [Fact]
    public void A_number_that_is_not_finite_is_refused_so_the_file_stays_valid()
    {
        var s = new StoredSettings(FilePath);
        // JSON has no way to write infinity or NaN; the setter ignores them, and the keys stay
        // absent.
        s.SetFloat("x", float.PositiveInfinity);
        s.SetFloat("y", float.NaN);
        s.SetFloat("z", 2.5f);
        Assert.True(s.Save());
        var again = new StoredSettings(FilePath);
        Assert.Equal((false, false, 2.5f), (again.HasKey("x"), again.HasKey("y"), again.GetFloat("z")));
    }

    [Fact]
    public void A_failing_write_is_told_once_and_retried_with_pauses_not_every_frame()
    {
        var s = new StoredSettings(FilePath);
        Directory.CreateDirectory(FilePath + ".tmp"); // the temporary file cannot be created: the disk refuses the write
        int told = 0, logged = 0;
        s.WriteFailed += _ => told++;
        using (Log.AddSink(l => { if (l.Contains("cannot write")) Interlocked.Increment(ref logged); }))
        {
            s.SetInt("level", 3);
            for (int frame = 0; frame < 600; frame++) s.Save(); // ten seconds of frames, as the frame loop calls it
        }
        Assert.Equal((1, 1), (told, logged));
        Assert.True(s.IsFailing && s.IsDirty);
        Directory.Delete(FilePath + ".tmp");
        // Forcing skips the pause between retries, which could still be running here. The value
        // stayed in memory through the failures, so it is written now.
        Assert.True(s.Save(force: true));
        Assert.False(s.IsFailing);
        Assert.Equal(3, new StoredSettings(FilePath).GetInt("level"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_behind()
    {
        var s = new StoredSettings(FilePath);
        s.SetString("big", new string('x', 100_000));
        s.Save();
        // The second value is far shorter than the first, so a file overwritten in place without
        // truncation would keep a tail of x's and no longer parse.
        s.SetString("big", "small");
        s.Save();
        Assert.Equal("small", new StoredSettings(FilePath).GetString("big"));
        Assert.Equal(["settings.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_killed_midway_leaves_the_previous_file()
    {
        var s = new StoredSettings(FilePath);
        s.SetInt("level", 5);
        s.Save();
        // What a crash between writing the temporary file and replacing leaves behind.
        File.WriteAllText(FilePath + ".tmp", "{\"level\": 6, \"trunc");
        // Loading looks only at the real file: the half-written 6 is ignored and 5 stands.
        Assert.Equal(5, new StoredSettings(FilePath).GetInt("level"));
    }
}

public class PlatformTests
{
    [Theory]
    [InlineData("https://example.org/store/apps/details?id=com.x", true)]
    [InlineData("mailto:hello@example.org?subject=Hi", true)]
    [InlineData("market://details?id=com.x", true)]
    [InlineData("http://example.org", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://", false)]
    [InlineData("/relative/path", false)]
    [InlineData("https://example.org/\n--flag", false)]
    [InlineData("", false)]
    public void Only_safe_links_are_opened_as_one_argument(string url, bool allowed)
    {
        ProcessStartInfo? started = null;
        // The injected starter records the request and reports success, so no process is launched;
        // for a refused link it must not be called at all.
        var opener = new LinkOpener(psi => { started = psi; return true; });
        Assert.Equal(allowed, opener.Open(url));
        if (!allowed) { Assert.Null(started); return; }
        Assert.False(started!.UseShellExecute);
        // The link is passed on in the form Uri normalises it to, as the last entry of the
        // argument list, with no shell to split or interpret it.
        Assert.Equal(new Uri(url).AbsoluteUri, started.ArgumentList[^1]);
    }

    [Theory]
    [InlineData("/data/dir", null, "/home/u", "/data/dir")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/Rivulet")]
    [InlineData(null, "relative", "/home/u", "/home/u/.local/share/Rivulet")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/Rivulet")]
    public void The_data_directory_follows_the_override_then_xdg_then_home(string? over, string? xdg, string home, string expected)
    {
        // The environment is passed in as a lookup, so the process's own variables play no part. A
        // relative XDG path is skipped in favour of the home directory, and the override is used
        // as given, with no "Rivulet" added.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(over, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        var a = new GameRandom(7); var b = new GameRandom(7);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 100)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 100)));
        // An empty range gives back its lower bound.
        Assert.Equal(3, a.Range(3, 3));
    }

    [Theory]
    [InlineData("#3FA9F5", 63, 169, 245, 255)]
    [InlineData("3fa9f580", 63, 169, 245, 128)]
    public void Colours_parse_from_hex(string hex, int r, int g, int b, int a)
    {
        // The leading # is optional and either case of letter is accepted. Six digits mean full
        // alpha, 255; an eighth-digit form carries its own, here 80 in hex, which is 128.
        Assert.True(Color.TryParseHex(hex, out var c));
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), c);
        Assert.False(Color.TryParseHex("#12345", out _));
        Assert.False(Color.TryParseHex("#GGGGGG", out _));
    }
}

/// <summary>Whatever sits under the name of one of the game's files, reading it returns at once.</summary>
public sealed class DataFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rivulet-datafile-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Opening a pipe for reading blocks until someone writes to it, and /dev/zero never ends, so a
    /// plain read of either would hang. The too large file is one byte over the limit.
    /// </summary>
    private string Planted(string kind)
    {
        var path = Path.Combine(dir, "settings.json");
        switch (kind)
        {
            case "pipe": Process.Start("mkfifo", path)!.WaitForExit(); break;
            case "directory": Directory.CreateDirectory(path); break;
            case "endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "too large": File.WriteAllBytes(path, new byte[StoredSettings.MaxBytes + 1]); break;
        }
        return path;
    }

    [Theory]
    [InlineData("pipe", "not a regular file")]
    [InlineData("directory", "directory")]
    [InlineData("endless device", "larger than")]
    [InlineData("too large", "larger than")]
    public async Task Settings_that_are_not_a_regular_file_are_refused_at_once_and_the_defaults_used(string kind, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Planted(kind);
        // The constructor runs on another thread, so a read that never returns fails the test by
        // timeout and does not hang the run.
        var load = Task.Run(() => new StoredSettings(path));
        var settings = await load.WaitAsync(TimeSpan.FromSeconds(20)); // throws when reading never returns
        Assert.Contains(said, settings.LoadTrouble);
        Assert.Equal(7, settings.GetInt("a", 7));
        settings.SetInt("a", 1);
        // A file cannot be moved over a directory, so that case is left out. For the others the
        // new file takes over the name, and the reload shows that nothing was written into the
        // pipe or the device.
        if (kind != "directory") Assert.True(settings.Save()); // the file is written anew in its place
        if (kind != "directory") Assert.Equal(1, new StoredSettings(path).GetInt("a"));
    }

    [Fact]
    public void The_last_three_damaged_copies_are_kept()
    {
        var path = Path.Combine(dir, "x.bin");
        for (int i = 0; i < 5; i++) Assert.NotNull(DataFile.KeepDamaged(path, [(byte)i]));
        // Ordinal order of the names must match the order of writing, even for copies made in
        // quick succession: of the bytes 0 to 4, the copies holding 2, 3 and 4 remain.
        var kept = Directory.GetFiles(dir, "x.bin.corrupt-*").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
        Assert.Equal([[2], [3], [4]], kept);
    }
}
