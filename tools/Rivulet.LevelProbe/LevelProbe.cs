namespace Rivulet.LevelProbe;

/// <summary>What to probe: the timings, the seeds, and how many orderings.</summary>
public sealed record ProbeSettings
{
    public IReadOnlyList<Timing> Timings { get; init; } = [Timing.Hasty, Timing.Patient];
    public IReadOnlyList<int> Seeds { get; init; } = [1, 2, 3];
    /// <summary>Levels with at most this many moves have every ordering played...</summary>
    public int AllOrderingsUpTo { get; init; } = 4;
    /// <summary>...larger ones this many, drawn with the level's number as seed.</summary>
    public int Sample { get; init; } = 24;
    /// <summary>Levels probed at once, each in its own game.</summary>
    public int Jobs { get; init; } = Environment.ProcessorCount;
}

/// <summary>One timing's figures for a level, over every seed.</summary>
public sealed record TimingFigures(Timing Timing, int Orderings, int Won, int Lost, int Silent, int Held, int Moving,
    float MedianSeconds, float LongestSeconds);

/// <summary>What the probe found in one level.</summary>
public sealed record LevelReport(int Number, IReadOnlyList<string> Moves, bool AllOrderings, string Introduces, bool IsOrderPuzzle,
    IReadOnlyList<TimingFigures> Timings, int Mashes, int MashesWon, IReadOnlyList<string> SilentPlays)
{
    /// <summary>From this level on, a level must not be easy (unless it introduces a piece).</summary>
    public const int EasyFrom = 5;
    /// <summary>A level is easy when more than this share of its orderings wins.</summary>
    public const float EasyShare = 1f / 3f;

    /// <summary>The share of winning orderings at patient timing (at the first timing probed without it).</summary>
    public float WinningShare
    {
        get
        {
            var t = Timings.FirstOrDefault(x => x.Timing == Timing.Patient) ?? Timings[0];
            return t.Orderings == 0 ? 0 : (float)t.Won / t.Orderings;
        }
    }

    /// <summary>More than a third of the orderings win a level past the first few that brings no new piece.</summary>
    public bool IsTooEasy => Number >= EasyFrom && string.IsNullOrEmpty(Introduces) && WinningShare > EasyShare;

    /// <summary>Doing everything at once, again and again, won a level that is about the order of its moves.</summary>
    public bool IsWonByMashing => IsOrderPuzzle && MashesWon > 0;

    public int Silent => Timings.Sum(t => t.Silent);
}

/// <summary>
/// Plays the orderings of a level's moves and counts how they end. A level's moves are those of its
/// pieces the player can act on (<c>IPlayerPiece.Moves</c>); an ordering puts all of them in a row, and any
/// move may be skipped: an ordering is judged by its shortest prefix that wins, else by the whole of it.
/// Every prefix is a play of its own (build the level, make those moves, wait for the outcome).
/// </summary>
public static class LevelProbe
{
    /// <summary>Probes the levels numbered <paramref name="numbers"/> side by side, each in its own game.</summary>
    public static IReadOnlyList<LevelReport> ProbeAll(IEnumerable<int> numbers, ProbeSettings settings, Action<LevelReport>? done = null)
    {
        var reports = new System.Collections.Concurrent.ConcurrentBag<LevelReport>();
        Parallel.ForEach(numbers, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, settings.Jobs) }, n =>
        {
            var report = Probe(n, settings);
            reports.Add(report);
            done?.Invoke(report);
        });
        return reports.OrderBy(r => r.Number).ToList();
    }

    public static LevelReport Probe(int number, ProbeSettings settings)
    {
        var judged = settings.Timings.ToDictionary(t => t, _ => new List<PlayResult>());
        var silent = new List<string>();
        IReadOnlyList<string> moves = [];
        string introduces = "";
        bool orderPuzzle = false, all = true;
        int mashesWon = 0;
        foreach (int seed in settings.Seeds)
        {
            using var game = new ProbeGame(number, seed);
            moves = game.MoveNames;
            introduces = game.Introduces;
            orderPuzzle = game.IsOrderPuzzle;
            all = moves.Count <= settings.AllOrderingsUpTo;
            var orderings = Orderings.Of(moves.Count, settings.AllOrderingsUpTo, settings.Sample, number);
            foreach (var timing in settings.Timings)
            {
                var plays = new Dictionary<string, PlayResult>();
                foreach (var ordering in orderings)
                {
                    var result = Judge(game, ordering, timing, plays);
                    judged[timing].Add(result);
                    if (result.Outcome == Outcome.Silent)
                        silent.Add($"{timing}, seed {seed}: {string.Join(", ", ordering.Select(m => moves[m]))}");
                }
            }
            if (game.Mash().Outcome == Outcome.Won) mashesWon++;
        }
        var figures = judged.Select(p => Figures(p.Key, p.Value)).ToList();
        return new LevelReport(number, moves, all, introduces, orderPuzzle, figures, settings.Seeds.Count, mashesWon, silent);
    }

    /// <summary>The ordering's shortest winning prefix, else the whole ordering; each prefix is played once per timing and seed.</summary>
    private static PlayResult Judge(ProbeGame game, int[] ordering, Timing timing, Dictionary<string, PlayResult> plays)
    {
        PlayResult result = default;
        for (int k = 0; k <= ordering.Length; k++)
        {
            var prefix = ordering[..k];
            var key = string.Join(",", prefix);
            if (!plays.TryGetValue(key, out result)) plays[key] = result = game.Play(prefix, timing);
            if (result.Outcome == Outcome.Won) break;
        }
        return result;
    }

    private static TimingFigures Figures(Timing timing, List<PlayResult> results)
    {
        int Count(Outcome o) => results.Count(r => r.Outcome == o);
        var ends = results.Where(r => r.Outcome is Outcome.Won or Outcome.Lost).Select(r => r.Seconds).Order().ToList();
        return new TimingFigures(timing, results.Count, Count(Outcome.Won), Count(Outcome.Lost), Count(Outcome.Silent),
            Count(Outcome.Held), Count(Outcome.Moving), ends.Count == 0 ? 0 : ends[ends.Count / 2], ends.Count == 0 ? 0 : ends[^1]);
    }
}
