/*
 * Turns level reports into two Markdown tables: Figures has a row for each level and timing, Rules
 * a row for each level with the rules it breaks. Rows keep the order of the list they are given.
 * Numbers are formatted through Invariant, so the text is the same whatever the machine's culture.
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
            // Mashes is the number of seeds, since the probe mashes a level once per seed.
            s.AppendLine(Invariant($"| {r.Number} | {Or(marks)} | {r.WinningShare * 100:0}% | won {r.MashesWon} of {r.Mashes} | {Or(breaks)} |"));
        }
        return s.ToString();
    }

    /// <summary>
    /// Median and longest are taken from won and lost plays alone and are 0 without any, so a dash
    /// keeps that 0 from reading as a time.
    /// </summary>
    private static string Seconds(TimingFigures t) => t.Won + t.Lost == 0 ? "—" : Invariant($"{t.MedianSeconds:0.0} / {t.LongestSeconds:0.0}");
    private static string Or(List<string> items) => items.Count == 0 ? "—" : string.Join(", ", items);
    /// <summary>
    /// The parameter type keeps an interpolated string unformatted until the culture is given; as a
    /// plain string it would already carry the machine's decimal sign.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
