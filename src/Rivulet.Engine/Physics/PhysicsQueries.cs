/*
 * Answers overlap and ray queries by storing the query in fields and letting the physics world
 * call back for candidate fixtures. Overlap calls end in RunQuery, where a bounding-box search
 * picks candidates and QueryFixture tests each one exactly; rays go through RunRay and RayFixture.
 * Both callbacks filter with Accept, and InitQueries must run before the first query. Because the
 * fields are shared, one query must not start while another is still running. The forms that
 * return a new array repeat the query with a larger buffer until the results fit.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Rivulet.Engine.Physics;

/// <summary>
/// Overlap and ray queries. Every query has a form that fills a caller's array and allocates nothing;
/// queries run on the main thread only (their state lives in fields so the callbacks need no closures).
/// </summary>
public sealed partial class PhysicsWorld
{
    private enum QueryKind { Point, Shape }

    private QueryReportFixtureDelegate queryCallback = null!;
    private RayCastReportFixtureDelegate rayCallback = null!;
    private QueryKind queryKind;
    private int queryMask;
    /// <summary>
    /// On only during OverlapPointForPointer: it lets triggers through Accept, and makes
    /// QueryFixture ask for the Pointer flag.
    /// </summary>
    private bool queryPointer;
    private AVec queryPoint;
    private Shape? queryShape;
    private AetherTransform queryXf;
    private Collider2D[]? queryResults;
    private int queryCount;
    private readonly CircleShape queryCircle = new(1f, 0f);
    private PolygonShape? queryBox;
    /// <summary>
    /// The size queryBox was built for, as the caller gave it; a different size forces a rebuild.
    /// </summary>
    private Vector2 queryBoxSize;
    private readonly Collider2D[] single = new Collider2D[1];

    private RaycastHit2D[]? rayResults;
    private int rayCount;
    private bool rayAll;
    /// <summary>
    /// Turns the 0..1 fraction the world reports into a distance.
    /// </summary>
    private float rayLength;
    private AVec rayOrigin, rayEnd;

    /// <summary>
    /// Creates both delegates once, since turning an instance method into a delegate at each query
    /// would allocate.
    /// </summary>
    private void InitQueries()
    {
        queryCallback = QueryFixture;
        rayCallback = RayFixture;
    }

    /// <summary>
    /// Shared filter for overlaps and rays. A fixture passes if its tag is a Collider2D, the bit of
    /// its object's layer is in the mask (layer 4 needs bit 16), and it is not a trigger, unless
    /// triggers are enabled or this is a pointer query.
    /// </summary>
    private bool Accept(Fixture f, int mask)
    {
        if (f.Tag is not Collider2D c) return false;
        if ((mask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (c.IsTrigger && !QueriesHitTriggers && !queryPointer) return false;
        return true;
    }

    /// <summary>
    /// Called by the world for each fixture whose bounds meet the query box. Returning true
    /// continues the search and false ends it, so a rejected fixture must return true.
    /// </summary>
    private bool QueryFixture(Fixture f)
    {
        if (!Accept(f, queryMask)) return true;
        var col = (Collider2D)f.Tag;
        for (int i = 0; i < queryCount; i++) if (queryResults![i] == col) return true; // several proxies of one chain
        bool hit;
        if (queryKind == QueryKind.Point) hit = f.TestPoint(ref queryPoint);
        else
        {
            // A fixture's shape may have several children, such as the segments of a chain; the
            // loop stops at the first one that overlaps.
            hit = false;
            f.Body.GetTransform(out var bodyXf);
            for (int child = 0; child < f.Shape.ChildCount && !hit; child++)
                hit = Overlaps(queryShape!, ref queryXf, f.Shape, child, ref bodyXf);
        }
        if (!hit) return true;
        if (queryPointer)
        {
            // The flag may sit on the rigidbody's object or on the collider's own; either is
            // enough. Without a rigidbody both tests look at the same object.
            var o = col.attachedRigidbody?.SceneObject ?? col.SceneObject;
            if ((o.flags & ComponentFlags.Pointer) == 0 && (col.SceneObject.flags & ComponentFlags.Pointer) == 0) return true;
        }
        queryResults![queryCount++] = col;
        // Ends the search once the array is full, so the next write cannot run past its end. Which
        // colliders fill a short array depends on the order of the search.
        return queryCount < queryResults.Length;
    }

    private readonly EdgeShape queryEdge = new(AVec.Zero, new AVec(1, 0));

    /// <summary>Overlap of a query circle or box with one child of a shape, through the contact
    /// routines (Aether's general overlap test allocates on every call).</summary>
    private bool Overlaps(Shape query, ref AetherTransform xq, Shape shape, int child, ref AetherTransform xs)
    {
        var m = new Manifold();
        if (shape is ChainShape chain)
        {
            var v = chain.Vertices; // a loop's last child joins the last vertex back to the first
            // The switch below has no case for chains, so the child is copied into the shared edge
            // and tested as a single segment. Chain and edge use the same body transform, so xs
            // still applies.
            queryEdge.Set(v[child], v[(child + 1) % v.Count]);
            shape = queryEdge;
        }
        // The contact routines fix the order of their arguments, polygon before circle and edge
        // before either, so some cases pass the query second. Each shape must keep its own
        // transform when swapped. Only the number of contact points is read, so the order does not
        // affect the answer.
        switch (query, shape)
        {
            case (CircleShape q, CircleShape c): Collision.CollideCircles(ref m, q, ref xq, c, ref xs); break;
            case (CircleShape q, PolygonShape p): Collision.CollidePolygonAndCircle(ref m, p, ref xs, q, ref xq); break;
            case (CircleShape q, EdgeShape e): Collision.CollideEdgeAndCircle(ref m, e, ref xs, q, ref xq); break;
            case (PolygonShape q, CircleShape c): Collision.CollidePolygonAndCircle(ref m, q, ref xq, c, ref xs); break;
            case (PolygonShape q, PolygonShape p): Collision.CollidePolygons(ref m, q, ref xq, p, ref xs); break;
            case (PolygonShape q, EdgeShape e): Collision.CollideEdgeAndPolygon(ref m, e, ref xs, q, ref xq); break;
            default: return Collision.TestOverlap(query, 0, shape, child, ref xq, ref xs);
        }
        return m.PointCount > 0;
    }

    /// <summary>
    /// Runs the search for a query whose kind, mask and point or shape the caller has already put
    /// in the fields. The box only narrows the candidates; QueryFixture decides. An empty array
    /// returns 0 before the search, as QueryFixture needs room for at least one result.
    /// </summary>
    private int RunQuery(in AABB box, Collider2D[] results)
    {
        queryResults = results;
        queryCount = 0;
        if (results.Length == 0) return 0;
        // An "in" parameter cannot be passed by ref, hence the copy.
        var b = box;
        world.QueryAABB(queryCallback, ref b);
        // Drops the reference so the caller's array is not kept alive between queries.
        queryResults = null;
        return queryCount;
    }

    // ---- points ----------------------------------------------------------------------------
    public int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        queryKind = QueryKind.Point;
        queryMask = layerMask;
        queryPoint = new AVec(point.X, point.Y);
        // Gives the search box a small extent, 0.001 each way; the exact test still uses the point
        // itself.
        var d = new AVec(0.001f, 0.001f);
        return RunQuery(new AABB(queryPoint - d, queryPoint + d), results);
    }

    /// <summary>
    /// Returns the first match the search reports, which is not chosen by distance or drawing
    /// order.
    /// </summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = PhysicsLayers.DefaultRaycastLayers)
        => OverlapPointNonAlloc(point, single, layerMask) > 0 ? Take() : null;

    /// <summary>
    /// Searches all layers, Ignore Raycast included. The finally resets the mode even if the query
    /// throws; otherwise later ordinary queries would hit triggers and reject colliders without the
    /// Pointer flag.
    /// </summary>
    internal Collider2D? OverlapPointForPointer(Vector2 point)
    {
        queryPointer = true;
        try { return OverlapPoint(point, PhysicsLayers.AllLayers); }
        finally { queryPointer = false; }
    }

    // ---- circles ---------------------------------------------------------------------------
    public int OverlapCircleNonAlloc(Vector2 center, float radius, Collider2D[] results, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        queryKind = QueryKind.Shape;
        queryMask = layerMask;
        // The shared circle is resized for each query and its position goes in the transform. A
        // radius of 0 is tested as 0.0001.
        queryCircle.Radius = Math.Max(radius, 0.0001f);
        queryShape = queryCircle;
        queryXf = new AetherTransform(new AVec(center.X, center.Y), 0f);
        var c = new AVec(center.X, center.Y); var r = new AVec(radius, radius);
        return RunQuery(new AABB(c - r, c + r), results);
    }

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = PhysicsLayers.DefaultRaycastLayers)
        => OverlapCircleNonAlloc(center, radius, single, layerMask) > 0 ? Take() : null;

    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = PhysicsLayers.DefaultRaycastLayers)
        => Collect((results, mask) => OverlapCircleNonAlloc(center, radius, results, mask), layerMask);

    // ---- boxes -----------------------------------------------------------------------------
    /// <param name="angle">degrees</param>
    public int OverlapBoxNonAlloc(Vector2 center, Vector2 size, float angle, Collider2D[] results, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        if (queryBox == null || queryBoxSize != size) // the same size is asked again and again: keep the shape
        {
            // CreateRectangle takes half sizes, so a size of (4, 2) passes 2 and 1. The floor
            // keeps a side of zero from collapsing the polygon.
            queryBox = new PolygonShape(PolygonTools.CreateRectangle(Math.Max(size.X / 2, 0.0001f), Math.Max(size.Y / 2, 0.0001f)), 0f);
            queryBoxSize = size;
        }
        queryKind = QueryKind.Shape;
        queryMask = layerMask;
        queryShape = queryBox;
        queryXf = new AetherTransform(new AVec(center.X, center.Y), angle * MathUtil.Deg2Rad);
        // Half the diagonal is the farthest a corner can be from the centre, so this box covers
        // the shape at any angle: size (6, 8) gives 5.
        float ext = (size / 2).Length();
        var c = new AVec(center.X, center.Y); var e = new AVec(ext, ext);
        return RunQuery(new AABB(c - e, c + e), results);
    }

    public Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle, int layerMask = PhysicsLayers.DefaultRaycastLayers)
        => OverlapBoxNonAlloc(center, size, angle, single, layerMask) > 0 ? Take() : null;

    public Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, float angle, int layerMask = PhysicsLayers.DefaultRaycastLayers)
        => Collect((results, mask) => OverlapBoxNonAlloc(center, size, angle, results, mask), layerMask);

    /// <summary>
    /// Empties the shared slot after reading it, so the field does not keep a collider alive.
    /// </summary>
    private Collider2D Take() { var c = single[0]; single[0] = null!; return c; }

    /// <summary>
    /// A count below the buffer length proves that nothing was cut off. A full buffer is ambiguous,
    /// so exactly 64 hits run the whole query again with 256 slots. The slice copies the hits into
    /// an array of exact length.
    /// </summary>
    private static Collider2D[] Collect(Func<Collider2D[], int, int> query, int mask)
    {
        var buffer = new Collider2D[64];
        while (true)
        {
            int n = query(buffer, mask);
            if (n < buffer.Length) return buffer[..n];
            buffer = new Collider2D[buffer.Length * 4];
        }
    }

    // ---- rays ------------------------------------------------------------------------------
    private float RayFixture(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Accept(f, queryMask)) return -1f;
        var col = (Collider2D)f.Tag;
        var hit = new RaycastHit2D(col, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), fraction * rayLength, fraction);
        if (!rayAll)
        {
            // The count must be tested first: the cleared slot has a fraction of 0, which no hit
            // could beat.
            if (rayCount == 0 || fraction < rayResults![0].Fraction) { rayResults![0] = hit; rayCount = 1; }
            return fraction; // clip: only nearer hits matter now
        }
        for (int i = 0; i < rayCount; i++)
            if (rayResults![i].Collider == col)
            {
                if (fraction < rayResults[i].Fraction) rayResults[i] = hit; // a chain hit through two edges: keep the nearer
                return 1f;
            }
        // When the array is full, further colliders are dropped, but the cast goes on because a
        // stored collider may still get a nearer hit.
        if (rayCount < rayResults!.Length) rayResults[rayCount++] = hit;
        return 1f;
    }

    /// <summary>
    /// Shared by the single and multiple forms. Returns 0 without casting for an empty array, a
    /// direction shorter than 1e-6, or a distance of zero or less.
    /// </summary>
    private int RunRay(Vector2 origin, Vector2 direction, float distance, RaycastHit2D[] results, int layerMask, bool all)
    {
        rayCount = 0;
        if (results.Length == 0) return 0;
        float len = direction.Length();
        if (len < 1e-6f) return 0;
        // The default distance is infinite, which would give no usable end point, so rays are
        // capped at 10,000 units.
        if (float.IsInfinity(distance) || distance > 1e4f) distance = 1e4f;
        if (distance <= 0) return 0;
        // Scaling to unit length makes distance count in world units whatever the direction's
        // length: (3, 4) with distance 10 ends at origin + (6, 8).
        var dir = direction / len;
        rayOrigin = new AVec(origin.X, origin.Y);
        rayEnd = new AVec(origin.X + dir.X * distance, origin.Y + dir.Y * distance);
        rayLength = distance;
        rayResults = results;
        rayAll = all;
        queryMask = layerMask;
        world.RayCast(rayCallback, rayOrigin, rayEnd);
        rayResults = null;
        // The world does not report hits in order along the ray, so they are sorted after the
        // cast. The single form holds one hit at most.
        if (all) SortByFraction(results, rayCount);
        return rayCount;
    }

    // Insertion sort: a handful of hits, and no comparer to allocate.
    private static void SortByFraction(RaycastHit2D[] hits, int count)
    {
        // Sorts only the first count entries and leaves the rest of the caller's array alone.
        // Fractions 0.6, 0.2, 0.4 become 0.2, 0.6, 0.4 and then 0.2, 0.4, 0.6; equal ones keep
        // their order.
        for (int i = 1; i < count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Fraction > h.Fraction) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
    }

    private readonly RaycastHit2D[] singleRay = new RaycastHit2D[1];

    /// <summary>The nearest hit along the ray, or a hit with no collider.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        int n = RunRay(origin, direction, distance, singleRay, layerMask, false);
        var hit = n > 0 ? singleRay[0] : default;
        // Clears the shared slot so it does not hold on to the collider.
        singleRay[0] = default;
        return hit;
    }

    /// <summary>Every hit along the ray, nearest first, one per collider.</summary>
    public int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.DefaultRaycastLayers)
        => RunRay(origin, direction, distance, results, layerMask, true);

    /// <summary>
    /// Grows as Collect does: 32 hits fill the buffer and may hide more, so the cast is repeated
    /// with 128 slots.
    /// </summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        var buffer = new RaycastHit2D[32];
        while (true)
        {
            int n = RaycastNonAlloc(origin, direction, buffer, distance, layerMask);
            if (n < buffer.Length) return buffer[..n];
            buffer = new RaycastHit2D[buffer.Length * 4];
        }
    }
}
