/*
 * Runs the probe from the command line: Main counts the Sluvia levels, has TryParse turn the
 * arguments into level numbers and settings, passes them to LevelProbe.ProbeAll and prints the
 * tables and silent plays. Results go to standard output, while progress and errors go to standard
 * error, so the tables can be redirected by themselves. The exit code tells a script how it went.
 */
using System.Diagnostics;
using System.Globalization;
using Rivulet.Engine;

namespace Rivulet.LevelProbe;

/// <summary>The level probe's command line: probes Sluvia levels headless and prints what it found.</summary>
public static class Program
{
    public const int ExitOk = 0, ExitSilent = 1, ExitUsage = 2;

    public const string Usage = """
        Usage: Rivulet.LevelProbe [options]

          --levels LIST     the Sluvia levels to probe: 3, 1-10 or 2,5,7-9 (default: all)
          --timing WHICH    hasty, patient or both (default: both)
          --seeds N         play every ordering with seeds 1..N (default: 3)
          --jobs N          levels probed at once (default: one per core)
          --help            show this text

        Prints the figures and the level rules as Markdown tables (docs/levels.md explains them).
        Exits 1 when a level has a silent result, 2 on a bad command line.
        """;

    public static int Main(string[] args)
    {
        // Looked for before parsing, so help is shown even beside options that would be refused.
        if (args.Contains("--help")) { Console.WriteLine(Usage); return ExitOk; }
        Log.ToConsole = false;
        // The count is both the default selection and the highest level number --levels accepts.
        int count = Resources.CountNumbered("Sluvia/Levels/Level ({0})");
        if (!TryParse(args, count, out var levels, out var settings, out var error))
        {
            Console.Error.WriteLine($"Rivulet.LevelProbe: {error}");
            Console.Error.WriteLine("Run 'Rivulet.LevelProbe --help' to see the options.");
            return ExitUsage;
        }
        var clock = Stopwatch.StartNew();
        // The callback runs on the probing threads as levels finish, so these lines may come out
        // of order; the returned reports are sorted by number.
        var reports = LevelProbe.ProbeAll(levels, settings, r => Console.Error.WriteLine(
            $"level {r.Number}: {r.Moves.Count} moves ({string.Join("; ", r.Moves)}), done at {clock.Elapsed.TotalSeconds:0} s"));
        Console.WriteLine(ProbeTable.Figures(reports));
        Console.WriteLine(ProbeTable.Rules(reports));
        foreach (var r in reports)
            foreach (var play in r.SilentPlays) Console.WriteLine($"silent: level {r.Number}, {play}");
        Console.Error.WriteLine($"{reports.Count} levels in {clock.Elapsed.TotalSeconds:0} s on {settings.Jobs} jobs");
        // One silent play at any timing or seed is enough for exit code 1; broken level rules show
        // up in the table but do not affect it.
        return reports.Any(r => r.Silent > 0) ? ExitSilent : ExitOk;
    }

    /// <summary>
    /// Options come in pairs of name and value, and a repeated option overrides the earlier one. On
    /// false, error is set and the other results must not be used, since they may be half filled.
    /// </summary>
    internal static bool TryParse(IReadOnlyList<string> args, int levelCount, out List<int> levels, out ProbeSettings settings, out string? error)
    {
        levels = Enumerable.Range(1, levelCount).ToList();
        settings = new ProbeSettings();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            // Null when the option is the last argument; each case below refuses null with its own
            // message.
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--levels":
                    if (value == null || !TryParseLevels(value, levelCount, out levels)) { error = $"--levels wants level numbers from 1 to {levelCount}, such as 3, 1-10 or 2,5,7-9"; return false; }
                    break;
                case "--timing":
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
                case "--jobs":
                    if (!TryPositive(value, out int jobs)) { error = "--jobs wants a positive whole number"; return false; }
                    settings = settings with { Jobs = jobs };
                    break;
                default:
                    error = $"unknown option '{args[i]}'";
                    return false;
            }
            // Steps over the value just used, so that it is not read as an option.
            i++;
        }
        return true;
    }

    /// <summary>
    /// NumberStyles.None takes digits alone, so "-2", "+3" and " 4" fail, as do null and numbers
    /// too large for an int; 0 parses but fails the lower bound.
    /// </summary>
    private static bool TryPositive(string? text, out int n) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1;

    private static bool TryParseLevels(string text, int levelCount, out List<int> levels)
    {
        levels = new List<int>();
        foreach (var part in text.Split(','))
        {
            // "7-9" gives two ends and "3" one; "-3" gives an empty first end, which TryPositive
            // refuses.
            var ends = part.Split('-');
            if (ends.Length > 2 || !TryPositive(ends[0], out int from)) return false;
            int to = from;
            if (ends.Length == 2 && !TryPositive(ends[1], out to)) return false;
            // Tested before the loop, so a huge upper end is refused before any number is added.
            if (from > to || to > levelCount) return false;
            // Overlaps are dropped and the typed order is kept: "3,2-4" gives 3, 2, 4.
            for (int n = from; n <= to; n++) if (!levels.Contains(n)) levels.Add(n);
        }
        return levels.Count > 0;
    }
}
