using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Rivulet.Engine.Physics;

/// <summary>How one kind of liquid behaves. Lengths are in world units, speeds in units per second.</summary>
public sealed class FluidKind
{
    /// <summary>How far drops feel each other (a few drop spacings).</summary>
    public float Radius { get; set; } = 0.5f;
    /// <summary>Spacing of drops at rest; the rest density follows from it.</summary>
    public float Spacing { get; set; } = 0.225f;
    /// <summary>How much of a drop's excess density one relaxation pass takes out (about 1; up to 2 is stiffer, livelier).</summary>
    public float Stiffness { get; set; } = 1f;
    /// <summary>Pushes drops that crowd closer than the rest spacing apart: no clumps, a clean surface.</summary>
    public float NearStiffness { get; set; } = 0.05f;
    /// <summary>Linear and quadratic viscosity between drops that close in on each other: low for runny water.</summary>
    public float Viscosity { get; set; } = 10f;
    public float ViscosityQuadratic { get; set; } = 2f;
    /// <summary>How much each drop takes on its neighbours' mean velocity per step (0–1): smooths the flow.</summary>
    public float Smoothing { get; set; } = 0.03f;
    /// <summary>Extra smoothing per unit of speed a drop has against its neighbours: churned water loses its energy.</summary>
    public float Turbulence { get; set; }
    /// <summary>
    /// A drag (per second) on water in a body running sideways (across gravity) slower than half of
    /// <see cref="CalmSpeed"/>, fading out by <see cref="CalmSpeed"/>: a pool's slosh dies down within a
    /// few swings, while water rising and falling under its own weight (a U-tube, joined vessels) is
    /// left to the pressure, and falling and pouring water runs free.
    /// </summary>
    public float CalmDrag { get; set; }
    public float CalmSpeed { get; set; } = 3;
    /// <summary>
    /// The calm drag fades out as the water's pressure drives it harder than this (units/s², beyond
    /// holding it up; 0: never): water speeding toward a hole or through a slot runs free, a slosh does not.
    /// </summary>
    public float CalmDrive { get; set; }

    /// <summary>
    /// Friction (a share of the weight pressing it on the wall) on thin water lying on a wall: a film
    /// or a scatter of drops left on a floor comes to rest, as a drop of water on a table does. Water
    /// in bulk slides freely: there the water's pressure, not its weight, presses drops on the walls,
    /// and friction from it would hold a U-tube's legs like a heap of sand (with <see cref="PressureCell"/>).
    /// </summary>
    public float FilmFriction { get; set; }
    /// <summary>How much each drop's rest density differs from the next (0–0.3): a still pool stays liquid instead of packing into a lattice.</summary>
    public float RestSpread { get; set; } = 0.1f;
    /// <summary>
    /// The cell of the grid the water's pressure is solved on (0: none, the drops alone carry it). About
    /// one to two rest spacings.
    /// </summary>
    public float PressureCell { get; set; }
    /// <summary>
    /// How much of the water's weight the grid carries (0–1). The rest presses on the drops, which keeps
    /// them at their rest density; the drops' packing holds a share of that as a heap of grains would.
    /// </summary>
    public float PressureShare { get; set; } = 0.9f;
    /// <summary>Relaxation passes per step; more is stiffer and dearer.</summary>
    public int Iterations { get; set; } = 6;

    /// <summary>The density a drop has inside a still pool: the kernel summed over a hexagonal lattice.</summary>
    internal (float Density, float Near) RestDensity()
    {
        float sum = 0, near = 0, h = Radius, s = Spacing;
        int reach = (int)MathF.Ceiling(h / s) + 1;
        for (int row = -reach * 2; row <= reach * 2; row++)
            for (int col = -reach * 2; col <= reach * 2; col++)
            {
                if (row == 0 && col == 0) continue;
                float x = (col + (row & 1) * 0.5f) * s, y = row * s * 0.8660254f;
                float q = MathF.Sqrt(x * x + y * y) / h;
                if (q < 1) { sum += (1 - q) * (1 - q); near += (1 - q) * (1 - q) * (1 - q); }
            }
        return (sum, near);
    }

    public const int WallSamples = 32;

    /// <summary>
    /// What a solid wall adds to a drop's density and near density at distance d from it, sampled from 0
    /// to <see cref="Radius"/>: the wall stands in for the drops that would lie beyond it, rows of the
    /// rest lattice continued past a drop that touches it (so that drop sees exactly the rest density).
    /// </summary>
    internal void WallDensities(Span<float> density, Span<float> near)
    {
        float h = Radius, s = Spacing, rowGap = s * 0.8660254f;
        for (int k = 0; k <= WallSamples; k++)
        {
            float d = h * k / WallSamples, sum = 0, sumNear = 0;
            for (float y = d - s / 2 + rowGap; y < h; y += rowGap)
            {
                // One row, spread evenly along the wall: the kernel integrated across it, per drop spacing.
                float half = MathF.Sqrt(h * h - y * y);
                const int Steps = 24;
                for (int i = 0; i < Steps; i++)
                {
                    float x = (i + 0.5f) / Steps * half;
                    float q = 1 - MathF.Sqrt(x * x + y * y) / h;
                    sum += q * q * 2 * half / Steps / s;
                    sumNear += q * q * q * 2 * half / Steps / s;
                }
            }
            density[k] = sum;
            near[k] = sumNear;
        }
    }
}

/// <summary>
/// Liquid between bodies: every physics step, before the solid solver, drops that belong to the fluid
/// push each other toward their rest density (double density relaxation with near-pressure and
/// viscosity, after Clavet, Beaudoin and Poulin). Neighbours come from a uniform grid whose cell is the
/// interaction radius, the drops sorted by cell. The result is written as each body's velocity, so the
/// solid solver still keeps drops out of walls and pieces and still raises their contact events with
/// them. Drops of a fluid should not collide with each other in the solid solver: turn their layer off
/// against itself.
/// </summary>
public sealed partial class ParticleFluid
{
    private const int MaxNeighbours = 64;
    /// <summary>Neighbours are listed a little beyond the interaction radius, as drops move within a step.</summary>
    private const float ListMargin = 1.25f;
    /// <summary>Below this speed the fluid leaves a sleeping drop asleep.</summary>
    private const float WakeSpeed = 0.05f;
    /// <summary>The most one relaxation pass moves a drop, in rest spacings.</summary>
    private const float MaxShift = 0.2f;
    /// <summary>The most of a drop's push off a wall in one step that comes back on the wall, in rest spacings (see PushBackOnSolids).</summary>
    private const float MostPushBack = 0.25f;
    /// <summary>Neighbours kept for the relaxation passes: those within this much of the interaction radius.</summary>
    private const float PruneMargin = 1.1f;

    private readonly List<FluidKind> kinds = new();
    private Rigidbody2D?[] bodies = new Rigidbody2D?[64];
    private int[] kindOf = new int[64];
    private bool[] watched = new bool[64];
    private int count;

    // per step, over the active drops only, in grid order
    private int n;
    private int[] member = new int[64], kindAt = new int[64], cellOf = new int[64], nbCount = new int[64], nb = new int[64 * ListStride];
    private bool pruning;
    private Vector2[] pos = new Vector2[64], vel = new Vector2[64], start = new Vector2[64], change = new Vector2[64];
    // how much of a body of water each drop is in (its neighbours' weight, up to 1), and whether it lies in a water cell of the grid
    private float[] body = new float[64];
    private bool[] bulk = new bool[64];
    private float[] restOf = new float[1], nearRestOf = new float[1];
    private int[] cellStart = new int[2], gathered = new int[64];
    private Vector2[] gatheredPos = new Vector2[64], gatheredVel = new Vector2[64];
    private int gridW, gridH;
    private float gridX, gridY, cell;
    private float stepDt;
    private readonly List<(Rigidbody2D A, Rigidbody2D B)> touches = new();

    // Solid shapes near the water, gathered each step as segments in world space (a circle is a segment of
    // no length; polygon edges face outward and are one-sided) and listed by grid cell.
    private struct Segment
    {
        public Vector2 A, B, Normal;
        /// <summary>The corners of the box a drop must be in to feel the segment: its bounds grown by its thickness and the reach.</summary>
        public Vector2 Low, High;
        public float Radius;
        public int Shape;
        public uint Category, Mask;
    }
    private const int MaxWalls = 4;
    private Segment[] segments = new Segment[64];
    private int segmentCount;
    private float wallReach;
    private int[] solidCellStart = new int[2], solidCell = new int[64];
    private uint[] dropCategory = new uint[64], dropMask = new uint[64];
    private int[] wallCount = new int[64];
    private Vector2[] wallNormal = new Vector2[64 * MaxWalls], listedAt = new Vector2[64];
    private float[] wallDistance = new float[64 * MaxWalls];
    // per wall slot: the shape it belongs to, and how far this step's passes pushed the drop off it
    private int[] wallShape = new int[64 * MaxWalls];
    private float[] wallPush = new float[64 * MaxWalls];
    private float[] massAt = new float[64];
    // per drop, read from its bodies once a step: the Aether body, its gravity scale, top speed and radius, and its own rest density
    private Body[] dropBody = new Body[64];
    private float[] gravityAt = new float[64], maxSpeedAt = new float[64], dropRadius = new float[64], restAt = new float[64];
    private int[] slotOf = new int[64];
    private bool[] asleep = new bool[64];
    private Vector2 stepGravity;
    // per gathered shape: what the water pushed it with this step (force, and torque about the body's centre)
    private int shapeCount;
    private Vector2[] shapeForce = new Vector2[16];
    private float[] shapeTorque = new float[16];
    // per gathered shape: which loose body it is a shape of (−1: static, kinematic; Held: a dynamic body
    // resting on a support this step), and per loose body its
    // Aether body and the velocity it would have at the end of the step if the water did nothing
    private int[] shapeLoose = new int[16];
    private Body[] looseBody = new Body[4];
    private Vector2[] looseVelocity = new Vector2[4];
    private float[] looseTurn = new float[4];
    private float waterDensity, stepGravityY, stepGravityX;
    private const int Held = -2;
    private float[] wallDensity = new float[FluidKind.WallSamples + 1], wallNear = new float[FluidKind.WallSamples + 1];
    private (float Radius, float Spacing)[] wallTableOf = [];
    private readonly Action<int> listBody, viscosityBody, densityBody, pushBody, readBody, velocityBody;
    private readonly PressureGrid pressure = new();
    private readonly PressureGrid.SolidTest solidAt;
    private Fixture[] shapeFixtures = new Fixture[16];

    public ParticleFluid()
    {
        listBody = ListNeighbours;
        readBody = ReadDrop;
        velocityBody = HandVelocity;
        viscosityBody = ViscosityOf;
        densityBody = DensityOf;
        pushBody = PushOf;
        solidAt = SolidAt;
    }

    /// <summary>The last step's pressure solve: water cells, passes, and the largest flow left through a cell.</summary>
    public (int Cells, int Iterations, float Residual) PressureSolve => (pressure.WaterCells, pressure.Iterations, pressure.Residual);

    /// <summary>Pairs of drops closer than <see cref="TouchDistance"/> where the first is watched; filled each step.</summary>
    public IReadOnlyList<(Rigidbody2D A, Rigidbody2D B)> Touches => touches;
    public float TouchDistance { get; set; } = 0.25f;
    /// <summary>Spread the work over the cores once this many drops move.</summary>
    public int ParallelFrom { get; set; } = 256;
    /// <summary>Drops that moved through the fluid in the last step.</summary>
    public int ActiveCount => n;
    public int Count => count;

    public int AddKind(FluidKind kind) { kinds.Add(kind); return kinds.Count - 1; }

    /// <summary>Makes a body a drop of the fluid; <paramref name="kind"/> comes from <see cref="AddKind"/>.</summary>
    public void Add(Rigidbody2D body, int kind)
    {
        if ((uint)kind >= (uint)kinds.Count) throw new ArgumentOutOfRangeException(nameof(kind));
        if (body.fluidIndex >= 0) Remove(body);
        if (count == bodies.Length)
        {
            Array.Resize(ref bodies, count * 2);
            Array.Resize(ref kindOf, count * 2);
            Array.Resize(ref watched, count * 2);
        }
        bodies[count] = body; kindOf[count] = kind; watched[count] = false;
        body.fluidIndex = count++;
    }

    public void Remove(Rigidbody2D body)
    {
        int i = body.fluidIndex;
        if (i < 0 || i >= count || bodies[i] != body) return;
        int last = --count;
        bodies[i] = bodies[last]; kindOf[i] = kindOf[last]; watched[i] = watched[last];
        if (bodies[i] is { } moved) moved.fluidIndex = i;
        bodies[last] = null;
        body.fluidIndex = -1;
    }

    /// <summary>Watched drops report the drops they touch in <see cref="Touches"/> (black water, acid).</summary>
    public void Watch(Rigidbody2D body, bool watch)
    {
        int i = body.fluidIndex;
        if (i >= 0 && i < count && bodies[i] == body) watched[i] = watch;
    }

    /// <summary>Physics steps the fluid has taken; <see cref="Collider2D.WaterForce"/> holds for the last.</summary>
    public int Steps { get; private set; }

    internal void Step(float dt, World world)
    {
        Steps++;
        touches.Clear();
        if (kinds.Count == 0) { n = 0; return; }
        Gather();
        if (n == 0) return;
        stepDt = dt;
        var g = new Vector2(world.Gravity.X, world.Gravity.Y);

        cell = 0;
        int iterations = 1;
        if (restOf.Length < kinds.Count) { restOf = new float[kinds.Count]; nearRestOf = new float[kinds.Count]; }
        for (int k = 0; k < kinds.Count; k++)
        {
            var kind = kinds[k];
            cell = MathF.Max(cell, kind.Radius * ListMargin);
            iterations = Math.Max(iterations, kind.Iterations);
            (restOf[k], nearRestOf[k]) = kind.RestDensity();
            // The wall tables (a few thousand square roots) are made again only when the kind's size changes.
            int table = (k + 1) * (FluidKind.WallSamples + 1);
            if (wallDensity.Length < table) { Array.Resize(ref wallDensity, table); Array.Resize(ref wallNear, table); }
            if (wallTableOf.Length < kinds.Count) Array.Resize(ref wallTableOf, kinds.Count);
            if (wallTableOf[k] != (kind.Radius, kind.Spacing))
            {
                wallTableOf[k] = (kind.Radius, kind.Spacing);
                kind.WallDensities(wallDensity.AsSpan(k * (FluidKind.WallSamples + 1), FluidKind.WallSamples + 1),
                    wallNear.AsSpan(k * (FluidKind.WallSamples + 1), FluidKind.WallSamples + 1));
            }
        }
        SortByCell();
        var grid = GridKind();
        if (grid != null)
        {
            // The grid's pressure is kept as pressure · step / density; the water's density is the drops' mass over the area each fills.
            float mass = 0;
            for (int i = 0; i < n; i++) mass += massAt[i];
            waterDensity = mass / n / (grid.Spacing * grid.Spacing * 0.8660254f);
        }
        stepGravityX = g.X * dt; stepGravityY = g.Y * dt;
        GatherSolids(world);
        RememberShapes(grid?.PressureCell ?? 0);
        Run(listBody);
        PlaceLists();

        // The grid carries its share of the weight; the drops' own density carries the rest.
        float carried = grid?.PressureShare ?? 0;
        for (int i = 0; i < n; i++) vel[i] += g * (gravityAt[i] * dt * carried);
        Run(viscosityBody);
        // Once taken on, the viscosity's change holds the velocity the pressure starts from.
        for (int i = 0; i < n; i++) { vel[i] += change[i]; change[i] = vel[i]; }
        ApplyPressure(grid, g * (dt * carried));
        MoveLooseBodies(dt);
        PressOnSolids(grid, dt);
        if (carried < 1)
            for (int i = 0; i < n; i++) vel[i] += g * (gravityAt[i] * dt * (1 - carried));
        Calm(dt, g, carried);
        for (int i = 0; i < n; i++) { start[i] = pos[i]; pos[i] += vel[i] * dt; }
        for (int it = 0; it < iterations; it++)
        {
            pruning = it == 0;
            Run(densityBody);
            Run(pushBody);
            for (int i = 0; i < n; i++) pos[i] += change[i];
        }
        PushBackOnSolids(dt);
        ApplySolidForces();
        FindTouches();

        stepGravity = g * dt;
        Run(velocityBody);
        // A sleeping drop that the fluid moves wakes up; one the fluid leaves still stays asleep.
        for (int i = 0; i < n; i++)
        {
            if (!asleep[i] || change[i].LengthSquared() < WakeSpeed * WakeSpeed) continue;
            var b = dropBody[i];
            b.Awake = true;
            b.LinearVelocity = new AVec(change[i].X, change[i].Y);
        }
    }

    /// <summary>
    /// The calm drag: slow water in a body stops running sideways. Only the sideways part: a drag on all
    /// of it would hold a U-tube or two joined vessels apart as they creep toward one level (overdamped,
    /// they never cross), while a pool's slosh is water running sideways and back. Thin water lying on a
    /// wall rubs against it first.
    /// </summary>
    private void Calm(float dt, Vector2 gravity, float carried)
    {
        float g = gravity.Length();
        var down = g > 0 ? gravity / g : new Vector2(0, -1);
        for (int i = 0; i < n; i++)
        {
            var k = kinds[kindAt[i]];
            if (k.CalmDrag <= 0 && k.FilmFriction <= 0) continue;
            var v = vel[i];
            if (k.FilmFriction > 0 && !bulk[i]) v = Rub(i, v, gravity * (k.FilmFriction * dt), k.Spacing);
            float fade = Math.Clamp(2 - 2 * v.Length() / k.CalmSpeed, 0, 1);
            if (k.CalmDrive > 0)
            {
                // What the pressure did beyond holding the water up: water it drives hard (toward a hole) runs free.
                var driven = (vel[i] - change[i]) / dt + gravity * (carried * gravityAt[i]);
                fade *= Math.Clamp(1 - driven.Length() / k.CalmDrive, 0, 1);
            }
            var sideways = v - down * Vector2.Dot(v, down);
            vel[i] = v - sideways * MathF.Min(1, k.CalmDrag * dt * body[i] * fade);
        }
    }

    /// <summary>
    /// Friction on a drop lying on a wall (its edge within reach of it): the velocity along the wall
    /// loses what <paramref name="friction"/> (the step's share of gravity times the friction) pressing
    /// into the wall takes, down to nothing.
    /// </summary>
    private Vector2 Rub(int i, Vector2 v, Vector2 friction, float spacing)
    {
        for (int w = i * MaxWalls, e = w + wallCount[i]; w < e; w++)
        {
            var normal = wallNormal[w];
            float load = -Vector2.Dot(friction, normal);
            if (load <= 0 || wallDistance[w] > spacing) continue;
            var along = v - normal * Vector2.Dot(v, normal);
            float speed = along.Length();
            if (speed > 0) v -= along * (MathF.Min(speed, load) / speed);
        }
        return v;
    }

    /// <summary>The kind whose pressure cell the grid takes (the largest), or null when no kind has one.</summary>
    private FluidKind? GridKind()
    {
        FluidKind? grid = null;
        foreach (var k in kinds) if (k.PressureCell > 0 && (grid == null || k.PressureCell > grid.PressureCell)) grid = k;
        return grid;
    }

    private void ApplyPressure(FluidKind? grid, Vector2 weight)
    {
        if (grid == null) { Array.Clear(bulk, 0, n); return; }
        pressure.Density = waterDensity;
        pressure.Apply(pos, vel, bulk, nbCount, n, n >= ParallelFrom, grid.PressureCell, grid.Spacing * grid.Spacing * 0.8660254f,
            weight, solidAt);
    }

    /// <summary>What the solve gave each loose body: its change of velocity now, before the solid step moves it.</summary>
    private void MoveLooseBodies(float dt)
    {
        for (int b = 0; b < pressure.BodyCount; b++)
        {
            ref var loose = ref pressure.Bodies[b];
            if (loose.Impulse == Vector2.Zero && loose.AngularImpulse == 0) continue;
            var body = looseBody[b];
            var dv = loose.Impulse * loose.InverseMass;
            body.LinearVelocity += new AVec(dv.X, dv.Y);
            body.AngularVelocity += loose.AngularImpulse * loose.InverseInertia;
            body.Awake = true;
            if (body.Tag is Rigidbody2D rb) rb.AddWaterForce(loose.Impulse / dt, Steps);
        }
    }

    /// <summary>
    /// The pressure the grid solved, laid on the solid surfaces near the water: each gathered segment
    /// sampled every half cell, the pressure there pushing along the surface's inward normal. Summed
    /// over a body, that is the water's weight on a floor and its push on a wall; a loose body took the
    /// water cells' pressure in the solve, and takes here only what seeps under it.
    /// </summary>
    private void PressOnSolids(FluidKind? grid, float dt)
    {
        if (grid == null || segmentCount == 0) return;
        float toForce = waterDensity / dt, step = grid.PressureCell * 0.5f;
        for (int e = 0; e < segmentCount; e++)
        {
            ref var sg = ref segments[e];
            if (!pressure.Meets(sg.Low, sg.High)) continue;
            var ab = sg.B - sg.A;
            float length = ab.Length();
            if (length < 1e-6f)
            {
                // A circle: around its rim.
                if (sg.Radius <= 0) continue;
                int samples = Math.Max(8, (int)MathF.Ceiling(MathF.Tau * sg.Radius / step));
                float arc = MathF.Tau * sg.Radius / samples;
                for (int k = 0; k < samples; k++)
                {
                    float a = (k + 0.5f) * MathF.Tau / samples;
                    var normal = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Press(sg.Shape, sg.A + normal * sg.Radius, normal, arc * toForce);
                }
                continue;
            }
            int count = Math.Max(1, (int)MathF.Ceiling(length / step));
            float ds = length / count * toForce;
            var along = ab / length;
            for (int k = 0; k < count; k++)
            {
                var at = sg.A + ab * ((k + 0.5f) / count);
                if (sg.Normal != Vector2.Zero) Press(sg.Shape, at + sg.Normal * sg.Radius, sg.Normal, ds);
                else
                {
                    // An edge or a chain link has water on either side.
                    var side = new Vector2(along.Y, -along.X);
                    Press(sg.Shape, at, side, ds);
                    Press(sg.Shape, at, -side, ds);
                }
            }
        }
    }

    private void Press(int shape, Vector2 surface, Vector2 normal, float perPressure)
    {
        // Water seeps under a loose body resting on another solid; a wall standing on the floor is sealed to it.
        // A loose body took the water cells' pressure in the solve; one held on its support this step takes
        // it here, and both what seeps under them; walls, pins and pieces the water cells' alone.
        int loose = shapeLoose[shape];
        var reads = loose >= 0 ? PressureGrid.Reads.Carried : loose == Held ? PressureGrid.Reads.Water | PressureGrid.Reads.Carried : PressureGrid.Reads.Water;
        float p = pressure.PressureOn(surface, normal, reads);
        if (p <= 0) return;
        Push(shape, surface, normal * (-p * perPressure));
    }

    /// <summary>
    /// What the drops' own passes pushed them off the walls with this step comes back on those walls,
    /// equal and opposite, where each drop met its wall (the drops carry the share of the weight the grid
    /// does not, and all of it in thin water and spray). A drop found deep inside a wall's reach (a body
    /// that has just appeared in the water, or one that dropped into it) is shoved clear over a step or
    /// two; that shove is a correction, not the water's weight, and in full it would fling a light body
    /// out of the water. What comes back is therefore held to <see cref="MostPushBack"/> spacings a step
    /// per drop, many times what holding up a deep column takes.
    /// </summary>
    private void PushBackOnSolids(float dt)
    {
        float perStep = 1 / (dt * dt);
        for (int i = 0; i < n; i++)
            for (int w = i * MaxWalls, e = w + wallCount[i]; w < e; w++)
            {
                float most = kinds[kindAt[i]].Spacing * MostPushBack;
                float push = Math.Clamp(wallPush[w], -most, most);
                if (push == 0) continue;
                var normal = wallNormal[w];
                float d = wallDistance[w] + Vector2.Dot(pos[i] - listedAt[i], normal);
                Push(wallShape[w], pos[i] - normal * d, normal * (-massAt[i] * push * perStep));
            }
    }

    private void Push(int shape, Vector2 at, Vector2 force)
    {
        shapeForce[shape] += force;
        var centre = shapeFixtures[shape].Body.WorldCenter;
        shapeTorque[shape] += (at.X - centre.X) * force.Y - (at.Y - centre.Y) * force.X;
    }

    /// <summary>Hands each shape's push to its body (dynamic bodies move by it in the solid step) and to its collider, which reports it.</summary>
    private void ApplySolidForces()
    {
        for (int s = 0; s < shapeCount; s++)
        {
            var force = shapeForce[s];
            float torque = shapeTorque[s];
            if (force == Vector2.Zero && torque == 0) continue;
            shapeForce[s] = Vector2.Zero; shapeTorque[s] = 0;
            var f = shapeFixtures[s];
            if (f.Tag is Collider2D col)
            {
                if (col.waterStep != Steps) { col.waterStep = Steps; col.waterForce = Vector2.Zero; }
                col.waterForce += force;
            }
            var b = f.Body;
            if (b.Tag is Rigidbody2D rb) rb.AddWaterForce(force, Steps);
            if (b.BodyType != BodyType.Dynamic) continue;
            b.ApplyForce(new AVec(force.X, force.Y));
            b.ApplyTorque(torque);
        }
    }

    /// <summary>Whether a point is inside a solid shape the water meets, and that shape's velocity there.</summary>
    private bool SolidAt(Vector2 p, out Vector2 velocity, out int body)
    {
        velocity = Vector2.Zero;
        body = -1;
        int c = CellIndex(p), shape = -1;
        var point = new AVec(p.X, p.Y);
        uint category = dropCategory[0], mask = dropMask[0];
        for (int e = solidCellStart[c], end = solidCellStart[c + 1]; e < end; e++)
        {
            ref var sg = ref segments[solidCell[e]];
            if (sg.Shape == shape) continue;
            shape = sg.Shape;
            if ((sg.Category & mask) == 0 || (sg.Mask & category) == 0) continue;
            var f = shapeFixtures[shape];
            if (!f.TestPoint(ref point)) continue;
            velocity = SolidVelocity(shape, p, out body);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A solid shape's velocity at a point as the pressure grid takes it: a loose body's (which of them
    /// it is comes out) at the end of the step if the water did nothing, a moving piece's as it moves.
    /// </summary>
    private Vector2 SolidVelocity(int shape, Vector2 p, out int loose)
    {
        loose = Math.Max(shapeLoose[shape], -1);
        if (loose >= 0)
        {
            var r = p - pressure.Bodies[loose].Centre;
            return looseVelocity[loose] + new Vector2(-r.Y, r.X) * looseTurn[loose];
        }
        var body = shapeFixtures[shape].Body;
        if (body.BodyType == BodyType.Static) return Vector2.Zero;
        var moving = body.GetLinearVelocityFromWorldPoint(new AVec(p.X, p.Y));
        return new Vector2(moving.X, moving.Y);
    }

    private void Run(Action<int> body) => WorkerPool.For(n, body, n >= ParallelFrom);

    private void Gather()
    {
        if (member.Length < count)
        {
            int size = bodies.Length;
            member = new int[size]; kindAt = new int[size]; cellOf = new int[size]; nbCount = new int[size];
            nb = new int[size * ListStride]; gathered = new int[size];
            listStart = new int[size]; listLength = new int[size];
            startX = new float[size + Lanes]; startY = new float[size + Lanes];
            pos = new Vector2[size]; vel = new Vector2[size]; start = new Vector2[size]; change = new Vector2[size];
            body = new float[size]; bulk = new bool[size];
            gatheredPos = new Vector2[size]; gatheredVel = new Vector2[size];
            pressures = new Vector2[size];
            dropCategory = new uint[size]; dropMask = new uint[size]; wallCount = new int[size];
            wallNormal = new Vector2[size * MaxWalls]; wallDistance = new float[size * MaxWalls]; listedAt = new Vector2[size];
            wallShape = new int[size * MaxWalls]; wallPush = new float[size * MaxWalls]; massAt = new float[size];
            slotOf = new int[size]; asleep = new bool[size];
            dropBody = new Body[size]; gravityAt = new float[size]; maxSpeedAt = new float[size]; restAt = new float[size]; dropRadius = new float[size];
        }
        n = 0;
        for (int i = 0; i < count; i++)
        {
            var rb = bodies[i];
            if (rb?.body is not { Enabled: true } b || rb.BodyType != RigidbodyType2D.Dynamic) continue;
            gathered[n] = i;
            var p = b.Position; var v = b.LinearVelocity;
            gatheredPos[n] = new Vector2(p.X, p.Y);
            gatheredVel[n] = new Vector2(v.X, v.Y);
            n++;
        }
    }

    /// <summary>Counting sort of the gathered drops by grid cell, so neighbours sit close in memory.</summary>
    private void SortByCell()
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var p = gatheredPos[i];
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        gridX = minX - cell; gridY = minY - cell;
        // Very spread-out drops share the edge cells; that costs time, never a neighbour.
        gridW = Math.Clamp((int)((maxX - minX) / cell) + 3, 1, 1024);
        gridH = Math.Clamp((int)((maxY - minY) / cell) + 3, 1, 1024);
        int cells = gridW * gridH;
        if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
        Array.Clear(cellStart, 0, cells + 1);
        for (int i = 0; i < n; i++) { int c = CellIndex(gatheredPos[i]); cellOf[i] = c; cellStart[c + 1]++; }
        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        // Place each drop at its cell's next free slot.
        for (int i = 0; i < n; i++)
        {
            int c = cellOf[i];
            int slot = cellStart[c]++;
            member[slot] = gathered[i];
            kindAt[slot] = kindOf[gathered[i]];
            pos[slot] = gatheredPos[i];
            startX[slot] = gatheredPos[i].X; startY[slot] = gatheredPos[i].Y;
            vel[slot] = gatheredVel[i];
            slotOf[i] = slot;
        }
        // cellStart[c] now holds where cell c ends; shift back so it holds where it starts.
        for (int c = cells; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;
        Run(readBody);
    }

    /// <summary>What the step needs of gathered drop i's bodies, read once into its slot (each drop its own: on the workers).</summary>
    private void ReadDrop(int i)
    {
        int slot = slotOf[i];
        var rb = bodies[gathered[i]]!;
        var b = rb.body!;
        var fixtures = b.FixtureList;
        var f = fixtures.Count > 0 ? fixtures[0] : null;
        dropCategory[slot] = f == null ? 0 : (uint)f.CollisionCategories;
        dropMask[slot] = f == null ? 0 : (uint)f.CollidesWith;
        dropRadius[slot] = f == null ? 0 : f.Shape.Radius;
        massAt[slot] = b.Mass;
        dropBody[slot] = b;
        gravityAt[slot] = rb.GravityScale;
        maxSpeedAt[slot] = rb.MaxSpeed;
        // Not every drop is alike: a little spread in what each takes as its rest density keeps a still
        // pool from packing into a lattice that holds like a solid.
        int kind = kindAt[slot];
        uint hash = (uint)gathered[i] * 2654435761u;
        restAt[slot] = restOf[kind] * (1 + kinds[kind].RestSpread * ((hash >> 8) / 16777216f * 2 - 1));
    }

    /// <summary>
    /// The velocity that carries drop i to where the fluid wants it. The solid solver adds gravity itself,
    /// so that is taken back out here. An awake drop takes it here (on the workers: it touches its own
    /// body only); a sleeping one is left for <see cref="Step"/> to wake, or not, after.
    /// </summary>
    private void HandVelocity(int i)
    {
        var v = (pos[i] - start[i]) * (1 / stepDt) - stepGravity * gravityAt[i];
        float max = maxSpeedAt[i];
        if (max > 0 && v.LengthSquared() > max * max) v *= max / v.Length();
        var b = dropBody[i];
        asleep[i] = !b.Awake;
        if (asleep[i]) { change[i] = v; return; }
        b.LinearVelocity = new AVec(v.X, v.Y);
    }

    /// <summary>
    /// The solid shapes the drops could touch this step, as segments listed in every grid cell their
    /// bounds (grown by the interaction radius) cover. Triggers, drops and disabled bodies are left out.
    /// </summary>
    private void GatherSolids(World world)
    {
        segmentCount = 0;
        wallReach = 0;
        foreach (var k in kinds) wallReach = MathF.Max(wallReach, k.Radius);
        float left = gridX, bottom = gridY, right = gridX + gridW * cell, top = gridY + gridH * cell;
        int shape = 0;
        pressure.BodyCount = 0;
        pressure.Carry = false;
        var bodyList = world.BodyList;
        for (int b = 0; b < bodyList.Count; b++)
        {
            var body = bodyList[b];
            if (!body.Enabled || body.Tag is Rigidbody2D { fluidIndex: >= 0 }) continue;
            int loose = -1;
            bool sorted = false;
            var at = body.Position;
            float cos = MathF.Cos(body.Rotation), sin = MathF.Sin(body.Rotation);
            Vector2 World(AVec v) => new(at.X + cos * v.X - sin * v.Y, at.Y + sin * v.X + cos * v.Y);
            var fixtures = body.FixtureList;
            for (int fi = 0; fi < fixtures.Count; fi++)
            {
                var f = fixtures[fi];
                if (f.IsSensor || f.Tag is Collider2D { IsTrigger: true }) continue; // triggers stop nothing
                if (!sorted && body.BodyType == BodyType.Dynamic)
                {
                    sorted = true;
                    // Resting on another solid, a body is held this step: the solve, which knows nothing of
                    // that contact, would let it give way under the water and the water follow it into its support.
                    loose = Resting(body) ? Held : AddLoose(body);
                    pressure.Carry = true;
                }
                uint category = (uint)f.CollisionCategories, mask = (uint)f.CollidesWith;
                int first = segmentCount;
                switch (f.Shape)
                {
                    case CircleShape c:
                        var centre = World(c.Position);
                        AddSegment(centre, centre, Vector2.Zero, c.Radius, shape, category, mask);
                        break;
                    case PolygonShape poly:
                        var v = poly.Vertices;
                        for (int i = 0; i < v.Count; i++)
                        {
                            Vector2 a = World(v[i]), e = World(v[(i + 1) % v.Count]);
                            var edge = e - a;
                            float len = edge.Length();
                            if (len < 1e-6f) continue;
                            AddSegment(a, e, new Vector2(edge.Y, -edge.X) / len, poly.Radius, shape, category, mask);
                        }
                        break;
                    case EdgeShape edgeShape:
                        AddSegment(World(edgeShape.Vertex1), World(edgeShape.Vertex2), Vector2.Zero, 0, shape, category, mask);
                        break;
                    case ChainShape chain:
                        var cv = chain.Vertices;
                        for (int i = 0; i + 1 < cv.Count; i++) AddSegment(World(cv[i]), World(cv[i + 1]), Vector2.Zero, 0, shape, category, mask);
                        break;
                }
                // Segments wholly away from the water are dropped again.
                int kept = first;
                for (int i = first; i < segmentCount; i++)
                {
                    ref var sg = ref segments[i];
                    if (sg.High.X < left || sg.Low.X > right || sg.High.Y < bottom || sg.Low.Y > top) continue;
                    segments[kept++] = sg;
                }
                segmentCount = kept;
                if (shape == shapeFixtures.Length)
                {
                    Array.Resize(ref shapeFixtures, shape * 2); Array.Resize(ref shapeForce, shape * 2);
                    Array.Resize(ref shapeTorque, shape * 2); Array.Resize(ref shapeLoose, shape * 2);
                }
                shapeFixtures[shape] = f;
                shapeLoose[shape] = loose;
                shape++;
            }
        }

        shapeCount = shape;

        // List the segments by cell: count, running sum, fill (in segment order, so one shape's segments
        // stay together within a cell).
        int cells = gridW * gridH;
        if (solidCellStart.Length < cells + 1) solidCellStart = new int[Math.Max(cells + 1, solidCellStart.Length * 2)];
        Array.Clear(solidCellStart, 0, cells + 1);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < segmentCount; i++)
            {
                ref var sg = ref segments[i];
                int x0 = CellX(sg.Low.X), x1 = CellX(sg.High.X), y0 = CellY(sg.Low.Y), y1 = CellY(sg.High.Y);
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int c = y * gridW + x;
                        if (pass == 0) solidCellStart[c + 1]++;
                        else solidCell[solidCellStart[c]++] = i;
                    }
            }
            if (pass == 0)
            {
                for (int c = 0; c < cells; c++) solidCellStart[c + 1] += solidCellStart[c];
                if (solidCell.Length < solidCellStart[cells]) solidCell = new int[Math.Max(solidCellStart[cells], solidCell.Length * 2)];
            }
        }
        for (int c = cells; c > 0; c--) solidCellStart[c] = solidCellStart[c - 1];
        solidCellStart[0] = 0;
    }

    private void AddSegment(Vector2 a, Vector2 b, Vector2 normal, float radius, int shape, uint category, uint mask)
    {
        if (segmentCount == segments.Length) Array.Resize(ref segments, segmentCount * 2);
        var grow = new Vector2(radius + wallReach);
        segments[segmentCount++] = new Segment
        {
            A = a, B = b, Normal = normal, Radius = radius, Shape = shape, Category = category, Mask = mask,
            Low = Vector2.Min(a, b) - grow, High = Vector2.Max(a, b) + grow,
        };
    }

    /// <summary>
    /// A dynamic body becomes one of the grid's loose bodies: its pressure is solved with the water's,
    /// from the velocity it would have at the end of this step if the water did nothing (its weight added).
    /// </summary>
    private int AddLoose(Body body)
    {
        var grid = pressure;
        int slot = grid.BodyCount++;
        if (slot == grid.Bodies.Length)
        {
            Array.Resize(ref grid.Bodies, slot * 2); Array.Resize(ref looseBody, slot * 2);
            Array.Resize(ref looseVelocity, slot * 2); Array.Resize(ref looseTurn, slot * 2);
        }
        float gravity = !body.IgnoreGravity ? 1 : body.Tag is Rigidbody2D rb ? rb.GravityScale : 0;
        var v = body.LinearVelocity;
        looseBody[slot] = body;
        looseVelocity[slot] = new Vector2(v.X + stepGravityX * gravity, v.Y + stepGravityY * gravity);
        looseTurn[slot] = body.AngularVelocity;
        var centre = body.WorldCenter;
        var local = body.LocalCenter;
        float inertia = body.Inertia - body.Mass * (local.X * local.X + local.Y * local.Y);
        grid.Bodies[slot] = new PressureGrid.LooseBody
        {
            Centre = new Vector2(centre.X, centre.Y),
            InverseMass = body.Mass > 0 ? 1 / body.Mass : 0,
            InverseInertia = body.FixedRotation || inertia <= 0 ? 0 : 1 / inertia,
        };
        return slot;
    }

    /// <summary>Whether a body touches a solid (not a drop, not a trigger) that holds it up against gravity.</summary>
    private bool Resting(Body body)
    {
        var down = new AVec(stepGravityX, stepGravityY);
        for (var edge = body.ContactList; edge != null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (!contact.IsTouching || !contact.Enabled || edge.Other is not { } other) continue;
            if (other.Tag is Rigidbody2D { fluidIndex: >= 0 } || contact.FixtureA.IsSensor || contact.FixtureB.IsSensor) continue;
            contact.GetWorldManifold(out var normal, out _);
            // The manifold's normal points from fixture A to fixture B: the support lies below when it points along gravity from this body.
            if (contact.FixtureB.Body == body) normal = -normal;
            if (normal.X * down.X + normal.Y * down.Y > 0.5f * down.Length()) return true;
        }
        return false;
    }

    private int CellX(float x) => Math.Clamp((int)((x - gridX) / cell), 0, gridW - 1);
    private int CellY(float y) => Math.Clamp((int)((y - gridY) / cell), 0, gridH - 1);

    /// <summary>
    /// The walls near drop i: for each solid shape within reach, the distance from the drop's centre to
    /// its surface and the direction away from it, nearest first when there are more than fit.
    /// </summary>
    private void ListWalls(int i, int cellIndex)
    {
        var p = pos[i];
        float reach = kinds[kindAt[i]].Radius;
        int found = 0, at = i * MaxWalls;
        int shape = -1;
        float best = float.MaxValue;
        var bestNormal = Vector2.Zero;
        for (int e = solidCellStart[cellIndex], end = solidCellStart[cellIndex + 1]; e < end; e++)
        {
            ref var sg = ref segments[solidCell[e]];
            if (sg.Shape != shape)
            {
                // A shape's segments come one after another: the nearest of them is that shape's wall.
                if (best < reach) Keep(ref found, at, best, bestNormal, shape);
                shape = sg.Shape;
                best = float.MaxValue;
            }
            if ((sg.Category & dropMask[i]) == 0 || (sg.Mask & dropCategory[i]) == 0) continue;
            // One-sided polygon edges: a drop behind one is nearer another edge of its shape.
            if (sg.Normal != Vector2.Zero && Vector2.Dot(p - sg.A, sg.Normal) < 0) continue;
            var ab = sg.B - sg.A;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - sg.A, ab) / len2, 0, 1) : 0;
            var away = p - (sg.A + ab * t);
            float r = away.Length();
            float distance = r - sg.Radius;
            if (distance >= best) continue;
            best = distance;
            bestNormal = r > 1e-6f ? away / r : sg.Normal;
        }
        if (best < reach) Keep(ref found, at, best, bestNormal, shape);
        wallCount[i] = found;
        listedAt[i] = p;
    }

    private void Keep(ref int found, int at, float distance, Vector2 normal, int shape)
    {
        if (normal == Vector2.Zero) return;
        int slot = found;
        if (found == MaxWalls)
        {
            // Full: replace the farthest if this one is nearer.
            slot = 0;
            for (int w = 1; w < MaxWalls; w++) if (wallDistance[at + w] > wallDistance[at + slot]) slot = w;
            if (wallDistance[at + slot] <= distance) return;
        }
        else found++;
        wallDistance[at + slot] = distance;
        wallNormal[at + slot] = normal;
        wallShape[at + slot] = shape;
        wallPush[at + slot] = 0;
    }

    /// <summary>A wall's share of density, near density and their slopes at distance d (the table read between samples).</summary>
    private void WallShare(int kind, float h, float d, out float density, out float near, out float slope, out float nearSlope)
    {
        float x = Math.Clamp(d, 0, h) / h * FluidKind.WallSamples;
        int k = Math.Min((int)x, FluidKind.WallSamples - 1);
        float f = x - k;
        int row = kind * (FluidKind.WallSamples + 1) + k;
        density = wallDensity[row] + (wallDensity[row + 1] - wallDensity[row]) * f;
        near = wallNear[row] + (wallNear[row + 1] - wallNear[row]) * f;
        float perUnit = FluidKind.WallSamples / h;
        slope = (wallDensity[row + 1] - wallDensity[row]) * perUnit;
        nearSlope = (wallNear[row + 1] - wallNear[row]) * perUnit;
    }

    private int CellIndex(Vector2 p) => CellY(p.Y) * gridW + CellX(p.X);

    /// <summary>Stops all drops taking part (the level is cleared); kinds stay.</summary>
    public void Clear()
    {
        for (int i = 0; i < count; i++) if (bodies[i] is { } b) b.fluidIndex = -1;
        Array.Clear(bodies, 0, count);
        Array.Clear(shapeFixtures);
        count = 0;
        n = 0;
        touches.Clear();
    }
}
