/*
 * Tests the geometry of cameras and transforms. One test converts points from screen to world and
 * back, with the camera at the origin and then moved. The other follows a child's position through
 * a moved, turned and scaled parent.
 */
using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Engine.Tests.Core;

public class CameraTests
{
    /// <summary>
    /// The orthographic size is half the visible height. With size 5, 960 pixels cover 10 units, or
    /// 96 pixels per unit, so the left edge is at -270 / 96 = -2.8125. Screen y grows upwards from
    /// the bottom.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, -2.8125f, -5f)]
    [InlineData(540, 960, 540, 960, 2.8125f, 5f)]
    [InlineData(540, 960, 270, 480, 0f, 0f)]
    [InlineData(1080, 1080, 0, 540, -5f, 0f)]
    public void Screen_and_world_convert_both_ways(int w, int h, float sx, float sy, float wx, float wy)
    {
        var scene = new Scene { ScreenWidth = w, ScreenHeight = h };
        var cam = scene.CreateObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 5;
        Assert.Same(cam, scene.MainCamera);

        var world = cam.ScreenToWorldPoint(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);

        cam.Transform.Position = new Vector3(3, -1, -10);
        // The screen point's z is the distance from the camera: 10 in front of a camera at z -10
        // lands on world z 0.
        var moved = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(new Vector3(wx + 3, wy - 1, 0), moved, new Vec3Comparer());
        var back = cam.WorldToScreenPoint(moved);
        Assert.Equal(new Vector3(sx, sy, 10), back, new Vec3Comparer());
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Points within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void World_transforms_compose_through_the_hierarchy()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("p");
        parent.Transform.Position = new Vector3(1, 1, 0);
        parent.Transform.Rotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = scene.CreateObject("c", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Scale, then rotation, then translation: (1, 0) becomes (2, 0), turns to (0, 2) and moves
        // to (1, 3). Setting the world position below runs this backwards.
        Assert.Equal(new Vector3(1, 3, 0), child.Transform.Position, new Vec3Comparer());
        child.Transform.Position = new Vector3(-1, 1, 0);
        Assert.Equal(new Vector3(0, 1, 0), child.Transform.LocalPosition, new Vec3Comparer());
        // Detaching keeps the world position and rotation, so the local values have to change.
        child.SetParent(null);
        Assert.Equal(new Vector3(-1, 1, 0), child.Transform.Position, new Vec3Comparer());
        Assert.Equal(90, child.Transform.Rotation, 3);
    }
}
