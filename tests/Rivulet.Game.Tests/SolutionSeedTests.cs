using Rivulet.Engine;

namespace Rivulet.Game.Tests;

/// <summary>
/// Every recorded solution wins whatever the seed, and for a player a little slower than the recording:
/// each replay in a fresh game, reached the way a player reaches the level the first time. One class per
/// seed and timing, so that the replays spread over the cores (xunit runs classes side by side, the rows
/// of one class one after another).
/// </summary>
public abstract class SolutionSeedTests
{
    /// <summary>How late every step is played in the slow timing.</summary>
    public const float LateBy = 0.5f;

    protected abstract int Seed { get; }
    protected abstract float Late { get; }

    public static TheoryData<GameMode, int> Solutions()
    {
        var rows = new TheoryData<GameMode, int>();
        foreach (var mode in FlowTests.PlayableModes)
            for (int n = 1; Resources.Exists(LevelSolution.PathOf(mode, n)); n++)
                rows.Add(mode, n);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Solutions))]
    public void The_recorded_solution_wins_in_a_fresh_game(GameMode mode, int level)
    {
        using var h = new GameHarness(seed: Seed);
        var sluvia = h.Data.SluviaData!;
        if (mode != GameMode.Sluvia) sluvia.HighestLevelIndex = h.Game.Catalogue(GameMode.Sluvia)!.TotalLevel; // the other modes open with Sluvia progress
        var progress = h.Game.Progress(mode)!;
        progress.HighestLevelIndex = Math.Max(progress.HighestLevelIndex, level - 1); // reached, not yet won
        bool won = h.ReplaySolution(mode, level, Late);
        Assert.True(won, $"{mode} level {level}, seed {Seed}{(Late > 0 ? $", every step {Late} s late" : "")}: the solution did not win "
            + (h.Game.UI!.LastLevelEnd is { } end ? $"({end})" : "(no end within the solution's time)"));
    }
}

public sealed class SolutionSeed1Tests : SolutionSeedTests { protected override int Seed => 1; protected override float Late => 0; }
public sealed class SolutionSeed2Tests : SolutionSeedTests { protected override int Seed => 2; protected override float Late => 0; }
public sealed class SolutionSeed3Tests : SolutionSeedTests { protected override int Seed => 3; protected override float Late => 0; }
public sealed class SolutionSeed4Tests : SolutionSeedTests { protected override int Seed => 4; protected override float Late => 0; }
public sealed class SolutionSeed5Tests : SolutionSeedTests { protected override int Seed => 5; protected override float Late => 0; }
public sealed class SolutionSeed1LateTests : SolutionSeedTests { protected override int Seed => 1; protected override float Late => LateBy; }
public sealed class SolutionSeed2LateTests : SolutionSeedTests { protected override int Seed => 2; protected override float Late => LateBy; }
public sealed class SolutionSeed3LateTests : SolutionSeedTests { protected override int Seed => 3; protected override float Late => LateBy; }
public sealed class SolutionSeed4LateTests : SolutionSeedTests { protected override int Seed => 4; protected override float Late => LateBy; }
public sealed class SolutionSeed5LateTests : SolutionSeedTests { protected override int Seed => 5; protected override float Late => LateBy; }
