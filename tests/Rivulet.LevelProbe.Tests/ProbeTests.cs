/*
 * Judges the Sluvia levels from the reports of a shared probe run, and tests the move orderings
 * and the command line parser on their own. xUnit constructs ProbeRun before the tests of
 * ProbeTests and passes it in, so both read the same Reports. The ordering and parser tests need
 * no level files, since the parser is told the level count.
 */
using Rivulet.Engine;

namespace Rivulet.LevelProbe.Tests;

/// <summary>The probe over every Sluvia level, run once for the tests that read it: patient timing, one seed.</summary>
public sealed class ProbeRun
{
    public ProbeRun()
    {
        Log.ToConsole = false;
        int count = Resources.CountNumbered("Sluvia/Levels/Level ({0})");
        // An empty range would give no reports, and both rule tests would then pass without having
        // looked at a level.
        Assert.True(count > 0, "no Sluvia levels found");
        Reports = LevelProbe.ProbeAll(Enumerable.Range(1, count), new ProbeSettings { Timings = [Timing.Patient], Seeds = [1] });
    }

    public IReadOnlyList<LevelReport> Reports { get; }
}

public class ProbeTests(ProbeRun run) : IClassFixture<ProbeRun>
{
    [Fact]
    public void No_level_leaves_the_player_without_a_card_once_its_water_can_reach_no_tank()
    {
        var silent = run.Reports.SelectMany(r => r.SilentPlays.Select(p => $"level {r.Number}, {p}")).ToList();
        Assert.True(silent.Count == 0, "water at rest, nothing left to reach a tank, and no card within 5 s:\n" + string.Join("\n", silent));
    }

    [Fact]
    public void Levels_keep_to_the_level_rules()
    {
        var broken = new List<string>();
        foreach (var r in run.Reports)
        {
            if (r.IsTooEasy) broken.Add($"level {r.Number}: {r.WinningShare * 100:0}% of its orderings win, more than a third");
            if (r.IsWonByMashing) broken.Add($"level {r.Number}: an order puzzle won by everything at once, repeated");
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }
}

public class OrderingTests
{
    /// <summary>
    /// The counts are factorials, up to 4! = 24 at the limit itself. No moves still gives one
    /// ordering, the empty one.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 6)]
    [InlineData(4, 24)]
    public void Up_to_the_limit_every_ordering_is_played_once(int moves, int orderings)
    {
        var all = Orderings.Of(moves, allUpTo: 4, sample: 24, seed: 1);
        Assert.Equal(orderings, all.Count);
        // Joined into text because Distinct would compare arrays or lists by reference and miss
        // repeats.
        Assert.Equal(orderings, all.Select(o => string.Join(",", o)).Distinct().Count());
        Assert.All(all, o => Assert.Equal(Enumerable.Range(0, moves), o.Order()));
    }

    [Fact]
    public void Past_the_limit_the_same_sample_of_different_orderings_is_played_every_run()
    {
        // Six moves have 720 orderings and exceed the limit of 4, so 24 different ones are drawn;
        // repeating the call with seed 7 must give them in the same sequence.
        var sample = Orderings.Of(6, allUpTo: 4, sample: 24, seed: 7);
        Assert.Equal(24, sample.Select(o => string.Join(",", o)).Distinct().Count());
        Assert.All(sample, o => Assert.Equal(Enumerable.Range(0, 6), o.Order()));
        Assert.Equal(sample, Orderings.Of(6, allUpTo: 4, sample: 24, seed: 7));
    }
}

public class CommandLineTests
{
    /// <summary>
    /// The second value is a fragment the error must contain, so the rest of the wording may
    /// change. The rows rely on a levelCount of 30, which puts 31 out of range.
    /// </summary>
    public static TheoryData<string[], string> Bad => new()
    {
        { ["--levels", "0"], "--levels" },
        { ["--levels", "31"], "from 1 to 30" },
        { ["--levels", "5-2"], "--levels" },
        { ["--timing", "slow"], "hasty, patient or both" },
        { ["--seeds"], "--seeds" },
        { ["--jobs", "-2"], "--jobs" },
        { ["--fast"], "unknown option '--fast'" },
        { ["--mode", "Pipes"], "Sluvia or WaterRush" },
        { ["--keep"], "--keep wants a value" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_bad_command_line_is_refused_saying_what_is_wrong(string[] args, string message)
    {
        Assert.False(Program.TryParse(args, levelCount: 30, out _, out _, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Levels_are_read_as_numbers_and_ranges()
    {
        Assert.True(Program.TryParse(["--levels", "2,5,7-9", "--timing", "patient", "--seeds", "2"], 30, out var levels, out var settings, out _));
        Assert.Equal([2, 5, 7, 8, 9], levels);
        Assert.Equal([Timing.Patient], settings.Timings);
        // The option is a count, not a seed: 2 becomes the seeds 1 and 2.
        Assert.Equal([1, 2], settings.Seeds);
    }
}
