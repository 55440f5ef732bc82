using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Tests;

/// <summary>
/// The clean water of the content, measured as a liquid: it finds its level, keeps it without
/// jitter, holds behind a pin under a deep column, and stands equally high in connected vessels.
/// Drops are the game's own (lent by the registry); the vessels stand far left of the level.
/// </summary>
public class LiquidTests
{
    private const float R = 0.1125f; // a clean drop's radius: template radius 0.25 at the spawner scale 0.45
    private static readonly Color Blue = Color.FromBytes(0x29, 0x90, 0xF5);

    private sealed class Pool : IDisposable
    {
        public readonly GameHarness H = new();
        public readonly List<WaterDrop> Drops = new();

        public Pool() => H.Playing();

        public SceneObject Wall(float cx, float cy, float w, float h, float rotation = 0) => H.Wall(new Vector2(cx, cy), new Vector2(w, h), rotation: rotation);

        /// <summary>
        /// A shaft inside from x0 to x0 + width whose floor is a wall <paramref name="thickness"/> thick,
        /// tilted by <paramref name="angle"/> degrees about (middle, 0), its ends buried in the shaft's
        /// sides: water can leave only through it. Returns how far a point lies above the floor's midline.
        /// </summary>
        public Func<Vector2, float> Shaft(float x0, float width, float angle, float thickness, float height)
        {
            float t = angle * MathF.PI / 180, cx = x0 + width / 2;
            Wall(x0 - 0.5f, height / 2 - 3, 1, height + 6);
            Wall(x0 + width + 0.5f, height / 2 - 3, 1, height + 6);
            Wall(cx, 0, width / MathF.Cos(t) + 1.5f, thickness, angle);
            var up = new Vector2(-MathF.Sin(t), MathF.Cos(t));
            return p => Vector2.Dot(p - new Vector2(cx, 0), up);
        }

        /// <summary>The drops added from <paramref name="first"/> on are set moving at <paramref name="velocity"/>.</summary>
        public void Throw(int first, Vector2 velocity)
        {
            for (int i = first; i < Drops.Count; i++) Drops[i].GetRigidbody2D()!.Velocity = velocity;
        }

        /// <summary>An open box, inside from x0 to x1 with its floor at y = 0; walls a unit thick.</summary>
        public void Box(float x0, float x1, float height = 14)
        {
            Wall((x0 + x1) / 2, -0.5f, x1 - x0 + 2, 1);
            Wall(x0 - 0.5f, height / 2, 1, height + 2);
            Wall(x1 + 0.5f, height / 2, 1, height + 2);
        }

        /// <summary>Drops on a square grid of one diameter, rows from the bottom up.</summary>
        public void Fill(float x0, float y0, float width, int count)
        {
            int perRow = Math.Max(1, (int)(width / (2 * R)));
            for (int i = 0; i < count; i++) Add(new Vector2(x0 + R + (i % perRow) * 2 * R, y0 + R + (i / perRow) * 2 * R));
        }

        /// <summary>Drops at their rest spacing, in rows from the bottom up, filling width × height.</summary>
        public void FillAtRest(float x0, float y0, float width, float height, Func<Vector2, bool>? leaveOut = null)
        {
            const float S = 2 * R, Row = S * 0.8660254f;
            for (int j = 0; (j + 0.5f) * Row <= height; j++)
                for (int i = 0; (i + 0.5f + (j & 1) * 0.5f) * S <= width; i++)
                {
                    var at = new Vector2(x0 + (i + 0.5f + (j & 1) * 0.5f) * S, y0 + (j + 0.5f) * Row);
                    if (leaveOut?.Invoke(at) != true) Add(at);
                }
        }

        public void Add(Vector2 at)
        {
            var d = H.Game.Drops!.Lend(0, 0);
            d.Setup(new Vector3(at, 0), new Vector3(0.45f, 0.45f, 1), 0, "2990F5", Blue, false, false);
            d.Active = true;
            Drops.Add(d);
        }

        /// <summary>A dynamic box of the given share of water's density, on the ground layer the water meets.</summary>
        public Rigidbody2D Crate(Vector2 at, Vector2 size, float densityShare)
        {
            var o = H.Scene.CreateObject("crate");
            o.Layer = GameLayers.Ground;
            o.Transform.Position = new Vector3(at, 0);
            var rb = o.AddComponent<Rigidbody2D>();
            o.AddComponent<BoxCollider2D>(b => b.Size = size);
            rb.Mass = densityShare * WaterDensity * size.X * size.Y;
            return rb;
        }

        /// <summary>A drop's mass over the area it fills at rest: the water's density (kg per square unit).</summary>
        public float WaterDensity => DropMass / RestArea;

        public float DropMass => Drops[0].GetRigidbody2D()!.Mass;

        /// <summary>The mean of what the water pushes each collider with, over the next <paramref name="seconds"/>.</summary>
        public Vector2[] MeanWaterForce(float seconds, params SceneObject[] on)
        {
            var sum = new Vector2[on.Length];
            var fluid = H.Scene.Physics.Fluid;
            int steps = 0, last = fluid.Steps;
            for (int frames = (int)(seconds * 60); frames > 0; frames--)
            {
                H.Step();
                if (fluid.Steps == last) continue; // a frame without a physics step
                if (fluid.Steps != last + 1) throw new InvalidOperationException("sample every physics step");
                last = fluid.Steps;
                steps++;
                for (int i = 0; i < on.Length; i++) sum[i] += on[i].GetComponent<Collider2D>()!.WaterForce;
            }
            return sum.Select(f => f / steps).ToArray();
        }

        public IEnumerable<Vector2> Velocities => Drops.Where(d => d.IsActive()).Select(d => d.GetRigidbody2D()!.Velocity);

        public IEnumerable<Vector2> Positions => Drops.Where(d => d.IsActive()).Select(d => d.GetRigidbody2D()!.Position);

        /// <summary>The top of the water in each half-unit column from x0 to x1: the mean of the two highest drops.</summary>
        public List<float> Surface(float x0, float x1)
        {
            var all = Positions.ToList();
            var tops = new List<float>();
            for (float x = x0; x + 0.5f <= x1 + 1e-4f; x += 0.5f)
            {
                var ys = all.Where(p => p.X >= x && p.X < x + 0.5f).Select(p => p.Y).OrderByDescending(y => y).Take(2).ToList();
                if (ys.Count > 0) tops.Add(ys.Average());
            }
            return tops;
        }

        public void Dispose() => H.Dispose();
    }

    private static float StdDev(IReadOnlyList<float> v)
    {
        float mean = v.Average();
        return MathF.Sqrt(v.Sum(x => (x - mean) * (x - mean)) / v.Count);
    }

    [Fact]
    public void Water_let_out_of_a_corner_finds_its_level_within_twelve_seconds_and_keeps_still()
    {
        using var pool = new Pool();
        const float L = -65, Rt = -55; // a 10-unit box
        // The column stands 13 high: its splash runs up the far wall higher than that.
        pool.Box(L, Rt, 24);
        var gate = pool.Wall(L + 3.5f, 7, 0.5f, 14);
        pool.Fill(L, 0, 3.25f, 800);
        pool.H.Run(2f);
        pool.H.Scene.DestroyNow(gate);
        // A 13-high column let go sloshes from wall to wall (about 4.5 s a swing) a few times before it lies flat.
        pool.H.Run(12f);

        var surface = pool.Surface(L, Rt);
        float difference = pool.Surface(L, L + 2.5f).Average() - pool.Surface(Rt - 2.5f, Rt).Average();
        Assert.True(MathF.Abs(difference) <= R, $"the two sides differ by {difference / R:F2} drop radii");
        Assert.True(StdDev(surface) <= 0.7f * R, $"the surface's standard deviation is {StdDev(surface) / R:F2} drop radii");
        Assert.Equal(800, pool.Positions.Count());
        Assert.All(pool.Positions, p => Assert.InRange(p.X, L, Rt));
        // At rest without jitter: a second later the surface has not moved.
        pool.H.Run(1f);
        var later = pool.Surface(L, Rt);
        Assert.True(surface.Zip(later).Max(s => MathF.Abs(s.First - s.Second)) < R, "the pool still moves");
    }

    [Fact]
    public void A_still_pool_is_still()
    {
        using var pool = new Pool();
        pool.Box(-62, -60, 10);
        pool.FillAtRest(-62, 0.3f, 2, 1.5f);
        pool.H.Run(8f);
        for (int i = 0; i < 3; i++)
        {
            pool.H.Run(0.4f);
            float rms = MathF.Sqrt(pool.Velocities.Average(v => v.LengthSquared())), fastest = pool.Velocities.Max(v => v.Length());
            Assert.True(rms < 0.02f && fastest < 0.1f, $"drops at rest jitter: {rms:F3} units/s on average, the fastest {fastest:F3}");
        }
    }

    [Fact]
    public void A_column_of_2000_drops_keeps_its_area_under_its_own_weight()
    {
        using var pool = new Pool();
        const float L = -80, W = 4;
        pool.Box(L, L + W, 40);
        pool.FillAtRest(L, 0, W, 2000 * RestArea / W);
        float rest = pool.Drops.Count * RestArea;
        pool.H.Run(12f);
        float area = (pool.Surface(L, L + W).Average() + R) * W;
        Assert.Equal(pool.Drops.Count, pool.Positions.Count());
        Assert.InRange(area / rest, 0.95f, 1.05f);
    }

    /// <summary>Area of one drop at rest: the cell of a hexagonal lattice at one diameter.</summary>
    private const float RestArea = 2 * R * 2 * R * 0.8660254f;

    /// <summary>
    /// Still water presses on what holds it: the floor carries the whole weight, each side wall the
    /// pressure ρgy summed over its wetted height, ρgh²/2.
    /// </summary>
    [Fact]
    public void A_settled_tank_lays_its_weight_on_the_floor_and_rho_g_h_squared_over_two_on_each_wall()
    {
        using var pool = new Pool();
        const float L = -64, W = 4;
        var floor = pool.Wall(L + W / 2, -0.5f, W + 2, 1);
        var left = pool.Wall(L - 0.5f, 7, 1, 16);
        var right = pool.Wall(L + W + 0.5f, 7, 1, 16);
        pool.FillAtRest(L, 0, W, 10);
        pool.H.Run(8f);
        var forces = pool.MeanWaterForce(1f, floor, left, right);
        float weight = pool.Drops.Count * pool.DropMass * 9.81f;
        float h = pool.Surface(L, L + W).Average() + R;
        float side = pool.WaterDensity * 9.81f * h * h / 2;
        Assert.True(MathF.Abs(-forces[0].Y / weight - 1) <= 0.05f, $"the floor carries {-forces[0].Y:F1} N of {weight:F1} N");
        Assert.True(MathF.Abs(-forces[1].X / side - 1) <= 0.10f, $"the left wall takes {-forces[1].X:F1} N, ρgh²/2 = {side:F1} N (h = {h:F2})");
        Assert.True(MathF.Abs(forces[2].X / side - 1) <= 0.10f, $"the right wall takes {forces[2].X:F1} N, ρgh²/2 = {side:F1} N (h = {h:F2})");
    }

    /// <summary>
    /// Archimedes: a floating box of density share f stands with f of its height under the surface; a
    /// light one let go on the floor rises to it; one twice as dense as water sinks and stays down.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.7f, false)]
    [InlineData(0.3f, true)]
    [InlineData(2f, false)]
    public void A_crate_floats_at_the_depth_its_density_gives(float share, bool onTheFloor)
    {
        using var pool = new Pool();
        const float L = -66, W = 6, Size = 1;
        pool.Box(L, L + W, 12);
        Rigidbody2D? crate = null;
        if (onTheFloor)
        {
            // On the floor from the start, the water poured around it.
            pool.FillAtRest(L, 0, W, 5, p => MathF.Abs(p.X - (L + W / 2)) < Size / 2 + R && p.Y < Size + R);
            crate = pool.Crate(new Vector2(L + W / 2, Size / 2), new Vector2(Size, Size), share);
        }
        else pool.FillAtRest(L, 0, W, 5);
        pool.H.Run(3f);
        float surface = pool.Surface(L, L + W).Average() + R;
        crate ??= pool.Crate(new Vector2(L + W / 2, share > 1 ? 3 : surface + Size / 2 - share * Size), new Vector2(Size, Size), share);
        var heights = new List<float>();
        // Set on the surface, it has 5 s to find its depth; let go on the floor, 20 s to come up and float.
        for (int i = 0; i < (onTheFloor ? 100 : 25); i++) { pool.H.Run(0.2f); heights.Add(crate.Position.Y); }
        surface = pool.Surface(L, L + 1.5f).Concat(pool.Surface(L + W - 1.5f, L + W)).Average() + R;
        float under = (surface - (crate.Position.Y - Size / 2)) / Size;
        string track = string.Join(" ", heights.Select(y => y.ToString("F2")));
        // Down means on the floor but for the last film of water under it, a drop or so thick.
        if (share > 1) Assert.True(crate.Position.Y - Size / 2 < 4 * R && heights[^1] - heights[^6] < 0.02f, $"the heavy crate stands at {crate.Position.Y:F2}: {track}");
        else Assert.True(MathF.Abs(under - share) <= 0.10f, $"{under:P0} of the crate is under the surface ({surface:F2}); heights: {track}");
    }

    /// <summary>
    /// Martin and Moyce (1952), a column of width a and height 2a let go against a back wall: the front's
    /// distance from the wall Z = x/a at the time T = t·sqrt(2g/a). T = 1.0 lies between their first two
    /// points (0.84, 1.22) and (1.19, 1.44). Within 10 %, but in the first moments the front may run up
    /// to 15 % ahead: the experiment's column took a moment to be let go, where the test's gate vanishes
    /// at once, and free water (no drag on its fall) runs ahead there as other simulations of the
    /// experiment do.
    /// </summary>
    public static TheoryData<float, float, float> DamBreakFront => new()
    {
        { 1.0f, 1.32f, 1.15f }, { 1.19f, 1.44f, 1.15f }, { 1.43f, 1.67f, 1.1f }, { 1.83f, 2.11f, 1.1f }, { 2.20f, 2.56f, 1.1f }, { 2.51f, 3.00f, 1.1f },
    };

    [Theory]
    [MemberData(nameof(DamBreakFront))]
    public void A_dam_breaks_as_water_does(float t, float z, float ahead)
    {
        using var pool = new Pool();
        const float L = -70, A = 4;
        pool.Box(L, L + 6 * A, 3 * A);
        var gate = pool.Wall(L + A + 0.25f, A * 1.5f, 0.5f, 3 * A);
        pool.FillAtRest(L, 0, A, 2 * A);
        pool.H.Run(3f);
        pool.H.Scene.DestroyNow(gate);
        pool.H.Run(t / MathF.Sqrt(2 * 9.81f / A));
        // The front: the third drop from the lead (a lone splash ahead does not count), at its far edge.
        float front = pool.Positions.Select(p => p.X).OrderByDescending(x => x).ElementAt(2) + R - L;
        Assert.InRange(front / A, z * 0.9f, z * ahead);
    }

    [Fact]
    public void A_deep_column_pressing_on_a_pin_for_a_minute_loses_no_drop()
    {
        using var pool = new Pool();
        const float L = -61, Rt = -59.5f; // a 1.5-wide shaft
        pool.Wall(L - 0.5f, 8, 1, 16);
        pool.Wall(Rt + 0.5f, 8, 1, 16);
        pool.Wall((L + Rt) / 2, -0.15f, Rt - L + 2, 0.3f); // pin-thin floor: 0.3, under two diameters
        pool.Fill(L, 0.05f, Rt - L, 400);                 // about 13 units of water above it
        pool.H.Run(60f);
        Assert.Equal(0, pool.Positions.Count(p => p.Y < 0));
        Assert.Equal(400, pool.Positions.Count());
    }

    /// <summary>
    /// A free wheel of two crossed bars on a hinge at its middle: a stream poured on its right side turns
    /// it clockwise, and the water it carries keeps it turning; without water it stands still.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stream_falling_on_one_side_of_a_free_wheel_turns_it(bool pour)
    {
        using var pool = new Pool();
        var at = new Vector2(-70, 4);
        var wheel = pool.H.Scene.CreateObject("wheel");
        wheel.Layer = GameLayers.Ground;
        wheel.Transform.Position = new Vector3(at, 0);
        var rb = wheel.AddComponent<Rigidbody2D>();
        foreach (float angle in new[] { 45f, 135f })
        {
            var bar = pool.H.Scene.CreateObject("bar", wheel);
            bar.Layer = GameLayers.Ground;
            bar.Transform.LocalRotation = angle;
            bar.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(3, 0.3f));
        }
        rb.Mass = 2;
        wheel.AddComponent<HingeJoint2D>();
        for (int i = 0; i < 40; i++)
        {
            if (pour) pool.Fill(at.X + 0.8f, at.Y + 2.5f, 0.5f, 2);
            pool.H.Run(0.1f);
        }
        float turned = rb.Rotation;
        if (pour) Assert.True(turned < -45, $"the wheel turned {turned:F0}°");
        else Assert.InRange(turned, -1, 1);
    }

    [Theory]
    [InlineData(2f, 2f, false)] // all at once into the left vessel
    [InlineData(2f, 2f, true)]  // poured in slowly, so the water that runs through comes to rest before the rest arrives
    [InlineData(3f, 3f, false)]
    [InlineData(4f, 1f, false)] // from the wide side into a narrow one
    [InlineData(1f, 4f, true)]  // into the narrow one, slowly (all at once it would stand higher than the walls)
    public void Two_connected_vessels_fill_to_the_same_height(float filled, float other, bool slowly)
    {
        using var pool = new Pool();
        // Two vessels joined under a 2-wide wall that stops a unit above the shared floor; the water goes into the left one.
        const float L = -66;
        float right = L + filled + other + 2;
        pool.Box(L, right);
        pool.Wall(L + filled + 1, 8, 2, 14); // the middle wall, from y = 1 up
        int count = (int)(75 * (filled + other));
        if (slowly)
            for (int poured = 0; poured < count; poured += 4) { pool.Fill(L + filled / 2 - 0.5f, 9, 1, 4); pool.H.Run(0.1f); }
        else pool.Fill(L, 0, filled, count);
        pool.H.Run(15f);
        float a = pool.Surface(L, L + filled).Average(), b = pool.Surface(right - other, right).Average();
        Assert.True(MathF.Abs(a - b) <= R, $"left {a:F2}, right {b:F2}: {(a - b) / R:F2} drop radii apart");
    }

    /// <summary>
    /// A U-tube let go with one leg higher swings about the mean level as a pendulum of the water column's
    /// length L along its middle: ω² = 2g/L, so the period is π·√(2L/g). Damped, it comes to rest.
    /// </summary>
    [Fact]
    public void Water_in_a_u_tube_swings_with_the_period_of_its_column_and_comes_to_rest()
    {
        using var pool = new Pool();
        const float L = -70, Gap = 2.2f, High = 5.85f, Low = 2f, G = 9.81f;
        float rightLeg = L + 1 + Gap;
        pool.Box(L, rightLeg + 1, 10);
        pool.Wall(L + 1 + Gap / 2, 5.5f, Gap, 9); // between the legs, from y = 1 up
        var gate = pool.Wall(L + 1.05f, 0.5f, 0.1f, 1);
        pool.FillAtRest(L, 0, 1, High);
        pool.FillAtRest(L + 1.1f, 0, Gap - 0.1f, 1);
        pool.FillAtRest(rightLeg, 0, 1, Low);
        pool.H.Run(1.5f);
        float Level(float x0) => pool.Positions.Where(p => p.X >= x0 && p.X < x0 + 1 && p.Y > 1.2f).Select(p => p.Y).DefaultIfEmpty(1).Max() + R;
        float left0 = Level(L), right0 = Level(rightLeg), mean = (left0 + right0) / 2;
        pool.H.Scene.DestroyNow(gate);

        // The column runs up the middle of each leg from the channel's middle (y = 0.5) and across between the legs' middles.
        float column = 2 * (mean - 0.5f) + 1 + Gap, period = MathF.PI * MathF.Sqrt(2 * column / G);
        var crossings = new List<float>();
        var track = new List<(float T, float Offset)>();
        // A crossing counts once the level has gone half a drop radius past the middle (the surface ripples);
        // its time is when the offset last changed sign.
        float last = left0 - right0, side = MathF.Sign(last), zero = 0;
        for (int frame = 1; frame <= 20 * 60; frame++)
        {
            pool.H.Step();
            float offset = Level(L) - Level(rightLeg);
            if (frame % 30 == 0) track.Add((frame / 60f, offset));
            if (MathF.Sign(offset) != MathF.Sign(last)) zero = frame / 60f;
            if (offset * side < -R / 2) { crossings.Add(zero); side = -side; }
            last = offset;
        }
        string seen = string.Join(" ", track.Select(t => $"{t.T:F1}:{t.Offset:F2}"));
        Assert.True(crossings.Count >= 2, $"{crossings.Count} crossings; heads {left0:F2}/{right0:F2}; offsets {seen}");
        float measured = crossings[1] - crossings[0];
        Assert.True(MathF.Abs(measured / (period / 2) - 1) <= 0.10f, $"half period {measured:F2} s against π·√(2L/g)/2 = {period / 2:F2} s (L = {column:F2}); offsets {seen}");
        Assert.True(MathF.Abs(last) <= 2 * R, $"still {last / R:F1} drop radii apart after 20 s; offsets {seen}");
        float rms = MathF.Sqrt(pool.Velocities.Average(v => v.LengthSquared()));
        Assert.True(rms < 0.05f, $"the water still moves at {rms:F3} units/s after 20 s");
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(10f)]
    [InlineData(20f)]
    [InlineData(30f)]
    [InlineData(60f)]
    public void A_column_35_deep_on_a_thin_tilted_wall_loses_no_drop_in_a_minute(float angle)
    {
        using var pool = new Pool();
        const float L = -64, W = 1.5f, Thin = 0.05f, Depth = 35;
        var above = pool.Shaft(L, W, angle, Thin, Depth + 6);
        // The water starts clear of the floor's high end and stands 35 deep over most of it.
        float rise = W / 2 * MathF.Tan(angle * MathF.PI / 180);
        pool.FillAtRest(L, rise + Thin, W, Depth);
        pool.H.Run(60f);
        int through = pool.Positions.Count(p => above(p) < -Thin / 2);
        Assert.True(through == 0, $"{through} of {pool.Drops.Count} drops went through a wall {Thin} thick tilted {angle}°");
        Assert.Equal(pool.Drops.Count, pool.Positions.Count());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(45f)]
    [InlineData(70f)]
    public void Drops_thrown_at_the_top_speed_at_a_thin_wall_do_not_pass_it(float angle)
    {
        using var pool = new Pool();
        const float L = -70, W = 3, Thin = 0.05f;
        float rise = W / 2 * MathF.Tan(angle * MathF.PI / 180);
        var above = pool.Shaft(L, W, angle, Thin, rise + 12);
        // Three volleys straight down at the drops' top speed, from high enough that gravity would add to it.
        for (int volley = 0; volley < 3; volley++)
        {
            int first = pool.Drops.Count;
            pool.Fill(L + 0.2f, rise + 2, W - 0.4f, 36);
            float top = pool.Drops[first].GetRigidbody2D()!.MaxSpeed;
            pool.Throw(first, new Vector2(0, -top));
            pool.H.Run(0.5f);
        }
        pool.H.Run(1f);
        int through = pool.Positions.Count(p => above(p) < -Thin / 2);
        Assert.True(through == 0, $"{through} of {pool.Drops.Count} drops thrown at {pool.Drops[0].GetRigidbody2D()!.MaxSpeed} units/s went through a wall tilted {angle}°");
        Assert.Equal(pool.Drops.Count, pool.Positions.Count());
    }

    // Measured with the clean water as it is: 0.76 of sqrt(2gh). Without the calm drag 0.87, without
    // the drops' viscosity 0.79, their smoothing 0.79, their linear drag 0.77; all four off 0.94; without
    // the pressure grid 0.69. The calm drag slows the water speeding up toward the hole, where it is
    // still slow; it is being reworked, and this test waits on that.
    [Fact]
    public void Water_leaves_a_hole_at_the_speed_its_head_gives()
    {
        using var pool = new Pool();
        // A tank 10 wide; a hole a unit high at the foot of its right wall, 0.5 thick, closed by a gate while the water settles.
        const float L = -75, Rt = -65, Wall = 0.5f, G = 9.81f, HoleMiddle = 0.5f, Head = 8;
        pool.Wall((L + Rt + Wall) / 2 - 0.5f, -0.5f, Rt - L + Wall + 1, 1);
        pool.Wall(L - 0.5f, 7, 1, 16);
        pool.Wall(Rt + Wall / 2, 8, Wall, 14);
        var gate = pool.Wall(Rt + Wall / 2, HoleMiddle, Wall, 1);
        pool.FillAtRest(L, 0, Rt - L, HoleMiddle + Head + 0.5f); // half a unit runs out before the jet is measured
        pool.H.Run(4f);
        pool.H.Scene.DestroyNow(gate);
        pool.H.Run(0.6f);

        // Torricelli: v = sqrt(2 g h), h from the hole's middle up to the free surface (the top drops' centres and a radius).
        float outside = Rt + Wall + 1;
        var ratios = new List<float>();
        for (int sample = 0; sample < 10; sample++)
        {
            pool.H.Run(0.04f);
            var jet = pool.Drops.Where(d => d.IsActive()).Select(d => d.GetRigidbody2D()!)
                .Where(b => MathF.Abs(b.Position.X - outside) < 0.15f).Select(b => b.Velocity.X).ToList();
            float h = pool.Surface(L, Rt - 1).Average() + R - HoleMiddle;
            if (jet.Count > 0) ratios.Add(jet.Average() / MathF.Sqrt(2 * G * h));
        }
        Assert.True(ratios.Count >= 8, $"the jet reached a unit outside in only {ratios.Count} of 10 samples");
        Assert.True(ratios.Average() >= 0.85f, $"the jet leaves at {ratios.Average():F2} of sqrt(2gh)");
    }
}
