using Rivulet.Game.Flow;

namespace Rivulet.LevelProbe;

/// <summary>What to dig: the seeds, and how many random digs per seed and timing.</summary>
public sealed record DigSettings
{
    public IReadOnlyList<int> Seeds { get; init; } = [1, 2, 3];
    public IReadOnlyList<DigTiming> Timings { get; init; } = [DigTiming.OnTime, DigTiming.Hasty];
    /// <summary>Random digs per seed and timing.</summary>
    public int Digs { get; init; } = 6;
    /// <summary>Levels probed at once, each in its own game (they step one at a time: sand is made of chains).</summary>
    public int Jobs { get; init; } = Environment.ProcessorCount;
    /// <summary>How late the solution's late replay makes every step.</summary>
    public float Late { get; init; } = 0.5f;
    /// <summary>When set, every random dig that wins or leaves the level undecided is written here as a solution file.</summary>
    public string? KeepIn { get; init; }
}

/// <summary>How the random digs of one timing ended, over every seed.</summary>
public sealed record DigFigures(DigTiming Timing, int Digs, int Won, int Lost, int Silent, int Moving, float MedianSeconds);

/// <summary>What the probe found in one WaterRush level.</summary>
public sealed record DigReport(int Number, int Strokes, float Length, string Introduces,
    IReadOnlyList<DigResult> LeftAlone, int SolutionPlays, int SolutionWins, IReadOnlyList<DigFigures> Timings, IReadOnlyList<string> Odd)
{
    /// <summary>From this level on, a random dig must not win often (unless the level introduces a piece).</summary>
    public const int HardFrom = 5;
    /// <summary>A level is easy when random digs win more than this share.</summary>
    public const float EasyShare = 1f / 3f;

    public int Digs => Timings.Sum(t => t.Digs);
    /// <summary>The share of random digs that win, every timing together.</summary>
    public float WinningShare => Digs == 0 ? 0 : (float)Timings.Sum(t => t.Won) / Digs;
    public bool IsTooEasy => Number >= HardFrom && string.IsNullOrEmpty(Introduces) && WinningShare > EasyShare;
    /// <summary>Left alone, the level was not lost with a card every time.</summary>
    public bool IsNotLostAlone => LeftAlone.Any(r => r.Outcome != Outcome.Lost);
    public bool SolutionFails => SolutionWins < SolutionPlays;
    public int Silent => Timings.Sum(t => t.Silent) + LeftAlone.Count(r => r.Outcome == Outcome.Silent);
}

/// <summary>
/// Digs WaterRush levels: left alone, by their recorded solution (on time and late), and by random strokes
/// shaped like the solution (as many, as long, at its pace) on time and hasty, under several seeds.
/// </summary>
public static class DigProbe
{
    public static IReadOnlyList<DigReport> ProbeAll(IEnumerable<int> numbers, DigSettings settings, Action<DigReport>? done = null)
    {
        var reports = new System.Collections.Concurrent.ConcurrentBag<DigReport>();
        Parallel.ForEach(numbers, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, settings.Jobs) }, n =>
        {
            var report = Probe(n, settings);
            reports.Add(report);
            done?.Invoke(report);
        });
        return reports.OrderBy(r => r.Number).ToList();
    }

    public static DigReport Probe(int number, DigSettings settings)
    {
        var solution = LevelSolution.Load(GameMode.WaterRush, number)
            ?? throw new InvalidOperationException($"WaterRush level {number} has no recorded solution");
        var model = RandomDig.StrokesOf(solution);
        var alone = new List<DigResult>();
        var results = settings.Timings.ToDictionary(t => t, _ => new List<DigResult>());
        var odd = new List<string>();
        int solutionPlays = 0, solutionWins = 0;
        string introduces = "";
        foreach (int seed in settings.Seeds)
        {
            using var game = new DigGame(number, seed);
            introduces = game.Introduces;
            var nothing = game.Play(null);
            alone.Add(nothing);
            if (nothing.Outcome != Outcome.Lost) odd.Add($"seed {seed}, left alone: {nothing.Outcome}");
            foreach (var late in new[] { 0f, settings.Late })
            {
                var r = game.Play(late == 0 ? solution : solution.Late(late));
                solutionPlays++;
                if (r.Outcome == Outcome.Won) solutionWins++;
                else odd.Add($"seed {seed}, solution{(late > 0 ? $" {late} s late" : "")}: {r.Outcome} {r.Loss}");
            }
            foreach (var timing in settings.Timings)
                for (int k = 0; k < settings.Digs; k++)
                {
                    var random = new Random(number * 7919 + seed * 104729 + k * 31 + (int)timing);
                    var strokes = RandomDig.Like(model, game.Sand.Min, game.Sand.Max, timing, random);
                    var dig = RandomDig.ToSolution(strokes, solution.Timeout);
                    var r = game.Play(dig);
                    results[timing].Add(r);
                    if (settings.KeepIn != null && r.Outcome is Outcome.Won or Outcome.Silent or Outcome.Moving)
                    {
                        Directory.CreateDirectory(settings.KeepIn);
                        File.WriteAllText(Path.Combine(settings.KeepIn, $"Level ({number}) seed {seed} {timing} dig {k + 1}.json"),
                            RandomDig.ToFile(dig, $"A random dig of level {number}, seed {seed}, {timing}: {r.Outcome} {r.Loss} {r.Note}".TrimEnd()));
                    }
                    if (r.Outcome is Outcome.Silent or Outcome.Moving) odd.Add($"seed {seed}, {timing} dig {k + 1}: {r.Outcome} {r.Note}");
                }
        }
        var figures = results.Select(p => Figures(p.Key, p.Value)).ToList();
        return new DigReport(number, model.Count, model.Sum(s => s.Length), introduces, alone, solutionPlays, solutionWins, figures, odd);
    }

    private static DigFigures Figures(DigTiming timing, List<DigResult> results)
    {
        int Count(Outcome o) => results.Count(r => r.Outcome == o);
        var ends = results.Where(r => r.Outcome is Outcome.Won or Outcome.Lost).Select(r => r.Seconds).Order().ToList();
        return new DigFigures(timing, results.Count, Count(Outcome.Won), Count(Outcome.Lost), Count(Outcome.Silent), Count(Outcome.Moving),
            ends.Count == 0 ? 0 : ends[ends.Count / 2]);
    }
}
