using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Rivulet.Game.Flow;

namespace Rivulet.Bench;

/// <summary>
/// A real level played headless, as a replay of the solutions plays it: the whole game (interface, level,
/// water, pieces) in a fresh game with the level's recorded solution, one operation a 1/60 s frame. Each
/// iteration builds the game again and plays <see cref="Lead"/> frames first, so that every iteration
/// measures the same stretch of play (the water let out and running).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 25, invocationCount: 1)]
public class LevelFrameBench
{
    public const int Lead = 240, Measured = 240;

    [Params("Sluvia:10", "Sluvia:37", "WaterPipe:15")]
    public string Level = "Sluvia:10";

    private SolutionPlay? play;

    [IterationSetup]
    public void Setup()
    {
        play?.Dispose();
        var parts = Level.Split(':');
        play = new SolutionPlay(Enum.Parse<GameMode>(parts[0]), int.Parse(parts[1]));
        for (int i = 0; i < Lead; i++) play.Step();
        GC.Collect(); // the last game's garbage is not this stretch's
        GC.WaitForPendingFinalizers();
    }

    [GlobalCleanup]
    public void Cleanup() => play?.Dispose();

    [Benchmark(OperationsPerInvoke = Measured)]
    public void Frames()
    {
        for (int i = 0; i < Measured; i++) play!.Step();
    }
}
