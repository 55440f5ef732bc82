using System.Diagnostics;
using Rivulet.Engine;

namespace Rivulet.Engine.Tests.Platform;

public sealed class StoredSettingsTests : IDisposable
{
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

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"a\": [1]}")]
    [InlineData("")]
    [InlineData("\u0000\u0001\u0002")]
    public void A_corrupt_file_falls_back_to_empty_is_logged_and_kept_aside(string content)
    {
        File.WriteAllText(FilePath, content);
        var lines = new List<string>();
        StoredSettings s;
        using (Log.AddSink(l => { lock (lines) lines.Add(l); }))
            s = new StoredSettings(FilePath);

        Assert.False(s.HasKey("a"));
        lock (lines) Assert.Contains(lines, l => l.Contains(FilePath) && l.Contains("unreadable"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        s.SetInt("a", 1);
        Assert.True(s.Save());
        Assert.Equal(1, new StoredSettings(FilePath).GetInt("a"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_behind()
    {
        var s = new StoredSettings(FilePath);
        s.SetString("big", new string('x', 100_000));
        s.Save();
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
        var opener = new LinkOpener(psi => { started = psi; return true; });
        Assert.Equal(allowed, opener.Open(url));
        if (!allowed) { Assert.Null(started); return; }
        Assert.False(started!.UseShellExecute);
        Assert.Equal(new Uri(url).AbsoluteUri, started.ArgumentList[^1]);
    }

    [Theory]
    [InlineData("/data/dir", null, "/home/u", "/data/dir")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/Rivulet")]
    [InlineData(null, "relative", "/home/u", "/home/u/.local/share/Rivulet")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/Rivulet")]
    public void The_data_directory_follows_the_override_then_xdg_then_home(string? over, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(over, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        var a = new GameRandom(7); var b = new GameRandom(7);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 100)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 100)));
        Assert.Equal(3, a.Range(3, 3));
    }

    [Theory]
    [InlineData("#3FA9F5", 63, 169, 245, 255)]
    [InlineData("3fa9f580", 63, 169, 245, 128)]
    public void Colours_parse_from_hex(string hex, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), c);
        Assert.False(Color.TryParseHex("#12345", out _));
        Assert.False(Color.TryParseHex("#GGGGGG", out _));
    }
}
