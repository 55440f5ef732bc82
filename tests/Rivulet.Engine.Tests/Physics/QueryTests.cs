/*
 * Checks how scene physics queries choose colliders by layer mask, trigger setting, buffer size
 * and active state. Row() builds a fresh scene for each test, and the two theories run one table
 * row at a time against it, comparing collider names. The expected lists rest on the x positions
 * 0, 3, 6 and 9 and on the layers given in Row(), so moving a box means working out the tables
 * again.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Engine.Tests.Physics;

public class QueryTests
{
    // Three boxes in a row on layers 0, 8 and 9 (the last one a trigger), and an edge on the Ignore Raycast layer.
    private static Scene Row()
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        Box(scene, "d", 0, 0, false);
        Box(scene, "w", 3, 8, false);
        Box(scene, "t", 6, 9, true);
        var ign = scene.CreateObject("ign");
        ign.Layer = PhysicsLayers.IgnoreRaycast;
        ign.Transform.Position = new Vector3(9, 0, 0);
        ign.AddComponent<BoxCollider2D>();
        return scene;

        // Sets no size; the expected distances count on the default box reaching 0.5 to either
        // side of its centre.
        static void Box(Scene s, string name, float x, int layer, bool trigger)
        {
            var o = s.CreateObject(name);
            o.Layer = layer;
            o.Transform.Position = new Vector3(x, 0, 0);
            o.AddComponent<BoxCollider2D>(b => b.IsTrigger = trigger);
        }
    }

    /// <summary>
    /// Names are listed in hit order, and an empty string means no hit. A mask holds one bit per
    /// layer, so 1 &lt;&lt; 8 reaches "w" alone.
    /// </summary>
    public static TheoryData<int, string> RayMasks => new()
    {
        { PhysicsLayers.DefaultRaycastLayers, "d,w,t" },
        { 1 << 8, "w" },
        { (1 << 8) | (1 << 9), "w,t" },
        { PhysicsLayers.AllLayers, "d,w,t,ign" },
        { 1 << 20, "" },
    };

    [Theory]
    [MemberData(nameof(RayMasks))]
    public void Ray_cast_all_honours_the_layer_mask_nearest_first(int mask, string expected)
    {
        var scene = Row();
        var hits = scene.Physics.RaycastAll(new Vector2(-2, 0), Vector2.UnitX, 20, mask);
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.Collider!.Name)));
        var first = scene.Physics.Raycast(new Vector2(-2, 0), Vector2.UnitX, 20, mask);
        // Splitting an empty string still yields one empty element, so the row without hits
        // compares "" with the ?? fallback.
        Assert.Equal(expected.Split(',')[0], first.Collider?.Name ?? "");
        if (first) Assert.Equal(first.Collider!.Transform.Position.X - 0.5f + 2f, first.Distance, 2); // near face from x = -2
    }

    /// <summary>
    /// The circle spans x from -0.2 to 6.2 and misses "ign", whose box starts at 8.5; that is why
    /// ~(1 &lt;&lt; 8) gives "d,t" although it lets the Ignore Raycast layer through. The box spans
    /// -1 to 10 and touches all four.
    /// </summary>
    public static TheoryData<string, int, string> Overlaps => new()
    {
        { "point", PhysicsLayers.DefaultRaycastLayers, "w" },
        { "point", 1 << 0, "" },
        { "circle", PhysicsLayers.DefaultRaycastLayers, "d,w,t" },
        { "circle", ~(1 << 8), "d,t" },
        { "box", 1 << 9, "t" },
        { "box", PhysicsLayers.AllLayers, "d,w,t,ign" },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Overlap_queries_honour_the_layer_mask(string shape, int mask, string expected)
    {
        var scene = Row();
        var results = new Collider2D[8];
        int n = shape switch
        {
            "point" => scene.Physics.OverlapPointNonAlloc(new Vector2(3.2f, 0.2f), results, mask),
            "circle" => scene.Physics.OverlapCircleNonAlloc(new Vector2(3, 0), 3.2f, results, mask),
            _ => scene.Physics.OverlapBoxNonAlloc(new Vector2(4.5f, 0), new Vector2(11, 0.5f), 0, results, mask),
        };
        // Sorting both sides keeps the test independent of the order in which overlaps are
        // reported.
        Assert.Equal(string.Join(",", expected.Split(',', StringSplitOptions.RemoveEmptyEntries).Order()),
                     string.Join(",", results.Take(n).Select(c => c.Name).Order()));
    }

    [Fact]
    public void Non_alloc_queries_stop_at_the_buffer_size_and_triggers_can_be_left_out()
    {
        var scene = Row();
        var one = new Collider2D[1];
        // All four boxes lie within the radius and the mask, so the 1 comes from the length of the
        // array.
        Assert.Equal(1, scene.Physics.OverlapCircleNonAlloc(new Vector2(3, 0), 10, one, PhysicsLayers.AllLayers));
        scene.Physics.QueriesHitTriggers = false;
        Assert.DoesNotContain(scene.Physics.OverlapCircleAll(new Vector2(3, 0), 10), c => c.Name == "t");
    }

    [Fact]
    public void Inactive_objects_are_not_found()
    {
        var scene = Row();
        scene.Find("w")!.SetActive(false);
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(3, 0)));
        scene.Find("w")!.SetActive(true);
        Assert.NotNull(scene.Physics.OverlapPoint(new Vector2(3, 0)));
    }
}
