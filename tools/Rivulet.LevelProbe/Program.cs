/*
 * Reads the command line, probes the chosen levels and reports through printed tables and an exit
 * code. Main settles --help and the mode first, since the mode decides which levels are counted
 * and so which numbers are valid. TryParse then checks the whole command line, TryParseDigs picks
 * out the dig options, and control goes to LevelProbe in Main or to DigProbe in Dig. Results go to
 * standard output, progress and errors to standard error, so redirecting the output captures just
 * the tables and the plays listed after them.
 */
using System.Diagnostics;
using System.Globalization;
using Rivulet.Engine;

namespace Rivulet.LevelProbe;

/// <summary>The level probe's command line: probes Sluvia or WaterRush levels headless and prints what it found.</summary>
public static class Program
{
    public const int ExitOk = 0, ExitSilent = 1, ExitUsage = 2;

    public const string Usage = """
        Usage: Rivulet.LevelProbe [options]

          --mode MODE       Sluvia (pin orderings) or WaterRush (random digs) (default: Sluvia)
          --levels LIST     the levels to probe: 3, 1-10 or 2,5,7-9 (default: all)
          --timing WHICH    Sluvia: hasty, patient or both (default: both)
          --seeds N         play with seeds 1..N (default: 3)
          --digs N          WaterRush: random digs per seed and timing (default: 6)
          --keep DIR        WaterRush: write every random dig that wins or is left undecided to DIR
                            as a solution file (replay one in the window as a level's solution)
          --jobs N          levels probed at once (default: one per core)
          --help            show this text

        Prints the figures and the level rules as Markdown tables (docs/levels.md explains them).
        Exits 1 when a level has a silent result (WaterRush: or breaks a rule), 2 on a bad command line.
        """;

    public static int Main(string[] args)
    {
        // Looked for before any parsing, because TryParse has no case for it and would call it an
        // unknown option; it wins even beside bad arguments.
        if (args.Contains("--help")) { Console.WriteLine(Usage); return ExitOk; }
        Log.ToConsole = false;
        // An unknown mode counts as Sluvia for now; TryParse rejects it below, before anything is
        // probed.
        bool rush = ModeOf(args) == "waterrush";
        int count = Resources.CountNumbered(rush ? "WaterRush/Levels/Level ({0})" : "Sluvia/Levels/Level ({0})");
        // The order matters: TryParseDigs relies on TryParse to have refused missing values and
        // unknown options, and || runs it only once that has succeeded.
        if (!TryParse(args, count, out var levels, out var settings, out var error) || !TryParseDigs(args, out var digs, out error))
        {
            Console.Error.WriteLine($"Rivulet.LevelProbe: {error}");
            Console.Error.WriteLine("Run 'Rivulet.LevelProbe --help' to see the options.");
            return ExitUsage;
        }
        var clock = Stopwatch.StartNew();
        // Seeds and Jobs are parsed once, into the settings both modes share, and copied over
        // here; Timings is left behind, as digs use DigTiming.
        if (rush) return Dig(levels, digs with { Seeds = settings.Seeds, Jobs = settings.Jobs }, clock);
        var reports = LevelProbe.ProbeAll(levels, settings, r => Console.Error.WriteLine(
            $"level {r.Number}: {r.Moves.Count} moves ({string.Join("; ", r.Moves)}), done at {clock.Elapsed.TotalSeconds:0} s"));
        Console.WriteLine(ProbeTable.Figures(reports));
        Console.WriteLine(ProbeTable.Rules(reports));
        foreach (var r in reports)
            foreach (var play in r.SilentPlays) Console.WriteLine($"silent: level {r.Number}, {play}");
        Console.Error.WriteLine($"{reports.Count} levels in {clock.Elapsed.TotalSeconds:0} s on {settings.Jobs} jobs");
        // Broken rules show in the second table but don't touch the exit code in this mode; in Dig
        // they do.
        return reports.Any(r => r.Silent > 0) ? ExitSilent : ExitOk;
    }

    private static int Dig(List<int> levels, DigSettings settings, Stopwatch clock)
    {
        var reports = DigProbe.ProbeAll(levels, settings, r => Console.Error.WriteLine(
            $"level {r.Number}: {r.Strokes} strokes, random digs won {r.WinningShare * 100:0}%, done at {clock.Elapsed.TotalSeconds:0} s"));
        Console.WriteLine(DigTable.Figures(reports));
        foreach (var r in reports)
            foreach (var odd in r.Odd) Console.WriteLine($"level {r.Number}, {odd}");
        Console.Error.WriteLine($"{reports.Count} levels in {clock.Elapsed.TotalSeconds:0} s");
        return reports.Any(r => r.Silent > 0 || r.IsNotLostAlone || r.SolutionFails || r.IsTooEasy) ? ExitSilent : ExitOk;
    }

    /// <summary>The mode asked for, in lower case ("sluvia" unless --mode says otherwise).</summary>
    internal static string ModeOf(IReadOnlyList<string> args)
    {
        // The first --mode wins. One at the very end has no value and is skipped here, leaving the
        // error to TryParse.
        for (int i = 0; i + 1 < args.Count; i++) if (args[i] == "--mode") return args[i + 1].ToLowerInvariant();
        return "sluvia";
    }

    /// <summary>The WaterRush options (the others are read by <see cref="TryParse"/>).</summary>
    internal static bool TryParseDigs(IReadOnlyList<string> args, out DigSettings settings, out string? error)
    {
        settings = new DigSettings();
        error = null;
        for (int i = 0; i + 1 < args.Count; i++)
            if (args[i] == "--digs")
            {
                if (!TryPositive(args[i + 1], out int digs)) { error = "--digs wants a positive whole number"; return false; }
                settings = settings with { Digs = digs };
            }
            else if (args[i] == "--keep") settings = settings with { KeepIn = args[i + 1] };
        return true;
    }

    /// <summary>
    /// Stops at the first bad argument with error set; the other out values may then be half filled
    /// and must not be used.
    /// </summary>
    internal static bool TryParse(IReadOnlyList<string> args, int levelCount, out List<int> levels, out ProbeSettings settings, out string? error)
    {
        levels = Enumerable.Range(1, levelCount).ToList();
        settings = new ProbeSettings();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--levels":
                    if (value == null || !TryParseLevels(value, levelCount, out levels)) { error = $"--levels wants level numbers from 1 to {levelCount}, such as 3, 1-10 or 2,5,7-9"; return false; }
                    break;
                case "--timing":
                    // Matched exactly, so "Hasty" is refused, unlike the --mode value, which is
                    // lowered first.
                    Timing[]? timings = value switch
                    {
                        "hasty" => [Timing.Hasty],
                        "patient" => [Timing.Patient],
                        "both" => [Timing.Hasty, Timing.Patient],
                        _ => null,
                    };
                    if (timings == null) { error = "--timing wants hasty, patient or both"; return false; }
                    settings = settings with { Timings = timings };
                    break;
                case "--seeds":
                    if (!TryPositive(value, out int seeds)) { error = "--seeds wants a positive whole number"; return false; }
                    settings = settings with { Seeds = Enumerable.Range(1, seeds).ToArray() };
                    break;
                case "--mode":
                    // Only validates: ModeOf has already read the value.
                    if (value is null || value.ToLowerInvariant() is not ("sluvia" or "waterrush")) { error = "--mode wants Sluvia or WaterRush"; return false; }
                    break;
                case "--digs" or "--keep":
                    if (value == null) { error = $"{args[i]} wants a value"; return false; }
                    break; // read by TryParseDigs
                case "--jobs":
                    if (!TryPositive(value, out int jobs)) { error = "--jobs wants a positive whole number"; return false; }
                    settings = settings with { Jobs = jobs };
                    break;
                default:
                    error = $"unknown option '{args[i]}'";
                    return false;
            }
            // Steps over the value just used; with the loop's own step that moves two arguments
            // on. An option without a value would have to avoid this.
            i++;
        }
        return true;
    }

    /// <summary>
    /// NumberStyles.None takes digits alone, so "-3", "+3", " 3" and "1,000" fail, as do null and
    /// numbers too big for an int; 0 parses but fails n &gt;= 1.
    /// </summary>
    private static bool TryPositive(string? text, out int n) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1;

    /// <summary>
    /// Keeps the order given and drops repeats: "3,1-4" gives 3, 1, 2, 4. On failure levels may
    /// hold the parts read so far.
    /// </summary>
    private static bool TryParseLevels(string text, int levelCount, out List<int> levels)
    {
        levels = new List<int>();
        foreach (var part in text.Split(','))
        {
            var ends = part.Split('-');
            // "1-2-3" has too many ends, and "-3" splits into an empty text and "3", so its first
            // end fails.
            if (ends.Length > 2 || !TryPositive(ends[0], out int from)) return false;
            int to = from;
            if (ends.Length == 2 && !TryPositive(ends[1], out to)) return false;
            // Testing to against levelCount covers from as well, since from is no larger. It must
            // come before the loop, or a huge range would be built first.
            if (from > to || to > levelCount) return false;
            for (int n = from; n <= to; n++) if (!levels.Contains(n)) levels.Add(n);
        }
        return levels.Count > 0;
    }
}
