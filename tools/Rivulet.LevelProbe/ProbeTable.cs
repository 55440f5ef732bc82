/*
 * Turns finished probe reports into Markdown table text for the command line to print. The public
 * methods fill a StringBuilder with a header and then rows, keep no state between calls and take
 * their verdicts, such as IsTooEasy, ready made from the report. Text with numbers goes through
 * Invariant, so a decimal point stays a point under any system culture. An em dash fills a cell
 * that has nothing to show.
 */
using System.Globalization;
using System.Text;

namespace Rivulet.LevelProbe;

/// <summary>The probe's figures as the Markdown tables of docs/levels.md.</summary>
public static class ProbeTable
{
    public static string Figures(IReadOnlyList<LevelReport> reports)
    {
        var s = new StringBuilder();
        s.AppendLine("| Level | Moves | Timing | Orderings | Won | Lost | Silent | Held | Moving | Result after (s) |");
        s.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
        // A level probed with two timings gives two neighbouring rows.
        foreach (var r in reports)
            foreach (var t in r.Timings)
                s.AppendLine(Invariant($"| {r.Number} | {r.Moves.Count}{(r.AllOrderings ? "" : " (sampled)")} | {t.Timing.ToString().ToLowerInvariant()} | {t.Orderings} | {t.Won} | {t.Lost} | {t.Silent} | {t.Held} | {t.Moving} | {Seconds(t)} |"));
        return s.ToString();
    }

    public static string Rules(IReadOnlyList<LevelReport> reports)
    {
        var s = new StringBuilder();
        s.AppendLine("| Level | Marked | Winning share | Everything at once | Breaks |");
        s.AppendLine("|---|---|---|---|---|");
        foreach (var r in reports)
        {
            var marks = new List<string>();
            if (!string.IsNullOrEmpty(r.Introduces)) marks.Add("introduces " + r.Introduces);
            if (r.IsOrderPuzzle) marks.Add("order puzzle");
            var breaks = new List<string>();
            if (r.IsTooEasy) breaks.Add("more than a third win");
            if (r.IsWonByMashing) breaks.Add("won all at once");
            // WinningShare is a fraction and the percent sign is plain text here, hence the
            // multiplication: 0.25 prints as 25%.
            s.AppendLine(Invariant($"| {r.Number} | {Or(marks)} | {r.WinningShare * 100:0}% | won {r.MashesWon} of {r.Mashes} | {Or(breaks)} |"));
        }
        return s.ToString();
    }

    /// <summary>
    /// With no play won or lost there is no time to a result; otherwise median, then longest, as in
    /// "12.3 / 20.0".
    /// </summary>
    private static string Seconds(TimingFigures t) => t.Won + t.Lost == 0 ? "—" : Invariant($"{t.MedianSeconds:0.0} / {t.LongestSeconds:0.0}");
    private static string Or(List<string> items) => items.Count == 0 ? "—" : string.Join(", ", items);
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The dig probe's figures as the Markdown table of docs/levels.md.</summary>
public static class DigTable
{
    public static string Figures(IReadOnlyList<DigReport> reports)
    {
        var s = new StringBuilder();
        s.AppendLine("| Level | Strokes | Left alone | Solution | Random, on time | Random, hasty | Random digs won | Breaks |");
        s.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var r in reports)
        {
            // These four tests are also the ones that make Program.Dig return ExitSilent; change
            // both together, or the table and the exit code will disagree.
            var breaks = new List<string>();
            if (r.IsNotLostAlone) breaks.Add("not lost left alone");
            if (r.SolutionFails) breaks.Add("solution fails");
            if (r.IsTooEasy) breaks.Add("more than a third win");
            if (r.Silent > 0) breaks.Add("silent");
            // Silent and moving digs count together as undecided: 18 digs with 4 won, 1 silent and
            // 2 moving read "won 4 of 18 (3 undecided)".
            string Of(DigTiming timing) => r.Timings.FirstOrDefault(t => t.Timing == timing) is { } t
                ? Invariant($"won {t.Won} of {t.Digs}{(t.Silent + t.Moving > 0 ? $" ({t.Silent + t.Moving} undecided)" : "")}") : "—";
            s.AppendLine(Invariant($"| {r.Number}{(string.IsNullOrEmpty(r.Introduces) ? "" : $" (introduces {r.Introduces})")} | {r.Strokes}, {r.Length:0.0} long | {Alone(r)} | won {r.SolutionWins} of {r.SolutionPlays} | {Of(DigTiming.OnTime)} | {Of(DigTiming.Hasty)} | {r.WinningShare * 100:0}% | {(breaks.Count == 0 ? "—" : string.Join(", ", breaks))} |"));
        }
        return s.ToString();
    }

    private static string Alone(DigReport r)
    {
        int lost = r.LeftAlone.Count(x => x.Outcome == Outcome.Lost);
        var reasons = r.LeftAlone.Where(x => x.Outcome == Outcome.Lost).Select(x => x.Loss).Distinct().Select(Reason);
        // The lost > 0 test also keeps Max off an empty list, where it can throw. Max looks at all
        // the plays left alone, not just the lost ones.
        return Invariant($"lost {lost} of {r.LeftAlone.Count}{(lost > 0 ? $" ({string.Join(", ", reasons)}, {r.LeftAlone.Max(x => x.Seconds):0} s)" : "")}");
    }

    private static string Reason(Rivulet.Game.Flow.LossReason loss) => loss switch
    {
        Rivulet.Game.Flow.LossReason.SoakedAway => "soaked up",
        Rivulet.Game.Flow.LossReason.HouseBurnt => "burnt down",
        _ => loss.ToString(),
    };

    /// <summary>
    /// A FormattableString leaves the culture open until here. Strings nested in its holes are
    /// already formatted under the current culture, so keep decimals in the outer text.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
