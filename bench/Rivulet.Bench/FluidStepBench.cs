using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Game.Water;

namespace Rivulet.Bench;

/// <summary>
/// The liquid's step: N drops of the game's size (radius 0.1125) poured into a 10-unit box with two
/// crates floating on them, left until the pool is really still (its drops' rms speed under 0.02
/// units/s), then one 0.02 s physics step per operation, fluid pass and solid solver together: the
/// crates' pressure solved with the water's, the pressure laid on the walls. Drops do not collide
/// with each other (the fluid keeps them apart); sleeping is off so every step does the whole work.
/// The fluid kind is the clean water of content/Water/Templates.json.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(10)]
public class FluidStepBench
{
    private const float Radius = 0.1125f, Step = 0.02f;
    private const int Water = 4, MostSettleSteps = 6000;
    private const float StillSpeed = 0.02f;

    [Params(500, 1000, 2000, 4000, 8000)]
    public int N;

    /// <summary>Spread the fluid over the cores from this many drops (int.MaxValue: one core).</summary>
    [Params(256, int.MaxValue)]
    public int ParallelFrom;

    private Scene scene = null!;
    private FluidKind kind = null!;
    private readonly List<Rigidbody2D> drops = new();
    private Vector2[] settled = [];

    /// <summary>How many steps the pool took to be still (rms speed under 0.02 units/s), or −1 if it never was.</summary>
    public int SettledAfter { get; private set; } = -1;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        scene = new Scene();
        scene.Physics.Layers.SetCollision(Water, Water, false);
        scene.Physics.Fluid.ParallelFrom = ParallelFrom;
        var water = WaterTemplates.Load()?.Templates[0] ?? throw new InvalidOperationException("content/Water/Templates.json not found");
        kind = water.Fluid!;
        int kindIndex = scene.Physics.Fluid.AddKind(kind);
        foreach (var (c, s) in new[] { (new Vector2(0, -0.5f), new Vector2(12, 1)), (new Vector2(-5.5f, 21), new Vector2(1, 44)), (new Vector2(5.5f, 21), new Vector2(1, 44)) })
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
            scene.Physics.Fluid.Add(rb, kindIndex);
            drops.Add(rb);
        }
        // The crates go in once the drops have found their level, at half the water's density.
        for (int i = 0; i < 100; i++) scene.Physics.Step(Step);
        float top = drops.Max(d => d.Position.Y);
        float density = water.Mass / (kind.Spacing * kind.Spacing * 0.8660254f);
        foreach (float x in new[] { -2.5f, 2.5f })
        {
            var o = scene.CreateObject("crate");
            o.Transform.Position = new Vector3(x, top, 0);
            var rb = o.AddComponent<Rigidbody2D>(r => r.AllowSleep = false);
            o.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(1.5f, 1));
            rb.Mass = 0.5f * density * 1.5f;
        }
        for (int i = 100; i < MostSettleSteps; i++)
        {
            scene.Physics.Step(Step);
            if (i % 10 == 0 && Rms() < StillSpeed) { SettledAfter = i + 1; break; }
        }
        if (SettledAfter < 0) Console.WriteLine($"{N} drops: not still after {MostSettleSteps} steps (rms {Rms():F3} units/s)");
        settled = drops.Select(d => d.Velocity).ToArray();
    }

    /// <summary>Back to the settled pool's velocities: the fluid pass alone only sets velocities, and run
    /// again and again on its own output it would drift from any state the game meets.</summary>
    private void Settled()
    {
        for (int i = 0; i < drops.Count; i++) drops[i].Velocity = settled[i];
    }

    private float Rms() => MathF.Sqrt(drops.Average(r => r.Velocity.LengthSquared()));

    /// <summary>How the settled pool moves, and the last pressure solve: for the quick look.</summary>
    public string State()
    {
        var speeds = drops.Select(r => r.Velocity.Length()).ToList();
        var (cells, passes, left) = scene.Physics.Fluid.PressureSolve;
        return $"still after {SettledAfter} steps; rms {MathF.Sqrt(speeds.Average(v => v * v)):F3} units/s, fastest {speeds.Max():F2}; {scene.Physics.ContactCount} contacts; grid {cells} cells, {passes} passes, {left:F4} units/s left";
    }

    [Benchmark]
    public void PhysicsStep() => scene.Physics.Step(Step);

    /// <summary>The fluid pass alone from the settled pool (it only sets velocities, so the pool stays as
    /// it is; setting them back costs a few microseconds): the rest of <see cref="PhysicsStep"/> is Aether's
    /// solid step and the pose write-back.</summary>
    [Benchmark]
    public void FluidPass()
    {
        Settled();
        scene.Physics.Fluid.Step(Step, scene.Physics.world);
    }

    /// <summary>The guard against drops passing through thin walls, after the settled pool's last step (it
    /// puts back no drop a second time, so each run does the whole test and no more): part of <see cref="PhysicsStep"/>.</summary>
    [Benchmark]
    public void Guard() => scene.Physics.Fluid.Guard();

    /// <summary>The fluid pass without the pressure grid: the difference to <see cref="FluidPass"/> is the grid's share.</summary>
    [Benchmark]
    public void FluidPassWithoutGrid()
    {
        float cell = kind.PressureCell;
        kind.PressureCell = 0;
        Settled();
        scene.Physics.Fluid.Step(Step, scene.Physics.world);
        kind.PressureCell = cell;
    }
}
