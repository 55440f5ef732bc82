using BenchmarkDotNet.Attributes;
using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Game.Flow;
using Rivulet.Game.Modes.WaterPipe;

namespace Rivulet.Bench;

/// <summary>WaterPipe's rules on the shipped levels: the solver proving a level (what the level test and the
/// layout maker pay), and what one tap costs the game (turn, then trace and light every source's road).</summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(15)]
public class PipeSolverBench
{
    [Params(12, 17, 21)]
    public int Level;

    private PipeLayout layout = null!;
    private PipeNetwork network = null!;
    private PipeState piece = null!;
    private readonly PipeChain scratch = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        GamePrefabs.RegisterAll();
        var library = new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content"), Prefabs.Default);
        var scene = new Scene();
        if (!library.TryLoad(scene, $"WaterPipe/Levels/Level ({Level})", null, out var root, out var error))
            throw new InvalidOperationException(error.ToString());
        var map = root.GetComponentInChildren<PipeLevel>(true)!;
        layout = PipeLayout.Read(map.Width, map.Height, map.Cells, out var why, out _) ?? throw new InvalidOperationException(why);
        network = new PipeNetwork(layout);
        piece = network.Pieces.First(p => p.IsPipe && !p.IsFixed && p.Group == 0);
    }

    [Benchmark]
    public PipeSolution? Solve() => new PipeSolver(layout).Solve();

    [Benchmark]
    public bool TapAndLight()
    {
        network.Tap(piece);
        network.Light(scratch);
        return piece.IsLit;
    }
}
