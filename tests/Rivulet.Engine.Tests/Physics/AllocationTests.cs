/*
 * Checks that running frames and physics queries over 200 moving circles allocates no managed
 * memory once warmed up. The scene first runs long enough for internal buffers to reach their full
 * size, then the thread's allocation counter is read before and after a shorter run of the same
 * work.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Engine.Tests.Physics;

public class AllocationTests
{
    /// <summary>
    /// Its callbacks put fixed updates and contact events into the measured work, and they only
    /// count, so they allocate nothing themselves.
    /// </summary>
    private sealed class Drop : Component
    {
        public int Hits, Fixed;
        protected override void FixedUpdate() => Fixed++;
        protected internal override void OnCollisionEnter2D(in Collision2D collision) => Hits++;
        protected internal override void OnTriggerEnter2D(Collider2D other) => Hits++;
    }

    [Fact]
    public void Frames_of_settled_water_with_queries_allocate_nothing()
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        var floor = scene.CreateObject("floor");
        floor.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(6, 0.5f));
        var zone = scene.CreateObject("zone");
        zone.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(6, 1); b.IsTrigger = true; });
        for (int i = 0; i < 200; i++)
        {
            var o = scene.CreateObject("drop");
            // Lays the drops out in ten rows of twenty, 0.25 apart: i = 25 lands at (-1.25, 0.75).
            o.Transform.Position = new Vector3(-2.5f + (i % 20) * 0.25f, 0.5f + (i / 20) * 0.25f, 0);
            // Without sleep the bodies stay in the simulation, so the measured frames do real work
            // rather than skip resting drops.
            o.AddComponent<Rigidbody2D>(r => { r.AllowSleep = false; r.MaxSpeed = 8; });
            o.AddComponent<CircleCollider2D>(c => c.Radius = 0.1f);
            o.AddComponent<Drop>();
        }
        // The result arrays are made once and reused, because creating them inside Queries would
        // count as an allocation.
        var hits = new Collider2D[16];
        var rays = new RaycastHit2D[16];
        void Queries()
        {
            scene.Physics.OverlapCircleNonAlloc(Vector2.Zero, 1, hits);
            scene.Physics.OverlapBoxNonAlloc(Vector2.Zero, Vector2.One, 30, hits);
            scene.Physics.OverlapPointNonAlloc(new Vector2(0, 0.5f), hits);
            scene.Physics.RaycastNonAlloc(new Vector2(-4, 0.4f), Vector2.UnitX, rays, 8);
            scene.Physics.Raycast(new Vector2(0, 5), -Vector2.UnitY);
        }

        for (int i = 0; i < 1200; i++) { scene.Frame(1 / 60f); Queries(); } // settle, grow every buffer
        // This counter covers the current thread only, so allocations made on other threads do not
        // show in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) { scene.Frame(1 / 60f); Queries(); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
