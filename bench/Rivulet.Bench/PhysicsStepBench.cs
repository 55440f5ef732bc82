using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Rivulet.Bench;

/// <summary>
/// Water-like load: N circles of radius 0.1 poured into a 10-unit box and left to settle, then one
/// 0.02 s step per operation. Raw Aether against the same bodies through the engine's physics
/// (pose write-back to transforms and contact dispatch to components) and a whole scene frame.
/// Sleeping is off so that every step does the full work of moving water, whatever the settling.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(12)]
public class PhysicsStepBench
{
    private const float Radius = 0.1f, Step = 0.02f;
    private const int SettleSteps = 400;

    [Params(500, 1000, 2000)]
    public int N;

    private World raw = null!;
    private Scene scene = null!;

    private static IEnumerable<Vector2> Spawn(int n)
    {
        // A loose grid above the floor: 40 per row, a little jitter so it does not stack perfectly.
        var rng = new Random(1);
        for (int i = 0; i < n; i++)
            yield return new Vector2(-4.5f + (i % 40) * 0.23f + (float)rng.NextDouble() * 0.02f, 0.3f + (i / 40) * 0.23f);
    }

    private static readonly (Vector2 Center, Vector2 Size)[] Walls =
    [
        (new Vector2(0, -0.25f), new Vector2(11, 0.5f)),
        (new Vector2(-5.25f, 7), new Vector2(0.5f, 15)),
        (new Vector2(5.25f, 7), new Vector2(0.5f, 15)),
    ];

    [GlobalSetup(Target = nameof(RawAether))]
    public void SetupRaw()
    {
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        raw = new World(new AVec(0, -9.81f));
        foreach (var (c, s) in Walls)
        {
            var wall = raw.CreateBody(new AVec(c.X, c.Y), 0, BodyType.Static);
            var f = wall.CreateRectangle(s.X, s.Y, 1, AVec.Zero);
            f.Friction = 0.4f;
        }
        foreach (var p in Spawn(N))
        {
            var b = raw.CreateBody(new AVec(p.X, p.Y), 0, BodyType.Dynamic);
            var f = b.CreateCircle(Radius, 1);
            f.Friction = 0.4f;
            b.AngularDamping = 0.05f;
            b.Mass = 1;
            b.SleepingAllowed = false;
        }
        for (int i = 0; i < SettleSteps; i++) raw.Step(Step);
    }

    private sealed class Drop : Component
    {
        public int Hits;
        protected internal override void OnCollisionEnter2D(in Collision2D collision) => Hits++;
    }

    [GlobalSetup(Targets = [nameof(Facade), nameof(SceneFrame)])]
    public void SetupFacade()
    {
        Log.ToConsole = false;
        scene = new Scene();
        foreach (var (c, s) in Walls)
        {
            var wall = scene.CreateObject("wall");
            wall.Transform.Position = new Vector3(c, 0);
            wall.AddComponent<BoxCollider2D>(b => b.Size = s);
        }
        foreach (var p in Spawn(N))
        {
            var o = scene.CreateObject("drop");
            o.Transform.Position = new Vector3(p, 0);
            o.AddComponent<Rigidbody2D>(r => r.AllowSleep = false);
            o.AddComponent<CircleCollider2D>(c => c.Radius = Radius);
            o.AddComponent<Drop>();
        }
        for (int i = 0; i < SettleSteps; i++) scene.Physics.Step(Step);
    }

    [Benchmark(Baseline = true)]
    public void RawAether() => raw.Step(Step);

    [Benchmark]
    public void Facade() => scene.Physics.Step(Step);

    /// <summary>A whole frame with exactly one physics step in it (components, routines, end of frame).</summary>
    [Benchmark]
    public void SceneFrame() => scene.Frame(Step);
}
