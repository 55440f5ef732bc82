using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Rivulet.Engine.Physics;

/// <summary>How one kind of liquid behaves. Lengths are in world units, stiffnesses per step squared.</summary>
public sealed class FluidKind
{
    /// <summary>How far drops feel each other (a few drop spacings).</summary>
    public float Radius { get; set; } = 0.5f;
    /// <summary>Spacing of drops at rest; the rest density follows from it.</summary>
    public float Spacing { get; set; } = 0.225f;
    /// <summary>Pushes toward the rest density: higher is less squeezable.</summary>
    public float Stiffness { get; set; } = 0.5f;
    /// <summary>Keeps close drops apart and holds a surface.</summary>
    public float NearStiffness { get; set; } = 2f;
    /// <summary>Linear and quadratic viscosity (per unit speed): low for runny water.</summary>
    public float Viscosity { get; set; } = 0.1f;
    public float ViscosityQuadratic { get; set; } = 0.05f;
    /// <summary>How much each drop takes on its neighbours' mean velocity per step (0–1): calms a pool.</summary>
    public float Smoothing { get; set; } = 0.1f;
    /// <summary>Relaxation passes per step; more is stiffer and dearer.</summary>
    public int Iterations { get; set; } = 2;

    /// <summary>The density a drop has inside a still pool: the kernel summed over a hexagonal lattice.</summary>
    internal float RestDensity()
    {
        float sum = 0, h = Radius, s = Spacing;
        int reach = (int)MathF.Ceiling(h / s) + 1;
        for (int row = -reach * 2; row <= reach * 2; row++)
            for (int col = -reach * 2; col <= reach * 2; col++)
            {
                if (row == 0 && col == 0) continue;
                float x = (col + (row & 1) * 0.5f) * s, y = row * s * 0.8660254f;
                float q = MathF.Sqrt(x * x + y * y) / h;
                if (q < 1) sum += (1 - q) * (1 - q);
            }
        return sum;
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
public sealed class ParticleFluid
{
    private const int MaxNeighbours = 64;
    /// <summary>Neighbours are listed a little beyond the interaction radius, as drops move within a step.</summary>
    private const float ListMargin = 1.25f;
    /// <summary>Below this speed the fluid leaves a sleeping drop asleep.</summary>
    private const float WakeSpeed = 0.05f;
    /// <summary>The most one relaxation pass moves a drop, in rest spacings.</summary>
    private const float MaxShift = 0.2f;

    private readonly List<FluidKind> kinds = new();
    private Rigidbody2D?[] bodies = new Rigidbody2D?[64];
    private int[] kindOf = new int[64];
    private bool[] watched = new bool[64];
    private int count;

    // per step, over the active drops only, in grid order
    private int n;
    private int[] member = new int[64], kindAt = new int[64], cellOf = new int[64], nbCount = new int[64], nb = new int[64 * MaxNeighbours];
    private Vector2[] pos = new Vector2[64], vel = new Vector2[64], start = new Vector2[64], change = new Vector2[64];
    private float[] press = new float[64], pressNear = new float[64], restOf = new float[1];
    private int[] cellStart = new int[2], gathered = new int[64];
    private Vector2[] gatheredPos = new Vector2[64], gatheredVel = new Vector2[64];
    private int gridW, gridH;
    private float gridX, gridY, cell;
    private float stepDt;
    private readonly List<(Rigidbody2D A, Rigidbody2D B)> touches = new();
    private readonly Action<int> listBody, viscosityBody, densityBody, pushBody;

    public ParticleFluid()
    {
        listBody = ListNeighbours;
        viscosityBody = ViscosityOf;
        densityBody = DensityOf;
        pushBody = PushOf;
    }

    /// <summary>Pairs of drops closer than <see cref="TouchDistance"/> where the first is watched; filled each step.</summary>
    public IReadOnlyList<(Rigidbody2D A, Rigidbody2D B)> Touches => touches;
    public float TouchDistance { get; set; } = 0.25f;
    /// <summary>Spread the work over the cores once this many drops move.</summary>
    public int ParallelFrom { get; set; } = 800;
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

    internal void Step(float dt, AVec gravity)
    {
        touches.Clear();
        if (kinds.Count == 0) { n = 0; return; }
        Gather();
        if (n == 0) return;
        stepDt = dt;
        var g = new Vector2(gravity.X, gravity.Y);

        cell = 0;
        int iterations = 1;
        if (restOf.Length < kinds.Count) restOf = new float[kinds.Count];
        for (int k = 0; k < kinds.Count; k++)
        {
            var kind = kinds[k];
            cell = MathF.Max(cell, kind.Radius * ListMargin);
            iterations = Math.Max(iterations, kind.Iterations);
            restOf[k] = kind.RestDensity(); // a few hundred multiplications: cheaper than keeping it in step with edits
        }
        SortByCell();
        Run(listBody);

        for (int i = 0; i < n; i++) vel[i] += g * (bodies[member[i]]!.GravityScale * dt);
        Run(viscosityBody);
        for (int i = 0; i < n; i++) { vel[i] += change[i]; start[i] = pos[i]; pos[i] += vel[i] * dt; }
        for (int it = 0; it < iterations; it++)
        {
            Run(densityBody);
            Run(pushBody);
            for (int i = 0; i < n; i++) pos[i] += change[i];
        }
        FindTouches();

        // The velocity that carries each drop to where the fluid wants it. The solid solver adds gravity
        // itself, so that is taken back out here.
        float inv = 1f / dt;
        for (int i = 0; i < n; i++)
        {
            var rb = bodies[member[i]]!;
            var v = (pos[i] - start[i]) * inv - g * (rb.GravityScale * dt);
            float max = rb.MaxSpeed;
            if (max > 0 && v.LengthSquared() > max * max) v *= max / v.Length();
            var b = rb.body!;
            // A sleeping drop that the fluid moves wakes up; one the fluid leaves still stays asleep.
            if (!b.Awake)
            {
                if (v.LengthSquared() < WakeSpeed * WakeSpeed) continue;
                b.Awake = true;
            }
            b.LinearVelocity = new AVec(v.X, v.Y);
        }
    }

    private void Run(Action<int> body)
    {
        if (n >= ParallelFrom) WorkerPool.Shared.For(n, body);
        else for (int i = 0; i < n; i++) body(i);
    }

    private void Gather()
    {
        if (member.Length < count)
        {
            int size = bodies.Length;
            member = new int[size]; kindAt = new int[size]; cellOf = new int[size]; nbCount = new int[size];
            nb = new int[size * MaxNeighbours]; gathered = new int[size];
            pos = new Vector2[size]; vel = new Vector2[size]; start = new Vector2[size]; change = new Vector2[size];
            gatheredPos = new Vector2[size]; gatheredVel = new Vector2[size];
            press = new float[size]; pressNear = new float[size];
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
            vel[slot] = gatheredVel[i];
        }
        // cellStart[c] now holds where cell c ends; shift back so it holds where it starts.
        for (int c = cells; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;
    }

    private int CellIndex(Vector2 p)
    {
        int cx = Math.Clamp((int)((p.X - gridX) / cell), 0, gridW - 1);
        int cy = Math.Clamp((int)((p.Y - gridY) / cell), 0, gridH - 1);
        return cy * gridW + cx;
    }

    private void ListNeighbours(int i)
    {
        var p = pos[i];
        int cx = Math.Clamp((int)((p.X - gridX) / cell), 0, gridW - 1);
        int cy = Math.Clamp((int)((p.Y - gridY) / cell), 0, gridH - 1);
        float reach2 = cell * cell;
        int found = 0, at = i * MaxNeighbours;
        for (int y = Math.Max(cy - 1, 0), y1 = Math.Min(cy + 1, gridH - 1); y <= y1; y++)
        {
            int row = y * gridW;
            int from = cellStart[row + Math.Max(cx - 1, 0)], to = cellStart[row + Math.Min(cx + 1, gridW - 1) + 1];
            for (int j = from; j < to; j++)
            {
                if (j == i) continue;
                if (Vector2.DistanceSquared(pos[j], p) >= reach2) continue;
                nb[at + found++] = j;
                if (found == MaxNeighbours) goto full;
            }
        }
    full:
        nbCount[i] = found;
    }

    private void ViscosityOf(int i)
    {
        var k = kinds[kindAt[i]];
        float h = k.Radius, sigma = k.Viscosity, beta = k.ViscosityQuadratic, dt = stepDt;
        var dv = Vector2.Zero;
        var mean = Vector2.Zero;
        float weight = 0;
        var p = pos[i]; var v = vel[i];
        for (int s = i * MaxNeighbours, e = s + nbCount[i]; s < e; s++)
        {
            int j = nb[s];
            var d = pos[j] - p;
            float r = d.Length();
            if (r >= h || r < 1e-6f) continue;
            var u = d / r;
            float inward = Vector2.Dot(v - vel[j], u);
            float w = 1 - r / h;
            weight += w;
            mean += vel[j] * w;
            if (inward <= 0) continue;
            dv -= u * (dt * w * (sigma * inward + beta * inward * inward) * 0.5f);
        }
        if (weight > 0) dv += (mean / weight - v) * (k.Smoothing * MathF.Min(1, weight));
        change[i] = dv;
    }

    private void DensityOf(int i)
    {
        var k = kinds[kindAt[i]];
        float h = k.Radius, d0 = 0, dn = 0;
        var p = pos[i];
        for (int s = i * MaxNeighbours, e = s + nbCount[i]; s < e; s++)
        {
            float r = Vector2.Distance(pos[nb[s]], p);
            if (r >= h) continue;
            float q = 1 - r / h;
            d0 += q * q;
            dn += q * q * q;
        }
        press[i] = k.Stiffness * (d0 - restOf[kindAt[i]]);
        pressNear[i] = k.NearStiffness * dn;
    }

    private void PushOf(int i)
    {
        float h = kinds[kindAt[i]].Radius;
        var p = pos[i];
        var total = Vector2.Zero;
        for (int s = i * MaxNeighbours, e = s + nbCount[i]; s < e; s++)
        {
            int j = nb[s];
            var d = pos[j] - p;
            float r = d.Length();
            if (r >= h || r < 1e-6f) continue;
            float q = 1 - r / h;
            float push = 0.5f * (press[i] + press[j]) * q + 0.5f * (pressNear[i] + pressNear[j]) * q * q;
            total -= d * (0.5f * push / r);
        }
        // However hard the water presses, one pass moves a drop a fraction of its spacing: a drop
        // pressed toward a wall reaches it over several steps, and the solid solver can hold it there.
        float most = kinds[kindAt[i]].Spacing * MaxShift;
        float len2 = total.LengthSquared();
        if (len2 > most * most) total *= most / MathF.Sqrt(len2);
        change[i] = total;
    }

    private void FindTouches()
    {
        float reach2 = TouchDistance * TouchDistance;
        for (int i = 0; i < n; i++)
        {
            if (!watched[member[i]]) continue;
            for (int s = i * MaxNeighbours, e = s + nbCount[i]; s < e; s++)
            {
                int j = nb[s];
                if (Vector2.DistanceSquared(pos[j], pos[i]) < reach2) touches.Add((bodies[member[i]]!, bodies[member[j]]!));
            }
        }
    }

    /// <summary>Stops all drops taking part (the level is cleared); kinds stay.</summary>
    public void Clear()
    {
        for (int i = 0; i < count; i++) if (bodies[i] is { } b) b.fluidIndex = -1;
        Array.Clear(bodies, 0, count);
        count = 0;
        n = 0;
        touches.Clear();
    }
}
