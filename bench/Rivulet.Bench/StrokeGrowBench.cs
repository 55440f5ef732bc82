using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rivulet.Engine;
using Rivulet.Game.Modes.WaterDraw;

namespace Rivulet.Bench;

/// <summary>A stroke growing as the pen draws: per added point, the new segment's collider built (a quad and a
/// disc, or an edge) on the held body, and the shape's own bookkeeping alone. A full ink of 10 units at the
/// 0.1 sampling step is the 100 points each invocation adds, along a gentle wave.</summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(15)]
public class StrokeGrowBench
{
    private const int Points = 100;

    [Params(StrokeCollider.Thick, StrokeCollider.Chain)]
    public StrokeCollider Kind;

    private Scene scene = null!;
    private Stroke stroke = null!;
    private StrokeShape shape = null!;
    private readonly Vector2[] path = new Vector2[Points + 1];

    [GlobalSetup]
    public void Path()
    {
        for (int i = 0; i <= Points; i++) path[i] = new Vector2(i * 0.1f, 0.4f * MathF.Sin(i * 0.1f));
    }

    [IterationSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        scene = new Scene();
        var o = scene.CreateObject("stroke");
        stroke = o.AddComponent<Stroke>();
        stroke.Begin(new StrokeShape(0.32f, 0.22f, 10, Points + 8), Kind, 0.6f, DrawLayers.FreshStroke);
        shape = new StrokeShape(0.32f, 0.22f, 10, Points + 8);
        shape.Add(Vector2.Zero);
    }

    [Benchmark(OperationsPerInvoke = Points)]
    public void AddPoint()
    {
        for (int i = 1; i <= Points; i++) stroke.Add(path[i]);
    }

    [Benchmark(OperationsPerInvoke = Points)]
    public float ShapeOnly()
    {
        Span<Vector2> quad = stackalloc Vector2[4];
        float sum = 0;
        for (int i = 1; i <= Points; i++)
        {
            shape.Add(path[i]);
            if (shape.SegmentQuad(i - 1, quad)) sum += quad[2].X;
        }
        return sum;
    }
}
