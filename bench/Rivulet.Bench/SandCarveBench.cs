using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rivulet.Engine;
using Rivulet.Engine.Sand;

namespace Rivulet.Bench;

/// <summary>One crater (a 2-unit circle, like a finger stroke or a small blast) carved into 20×20 units of sand:
/// the cells cleared and the outlines and colliders of the touched chunks rebuilt.</summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(15)]
public class SandCarveBench
{
    private Scene scene = null!;
    private SandBody sand = null!;
    private int n;

    [IterationSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        scene = new Scene();
        var o = scene.CreateObject("sand");
        sand = o.AddComponent<SandBody>(s => s.Size = new Vector2(20, 20));
        scene.Frame(0.02f);
        n = 0;
    }

    [Benchmark(OperationsPerInvoke = 40)]
    public void Carve()
    {
        // 40 craters along a winding path, each in fresh sand, as a digging finger would make them.
        for (int i = 0; i < 40; i++, n++)
        {
            var at = new Vector2(-8 + (n % 8) * 2.2f, -8 + (n / 8) * 3.5f);
            scene.Sand.StampAll(new SandStamp(at, new Vector2(2, 2)));
        }
    }
}
