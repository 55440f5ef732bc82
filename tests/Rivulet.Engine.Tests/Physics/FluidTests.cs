using System.Numerics;
using Rivulet.Engine.Physics;

namespace Rivulet.Engine.Tests.Physics;

public class FluidTests
{
    private const int Water = 4;

    internal static (Scene Scene, int Kind) World()
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        scene.Physics.Gravity = Vector2.Zero;
        scene.Physics.Layers.SetCollision(Water, Water, false);
        return (scene, scene.Physics.Fluid.AddKind(new FluidKind()));
    }

    private static void Walls(Scene scene, params (Vector2 Centre, Vector2 Size)[] walls)
    {
        foreach (var (c, size) in walls)
        {
            var wall = scene.CreateObject("wall");
            wall.Transform.Position = new Vector3(c, 0);
            wall.AddComponent<BoxCollider2D>(b => b.Size = size);
        }
    }

    internal static Rigidbody2D Drop(Scene scene, int kind, Vector2 at)
    {
        var o = scene.CreateObject("drop");
        o.Layer = Water;
        o.Transform.Position = new Vector3(at, 0);
        var rb = o.AddComponent<Rigidbody2D>(r => r.FreezeRotation = true);
        o.AddComponent<CircleCollider2D>(c => c.Radius = 0.1f);
        scene.Physics.Fluid.Add(rb, kind);
        return rb;
    }

    [Fact]
    public void Drops_that_do_not_collide_are_still_kept_apart_by_the_fluid()
    {
        var (scene, kind) = World();
        // The drops start 0.02 apart with a radius of 0.1, so they overlap heavily and only the
        // fluid can separate them.
        var drops = Enumerable.Range(0, 6).Select(i => Drop(scene, kind, new Vector2(i * 0.02f, 0))).ToList();
        for (int i = 0; i < 100; i++) scene.Frame(0.02f);
        // Drops may pass one another, so they are sorted by x before the gaps between neighbours
        // are measured.
        var xs = drops.Select(d => d.Position.X).OrderBy(x => x).ToList();
        float closest = xs.Zip(xs.Skip(1)).Min(p => p.Second - p.First);
        Assert.True(closest > 0.06f, $"two drops are {closest:F3} apart");
        Assert.All(drops, d => Assert.Equal(0, d.Position.Y, 3)); // pushed along their line, nowhere else
    }

    [Fact]
    public void Removed_and_disabled_drops_leave_the_fluid_and_watched_drops_report_whom_they_touch()
    {
        var (scene, kind) = World();
        var a = Drop(scene, kind, new Vector2(0, 0));
        var b = Drop(scene, kind, new Vector2(0.2f, 0));
        var c = Drop(scene, kind, new Vector2(5, 0));
        var fluid = scene.Physics.Fluid;
        // Only the first drop is watched, so the one expected pair names it first; the drop at x =
        // 5 is too far away to touch.
        fluid.Watch(a, true);
        scene.Physics.Step(0.02f);
        Assert.Equal(3, fluid.ActiveCount);
        Assert.Equal([(a, b)], fluid.Touches);

        b.SceneObject.SetActive(false);
        scene.Physics.Step(0.02f);
        // A disabled drop leaves the active count but stays registered, whereas a destroyed one
        // leaves both counts.
        Assert.Equal(2, fluid.ActiveCount);
        Assert.Empty(fluid.Touches);

        // Step runs physics alone and never reaches the end of a frame, so the object is destroyed
        // at once instead of being queued.
        scene.DestroyNow(a.SceneObject);
        scene.Physics.Step(0.02f);
        Assert.Equal(2, fluid.Count); // b (off) and c
        Assert.Equal(1, fluid.ActiveCount);
        Assert.Equal(new Vector2(5, 0), c.Position);
    }

    /// <summary>Water whose weight a pressure grid carries, as the game's clean water.</summary>
    private static FluidKind WithGrid() => new() { PressureCell = 0.25f, PressureShare = 0.9f };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Spread_over_the_cores_the_fluid_moves_every_drop_exactly_as_on_one(bool grid)
    {
        // Fifty drops to a row, 0.2 apart: i = 51 starts at (-4.8, 0.4).
        static Vector2 Start(int i) => new(-5 + (i % 50) * 0.2f, 0.2f + (i / 50) * 0.2f);
        List<Vector2> Run(int parallelFrom)
        {
            var scene = new Scene { ThrowOnCallbackErrors = true };
            scene.Physics.Layers.SetCollision(Water, Water, false);
            // The number of drops from which work is spread over threads: int.MaxValue keeps it on
            // one, and 0 spreads it.
            scene.Physics.Fluid.ParallelFrom = parallelFrom;
            int kind = scene.Physics.Fluid.AddKind(grid ? WithGrid() : new FluidKind());
            Walls(scene, (new Vector2(0, -0.5f), new Vector2(20, 1)));
            var drops = Enumerable.Range(0, 1000).Select(i => Drop(scene, kind, Start(i))).ToList();
            for (int i = 0; i < 20; i++) scene.Frame(0.02f);
            return drops.Select(d => d.Position).ToList();
        }
        var one = Run(int.MaxValue);
        // Guards against an empty pass, since two runs in which nothing moved would also be equal.
        Assert.True(one.Select((p, i) => Vector2.Distance(p, Start(i))).Max() > 0.1f, "the drops should have moved");
        // The comparison is exact, so the solver's result must not depend on how drops are shared
        // out or in which order threads finish.
        Assert.Equal(one, Run(0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Eight_neighbours_at_a_time_the_fluid_moves_every_drop_as_one_at_a_time(bool grid)
    {
        // A heap of drops at uneven spacings on a floor and against a wall: some pairs close, some out of
        // reach, some just inside it; drops in the middle, at the edges and at the walls.
        var random = new Random(7);
        var starts = Enumerable.Range(0, 900).Select(i => new Vector2(-4 + (i % 30) * 0.2f + (float)random.NextDouble() * 0.08f,
            0.15f + (i / 30) * 0.19f + (float)random.NextDouble() * 0.08f)).ToList();
        List<Vector2> Step(bool vectorised)
        {
            var scene = new Scene { ThrowOnCallbackErrors = true };
            scene.Physics.Layers.SetCollision(Water, Water, false);
            scene.Physics.Fluid.Vectorised = vectorised;
            int kind = scene.Physics.Fluid.AddKind(grid ? WithGrid() : new FluidKind());
            Walls(scene, (new Vector2(0, -0.5f), new Vector2(20, 1)), (new Vector2(-4.5f, 3), new Vector2(1, 8)));
            var drops = starts.Select(p => Drop(scene, kind, p)).ToList();
            scene.Physics.Step(0.02f);
            return drops.Select(d => d.Velocity).ToList();
        }
        var one = Step(false);
        var eight = Step(true);
        Assert.True(one.Max(v => v.Length()) > 0.5f, "the drops should move");
        // The same sums taken in another order agree to the float's rounding, grown by the relaxation's
        // passes (over many steps the two part as any two runs of water do, from the smallest difference).
        float worst = one.Zip(eight).Max(p => Vector2.Distance(p.First, p.Second));
        Assert.True(worst < 1e-3f, $"a drop's velocity differs by {worst} units/s");
    }

    [Theory]
    [InlineData(false, false, true)] // a wall holds the water up
    [InlineData(true, false, false)] // a trigger lets it through
    [InlineData(false, true, true)]  // and so with the pressure grid
    [InlineData(true, true, false)]
    public void Only_solid_shapes_hold_the_water(bool trigger, bool grid, bool held)
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        scene.Physics.Layers.SetCollision(Water, Water, false);
        int kind = scene.Physics.Fluid.AddKind(grid ? WithGrid() : new FluidKind());
        var shelf = scene.CreateObject("shelf");
        // The shelf's top lies at y = 0.25, the height tested at the end, and the lowest drops
        // start at 0.4.
        shelf.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(20, 0.5f); b.IsTrigger = trigger; });
        var drops = Enumerable.Range(0, 30).Select(i => Drop(scene, kind, new Vector2(-1 + (i % 10) * 0.22f, 0.4f + (i / 10) * 0.22f))).ToList();
        for (int i = 0; i < 100; i++) scene.Frame(0.02f);
        // For a trigger, a single drop below the top is enough to make All false, which is the
        // expected result.
        Assert.Equal(held, drops.All(d => d.Position.Y > 0.25f));
    }

    [Fact]
    public void Water_sealed_in_a_full_box_stays_still_and_a_lone_drop_falls_as_without_the_grid()
    {
        // A box filled to its lid has no free surface, which leaves the pressure free; it must not run away.
        var scene = new Scene { ThrowOnCallbackErrors = true };
        scene.Physics.Layers.SetCollision(Water, Water, false);
        int kind = scene.Physics.Fluid.AddKind(WithGrid());
        // The inner faces of the four walls enclose x from -1 to 1 and y from 0 to 2.
        Walls(scene, (new Vector2(0, -0.5f), new Vector2(4, 1)), (new Vector2(0, 2.5f), new Vector2(4, 1)), (new Vector2(-1.5f, 1), new Vector2(1, 4)), (new Vector2(1.5f, 1), new Vector2(1, 4)));
        // Rows are S times half the root of 3 apart and odd rows shift by half a spacing, so each
        // drop lies S from its neighbours. That gives ten rows, alternately of nine and eight
        // drops, 85 in all.
        const float S = 0.225f, Row = S * 0.8660254f;
        var drops = new List<Rigidbody2D>();
        for (int j = 0; (j + 0.5f) * Row <= 2; j++)
            for (int i = 0; (i + 0.5f + (j & 1) * 0.5f) * S <= 2; i++)
                drops.Add(Drop(scene, kind, new Vector2(-1 + (i + 0.5f + (j & 1) * 0.5f) * S, (j + 0.5f) * Row)));
        for (int i = 0; i < 250; i++) scene.Frame(0.02f);
        // Without this check the test could pass with the grid never having been used.
        Assert.True(scene.Physics.Fluid.PressureSolve.Cells > 0, "the grid took no part");
        Assert.All(drops, d => { Assert.InRange(d.Position.X, -1, 1); Assert.InRange(d.Position.Y, 0, 2); });
        // The root mean square covers all drops, so one slightly restless drop does not decide the
        // result but a general churning does.
        float rms = MathF.Sqrt(drops.Average(d => d.Velocity.LengthSquared()));
        Assert.True(rms < 0.05f, $"the sealed water moves at {rms:F3} units/s");

        // Too little water to fill a cell is left to the drops: one falls exactly as it would without the grid.
        Vector2 Fall(FluidKind k)
        {
            var world = new Scene { ThrowOnCallbackErrors = true };
            var drop = Drop(world, world.Physics.Fluid.AddKind(k), new Vector2(0, 5));
            for (int i = 0; i < 30; i++) world.Frame(0.02f);
            return drop.Position;
        }
        // Exact equality means the grid must leave a lone drop completely alone, not merely
        // disturb it a little.
        Assert.Equal(Fall(new FluidKind()), Fall(WithGrid()));
    }

    /// <summary>
    /// Drops of a kind with a pressure grid in a box 3 wide: the floor carries their weight, and a box of
    /// half their density set on them comes to float still, its weight all in the water's push. (How deep
    /// it floats is measured with the game's own water.)
    /// </summary>
    [Fact]
    public void The_water_lays_its_weight_on_the_floor_and_holds_up_a_box_half_as_dense()
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        scene.Physics.Layers.SetCollision(Water, Water, false);
        var kind = WithGrid();
        int k = scene.Physics.Fluid.AddKind(kind);
        var floor = scene.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        var floorShape = floor.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(5, 1));
        Walls(scene, (new Vector2(-2, 3), new Vector2(1, 8)), (new Vector2(2, 3), new Vector2(1, 8)));
        const float S = 0.225f, Row = S * 0.8660254f, Mass = 0.05f;
        var drops = new List<Rigidbody2D>();
        for (int j = 0; (j + 0.5f) * Row <= 2.5f; j++)
            for (int i = 0; (i + 0.5f + (j & 1) * 0.5f) * S <= 3; i++)
            {
                var d = Drop(scene, k, new Vector2(-1.5f + (i + 0.5f + (j & 1) * 0.5f) * S, (j + 0.5f) * Row));
                d.Mass = Mass;
                d.SceneObject.GetComponent<CircleCollider2D>()!.Friction = 0;
                drops.Add(d);
            }
        for (int i = 0; i < 150; i++) scene.Frame(0.02f);
        Vector2 floorForce = Vector2.Zero;
        for (int i = 0; i < 25; i++) { scene.Physics.Step(0.02f); floorForce += floorShape.WaterForce / 25; }
        float weight = drops.Count * Mass * 9.81f;
        Assert.InRange(-floorForce.Y / weight, 0.95f, 1.05f);
        Assert.InRange(MathF.Abs(floorForce.X) / weight, 0, 0.02f);

        float density = Mass / (S * Row), surface = drops.Max(d => d.Position.Y) + 0.1f;
        var crate = scene.CreateObject("crate");
        crate.Transform.Position = new Vector3(0, surface, 0);
        var body = crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(1, 0.6f));
        body.Mass = 0.5f * density * 0.6f;
        for (int i = 0; i < 200; i++) scene.Frame(0.02f);
        Vector2 lift = Vector2.Zero;
        for (int i = 0; i < 25; i++) { scene.Physics.Step(0.02f); lift += body.WaterForce / 25; }
        Assert.InRange(lift.Y / (body.Mass * 9.81f), 0.9f, 1.1f); // floating still: the water holds its weight
        Assert.InRange(body.Velocity.Length(), 0, 0.05f);
    }

    /// <summary>
    /// A light box resting on the floor has no water under it, yet water seeps under what is not sealed on:
    /// the water's pressure carried under it lifts it off, and it comes up. Sealed (as heavy as the water
    /// pressing on it can hold down), a dense one stays.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(3f, false)]
    public void A_box_on_the_floor_under_water_comes_up_if_it_is_lighter_than_water(float share, bool comesUp)
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        scene.Physics.Layers.SetCollision(Water, Water, false);
        int k = scene.Physics.Fluid.AddKind(WithGrid());
        Walls(scene, (new Vector2(0, -0.5f), new Vector2(5, 1)), (new Vector2(-2, 3), new Vector2(1, 8)), (new Vector2(2, 3), new Vector2(1, 8)));
        const float S = 0.225f, Row = S * 0.8660254f, Mass = 0.05f;
        var crate = scene.CreateObject("crate");
        crate.Transform.Position = new Vector3(0, 0.25f, 0);
        var body = crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.8f, 0.5f));
        body.Mass = share * Mass / (S * Row) * 0.4f;
        for (int j = 0; (j + 0.5f) * Row <= 2.5f; j++)
            for (int i = 0; (i + 0.5f + (j & 1) * 0.5f) * S <= 3; i++)
            {
                var at = new Vector2(-1.5f + (i + 0.5f + (j & 1) * 0.5f) * S, (j + 0.5f) * Row);
                if (MathF.Abs(at.X) < 0.5f && at.Y < 0.6f) continue; // around the box, not in it
                var d = Drop(scene, k, at);
                d.Mass = Mass;
                d.SceneObject.GetComponent<CircleCollider2D>()!.Friction = 0;
            }
        float highest = 0;
        for (int i = 0; i < 500; i++) { scene.Frame(0.02f); highest = MathF.Max(highest, body.Position.Y - 0.25f); }
        if (comesUp) Assert.True(highest > 1, $"the light box rose only {highest:F2}");
        else Assert.True(highest < 0.1f, $"the dense box rose {highest:F2}");
    }

    [Fact]
    public void A_step_of_settled_water_allocates_nothing()
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        scene.Physics.Layers.SetCollision(Water, Water, false);
        scene.Physics.Fluid.ParallelFrom = int.MaxValue; // all on this thread, where the count is kept
        int kind = scene.Physics.Fluid.AddKind(WithGrid());
        Walls(scene, (new Vector2(0, -0.5f), new Vector2(6, 1)), (new Vector2(-2.5f, 3), new Vector2(1, 8)), (new Vector2(2.5f, 3), new Vector2(1, 8)));
        for (int i = 0; i < 400; i++) Drop(scene, kind, new Vector2(-1.9f + (i % 20) * 0.2f, 0.2f + (i / 20) * 0.2f));
        // A crate floating on it: its pressure is solved with the water's.
        var crate = scene.CreateObject("crate");
        crate.Transform.Position = new Vector3(0, 5, 0);
        var body = crate.AddComponent<Rigidbody2D>(r => r.AllowSleep = false);
        crate.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(1, 0.6f));
        body.Mass = 0.3f;
        for (int i = 0; i < 100; i++) scene.Physics.Step(0.02f);
        Assert.NotEqual(Vector2.Zero, body.WaterForce);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) scene.Physics.Step(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>Drops against solids thinner than a drop: the guard after the solid step. Chains share Aether's scratch edge, so these run alone.</summary>
[Collection(nameof(Rivulet.Engine.Tests.Sand.ChainPhysicsCollection))]
public class ThinSolidFluidTests
{
    private static (Scene Scene, int Kind) World() => FluidTests.World();

    private static Rigidbody2D Drop(Scene scene, int kind, Vector2 at) => FluidTests.Drop(scene, kind, at);

    /// <summary>A solid 4 long across x = 0, tilted by <paramref name="angle"/> degrees: a box 0.05 thick, an edge or a chain.</summary>
    private static SceneObject ThinSolid(Scene scene, string shape, float angle)
    {
        var o = scene.CreateObject("thin");
        o.Transform.Rotation = angle;
        switch (shape)
        {
            case "box": o.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.05f, 4)); break;
            case "edge": o.AddComponent<EdgeCollider2D>(e => e.Points = [new Vector2(0, -2), new Vector2(0, 2)]); break;
            default: o.AddComponent<ChainCollider2D>(c => c.Points = [new Vector2(0, -2), new Vector2(0, -0.7f), new Vector2(0, 0.6f), new Vector2(0, 2)]); break;
        }
        return o;
    }

    [Theory]
    [InlineData("box", 0f)]
    [InlineData("box", 40f)]
    [InlineData("edge", 0f)]
    [InlineData("edge", 40f)]
    [InlineData("chain", 20f)]
    public void Drops_thrown_fast_at_a_thin_solid_stay_on_their_side(string shape, float angle)
    {
        var (scene, kind) = World();
        ThinSolid(scene, shape, angle);
        float t = angle * MathF.PI / 180;
        var right = new Vector2(MathF.Cos(t), MathF.Sin(t)); // across the solid
        var along = new Vector2(-right.Y, right.X);
        var drops = new List<Rigidbody2D>();
        for (int i = 0; i < 24; i++)
        {
            var d = Drop(scene, kind, -right * (0.3f + (i % 4) * 0.22f) + along * (-1.1f + (i / 4) * 0.44f));
            d.Velocity = right * 25; // a good deal faster than any water in the game
            drops.Add(d);
        }
        for (int i = 0; i < 25; i++) scene.Frame(0.02f);
        int through = drops.Count(d => Vector2.Dot(d.Position, right) > 0);
        Assert.True(through == 0, $"{through} of {drops.Count} drops went through the {shape}");
    }

    [Fact]
    public void A_thin_bar_swept_fast_through_water_pushes_it_ahead()
    {
        var (scene, kind) = World();
        var bar = scene.CreateObject("bar");
        bar.Transform.Position = new Vector3(-1, 0, 0);
        var rb = bar.AddComponent<Rigidbody2D>(r => r.BodyType = RigidbodyType2D.Kinematic);
        bar.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.05f, 3));
        var drops = new List<Rigidbody2D>();
        for (int i = 0; i < 40; i++) drops.Add(Drop(scene, kind, new Vector2((i % 5) * 0.22f, -0.9f + (i / 5) * 0.25f)));
        // 20 units/s: the bar moves twice a drop's diameter a step.
        for (int i = 0; i < 10; i++)
        {
            rb.Velocity = new Vector2(20, 0);
            scene.Frame(0.02f);
        }
        float x = rb.Position.X;
        Assert.True(x > 2, $"the bar is at {x:F2}");
        int behind = drops.Count(d => d.Position.X < x);
        Assert.True(behind == 0, $"{behind} of {drops.Count} drops were left behind the bar");
    }
}
