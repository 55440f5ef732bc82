using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Game.Water;

namespace Rivulet.Bench;

/// <summary>
/// The liquid's step: N drops of the game's size (radius 0.1125) poured into a 10-unit box and left
/// to settle, then one 0.02 s physics step per operation, fluid pass and solid solver together.
/// Drops do not collide with each other (the fluid keeps them apart); sleeping is off so every
/// step does the whole work. The fluid kind is the clean water of content/Water/Templates.json.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(10)]
public class FluidStepBench
{
    private const float Radius = 0.1125f, Step = 0.02f;
    private const int Water = 4, SettleSteps = 300;

    [Params(500, 1000, 2000, 4000)]
    public int N;

    /// <summary>Spread the fluid over the cores from this many drops (int.MaxValue: one core).</summary>
    [Params(256, int.MaxValue)]
    public int ParallelFrom;

    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        scene = new Scene();
        scene.Physics.Layers.SetCollision(Water, Water, false);
        scene.Physics.Fluid.ParallelFrom = ParallelFrom;
        var water = WaterTemplates.Load()?.Templates[0] ?? throw new InvalidOperationException("content/Water/Templates.json not found");
        int kind = scene.Physics.Fluid.AddKind(water.Fluid!);
        foreach (var (c, s) in new[] { (new Vector2(0, -0.5f), new Vector2(12, 1)), (new Vector2(-5.5f, 10), new Vector2(1, 22)), (new Vector2(5.5f, 10), new Vector2(1, 22)) })
        {
            var wall = scene.CreateObject("wall");
            wall.Transform.Position = new Vector3(c, 0);
            wall.AddComponent<BoxCollider2D>(b => b.Size = s);
        }
        for (int i = 0; i < N; i++)
        {
            var o = scene.CreateObject("drop");
            o.Layer = Water;
            o.Transform.Position = new Vector3(-4.8f + (i % 42) * 0.23f, 0.2f + (i / 42) * 0.23f, 0);
            var rb = o.AddComponent<Rigidbody2D>(r => { r.AllowSleep = false; r.FreezeRotation = true; r.MaxSpeed = water.MaxSpeed; r.Mass = water.Mass; r.Drag = water.LinearDrag; });
            o.AddComponent<CircleCollider2D>(c => { c.Radius = Radius; c.Friction = water.Friction; });
            scene.Physics.Fluid.Add(rb, kind);
        }
        for (int i = 0; i < SettleSteps; i++) scene.Physics.Step(Step);
    }

    [Benchmark]
    public void PhysicsStep() => scene.Physics.Step(Step);

    /// <summary>The fluid pass alone (it only sets velocities, so the pool stays as it is): the rest of
    /// <see cref="PhysicsStep"/> is Aether's solid step and the pose write-back.</summary>
    [Benchmark]
    public void FluidPass() => scene.Physics.Fluid.Step(Step, scene.Physics.world);
}
