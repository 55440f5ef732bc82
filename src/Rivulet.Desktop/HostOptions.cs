/*
 * Turns the argument list into one HostOptions object, or into null and a one-line message. Parse
 * reads the arguments from left to right; a flag that needs a value gets it through the local
 * function Value, and the TryParse helpers check the compound forms (size, level, reminder). Rules
 * about a single option are checked as it is read, rules between options after the loop, so those
 * hold whatever the order of the flags. The setters are private, so callers can only read the
 * result. Numbers are read with the invariant culture, so the system's language does not change
 * what is accepted.
 */
using System.Globalization;
using Rivulet.Game;

namespace Rivulet.Desktop;

/// <summary>The command line of the executable, parsed and checked before anything opens.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// 540 / 960 is 0.5625, the same shape as Letterbox.Aspect, so a default window has no bars
    /// while no banner is kept. Usage repeats these numbers as plain text and has to be changed
    /// with them.
    /// </summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public int WindowWidth { get; private set; } = DefaultWidth;
    public int WindowHeight { get; private set; } = DefaultHeight;
    public bool Fullscreen { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null means no --seed was given. Zero and negative numbers are valid seeds, so neither can
    /// stand for "not set".
    /// </summary>
    public int? Seed { get; private set; }
    /// <summary>Exit (code 0) after this many frames; null runs until the window closes.</summary>
    public long? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? ScriptPath { get; private set; }
    /// <summary>
    /// None means no start level was asked for; LevelNumber is then 0 and has no meaning, so test
    /// this first, as Program.Run does.
    /// </summary>
    public GameMode LevelMode { get; private set; } = GameMode.None;
    /// <summary>1-based level number of <see cref="LevelMode"/>.</summary>
    public int LevelNumber { get; private set; }
    /// <summary>--play-solution: the start level plays its recorded solution.</summary>
    public bool PlaySolution { get; private set; }
    /// <summary>--panel NAME: open that panel over home at start.</summary>
    public string? Panel { get; private set; }
    public bool TestMode { get; private set; }
    public bool Mute { get; private set; }
    public bool Headless { get; private set; }
    public bool Demo { get; private set; }
    /// <summary>The skin contact sheet: every character skin side by side.</summary>
    public bool Skins { get; private set; }
    public bool Bench { get; private set; }
    public bool Help { get; private set; }
    /// <summary>--remote-settings URL: where remote settings are fetched from (over the stored setting).</summary>
    public string? RemoteSettings { get; private set; }
    /// <summary>--from-notification ID:TYPE: the game starts as if opened from that reminder.</summary>
    public (int Id, int Type)? FromNotification { get; private set; }
    /// <summary>--ad-free: no adverts at all (over the "AdFree" setting).</summary>
    public bool AdFree { get; private set; }
    /// <summary>--ad-fill PERCENT: the chance that the desktop ad network fills a load (over "AdFillPercent").</summary>
    public int? AdFill { get; private set; }
    /// <summary>--ad-delay MS: how long a load of the desktop ad network takes (over "AdLoadMillis").</summary>
    public int? AdDelayMillis { get; private set; }

    /// <summary>
    /// The limits and defaults in this text are typed by hand and repeat the checks in Parse, so
    /// change both together. The indentation of the closing quotes is cut from every line.
    /// </summary>
    public static string Usage => """
        Usage: Rivulet [options]

          --window WxH        window size in pixels (default 540x960); the game view keeps its portrait shape
          --fullscreen        start full screen
          --data-dir DIR      keep settings, saves and log.txt in DIR
          --seed N            seed the game's random numbers (repeatable runs)
          --frames N          quit (exit code 0) after N frames
          --screenshot FILE   save a PNG of the game view when quitting
          --script FILE       play timed pointer and key events from FILE (see docs/desktop-host.md)
          --level MODE:N      start level N of MODE (Sluvia, WaterRush, WaterPipe, WaterDraw, WaterFish)
          --play-solution MODE:N  start level N of MODE and watch its recorded solution play
          --remote-settings URL  fetch remote settings from URL (https, or http to this machine)
          --from-notification ID:TYPE  start as if opened from reminder ID of type TYPE
          --panel NAME        open a panel over home at start, with sample content (Win, Lose, Pause, Setting, ShopSkin, ShopCoin, Chest, DailyGift, DailyMission, Interstitial, Rewarded, HouseAd, ...)
          --ad-free           no adverts at all (rewards are paid without one)
          --ad-fill PERCENT   the chance (0-100) that the desktop ad network has an advert when asked
          --ad-delay MS       how long (0-60000 ms) the desktop ad network takes to load an advert
          --test-mode         a test player: a new player starts with 99999 coins, adverts pay at once, no analytics
          --mute              no sound at all
          --headless          run the same game loop without a window, at full speed, 1/60 s per frame
          --demo              the water demo scene instead of the game
          --skins             a contact sheet of every character skin (with --screenshot)
          --bench             measure drawing 500-4000 drops of liquid, and 2000 under physics, then quit
          --help              show this text
        """;

    /// <summary>Parses <paramref name="args"/>; on a bad argument returns null and says why in <paramref name="error"/>.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Filled in step by step; a failure returns null instead, so a half-filled object never
        // reaches the caller.
        var o = new HostOptions();
        error = null;
        // The index is also moved on inside the loop by Value, when an option uses up the argument
        // after it.
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            // Takes the next argument and moves i onto it, so the loop's own i++ lands on the
            // following flag. Text starting with "--" is left alone: "--seed --mute" reports a
            // missing seed and does not swallow --mute. A single dash is let through, so "--seed
            // -5" works.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            // Names must match exactly, upper and lower case included. An option given twice keeps
            // its last value.
            switch (flag)
            {
                case "--window":
                    if (Value() is not { } size || !TryParseSize(size, out var w, out var h))
                        return Fail(out error, "--window wants a size such as 540x960 (each side 160..8192)");
                    o.WindowWidth = w; o.WindowHeight = h;
                    break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--data-dir":
                    // The length pattern refuses an empty argument ("") as well as a missing one.
                    if (Value() is not { Length: > 0 } dir) return Fail(out error, "--data-dir wants a directory");
                    o.DataDir = dir;
                    break;
                case "--seed":
                    // NumberStyles.Integer allows a leading sign; text outside the int range fails
                    // to parse and is reported the same way.
                    if (Value() is not { } seedText || !int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return Fail(out error, "--seed wants a whole number");
                    o.Seed = seed;
                    break;
                case "--frames":
                    // NumberStyles.None takes digits only, so "-5" and "+5" fail in the parse.
                    // Zero is refused separately, because FrameDriver would count the run as
                    // finished before its first frame.
                    if (Value() is not { } framesText || !long.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        return Fail(out error, "--frames wants a positive whole number");
                    o.Frames = frames;
                    break;
                case "--screenshot":
                    // Only the name is checked here, with the ending in any case (.PNG passes).
                    // The file is written at the end of a window run.
                    if (Value() is not { Length: > 0 } shot || !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail(out error, "--screenshot wants a file name ending in .png");
                    o.ScreenshotPath = shot;
                    break;
                case "--script":
                    if (Value() is not { Length: > 0 } script) return Fail(out error, "--script wants a file");
                    o.ScriptPath = script;
                    break;
                case "--level":
                    // Only the form and a number of at least 1 are checked here. Whether the level
                    // exists depends on the resources, and Program.Run checks that later.
                    if (Value() is not { } level || !TryParseLevel(level, out var mode, out var number))
                        return Fail(out error, "--level wants MODE:N, e.g. Sluvia:3 (modes: Sluvia, WaterRush, WaterPipe, WaterDraw, WaterFish)");
                    o.LevelMode = mode; o.LevelNumber = number;
                    break;
                case "--play-solution":
                    // Shares LevelMode and LevelNumber with --level, so the later of the two
                    // options picks the level, while PlaySolution stays set: "--play-solution
                    // Sluvia:3 --level Sluvia:5" leaves level 5 with PlaySolution true.
                    if (Value() is not { } solved || !TryParseLevel(solved, out var solvedMode, out var solvedNumber))
                        return Fail(out error, "--play-solution wants MODE:N, e.g. Sluvia:3 (modes: Sluvia, WaterRush, WaterPipe, WaterDraw, WaterFish)");
                    o.LevelMode = solvedMode; o.LevelNumber = solvedNumber; o.PlaySolution = true;
                    break;
                case "--panel":
                    if (Value() is not { Length: > 0 } panel) return Fail(out error, "--panel wants a panel name, e.g. Win");
                    o.Panel = panel;
                    break;
                case "--remote-settings":
                    if (Value() is not { Length: > 0 } address) return Fail(out error, "--remote-settings wants an address, e.g. https://config.example/rivulet.json");
                    // The parse serves only as a check: its result is dropped and the text is
                    // stored as typed.
                    if (!Rivulet.Game.Services.ServiceAddress.TryParse(address, out _, out var why))
                        return Fail(out error, $"--remote-settings: '{address}' cannot be used: {why ?? "not an address"}");
                    o.RemoteSettings = address;
                    break;
                case "--from-notification":
                    if (Value() is not { } opened || !TryParseNotification(opened, out var id, out var type))
                        return Fail(out error, "--from-notification wants ID:TYPE, two whole numbers, e.g. 212:0 (ID up to 9999, TYPE up to 99)");
                    o.FromNotification = (id, type);
                    break;
                case "--ad-free": o.AdFree = true; break;
                case "--ad-fill":
                    // With digits only, no negative number can get through, so just the upper end
                    // needs a test. 0 and 100 are both accepted.
                    if (Value() is not { } fillText || !int.TryParse(fillText, NumberStyles.None, CultureInfo.InvariantCulture, out var fill) || fill > 100)
                        return Fail(out error, "--ad-fill wants a percentage, a whole number from 0 to 100");
                    o.AdFill = fill;
                    break;
                case "--ad-delay":
                    // Same pattern as --ad-fill: 60000 passes, 60001 and "-1" do not.
                    if (Value() is not { } delayText || !int.TryParse(delayText, NumberStyles.None, CultureInfo.InvariantCulture, out var delay) || delay > 60_000)
                        return Fail(out error, "--ad-delay wants milliseconds, a whole number from 0 to 60000");
                    o.AdDelayMillis = delay;
                    break;
                case "--test-mode": o.TestMode = true; break;
                case "--mute": o.Mute = true; break;
                case "--headless": o.Headless = true; break;
                case "--demo": o.Demo = true; break;
                case "--skins": o.Skins = true; break;
                case "--bench": o.Bench = true; break;
                // Only sets a flag, and parsing goes on, so a bad argument elsewhere on the line
                // still gives its error in place of the help text.
                case "--help" or "-h" or "-?": o.Help = true; break;
                default:
                    // A leading dash suggests a mistyped option; anything else is a stray word,
                    // such as "yes" in "--mute yes", since switches do not call Value.
                    return Fail(out error, flag.StartsWith('-') ? $"unknown option '{flag}'" : $"unexpected argument '{flag}'");
            }
        }
        // From here on the checks compare options with each other, so they have to wait until
        // every argument is read.
        if (o.Headless && o.ScreenshotPath != null) return Fail(out error, "--screenshot needs a window; it cannot be used with --headless");
        if (o.Headless && o.Bench) return Fail(out error, "--bench measures drawing; it cannot be used with --headless");
        // Without a window there is nothing to close, so the run needs a frame count or a script
        // that comes to its end. RunHeadless relies on one of the two being there.
        if (o.Headless && o.Frames == null && o.ScriptPath == null)
            return Fail(out error, "--headless needs --frames N (or a --script) so that it ends");
        return o;
    }

    /// <summary>
    /// Sets the message and returns null in one expression, so each check can leave Parse with a
    /// single return statement.
    /// </summary>
    private static HostOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    /// <summary>
    /// Reads "540x960" or "540X960" as 540 and 960. The outputs count only when the result is true:
    /// "100x960" returns false but leaves 100 in width.
    /// </summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        // The count comes first, so parts[1] is read only when it exists. "540" gives one part and
        // "540x960x2" three, and both are refused.
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 160 and <= 8192 && height is >= 160 and <= 8192;
    }

    /// <summary>ID:TYPE of a reminder: digits only (the type becomes part of an analytics event name).</summary>
    internal static bool TryParseNotification(string text, out int id, out int type)
    {
        id = type = 0;
        var parts = text.Split(':');
        // At most four and two digits keep the values within 9999 and 99, so the int parses below
        // cannot overflow. "212:0" gives 212 and 0; "212:100" fails on the length of its second
        // part.
        return parts.Length == 2
               && parts[0].Length is > 0 and <= 4 && parts[0].All(char.IsAsciiDigit)
               && parts[1].Length is > 0 and <= 2 && parts[1].All(char.IsAsciiDigit)
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out id)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out type);
    }

    /// <summary>
    /// Reads MODE:N, with the mode in any letter case: "sluvia:3" gives Sluvia and 3.
    /// </summary>
    internal static bool TryParseLevel(string text, out GameMode mode, out int number)
    {
        mode = GameMode.None;
        number = 0;
        int colon = text.IndexOf(':');
        // Covers a missing colon (-1) and an empty name before it (0) in one test.
        if (colon <= 0) return false;
        var name = text[..colon];
        // The letters-only test comes first because Enum.TryParse would also take numbers such as
        // "2" and comma-separated names. The name None parses too, but it means "no level" and is
        // refused.
        if (!name.All(char.IsLetter) || !Enum.TryParse(name, true, out mode) || mode == GameMode.None) { mode = GameMode.None; return false; }
        // Everything after the first colon has to be digits, so "Sluvia:3:4" fails on "3:4", and
        // "Sluvia:0" fails the lower limit. The mode is already set by then, so callers must go by
        // the result.
        return int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out number) && number >= 1;
    }
}
