using System.Numerics;
using Rivulet.Engine;
using Rivulet.Game.Modes.WaterPipe;

namespace Rivulet.Game.Tests;

public class PipeTests
{
    [Fact]
    public void The_first_pipe_level_is_won_by_its_solution()
    {
        using var h = new GameHarness();
        h.Data.SluviaData!.HighestLevelIndex = h.Game.Catalogue(GameMode.Sluvia)!.TotalLevel;
        Assert.True(h.ReplaySolution(GameMode.WaterPipe, 1));
    }
}
