/*
 * Starts the desktop program and turns every outcome of a run into an exit code. Main parses the
 * options, and Run then prepares what both kinds of run share: data directory, log, settings,
 * optional script and start level. From there control goes to the headless loop, the benchmark or
 * the window loop. Both loops pump a FrameDriver the same way, Prepare and then Step, until it
 * reports Finished, and call Shutdown after a normal end. Exceptions from the loops are reported,
 * rethrown and turned into a failure code by Main.
 */
using Raylib_cs;
using Rivulet.Desktop.Art;
using Rivulet.Desktop.Audio;
using Rivulet.Desktop.Demo;
using Rivulet.Engine;
using Color = Raylib_cs.Color;
using Rivulet.Game;

namespace Rivulet.Desktop;

public static class Program
{
    /// <summary>
    /// Usage stands for what the caller can correct: options, data directory, script format, level
    /// number. Failure covers a missing display, an unhandled exception and a screenshot that was
    /// not saved.
    /// </summary>
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2;

    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Rivulet: {error}");
            Console.Error.WriteLine("Run 'Rivulet --help' to see the options.");
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return ExitOk;
        }
        try
        {
            return Run(options);
        }
        catch (Exception e)
        {
            Log.Error($"Rivulet stopped: {e}");
            return ExitFailure;
        }
        finally
        {
            // Runs after the catch block, so the error logged there comes before the log closes.
            Log.CloseFile();
        }
    }

    private static int Run(HostOptions options)
    {
        string dataDir;
        // The log file lives in this directory, so a failure here can only go to the error stream.
        // Exception types outside the filter reach Main and exit with 1 instead of 2.
        try { dataDir = DataDirectory.Ensure(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Rivulet: cannot use the data directory '{options.DataDir}': {e.Message}");
            return ExitUsage;
        }
        Log.OpenFile(dataDir);
        Log.Info($"{GameInfo.Title} {GameInfo.App.Version}: data in {dataDir}{(options.Headless ? ", headless" : "")}");
        var settings = new StoredSettings(Path.Combine(dataDir, "settings.json"));
        // Must come before MakeSource, which reads Application.Settings and PersistentDataPath.
        Application.Configure(dataDir, settings: settings);

        InputScript? script = null;
        if (options.ScriptPath != null)
        {
            // Only a FormatException counts as a usage error; any other exception leaves Run and
            // ends in Main as a failure.
            try { script = InputScript.Load(options.ScriptPath); }
            catch (FormatException e)
            {
                Log.Error($"script: {e.Message}");
                Console.Error.WriteLine($"Rivulet: {e.Message}");
                return ExitUsage;
            }
            Log.Info($"script: {script.Events.Count} events from {options.ScriptPath}");
        }
        if (options.LevelMode != GameMode.None)
        {
            // A level that does not exist is a bad command line, said at once, not a blank screen.
            int count = Resources.CountNumbered($"{options.LevelMode}/Levels/Level ({{0}})");
            // The doubled braces above leave a literal {0} in the resource pattern for the number.
            // With a count of 30, level 30 passes and level 31 is refused.
            if (options.LevelNumber > count)
            {
                var message = $"{options.LevelMode} has no level {options.LevelNumber} (it has {count})";
                Log.Error(message);
                Console.Error.WriteLine($"Rivulet: {message}");
                return ExitUsage;
            }
            Log.Info($"start level: {options.LevelMode} {options.LevelNumber}");
        }

        // Decided before the display check, so a headless run works on a machine with no display;
        // the benchmark and the window both come after it.
        if (options.Headless) return RunHeadless(options, script, settings);
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            var message = $"no display could be opened ({noDisplay})";
            Log.ToConsole = false; // said once, on the error stream
            Log.Error($"window: {message}");
            Console.Error.WriteLine($"Rivulet: {message}.");
            Console.Error.WriteLine("Rivulet: to run without a window, use --headless --frames N (or --headless --script FILE).");
            return ExitFailure;
        }
        if (options.Bench) return Bench.Run(options);
        return RunWindow(options, script, settings);
    }

    /// <summary>
    /// Demo wins over Skins when both are set, and only the chosen source is built.
    /// </summary>
    private static ISceneSource MakeSource(HostOptions options)
        => options.Demo ? new SingleScene(DemoScene.Build())
         : options.Skins ? new SingleScene(SkinSheet.Build())
         : new GameScenes(options, Application.Settings, Application.PersistentDataPath);

    /// <summary>The same loop without a window: fixed 1/60 s frames, as fast as the machine goes.</summary>
    private static int RunHeadless(HostOptions options, InputScript? script, StoredSettings settings)
    {
        var driver = new FrameDriver(MakeSource(options), script, settings, options.Frames);
        var box = new Letterbox(options.WindowWidth, options.WindowHeight);
        driver.SetViewSize(box.ViewWidth, box.ViewHeight);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            while (!driver.Finished)
            {
                var scene = driver.Prepare();
                if (driver.Finished) break; // the script said quit
                driver.Step(scene, 1f / 60f);
                // Without a frame limit the script's end stops the run. With a limit of 600 and a
                // script done at frame 200, the loop carries on until the driver finishes.
                if (script is { Finished: true } && options.Frames == null) break;
            }
        }
        catch (Exception e)
        {
            // Reported here because the driver, and so the current scene, is out of Main's reach.
            // The rethrow skips Shutdown.
            Rivulet.Game.Services.Analytics.ReportCrash(driver.Scene, e);
            throw;
        }
        driver.Shutdown();
        Log.Info($"headless: {driver.FramesDone} frames in {clock.Elapsed.TotalSeconds:0.00} s");
        return ExitOk;
    }

    private static int RunWindow(HostOptions options, InputScript? script, StoredSettings settings)
    {
        // Sounds and art are made on worker threads while the window opens.
        var clipsTask = options.Mute ? Task.FromResult<IReadOnlyDictionary<string, Clip>>(new Dictionary<string, Clip>()) : Task.Run(SoundBank.RenderAll);
        var artTask = Task.Run(() => AtlasLayout.Build(SpriteCatalogue.All));
        var clock = System.Diagnostics.Stopwatch.StartNew();

        using var host = new WindowHost(options);
        // Result is evaluated before Open is called, so this waits for the atlas while the sounds
        // may still be rendering. A worker's exception surfaces at its Result.
        host.Open(artTask.Result);
        // Declared after the host, so it is disposed first, while the host still exists.
        using var audio = new RaylibAudio(clipsTask.Result, options.Mute);
        Log.Info($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, ready in {clock.ElapsedMilliseconds} ms");

        var driver = new FrameDriver(MakeSource(options), script, settings, options.Frames);
        var sound = new AudioHookup(audio);
        // Subscribed before the loop, so scene changes raised by its frames reach the sound.
        driver.SceneChanged += sound.Attach;
        host.SetScriptActive(script != null || options.PlaySolution); // a replay owns the pointer, as a script does
        driver.SetViewSize(host.Box.ViewWidth, host.Box.ViewHeight);
        bool closed = false;
        try
        {
            while (!driver.Finished)
            {
                if (host.CloseRequested) { closed = true; break; }
                // The new view size reaches the driver before Prepare, so the coming frame already
                // uses it.
                if (host.UpdateLayout(banner: WindowHost.BannerOf(driver.Scene))) driver.SetViewSize(host.Box.ViewWidth, host.Box.ViewHeight);
                // Null means no change; the pattern matches false as well as true, so losing focus
                // is handled too.
                if (host.PollFocusChange() is { } focus)
                {
                    Log.Info(focus ? "window focused" : "window lost focus");
                    driver.SetFocus(focus);
                    sound.OnFocus(focus);
                }
                var scene = driver.Prepare();
                if (driver.Finished) break; // the script said quit: the last frame drawn is the screenshot
                if (scene != null) host.FeedInput(scene);
                // The first frame has no earlier one to measure, so it gets 1/60 s. Later ones are
                // capped: a stall of 2 s advances the game by 0.25 s.
                float dt = driver.FramesDone == 0 ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
                driver.Step(scene, dt);
                sound.Update();

                host.BeginView();
                if (scene != null) host.Renderer!.Draw(scene, host.View);
                else Raylib.ClearBackground(new Color(205, 239, 255, 255));
                host.EndView();
                host.Present();
            }
        }
        catch (Exception e)
        {
            Rivulet.Game.Services.Analytics.ReportCrash(driver.Scene, e);
            throw;
        }
        if (closed) Log.Info("window closed");
        int code = ExitOk;
        // Taken while the host is still open and before Shutdown, also when the user closed the
        // window. A failed save changes the exit code but does not skip the shutdown.
        if (options.ScreenshotPath != null && !host.SaveScreenshot(options.ScreenshotPath)) code = ExitFailure;
        driver.Shutdown();
        Log.Info($"{driver.FramesDone} frames in {driver.Elapsed:0.00} s");
        return code;
    }
}
