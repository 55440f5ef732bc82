/*
 * Plays the WaterRush levels through DigProbe and fails when a report breaks a level rule, and
 * separately checks how RandomDig builds digs from a solution. xUnit constructs DigRun before the
 * tests of DigProbeTests and passes it in, so they judge finished reports. RandomDigTests needs no
 * level files, as it works on a small hand-made solution.
 */
using Rivulet.Engine;

namespace Rivulet.LevelProbe.Tests;

/// <summary>The dig probe over every WaterRush level, run once for the tests that read it: seed 1, a few random digs.</summary>
public sealed class DigRun
{
    public DigRun()
    {
        Log.ToConsole = false;
        int count = Resources.CountNumbered("WaterRush/Levels/Level ({0})");
        // Without this check, finding no levels would give an empty range and no reports, and the
        // rule test would pass having looked at nothing.
        Assert.True(count > 0, "no WaterRush levels found");
        Reports = DigProbe.ProbeAll(Enumerable.Range(1, count), new DigSettings { Seeds = [1], Digs = 4 });
    }

    public IReadOnlyList<DigReport> Reports { get; }
}

public class DigProbeTests(DigRun run) : IClassFixture<DigRun>
{
    [Fact]
    public void Every_level_is_lost_left_alone_and_won_by_its_solution_and_from_level_5_few_random_digs_win()
    {
        // Breaches are gathered over the whole loop and asserted once, so one failing run names
        // all the bad levels.
        var broken = new List<string>();
        foreach (var r in run.Reports)
        {
            if (r.IsNotLostAlone) broken.Add($"level {r.Number}: left alone it ended {string.Join(", ", r.LeftAlone.Select(x => x.Outcome))}");
            if (r.SolutionFails) broken.Add($"level {r.Number}: its solution won {r.SolutionWins} of {r.SolutionPlays} (on time and late)");
            if (r.IsTooEasy) broken.Add($"level {r.Number}: {r.WinningShare * 100:0}% of random digs win, more than a third");
            if (r.Silent > 0) broken.Add($"level {r.Number}: water at rest and no card within {DigGame.SilentAfter} s");
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }
}

public class RandomDigTests
{
    /// <summary>
    /// Two strokes, each 2 long: (0,2) to (0,1) to (1,1), where Up repeats the last point and adds
    /// nothing, then (-1,0) straight to (-1,-2).
    /// </summary>
    private static readonly Rivulet.Game.Flow.LevelSolution Model = new()
    {
        Steps =
        [
            new() { At = 2.0f, Down = new(0, 2) }, new() { At = 2.3f, Move = new(0, 1) }, new() { At = 2.6f, Move = new(1, 1) }, new() { At = 2.7f, Up = new(1, 1) },
            new() { At = 4.0f, Down = new(-1, 0) }, new() { At = 4.3f, Up = new(-1, -2) },
        ],
    };

    /// <summary>
    /// The hasty case keeps the strokes' own pace: the first lasts 2.7 - 2.0 = 0.7 s, so the second
    /// starts at HastyStart + 0.7 + HastyGap.
    /// </summary>
    [Theory]
    [InlineData(DigTiming.OnTime, 2.0f, 4.0f)]
    [InlineData(DigTiming.Hasty, RandomDig.HastyStart, RandomDig.HastyStart + 0.7f + RandomDig.HastyGap)]
    public void A_random_dig_has_the_solutions_strokes_moves_and_pace_inside_the_sand(DigTiming timing, float first, float second)
    {
        var model = RandomDig.StrokesOf(Model);
        Assert.Equal([2f, 2f], model.Select(s => s.Length));
        var (min, max) = (new System.Numerics.Vector2(-2, -3), new System.Numerics.Vector2(2, 3));
        for (int seed = 1; seed <= 20; seed++)
        {
            var dig = RandomDig.Like(model, min, max, timing, new Random(seed));
            Assert.Equal(model.Select(s => s.Points.Count), dig.Select(s => s.Points.Count));
            Assert.Equal([first, second], dig.Select(s => s.Times[0]), new FloatClose());
            Assert.All(dig.SelectMany(s => s.Points), p => Assert.True(p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y, $"{p} outside the sand"));
            Assert.All(dig.Zip(model), d => Assert.True(d.First.Length <= d.Second.Length + 1e-3f));
            var back = RandomDig.StrokesOf(RandomDig.ToSolution(dig, 30));
            Assert.Equal(dig.SelectMany(s => s.Points), back.SelectMany(s => s.Points));
        }
    }

    private sealed class FloatClose : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Floats within the tolerance count as equal and so must share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
