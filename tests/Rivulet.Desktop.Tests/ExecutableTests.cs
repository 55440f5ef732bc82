/*
 * Starts the built game as a separate process and judges it from outside: by exit code, console
 * output, the log and saves in its data directory, and screenshots. Expected colours and level
 * counts come from the game's own code and resources, so the tests follow a change there.
 * ExeRunner.Run starts the game and waits for it to end, except in the quick click test, which
 * must act while the game runs and so starts that process itself. Each test has its own temporary
 * data directory, reused for a second launch where a returning player or an existing save is
 * needed. Classes that open windows belong to WindowCollection, which keeps them from running in
 * parallel.
 */
using Rivulet.Desktop.Art;
using Rivulet.Desktop.Demo;
using Rivulet.Desktop.Tests.Support;
using Rivulet.Engine;

namespace Rivulet.Desktop.Tests;

/// <summary>Tests that open real windows take turns: on one display, windows started side by side would cover each other.</summary>
[CollectionDefinition(nameof(WindowCollection), DisableParallelization = true)]
public sealed class WindowCollection { }

/// <summary>The real executable, started as a player or a CI job would start it.</summary>
[Collection(nameof(WindowCollection))]
public class ExecutableTests
{
    /// <summary>
    /// Two routes to the same refusal: null expects the message for an unset variable, ":77" the
    /// one for a variable that is set but names a display nobody serves.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":77", "':77' cannot be opened")] // no X server answers there
    public void Without_a_display_the_game_says_so_and_suggests_headless(string? display, string said)
    {
        // DISPLAY is an X matter, so on other systems the test returns here and counts as passed
        // without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var run = ExeRunner.Run(["--frames", "5", "--mute", "--data-dir", dir.Path], withDisplay: false, timeoutSeconds: 60, display: display);
        Assert.True(run.ExitCode == 1, run.ToString()); // not killed by a signal
        Assert.Contains("no display could be opened", run.Errors);
        Assert.Contains(said, run.Errors);
        Assert.Contains("--headless", run.Errors);
    }

    [DisplayFact]
    public void The_demo_window_shows_both_waters_and_its_text()
    {
        using var dir = new TempDir();
        var shot = dir.File("shot.png");
        var run = ExeRunner.Run(["--demo", "--frames", "240", "--screenshot", shot, "--data-dir", dir.Path]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // A blank window would still exit with 0 and save a picture of the right size; the number
        // of colours is what shows that something was drawn.
        Assert.True(png.DistinctColours() > 1000, $"only {png.DistinctColours()} colours: the view looks blank");
        // Both waters, as bodies: tens of thousands of pixels each would be a full basin; a few thousand is a pour.
        int blue = png.Count(DemoScene.BlueWater, 24), pink = png.Count(DemoScene.PinkWater, 24);
        Assert.True(blue > 3000, $"{blue} pixels of the blue water");
        Assert.True(pink > 3000, $"{pink} pixels of the pink water");
        // The title is ink on the sky at the top; the button label white on green at the bottom.
        int title = png.Count(Palette.Ink, 40, 100, 30, 440, 130);
        // The four last arguments are left, top, right and bottom: 340 × 100 = 34,000 pixels, of
        // which 400 is a little over 1%. That proves there is text without tying the test to exact
        // glyph shapes, but moving the title in the demo means moving this rectangle.
        Assert.True(title > 400, $"{title} pixels of title text");
        int label = png.Count(Palette.White, 30, 200, 810, 340, 900);
        // The same idea on 140 × 90 = 12,600 pixels around the button's label.
        Assert.True(label > 300, $"{label} pixels of the button's label");

        var log = File.ReadAllText(Path.Combine(dir.Path, "log.txt"));
        Assert.Contains("screenshot saved", log);
    }

    /// <summary>
    /// Levels 1, 11 and 21 open three successive tens. Colours are compared by distance on the 0 to
    /// 255 scale: two that differ by 7 in each channel are about 12.1 apart and just pass the limit
    /// of 12.
    /// </summary>
    [DisplayFact]
    public void Each_ten_levels_stand_in_front_of_a_backdrop_of_their_own_that_shades_downwards()
    {
        var sides = new List<(int Level, System.Numerics.Vector3 High, System.Numerics.Vector3 Low)>();
        foreach (int level in new[] { 1, 11, 21 })
        {
            // Declared inside the loop, so each level starts from an empty data directory. It is
            // removed at the end of the pass, which is why the picture is read here and only its
            // mean colours are kept.
            using var dir = new TempDir();
            var shot = dir.File("shot.png");
            var script = dir.File("wait.script");
            File.WriteAllText(script, "8.0 quit\n"); // real seconds: loading is over however busy the machine
            var run = ExeRunner.Run(["--level", $"Sluvia:{level}", "--script", script, "--mute", "--screenshot", shot, "--data-dir", dir.Path]);
            Assert.True(run.ExitCode == 0, run.ToString());
            var png = Png.Read(shot);
            // The camera keeps the level out of the side margins: only the backdrop shows at the left edge.
            sides.Add((level, png.Mean(0, 360, 18, 460), png.Mean(0, 840, 18, 940)));
        }
        foreach (var (level, high, low) in sides)
            Assert.True(System.Numerics.Vector3.Distance(high, low) > 12, $"level {level}: the backdrop is one colour from top to bottom ({high}, {low})");
        // Starting j at i + 1 compares each pair once: 1 with 11, 1 with 21, 11 with 21. A level
        // set against itself would have distance 0 and fail.
        for (int i = 0; i < sides.Count; i++)
            for (int j = i + 1; j < sides.Count; j++)
                Assert.True(System.Numerics.Vector3.Distance(sides[i].High, sides[j].High) > 12, $"levels {sides[i].Level} and {sides[j].Level} have the same backdrop");
    }

    /// <summary>
    /// The frame count in the log shows that the run lasted its full 120 frames; an early but
    /// orderly exit would also return 0.
    /// </summary>
    [Fact]
    public void Headless_runs_the_demo_without_any_display()
    {
        using var dir = new TempDir();
        var run = ExeRunner.Run(["--headless", "--demo", "--frames", "120", "--data-dir", dir.Path], withDisplay: false);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("headless: 120 frames", File.ReadAllText(Path.Combine(dir.Path, "log.txt")));
    }

    [Fact]
    public void A_level_plays_its_recorded_solution_to_a_win()
    {
        using var dir = new TempDir();
        var run = ExeRunner.Run(["--headless", "--play-solution", "Sluvia:2", "--frames", "900", "--mute", "--data-dir", dir.Path], withDisplay: false);
        Assert.Equal(0, run.ExitCode);
        // Exit code 0 only says that the run ended normally, so the win is read from the log,
        // together with the level it belongs to.
        Assert.Contains("solution: Sluvia level 2 (win)", File.ReadAllText(Path.Combine(dir.Path, "log.txt")));
    }

    /// <summary>
    /// No --frames is given, so the script's quit has to end the run, and the 30 frames in the log
    /// show that it acted on time. The f prefix counts frames; the scripts for the real window give
    /// seconds instead.
    /// </summary>
    [Fact]
    public void A_script_can_end_a_headless_run()
    {
        using var dir = new TempDir();
        var script = dir.File("quit.script");
        File.WriteAllText(script, "f10 tap canvas 540 200\nf30 quit\n");
        var run = ExeRunner.Run(["--headless", "--demo", "--script", script, "--data-dir", dir.Path], withDisplay: false);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("headless: 30 frames", File.ReadAllText(Path.Combine(dir.Path, "log.txt")));
    }

    /// <summary>
    /// One row each for an unknown option and a bad value, and two for levels past the end of a
    /// catalogue. 999 and 99 must stay above the number of level files, or those rows would ask for
    /// levels that exist. Exit code 2 marks bad input, apart from the 1 of a missing display.
    /// </summary>
    [Theory]
    [InlineData("--warp", "unknown option '--warp'")]
    [InlineData("--frames x", "--frames wants a positive whole number")]
    [InlineData("--headless --frames 5 --level Sluvia:999", "Sluvia has no level 999 (it has {Sluvia})")]
    [InlineData("--headless --frames 5 --play-solution WaterPipe:99", "WaterPipe has no level 99 (it has {WaterPipe})")]
    public void A_bad_command_line_exits_with_2_and_says_why(string args, string message)
    {
        // The catalogue is the run of level files, so the count the message gives is read from them too.
        message = message.Replace("{Sluvia}", Resources.CountNumbered("Sluvia/Levels/Level ({0})").ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("{WaterPipe}", Resources.CountNumbered("WaterPipe/Levels/Level ({0})").ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Splitting at spaces turns "--frames x" into two arguments, so a row cannot hold an
        // argument that itself contains a space.
        var run = ExeRunner.Run(args.Split(' '), withDisplay: false);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors);
    }

    [Fact]
    public void A_bad_script_exits_with_2_and_names_the_line()
    {
        using var dir = new TempDir();
        var script = dir.File("bad.script");
        File.WriteAllText(script, "0.5 tap canvas 1 1\n1.0 fly away\n");
        var run = ExeRunner.Run(["--headless", "--demo", "--frames", "5", "--script", script, "--data-dir", dir.Path], withDisplay: false);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("bad.script line 2: unknown action 'fly'", run.Errors);
    }

    /// <summary>
    /// Help that was asked for is a success: exit code 0 and text on standard output, where the
    /// refusals above use 2 and standard error.
    /// </summary>
    [Fact]
    public void Help_lists_the_options()
    {
        var run = ExeRunner.Run(["--help"], withDisplay: false);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--screenshot FILE", run.Output);
    }
}

[Collection(nameof(WindowCollection))]
public class SilentMachineTests
{
    /// <summary>
    /// Runs in a real window and without --mute, so that the game does try to open a sound device.
    /// </summary>
    [DisplayFact]
    public void Without_a_sound_card_the_game_says_so_in_one_log_line_and_nothing_on_stderr()
    {
        if (Directory.Exists("/dev/snd")) return; // this machine has sound
        using var dir = new TempDir();
        var run = ExeRunner.Run(["--frames", "30", "--data-dir", dir.Path]);
        Assert.True(run.ExitCode == 0, run.ToString());
        // The ALSA library prints its own complaints to standard error, and none of them may reach
        // the player's console.
        Assert.DoesNotContain("ALSA", run.Errors);
        var log = File.ReadAllLines(Path.Combine(dir.Path, "log.txt"));
        // Single fails on no match as well as on several, so both keeping quiet and repeating the
        // message break the test.
        Assert.Single(log, l => l.Contains("audio:"));
    }
}

/// <summary>A player's walk through the screens in the real window, checked from the game's own log.</summary>
[Collection(nameof(WindowCollection))]
public class WalkTests
{
    [DisplayFact]
    public void A_returning_player_walks_home_level_one_win_next_level_pause_and_home()
    {
        using var dir = new TempDir();
        // A first launch makes the player's record; the second one is a returning player's.
        var first = ExeRunner.Run(["--headless", "--frames", "60", "--mute", "--data-dir", dir.Path], withDisplay: false);
        Assert.True(first.ExitCode == 0, first.ToString());
        var script = dir.File("walk.script");
        // Times are seconds. The repeated tap and the four Enters allow for a slow machine, and
        // the extra ones must do nothing: the expected walk has Level_002 once, so an Enter that
        // arrives after the next level has begun may not start anything.
        File.WriteAllText(script, """
            # home: PLAY (again, in case loading took longer)
            7.0   tap canvas 500 500
            8.5   tap canvas 500 500
            # level 1: pull the pin
            11.5  tap world -2.2 2.55
            # the win card: NEXT (the main button)
            20    key Enter
            21    key Enter
            22    key Enter
            23    key Enter
            # pause, then the pause card's HOME
            26    key P
            27.5  tap canvas 540 490
            29.5  quit
            """);
        var run = ExeRunner.Run(["--script", script, "--mute", "--data-dir", dir.Path]);
        Assert.True(run.ExitCode == 0, run.ToString());

        var log = File.ReadAllLines(Path.Combine(dir.Path, "log.txt"));
        // && binds tighter than ||: this keeps screen lines that carry a name, plus the level
        // lines. Each is then cut to start at "Analytics", which drops whatever the log puts
        // before it.
        var walk = log.Where(l => l.Contains("Analytics screen: ") && !l.EndsWith(": ") || l.Contains("Analytics: Level_"))
                      .Select(l => l[(l.IndexOf("Analytics", StringComparison.Ordinal))..]).ToList();
        // Compared as a whole and in order, so an extra, missing or swapped screen fails. The
        // level's own line comes before its Play screen.
        string[] expected = ["Analytics screen: Home", "Analytics: Level_001", "Analytics screen: Play", "Analytics screen: Win",
                             "Analytics: Level_002", "Analytics screen: Play", "Analytics screen: Pause", "Analytics screen: Home"];
        Assert.True(expected.SequenceEqual(walk), "the walk went: " + string.Join(" → ", walk));
    }
}

/// <summary>The game on a data directory that fills up: it plays on, keeps the last good save and exits normally.</summary>
public class FullDiskTests
{
    [Fact]
    public void A_full_disk_keeps_the_last_good_save_and_the_game_exits_normally()
    {
        if (Environment.UserName != "root" || !OperatingSystem.IsLinux()) return; // mounting a small disk needs root
        using var dir = new TempDir();
        var disk = Path.Combine(dir.Path, "disk");
        Directory.CreateDirectory(disk);
        if (!Sh("mount", "-t", "tmpfs", "-o", "size=192k", "tmpfs", disk)) return; // no mounting here: nothing to test
        // The disk is mounted inside the temporary directory, so it must be unmounted before that
        // directory is removed. The finally block does so even when an assertion fails, and dir is
        // disposed only after it.
        try
        {
            var first = ExeRunner.Run(["--headless", "--frames", "400", "--mute", "--data-dir", disk], withDisplay: false);
            Assert.True(first.ExitCode == 0, first.ToString());
            var save = File.ReadAllBytes(Path.Combine(disk, "GameData.bin"));

            // Fill what is left of the disk.
            try
            {
                // 192k holds at most 48 blocks of 4096 bytes, so the endless loop soon ends in an
                // IOException. The catch lies outside the using, so a failure while closing the
                // file is caught too.
                using var filler = new FileStream(Path.Combine(disk, "filler"), FileMode.Create);
                var block = new byte[4096];
                while (true) filler.Write(block);
            }
            catch (IOException) { }

            var full = ExeRunner.Run(["--headless", "--level", "Sluvia:1", "--frames", "700", "--mute", "--data-dir", disk], withDisplay: false);
            Assert.True(full.ExitCode == 0, full.ToString()); // not 134: nothing throws at exit
            // Compared byte for byte: a save cut short or emptied by a failed write would show
            // here.
            Assert.Equal(save, File.ReadAllBytes(Path.Combine(disk, "GameData.bin")));
            Assert.DoesNotContain("Unhandled exception", full.Errors);
        }
        finally { Sh("umount", disk); }
    }

    /// <summary>
    /// True only when the command exits with 0. A program that is not installed raises
    /// Win32Exception and gives false, so the caller sees one answer for "cannot mount" and skips
    /// the test.
    /// </summary>
    private static bool Sh(string file, params string[] args)
    {
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}

/// <summary>Real X input on the real window: a click pressed and released between two frames still counts.</summary>
[Collection(nameof(WindowCollection))]
public class QuickClickTests
{
    [DisplayFact]
    public void A_quick_click_on_play_starts_the_level()
    {
        if (!File.Exists("/usr/bin/xdotool")) return; // test.sh installs it with Xvfb
        using var dir = new TempDir();
        // Makes the player's record first, so that the launch under test opens on the home screen.
        var first = ExeRunner.Run(["--headless", "--frames", "400", "--mute", "--data-dir", dir.Path], withDisplay: false);
        Assert.True(first.ExitCode == 0, first.ToString());
        var log = Path.Combine(dir.Path, "log.txt");
        // The first run's log must go, or WaitFor could find a line from that run and click before
        // the new window is ready.
        File.Delete(log);

        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { WorkingDirectory = AppContext.BaseDirectory, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { ExeRunner.ExePath, "--frames", "3000", "--mute", "--data-dir", dir.Path }) psi.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(psi)!;
        // The empty handlers drain the redirected output. Left unread, a full pipe would block the
        // game in the middle of a write.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Assert.True(WaitFor(log, "Analytics screen: Home", 90), "home never showed");
            Thread.Sleep(500); // home's fade-in
            // This game's own window: other window tests may have theirs open on the same display.
            var window = Run("xdotool", "search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "Rivulet")
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            // FirstOrDefault gives null when the search printed nothing, so this stops with a
            // clear message before xdotool is given a missing window id.
            Assert.False(string.IsNullOrEmpty(window), "no game window found");
            // xdotool sends the press and the release back to back: both land between two frames.
            Run("xdotool", "windowraise", window!); // over any other test's window
            Thread.Sleep(300);
            // With --window the position counts from the window's own top-left corner, so it holds
            // wherever the window stands. It must stay on the PLAY button if the home screen
            // changes.
            Run("xdotool", "mousemove", "--window", window!, "250", "710", "click", "1");
            Assert.True(WaitFor(log, "Analytics screen: Play", 20), "the click on PLAY was lost; window " + window + "; log:\n" + ReadShared(log));
        }
        finally { if (!game.HasExited) game.Kill(entireProcessTree: true); }
    }

    private static string ReadShared(string path)
    {
        // The game still has the log open for writing. Sharing ReadWrite accepts that, where
        // File.ReadAllText, which shares for reading only, can be refused.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(f).ReadToEnd();
    }

    /// <summary>
    /// Reads the whole log again every 200 ms until the text appears or the time is up: 20 seconds
    /// allow about 100 looks. False means that time ran out, and the caller turns it into its own
    /// message.
    /// </summary>
    private static bool WaitFor(string log, string line, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            // A log that does not exist yet raises FileNotFoundException, which is an IOException:
            // it counts as "not yet" and is tried again.
            try
            {
                using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                if (new StreamReader(f).ReadToEnd().Contains(line)) return true;
            }
            catch (IOException) { }
            Thread.Sleep(200);
        }
        return false;
    }

    private static string Run(string file, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(file) { RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Read to the end before waiting: a program that filled the pipe would otherwise never
        // exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20_000);
        return output;
    }
}
