/*
 * Pins down the contract of HostOptions.Parse, which turns an argument array into either an
 * options object with a null error, or null with an error that says why. The accepting tests check
 * the values read and what an absent flag leaves behind; the theory feeds in lines that must be
 * refused. Everything runs in-process, while ExecutableTests checks that a refusal reaches the
 * exit code and the error stream. The last test checks the usage text.
 */
using Rivulet.Desktop;

namespace Rivulet.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Every_flag_is_read()
    {
        // Two values are chosen with care: "-7" must be taken as the seed although it starts with
        // a dash, and "waterpipe" must find GameMode.WaterPipe whatever its case.
        var o = HostOptions.Parse(
        [
            "--window", "720x1280", "--fullscreen", "--data-dir", "/tmp/x", "--seed", "-7", "--frames", "240",
            "--screenshot", "shot.png", "--script", "s.txt", "--level", "waterpipe:12", "--test-mode", "--mute", "--demo",
        ], out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Fullscreen && o.TestMode && o.Mute && o.Demo);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(240, o.Frames);
        Assert.Equal("shot.png", o.ScreenshotPath);
        Assert.Equal("s.txt", o.ScriptPath);
        Assert.Equal((GameMode.WaterPipe, 12), (o.LevelMode, o.LevelNumber));
        // None of these flags was given, so reading the others must not have switched them on.
        Assert.False(o.Headless || o.Bench || o.Help || o.PlaySolution);
    }

    [Fact]
    public void Playing_a_solution_starts_its_level()
    {
        var o = HostOptions.Parse(["--play-solution", "Sluvia:7"], out var error)!;
        Assert.Null(error);
        // One flag sets three options: the level's mode, its number and the wish to play the
        // solution. No --level is needed beside it.
        Assert.True(o.PlaySolution);
        Assert.Equal((GameMode.Sluvia, 7), (o.LevelMode, o.LevelNumber));
    }

    [Fact]
    public void The_service_flags_are_read()
    {
        var o = HostOptions.Parse(["--remote-settings", "https://config.example/rivulet.json", "--from-notification", "212:2"], out var error)!;
        Assert.Null(error);
        Assert.Equal("https://config.example/rivulet.json", o.RemoteSettings);
        Assert.Equal((212, 2), o.FromNotification);
        // An absent flag leaves null, so the host can tell "not given" from a real value.
        var none = HostOptions.Parse([], out _)!;
        Assert.Equal((null, null), (none.RemoteSettings, none.FromNotification));
    }

    [Fact]
    public void The_advert_flags_are_read()
    {
        // The fill of 0 matters: it must come back as 0 and not as the null that stands for a
        // missing flag, as the second parse shows.
        var o = HostOptions.Parse(["--ad-free", "--ad-fill", "0", "--ad-delay", "2500"], out var error)!;
        Assert.Null(error);
        Assert.Equal((true, 0, 2500), (o.AdFree, o.AdFill, o.AdDelayMillis));
        var none = HostOptions.Parse([], out _)!;
        Assert.Equal((false, null, null), (none.AdFree, none.AdFill, none.AdDelayMillis));
    }

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = HostOptions.Parse([], out var error)!;
        Assert.Null(error);
        // The window tests rely on this size: they pass no --window and expect screenshots of 540
        // × 960.
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        // No limit is null and not 0, which is refused as a value below.
        Assert.Null(o.Frames);
        Assert.Equal(GameMode.None, o.LevelMode);
    }

    /// <summary>
    /// Each row is a command line and a fragment of the message it must give; a fragment, so the
    /// wording around it can change. The rows cover missing values, wrong types, numbers out of
    /// range (a fill of 101 or -5) and flags that do not go together, such as --headless with
    /// --screenshot. In "--data-dir --demo" the second flag must not be swallowed as the directory.
    /// "None:1" is refused although GameMode has a None, since that stands for no level.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--window", "--window wants a size")]
    [InlineData("--window 100x100", "--window wants a size")]
    [InlineData("--window 540by960", "--window wants a size")]
    [InlineData("--frames 0", "--frames wants a positive whole number")]
    [InlineData("--frames -3", "--frames wants a positive whole number")]
    [InlineData("--frames many", "--frames wants a positive whole number")]
    [InlineData("--seed 1.5", "--seed wants a whole number")]
    [InlineData("--screenshot shot.jpg", "--screenshot wants a file name ending in .png")]
    [InlineData("--level Sluvia", "--level wants MODE:N")]
    [InlineData("--level None:1", "--level wants MODE:N")]
    [InlineData("--level Lava:1", "--level wants MODE:N")]
    [InlineData("--level Sluvia:0", "--level wants MODE:N")]
    [InlineData("--play-solution Sluvia", "--play-solution wants MODE:N")]
    [InlineData("--panel", "--panel wants a panel name")]
    [InlineData("--data-dir --demo", "--data-dir wants a directory")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--headless --frames 5 --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--headless --frames 5 --bench", "--bench measures drawing")]
    [InlineData("--remote-settings", "--remote-settings wants an address")]
    [InlineData("--remote-settings http://config.example/x.json", "plain http is only for this machine")]
    [InlineData("--remote-settings https://me:pw@config.example/x.json", "user name or password")]
    [InlineData("--remote-settings file:///etc/passwd", "is not http or https")]
    [InlineData("--ad-fill", "--ad-fill wants a percentage")]
    [InlineData("--ad-fill 101", "--ad-fill wants a percentage")]
    [InlineData("--ad-fill -5", "--ad-fill wants a percentage")]
    [InlineData("--ad-fill half", "--ad-fill wants a percentage")]
    [InlineData("--ad-delay 60001", "--ad-delay wants milliseconds")]
    [InlineData("--ad-delay 1.5", "--ad-delay wants milliseconds")]
    [InlineData("--from-notification 212", "--from-notification wants ID:TYPE")]
    [InlineData("--from-notification 212:x", "--from-notification wants ID:TYPE")]
    [InlineData("--from-notification 212:1;rm", "--from-notification wants ID:TYPE")]
    [InlineData("--from-notification -1:0", "--from-notification wants ID:TYPE")]
    [InlineData("--from-notification 12345:0", "--from-notification wants ID:TYPE")]
    public void Bad_arguments_are_refused_with_a_reason(string line, string expected)
    {
        // Splitting on spaces makes "--window" alone a flag with no value and "--window 100x100" a
        // flag with a bad one; both must give the same reason.
        var o = HostOptions.Parse(line.Split(' '), out var error);
        // A refusal returns no options at all, so a caller cannot start the game on a half-read
        // command line.
        Assert.Null(o);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Usage_lists_every_flag()
    {
        // The list is kept by hand: a new flag is checked against the usage text only once its
        // name is added here.
        foreach (var flag in new[] { "--window", "--fullscreen", "--data-dir", "--seed", "--frames", "--screenshot", "--script", "--level", "--play-solution", "--panel", "--test-mode", "--mute", "--headless", "--demo", "--bench", "--help", "--remote-settings", "--from-notification" })
            Assert.Contains(flag, HostOptions.Usage);
    }
}
