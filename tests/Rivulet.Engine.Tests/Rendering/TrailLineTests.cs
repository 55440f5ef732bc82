/*
 * Checks how trails record, age and drop points, and how lines store points and place them in the
 * world. Each test moves an object, steps the scene by a chosen frame time and compares the points
 * left, so the expected values depend on both the path and the frame lengths. One test also
 * measures that steady use allocates no managed memory.
 */
using System.Numerics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Engine.Tests.Rendering;

public class TrailLineTests
{
    /// <summary>
    /// ThrowOnCallbackErrors makes an exception inside a component callback fail the test instead
    /// of leaving only odd point counts behind.
    /// </summary>
    private static (Scene, TrailRenderer) Trail(Action<TrailRenderer> init)
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        var trail = scene.CreateObject("comet").AddComponent(init);
        return (scene, trail);
    }

    /// <summary>
    /// Index 0 is the oldest point, so the expected arrays read from tail to head.
    /// </summary>
    private static float[] Xs(TrailRenderer t) => Enumerable.Range(0, t.PointCount).Select(i => t.GetPoint(i).Position.X).ToArray();

    [Fact]
    public void Records_only_after_moving_far_enough_and_drops_points_older_than_its_time()
    {
        var (scene, trail) = Trail(t => { t.Time = 0.15f; t.MinVertexDistance = 0.5f; });
        float[] path = [0f, 0.2f, 0.6f, 1.2f, 1.4f, 2f];
        foreach (var x in path) { trail.Transform.Position = new Vector3(x, 0, 0); scene.Frame(0.02f); }
        // 0.2 and 1.4 are within 0.5 of the last point recorded; the oldest point is 0.1 s old
        Assert.Equal([0f, 0.6f, 1.2f, 2f], Xs(trail));

        // The point at 0.6 was recorded two frames after the first, so it is 0.12 s old here and
        // stays under the 0.15 s limit.
        scene.Frame(0.06f); // the first point is 0.16 s old now
        Assert.Equal([0.6f, 1.2f, 2f], Xs(trail));
        scene.Frame(0.06f);
        Assert.Equal([2f], Xs(trail));
        // The point at 2 has aged through two frames of 0.06 s: 0.12 / 0.15 = 0.8.
        Assert.Equal(0.8f, trail.GetAge01(0), 2);

        trail.Emitting = false;
        trail.Transform.Position = new Vector3(9, 0, 0);
        scene.Frame(0.2f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_full_ring_gives_up_its_oldest_point_and_clear_forgets_everything()
    {
        // With a lifetime of 100 s and no minimum distance, only the capacity of 4 can remove
        // points.
        var (scene, trail) = Trail(t => { t.Time = 100; t.MinVertexDistance = 0; t.MaxPoints = 4; });
        for (int i = 1; i <= 7; i++) { trail.Transform.Position = new Vector3(i, 0, 0); scene.Frame(1 / 60f); }
        Assert.Equal([4f, 5f, 6f, 7f], Xs(trail));

        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        trail.Transform.Position = new Vector3(50, 0, 0);
        scene.Frame(1 / 60f);
        Assert.Equal([50f], Xs(trail));
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPoint(1));
    }

    [Fact]
    public void A_long_running_trail_and_a_redrawn_line_allocate_nothing()
    {
        var (scene, trail) = Trail(t => { t.Time = 0.3f; t.MinVertexDistance = 0.01f; t.MaxPoints = 32; });
        var line = scene.CreateObject("line").AddComponent<LineRenderer>();
        var points = new Vector2[16];
        int frame = 0;
        void Step()
        {
            frame++;
            trail.Transform.Position = new Vector3(MathF.Cos(frame * 0.1f), MathF.Sin(frame * 0.1f), 0);
            // The span length cycles from 8 to 15, so the line is redrawn with a changing point
            // count without copying the array.
            for (int i = 0; i < points.Length; i++) points[i] = new Vector2(i, frame % 7);
            line.SetPositions(points.AsSpan(0, 8 + frame % 8));
            scene.Frame(1 / 60f);
        }
        // Warm-up: buffers that grow on first use must do so before the byte counter is read.
        for (int i = 0; i < 300; i++) Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each step moves about 0.1, well over the minimum distance, so every frame records; 0.3 s
        // at 60 frames a second keeps about 18 points.
        Assert.InRange(trail.PointCount, 10, 32);
    }

    [Fact]
    public void Line_points_in_local_space_follow_the_object()
    {
        var scene = new Scene();
        var o = scene.CreateObject("pipe");
        var line = o.AddComponent<LineRenderer>(l => l.UseWorldSpace = false);
        line.SetPositions([new Vector2(1, 0), new Vector2(2, 0)]);
        o.Transform.Position = new Vector3(10, 5, 0);
        o.Transform.Rotation = 90;
        // Turning (2, 0) by 90 degrees gives (0, 2), and adding (10, 5) gives (10, 7). The
        // comparer absorbs the rounding of the rotation.
        Assert.Equal(new Vector2(10, 7), line.GetWorldPosition(1), new VecEq());
        line.UseWorldSpace = true;
        Assert.Equal(new Vector2(2, 0), line.GetWorldPosition(1));
        line.PositionCount = 3;
        Assert.Equal(Vector2.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector2.One));
    }
}

/// <summary>
/// Treats vectors closer than the tolerance as equal. The hash is constant because equal items must
/// share a hash, and near neighbours could otherwise differ.
/// </summary>
internal sealed class VecEq(float tolerance = 1e-3f) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < tolerance;
    public int GetHashCode(Vector2 v) => 0;
}
