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
        public void FillAtRest(float x0, float y0, float width, float height)
        {
            const float S = 2 * R, Row = S * 0.8660254f;
            for (int j = 0; (j + 0.5f) * Row <= height; j++)
                for (int i = 0; (i + 0.5f + (j & 1) * 0.5f) * S <= width; i++)
                    Add(new Vector2(x0 + (i + 0.5f + (j & 1) * 0.5f) * S, y0 + (j + 0.5f) * Row));
        }

        public void Add(Vector2 at)
        {
            var d = H.Game.Drops!.Lend(0, 0);
            d.Setup(new Vector3(at, 0), new Vector3(0.45f, 0.45f, 1), 0, "2990F5", Blue, false, false);
            d.Active = true;
            Drops.Add(d);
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
    public void Water_let_out_of_a_corner_finds_its_level_within_ten_seconds_and_keeps_still()
    {
        using var pool = new Pool();
        const float L = -65, Rt = -55; // a 10-unit box
        pool.Box(L, Rt);
        var gate = pool.Wall(L + 3.5f, 7, 0.5f, 14);
        pool.Fill(L, 0, 3.25f, 800);
        pool.H.Run(2f);
        pool.H.Scene.DestroyNow(gate);
        pool.H.Run(10f);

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
    /// Martin and Moyce (1952), a column of width a and height 2a let go against a back wall: the front's
    /// distance from the wall Z = x/a at the time T = t·sqrt(2g/a). T = 1.0 lies between their first two
    /// points (0.84, 1.22) and (1.19, 1.44).
    /// </summary>
    public static TheoryData<float, float> DamBreakFront => new()
    {
        { 1.0f, 1.32f }, { 1.19f, 1.44f }, { 1.43f, 1.67f }, { 1.83f, 2.11f }, { 2.20f, 2.56f }, { 2.51f, 3.00f },
    };

    [Theory]
    [MemberData(nameof(DamBreakFront))]
    public void A_dam_breaks_as_water_does(float t, float z)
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
        Assert.InRange(front / A, z * 0.9f, z * 1.1f);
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

    [Theory]
    [InlineData(2f, false)] // all at once into the left vessel
    [InlineData(2f, true)]  // poured in slowly, so the water that runs through comes to rest before the rest arrives
    [InlineData(3f, false)]
    public void Two_connected_vessels_fill_to_the_same_height(float width, bool slowly)
    {
        using var pool = new Pool();
        // Two vessels joined under a 2-wide wall that stops a unit above the shared floor.
        const float L = -66;
        float right = L + 2 * width + 2;
        pool.Box(L, right);
        pool.Wall((L + right) / 2, 8, 2, 14); // the middle wall, from y = 1 up
        int count = (int)(150 * width);
        if (slowly)
            for (int poured = 0; poured < count; poured += 4) { pool.Fill(L + 0.5f, 9, 1, 4); pool.H.Run(0.1f); }
        else pool.Fill(L, 0, width, count);
        pool.H.Run(15f);
        float a = pool.Surface(L, L + width).Average(), b = pool.Surface(right - width, right).Average();
        Assert.True(MathF.Abs(a - b) <= R, $"left {a:F2}, right {b:F2}: {(a - b) / R:F2} drop radii apart");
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
    [Fact(Skip = "the calm drag takes a tenth of the jet's speed: 0.76 of sqrt(2gh), 0.87 without it")]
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
