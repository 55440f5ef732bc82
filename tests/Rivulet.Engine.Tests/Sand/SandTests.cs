using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Sand;

namespace Rivulet.Engine.Tests.Sand;

/// <summary>Aether's chain contacts share one scratch edge between all worlds: worlds with chains must not
/// step on two threads at once, so these run alone.</summary>
[CollectionDefinition(nameof(ChainPhysicsCollection), DisableParallelization = true)]
public class ChainPhysicsCollection { }

[Collection(nameof(ChainPhysicsCollection))]
public class SandTests
{
    /// <summary>
    /// The layer and position are set before the component is added, and one frame runs before
    /// returning, so callers get sand the scene has already stepped.
    /// </summary>
    private static (Scene Scene, SandBody Sand) Block(Vector2 size, Vector2 at = default, int layer = 0)
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        var o = scene.CreateObject("sand");
        o.Layer = layer;
        o.Transform.Position = new Vector3(at, 0);
        var sand = o.AddComponent<SandBody>(s => s.Size = size);
        scene.Frame(0.02f);
        return (scene, sand);
    }

    /// <summary>How wide a channel two stamps leave across the joint between them: samples 0.02 apart on a
    /// line through the joint, square to the stroke, that found no sand.</summary>
    private static int WidthAtJoint(StampShape shape)
    {
        var (_, sand) = Block(new Vector2(6, 6));
        // A straight stroke of two legs, each 1.6 long and 0.6 wide, as two stretched stamps meeting at (0, 0).
        var a = new Vector2(0, 1.6f);
        var joint = Vector2.Zero;
        var b = new Vector2(0, -1.6f);
        foreach (var (from, to) in new[] { (a, joint), (joint, b) })
        {
            var d = to - from;
            float angle = -MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;
            sand.Carve(new SandStamp((from + to) / 2, new Vector2(0.6f, d.Length()), angle, shape));
        }
        int cleared = 0;
        for (float x = -1f; x <= 1f; x += 0.02f)
        {
            var (cx, cy) = sand.CellAt(new Vector2(x, 0f));
            if (!sand.IsSand(cx, cy)) cleared++;
        }
        return cleared;
    }

    [Fact]
    public void A_stroke_of_capsules_stays_its_width_where_two_stamps_meet_where_ellipses_pinch()
    {
        // Across the joint the channel must be open its whole width: 0.6, 30 samples of 0.02 (± a cell each side).
        int capsule = WidthAtJoint(StampShape.Capsule), ellipse = WidthAtJoint(StampShape.Circle);
        Assert.InRange(capsule, 25, 36);
        Assert.True(ellipse < capsule / 2, $"ellipses left {ellipse} samples open at the joint, capsules {capsule}");
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.29f, 0f, true)]    // within the width
    [InlineData(0.31f, 0f, false)]
    [InlineData(0.29f, 0.99f, true)] // the straight middle runs the full length
    [InlineData(0f, 1.29f, true)]    // and the round end reaches its radius beyond
    [InlineData(0.25f, 1.2f, false)] // round: off the axis past the end is outside
    [InlineData(0.2f, 1.15f, true)]
    public void A_capsule_stamp_is_its_width_across_with_round_ends(float x, float y, bool inside)
        => Assert.Equal(inside, new SandStamp(Vector2.Zero, new Vector2(0.6f, 2f), 0, StampShape.Capsule).Contains(new Vector2(x, y)));

    [Fact]
    public void A_whole_block_is_outlined_by_one_rectangle_and_stops_a_ball()
    {
        var (scene, sand) = Block(new Vector2(4, 2));
        var loops = sand.Outline();
        var loop = Assert.Single(loops);
        Assert.InRange(loop.Length, 4, 8); // four sides, the corners cut at 45°
        // A 4 by 2 block centred on the origin has its lowest corner at (-2, -1).
        Assert.Equal(new Vector2(-2f, -1f), new Vector2(loop.Min(p => p.X), loop.Min(p => p.Y)), new Near());
        Assert.True(sand.IsSand(sand.CellAt(Vector2.Zero).X, sand.CellAt(Vector2.Zero).Y)); // chains are hollow: ask the grid

        var ball = scene.CreateObject("ball");
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>(c => c.Radius = 0.11f);
        scene.Run(2f);
        // The block's top is at y = 1, so a ball of radius 0.11 should settle with its centre near
        // 1.11.
        Assert.InRange(ball.Transform.Position.Y, 1.0f, 1.2f); // resting on top
    }

    [Fact]
    public void Carving_a_channel_lets_water_through()
    {
        var (scene, sand) = Block(new Vector2(4, 2));
        var drops = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            var d = scene.CreateObject("drop");
            d.Transform.Position = new Vector3(-0.3f + (i % 4) * 0.2f, 1.4f + (i / 4) * 0.25f, 0);
            d.AddComponent<Rigidbody2D>(r => r.MaxSpeed = 10);
            d.AddComponent<CircleCollider2D>(c => c.Radius = 0.1f);
            drops.Add(d);
        }
        scene.Run(1f);
        Assert.All(drops, d => Assert.True(d.Transform.Position.Y > 0.9f)); // held by the sand

        for (float y = 1.2f; y >= -1.2f; y -= 0.4f)
            scene.Sand.StampAll(new SandStamp(new Vector2(0, y), new Vector2(1.2f, 1.2f)));
        scene.Run(2f);
        Assert.True(drops.Count(d => d.Transform.Position.Y < -1.2f) >= 8, "the water should pour down the channel");
    }

    [Fact]
    public void Crumbs_left_floating_are_swept_away_and_other_layers_are_untouched()
    {
        var (scene, sand) = Block(new Vector2(2, 2));
        int before = sand.SandCellCount;
        // A ring that leaves a tiny island in its middle.
        for (int a = 0; a < 360; a += 10)
        {
            var p = MathUtil.Rotate(new Vector2(0.3f, 0), a);
            sand.Carve(new SandStamp(p, new Vector2(0.3f, 0.3f)));
        }
        Assert.False(sand.IsSand(sand.CellAt(Vector2.Zero).X, sand.CellAt(Vector2.Zero).Y));
        Assert.True(sand.SandCellCount < before);

        var other = scene.CreateObject("stone");
        other.Layer = 7;
        var stone = other.AddComponent<SandBody>(s => s.Size = new Vector2(1, 1));
        scene.Frame(0.02f);
        int stoneCells = stone.SandCellCount;
        scene.Sand.StampAll(new SandStamp(Vector2.Zero, new Vector2(3, 3)), layerMask: 1 << 0);
        Assert.Equal(stoneCells, stone.SandCellCount);
        Assert.Equal(0, sand.SandCellCount);
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(0.8f, 0.8f), 1 << 0));
    }

    /// <summary>
    /// The tolerance of 0.06 allows for an outline that does not fall exactly on the block's ideal
    /// edge.
    /// </summary>
    private sealed class Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.06f;
        public int GetHashCode(Vector2 v) => 0;
    }
}

[Collection(nameof(ChainPhysicsCollection))]
public class SandCraterTests
{
    [Fact]
    public void A_crater_in_the_middle_of_a_slab_leaves_both_sides_standing()
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        var o = scene.CreateObject("sand");
        o.Transform.Position = new Vector3(0, -0.75f, 0);
        var sand = o.AddComponent<SandBody>(s => s.Size = new Vector2(9, 1.5f));
        scene.Frame(0.02f);
        int before = sand.SandCellCount;
        scene.Sand.StampAll(new SandStamp(new Vector2(0, 0.45f), new Vector2(4, 4)));
        Assert.InRange(sand.SandCellCount, before / 2, before - 100);
        Assert.True(sand.IsSand(5, 5) && sand.IsSand(sand.Width - 5, 5));
        Assert.False(sand.IsSand(sand.Width / 2, 1)); // the hole goes through
        Assert.Equal(2, sand.Outline().Count);
    }
}
