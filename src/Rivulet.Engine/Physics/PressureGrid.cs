using System.Numerics;

namespace Rivulet.Engine.Physics;

/// <summary>
/// The pressure of water in bulk, solved on a grid once a step. The drops' velocities are spread onto
/// the faces of square cells; cells full enough of water get a pressure that makes the flow through
/// their faces add up to nothing (incompressible), with zero pressure at the free surface, found
/// between a full cell and an empty one from how full each is. A face partly inside a solid lets water
/// through its open part only (and the solid's own velocity through the rest), so a sloping wall is a
/// slope and not a staircase. Each drop then takes on the change the pressure made to the open faces
/// around it.
///
/// The drops' own density relaxation keeps them spaced and apart; this carries the weight of the water
/// and the push from one side of a vessel to the other. Carried by drops alone, that push has to pass
/// through their packing, which holds some of it as a heap of grains would: two joined vessels would
/// come to rest at different heights.
/// </summary>
internal sealed class PressureGrid
{
    private const byte Water = 1; // a cleared cell (0) is air
    private const byte Unknown = 0, Open = 1, Inside = 2;
    /// <summary>How full a cell must be (of its area at the rest spacing) to count as water.</summary>
    private const float FullAt = 0.5f;
    /// <summary>The free surface is never taken nearer a cell's centre than this share of a cell.</summary>
    private const float NearestSurface = 0.25f;
    private const int MaxCells = 1 << 18;
    private const int MaxIterations = 120;
    /// <summary>When strays would stretch the grid too far, it covers only drops with this many neighbours.</summary>
    private const int FewestNeighbours = 4;

    private float dx, inv;
    private int ox, oy, w, h;
    private byte[] type = [], centre = [];
    private float[] fill = [];
    // x faces: w + 1 per row, face i of row j at x = (ox + i) dx; y faces: w per row, h + 1 rows.
    private float[] u = [], uWeight = [], uChange = [], uOpen = [], uSolid = [];
    private float[] v = [], vWeight = [], vChange = [], vOpen = [], vSolid = [];
    private bool[] uSet = [], vSet = [];
    // The cells' corners, w + 1 per row: inside a solid or not (tested only next to water), and its velocity.
    private byte[] corner = [];
    private Vector2[] cornerVelocity = [];
    private float[] phi = [], residual = [], search = [], product = [], diagonal = [], rhs = [], precon = [], applied = [];
    // Per water cell, in the order listed: the preconditioner's terms for its sweeps (see Factor).
    private float[] scaleAt = [], fromLeft = [], fromBelow = [], toRight = [], toAbove = [];
    // The links between water cells, to the right and above (0 where either side is not water).
    private float[] right = [], up = [];
    private int[] waterCells = [];
    private int waterCount;
    private float[] lastPhi = [];
    private int lastOx, lastOy, lastW, lastH;
    private SolidTest? solidAt;
    // The pressure carried a few cells into the solids beside the water (see Extend), and which cells have it.
    private const byte Carried = 1;
    private const int CarriedCells = 6;
    private float[] carried = [];
    private byte[] carriedMark = [];
    private int[] front = [], nextFront = [];
    private Vector2 weight;
    private bool solved;

    /// <summary>Passes the last solve took, and the largest flow it left through a cell (units/s).</summary>
    public int Iterations { get; private set; }
    public float Residual { get; private set; }
    public int WaterCells => waterCount;

    /// <summary>
    /// Whether a point lies inside a solid that stops water, that solid's velocity there, and which of
    /// <see cref="Bodies"/> it belongs to (−1 for a solid whose motion the water cannot change).
    /// </summary>
    public delegate bool SolidTest(Vector2 point, out Vector2 velocity, out int body);

    /// <summary>A loose body the pressure is solved together with: what it takes to move it, and what the water gave it.</summary>
    public struct LooseBody
    {
        public Vector2 Centre;
        public float InverseMass, InverseInertia;
        /// <summary>Set by the solve: the impulse (kg·units/s) and the angular impulse the pressure gives the body this step.</summary>
        public Vector2 Impulse;
        public float AngularImpulse;
    }

    /// <summary>Which cells <see cref="PressureOn"/> reads: water cells, and those the pressure is carried into beside the water.</summary>
    [Flags]
    public enum Reads { Water = 1, Carried = 2 }

    /// <summary>Whether to carry the pressure into the solids beside the water this step (a loose body is near to read it).</summary>
    public bool Carry;

    /// <summary>The loose bodies of this step, <see cref="BodyCount"/> of them, filled by the caller before <see cref="Apply"/>.</summary>
    public LooseBody[] Bodies = new LooseBody[4];
    public int BodyCount;
    /// <summary>The water's density (kg per square unit), which turns the grid's pressure into impulses on the bodies.</summary>
    public float Density;

    // Where the pressure meets a loose body: per water cell and body, the open-face geometry that turns the
    // cell's pressure into the body's push (x, y) and turn (z); see Couple.
    private int[] linkCell = new int[16], linkBody = new int[16];
    private Vector3[] linkArm = new Vector3[16];
    private int linkCount;
    private Vector3[] bodySum = new Vector3[4];
    private int[] cornerBody = [], uMiddle = [], vMiddle = [];

    /// <summary>Whether the line between two points passes through a solid thinner than the samples can see, and its velocity there.</summary>
    public delegate bool SolidCrossing(Vector2 from, Vector2 to, out Vector2 velocity, out int body);

    /// <summary>Closes a face whose cells' centres a thin solid lies between (unseen by the face's samples).</summary>
    public SolidCrossing? Between { get; set; }

    /// <summary>
    /// Adds the pressure's change to the drops' velocities (which already hold the share of this step's
    /// gravity the grid is to carry). When drops gone astray would stretch the grid too far, it covers
    /// those with at least <see cref="FewestNeighbours"/> <paramref name="neighbours"/>.
    /// </summary>
    /// The per-drop and per-cell work runs on the workers when <paramref name="parallel"/>; the result is the same.
    /// <paramref name="weight"/> is the velocity the grid's share of gravity added this step: it says how
    /// the pressure grows with depth, which <see cref="PressureOn"/> reads between cell centres.
    /// <paramref name="bulk"/> says which drops lie in a water cell (the rest are spray, thin films and strays).
    public void Apply(Vector2[] pos, Vector2[] vel, bool[] bulk, int[] neighbours, int n, bool parallel,
        float cellSize, float dropArea, Vector2 weight, SolidTest solidAt)
    {
        Iterations = 0; Residual = 0; waterCount = 0; solved = false; linkCount = 0;
        for (int b = 0; b < BodyCount; b++) { Bodies[b].Impulse = Vector2.Zero; Bodies[b].AngularImpulse = 0; }
        this.weight = weight;
        Array.Clear(bulk, 0, n);
        if (n == 0 || cellSize <= 0) return;
        drops = pos; velocities = vel; inBulk = bulk; count = n; this.parallel = parallel;
        dx = cellSize; inv = 1 / cellSize;
        // The grid covers every drop, unless a few gone astray would stretch it too far: then the drops
        // with neighbours, and the strays are left out.
        if (!Bounds(pos.AsSpan(0, n), neighbours.AsSpan(0, n), 0) && !Bounds(pos.AsSpan(0, n), neighbours.AsSpan(0, n), FewestNeighbours)) { lastW = 0; return; }
        this.solidAt = solidAt;
        Prepare();
        Spread(pos.AsSpan(0, n), vel.AsSpan(0, n));
        Run(w * h, testBody); // the solid tests the cells with water need, cached for what follows
        Classify(dropArea);
        if (waterCount == 0) { lastW = 0; return; }
        SetFaces();
        Couple();
        Solve();
        Hand();
        Remember();
        FaceChanges();
        Run(n, dropBody);
        if (Carry) Extend(); // only a loose body reads the pressure carried into solids
        solved = true;
    }

    /// <summary>
    /// The pressure (as the grid keeps it: pressure · step / density, units²/s) on a solid's surface at
    /// <paramref name="surface"/>, whose outward normal is <paramref name="normal"/>: read from the cell
    /// half a cell out, corrected for the height between that cell's centre and the surface as still
    /// water's weight says, from the cells <paramref name="reads"/> names. Zero in air, off the grid, or
    /// when no water was solved this step.
    /// </summary>
    public float PressureOn(Vector2 surface, Vector2 normal, Reads reads)
    {
        if (!solved) return 0;
        var q = surface + normal * (dx * 0.5f);
        float x = q.X * inv - ox, y = q.Y * inv - oy;
        if (x < 1 || y < 1 || x >= w - 1 || y >= h - 1) return 0;
        int i = (int)x, j = (int)y, c = j * w + i;
        float at;
        if (type[c] == Water) { if ((reads & Reads.Water) == 0) return 0; at = phi[c]; }
        else if ((reads & Reads.Carried) != 0 && Carry && carriedMark[c] == Carried) at = carried[c];
        else return 0;
        var centre = new Vector2((ox + i + 0.5f) * dx, (oy + j + 0.5f) * dx);
        return MathF.Max(0, at + Vector2.Dot(weight, surface - centre));
    }

    /// <summary>Whether the grid solved water this step over a box that meets low–high.</summary>
    public bool Meets(Vector2 low, Vector2 high)
        => solved && high.X >= (ox + 1) * dx && low.X <= (ox + w - 1) * dx && high.Y >= (oy + 1) * dx && low.Y <= (oy + h - 1) * dx;

    /// <summary>
    /// Carries the pressure a few cells into the solids next to the water, as still water's weight says
    /// it grows downward. A body resting on the floor under water has no water cell under it, yet water
    /// seeps under anything that is not sealed on: read from there, the pressure lifts a light body off
    /// the floor instead of holding it down as a suction cup would.
    /// </summary>
    private void Extend()
    {
        int cells = w * h;
        if (carried.Length < cells) { int size = Math.Max(cells, carried.Length * 2); carried = new float[size]; carriedMark = new byte[size]; front = new int[size]; nextFront = new int[size]; }
        Array.Clear(carriedMark, 0, cells);
        int count = 0;
        for (int k = 0; k < waterCount; k++) front[count++] = waterCells[k];
        for (int layer = 0; layer < CarriedCells && count > 0; layer++)
        {
            int next = 0;
            for (int k = 0; k < count; k++)
            {
                int c = front[k];
                Reach(c - 1, ref next); Reach(c + 1, ref next); Reach(c - w, ref next); Reach(c + w, ref next);
            }
            // Each new cell takes the mean of what its known neighbours say, once the whole layer is found.
            for (int k = 0; k < next; k++)
            {
                int c = nextFront[k];
                float sum = 0; int known = 0;
                From(c - 1, -1, 0, ref sum, ref known); From(c + 1, 1, 0, ref sum, ref known);
                From(c - w, 0, -1, ref sum, ref known); From(c + w, 0, 1, ref sum, ref known);
                carried[c] = known > 0 ? MathF.Max(0, sum / known) : 0;
            }
            for (int k = 0; k < next; k++) carriedMark[nextFront[k]] = Carried;
            (front, nextFront) = (nextFront, front);
            count = next;
        }
    }

    /// <summary>A cell the carried pressure reaches next: inside the grid, not water, not yet reached, its centre in a solid.</summary>
    private void Reach(int c, ref int next)
    {
        int i = c % w, j = c / w;
        if (i < 1 || j < 1 || i >= w - 1 || j >= h - 1) return;
        if (type[c] == Water || carriedMark[c] != 0 || !CentreInside(c)) return;
        carriedMark[c] = 2; // listed for this layer
        nextFront[next++] = c;
    }

    /// <summary>What neighbour e (one cell away by di, dj) says of the pressure in the cell beside it.</summary>
    private void From(int e, int di, int dj, ref float sum, ref int known)
    {
        float at;
        if (type[e] == Water) at = phi[e];
        else if (carriedMark[e] == Carried) at = carried[e];
        else return;
        // From the neighbour's centre back to this cell's: the height between them, as still water's weight says.
        sum += at - (weight.X * di + weight.Y * dj) * dx;
        known++;
    }

    private Vector2[] drops = [], velocities = [];
    private bool[] inBulk = [];
    private int count;
    private bool parallel;
    private readonly Action<int> testBody, dropBody;

    public PressureGrid()
    {
        testBody = TestCell;
        dropBody = Drop;
    }

    private void Run(int n, Action<int> body) => WorkerPool.For(n, body, parallel);

    /// <summary>A cell with drops in it: whether its corners and centre are inside a solid.</summary>
    private void TestCell(int c)
    {
        if (fill[c] <= 0) return;
        int i = c % w, j = c / w;
        if (i < 1 || j < 1 || i >= w - 1 || j >= h - 1) return;
        CornerInside(i, j, out _); CornerInside(i + 1, j, out _); CornerInside(i, j + 1, out _); CornerInside(i + 1, j + 1, out _);
        CentreInside(c);
    }

    /// <summary>One drop takes on the pressure's change around it and learns whether it lies in a water cell.</summary>
    private void Drop(int k)
    {
        var p = drops[k];
        if (!Covers(p)) return;
        velocities[k] += ChangeAt(p);
        int c = (int)(p.Y * inv - oy) * w + (int)(p.X * inv - ox);
        inBulk[k] = type[c] == Water;
    }

    private void Prepare()
    {
        int cells = w * h, uFaces = (w + 1) * h, vFaces = w * (h + 1), corners = (w + 1) * (h + 1);
        if (type.Length < cells)
        {
            int size = Math.Max(cells, type.Length * 2);
            type = new byte[size]; centre = new byte[size]; fill = new float[size]; waterCells = new int[size];
            phi = new float[size]; residual = new float[size]; search = new float[size]; product = new float[size];
            diagonal = new float[size]; rhs = new float[size]; precon = new float[size]; applied = new float[size];
            right = new float[size]; up = new float[size];
        }
        if (u.Length < uFaces)
        {
            int size = Math.Max(uFaces, u.Length * 2);
            u = new float[size]; uWeight = new float[size]; uChange = new float[size]; uOpen = new float[size]; uSolid = new float[size]; uSet = new bool[size]; uMiddle = new int[size];
        }
        if (v.Length < vFaces)
        {
            int size = Math.Max(vFaces, v.Length * 2);
            v = new float[size]; vWeight = new float[size]; vChange = new float[size]; vOpen = new float[size]; vSolid = new float[size]; vSet = new bool[size]; vMiddle = new int[size];
        }
        if (corner.Length < corners) { int size = Math.Max(corners, corner.Length * 2); corner = new byte[size]; cornerVelocity = new Vector2[size]; cornerBody = new int[size]; }
        Array.Clear(type, 0, cells); Array.Clear(fill, 0, cells); Array.Clear(centre, 0, cells);
        Array.Clear(u, 0, uFaces); Array.Clear(uWeight, 0, uFaces); Array.Clear(uSet, 0, uFaces);
        Array.Clear(v, 0, vFaces); Array.Clear(vWeight, 0, vFaces); Array.Clear(vSet, 0, vFaces);
        Array.Clear(corner, 0, corners);
    }

    /// <summary>Each drop's velocity onto the four nearest faces of each direction, and its share of water onto the four nearest cells.</summary>
    private void Spread(ReadOnlySpan<Vector2> pos, ReadOnlySpan<Vector2> vel)
    {
        int uRow = w + 1;
        for (int k = 0; k < pos.Length; k++)
        {
            if (!Covers(pos[k])) continue;
            float x = pos[k].X * inv - ox, y = pos[k].Y * inv - oy;
            var vk = vel[k];
            Bilinear(x - 0.5f, y - 0.5f, out int i, out int j, out float fx, out float fy);
            int c = j * w + i;
            fill[c] += (1 - fx) * (1 - fy); fill[c + 1] += fx * (1 - fy);
            fill[c + w] += (1 - fx) * fy; fill[c + w + 1] += fx * fy;

            Bilinear(x, y - 0.5f, out i, out j, out fx, out fy);
            int f = j * uRow + i;
            Add(u, uWeight, f, (1 - fx) * (1 - fy), vk.X); Add(u, uWeight, f + 1, fx * (1 - fy), vk.X);
            Add(u, uWeight, f + uRow, (1 - fx) * fy, vk.X); Add(u, uWeight, f + uRow + 1, fx * fy, vk.X);

            Bilinear(x - 0.5f, y, out i, out j, out fx, out fy);
            f = j * w + i;
            Add(v, vWeight, f, (1 - fx) * (1 - fy), vk.Y); Add(v, vWeight, f + 1, fx * (1 - fy), vk.Y);
            Add(v, vWeight, f + w, (1 - fx) * fy, vk.Y); Add(v, vWeight, f + w + 1, fx * fy, vk.Y);
        }
    }

    /// <summary>The grid's cells around the drops with at least <paramref name="fewest"/> neighbours; false when there are none or too many cells.</summary>
    private bool Bounds(ReadOnlySpan<Vector2> pos, ReadOnlySpan<int> neighbours, int fewest)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < pos.Length; k++)
        {
            if (neighbours[k] < fewest) continue;
            var p = pos[k];
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        if (minX > maxX) return false;
        ox = (int)MathF.Floor(minX * inv) - 2; oy = (int)MathF.Floor(minY * inv) - 2;
        w = (int)MathF.Floor(maxX * inv) - ox + 3; h = (int)MathF.Floor(maxY * inv) - oy + 3;
        return (long)w * h <= MaxCells;
    }

    /// <summary>Whether a drop lies inside the grid, a cell clear of its edge.</summary>
    private bool Covers(Vector2 p)
    {
        float x = p.X * inv - ox, y = p.Y * inv - oy;
        return x >= 1 && y >= 1 && x < w - 1 && y < h - 1;
    }

    private static void Bilinear(float x, float y, out int i, out int j, out float fx, out float fy)
    {
        i = (int)x; j = (int)y; // x, y > 0 by the margin
        fx = x - i; fy = y - j;
    }

    private static void Add(float[] sum, float[] weight, int at, float wt, float value)
    {
        sum[at] += wt * value;
        weight[at] += wt;
    }

    /// <summary>
    /// Water where a cell's open part is full enough of drops: a cell cut by a sloping floor holds its
    /// water above the floor, so how full it is is reckoned over the part that is not solid.
    /// </summary>
    private void Classify(float dropArea)
    {
        float perDrop = dropArea * inv * inv;
        waterCount = 0;
        for (int j = 1; j < h - 1; j++)
            for (int i = 1; i < w - 1; i++)
            {
                int c = j * w + i;
                if (fill[c] <= 0) continue;
                float open = 1 - (CornerInside(i, j, out _) ? 0.125f : 0) - (CornerInside(i + 1, j, out _) ? 0.125f : 0)
                    - (CornerInside(i, j + 1, out _) ? 0.125f : 0) - (CornerInside(i + 1, j + 1, out _) ? 0.125f : 0)
                    - (CentreInside(c) ? 0.5f : 0);
                fill[c] = open > 0 ? fill[c] * perDrop / open : 0;
                if (fill[c] < FullAt) continue;
                type[c] = Water;
                waterCells[waterCount++] = c;
            }
    }

    /// <summary>The drops' mean velocity on every face of a water cell, and how open the face is.</summary>
    private void SetFaces()
    {
        int uRow = w + 1;
        float half = dx / 2;
        for (int k = 0; k < waterCount; k++)
        {
            int c = waterCells[k], i = c % w, j = c / w;
            float x = (ox + i) * dx, y = (oy + j) * dx;
            int f = j * uRow + i;
            if (Mean(u, uWeight, uSet, f)) Openness(i, j, i, j + 1, new Vector2(x, y + half), true, out uOpen[f], out uSolid[f], out uMiddle[f]);
            if (Mean(u, uWeight, uSet, f + 1)) Openness(i + 1, j, i + 1, j + 1, new Vector2(x + dx, y + half), true, out uOpen[f + 1], out uSolid[f + 1], out uMiddle[f + 1]);
            f = j * w + i;
            if (Mean(v, vWeight, vSet, f)) Openness(i, j, i + 1, j, new Vector2(x + half, y), false, out vOpen[f], out vSolid[f], out vMiddle[f]);
            if (Mean(v, vWeight, vSet, f + w)) Openness(i, j + 1, i + 1, j + 1, new Vector2(x + half, y + dx), false, out vOpen[f + w], out vSolid[f + w], out vMiddle[f + w]);
        }
    }

    /// <summary>Turns a face's sums into the drops' mean velocity there, once; false when that was done already.</summary>
    private static bool Mean(float[] sum, float[] weight, bool[] set, int f)
    {
        if (set[f]) return false;
        set[f] = true;
        sum[f] = weight[f] > 0 ? sum[f] / weight[f] : 0;
        return true;
    }

    /// <summary>
    /// The open share of a face, from its two ends and its middle (the trapezoid rule), and the solid's
    /// velocity across the face where it is closed.
    /// </summary>
    private void Openness(int i0, int j0, int i1, int j1, Vector2 middle, bool across, out float open, out float solid, out int middleBody)
    {
        var toCentre = across ? new Vector2(dx / 2, 0) : new Vector2(0, dx / 2);
        if (Between != null && Between(middle - toCentre, middle + toCentre, out var through, out middleBody))
        {
            open = 0;
            solid = across ? through.X : through.Y;
            return;
        }
        bool a = CornerInside(i0, j0, out var va), b = CornerInside(i1, j1, out var vb);
        bool m = solidAt!(middle, out var vm, out middleBody);
        if (!m) middleBody = -1;
        float closed = (a ? 0.25f : 0) + (b ? 0.25f : 0) + (m ? 0.5f : 0);
        open = 1 - closed;
        if (closed == 0) { solid = 0; return; }
        var sum = (a ? va * 0.25f : Vector2.Zero) + (b ? vb * 0.25f : Vector2.Zero) + (m ? vm * 0.5f : Vector2.Zero);
        solid = (across ? sum.X : sum.Y) / closed;
    }

    private bool CentreInside(int c)
    {
        if (centre[c] == Unknown)
            centre[c] = solidAt!(new Vector2((ox + c % w + 0.5f) * dx, (oy + c / w + 0.5f) * dx), out _, out _) ? Inside : Open;
        return centre[c] == Inside;
    }

    private bool CornerInside(int i, int j, out Vector2 velocity)
    {
        int k = j * (w + 1) + i;
        if (corner[k] == Unknown)
        {
            bool inside = solidAt!(new Vector2((ox + i) * dx, (oy + j) * dx), out cornerVelocity[k], out int body);
            cornerBody[k] = inside ? body : -1;
            corner[k] = inside ? Inside : Open;
        }
        velocity = cornerVelocity[k];
        return corner[k] == Inside;
    }

    /// <summary>The flow through a face: the drops' through its open part, the solid's through the rest.</summary>
    private static float Flow(float[] mean, float[] open, float[] solid, int f) => open[f] * mean[f] + (1 - open[f]) * solid[f];

    /// <summary>Where the free surface lies between water cell c and the empty cell e, in shares of a cell from c.</summary>
    private float SurfaceAt(int c, int e)
    {
        float full = fill[c], empty = fill[e];
        float at = (full - FullAt) / MathF.Max(full - empty, 1e-6f);
        return Math.Clamp(at, NearestSurface, 1);
    }

    /// <summary>What cell c's neighbour e adds to c's diagonal through a face this open (water adds a link as well).</summary>
    private float Link(int c, int e, float open) => open <= 0 ? 0 : type[e] == Water ? open : open / SurfaceAt(c, e);

    /// <summary>Conjugate gradients on the water cells (preconditioned by a modified incomplete Cholesky factor), started from the last step's pressure.</summary>
    private void Solve()
    {
        int uRow = w + 1;
        Array.Clear(right, 0, w * h); Array.Clear(up, 0, w * h);
        for (int k = 0; k < waterCount; k++)
        {
            int c = waterCells[k], i = c % w, j = c / w, left = j * uRow + i, below = j * w + i;
            if (type[c + 1] == Water) right[c] = uOpen[left + 1];
            if (type[c + w] == Water) up[c] = vOpen[below + w];
            float divergence = Flow(u, uOpen, uSolid, left + 1) - Flow(u, uOpen, uSolid, left)
                + Flow(v, vOpen, vSolid, below + w) - Flow(v, vOpen, vSolid, below);
            rhs[c] = -divergence * dx;
            // A pool sealed on all sides would leave its pressure free; a trace on the diagonal pins it.
            diagonal[c] = Link(c, c - 1, uOpen[left]) + Link(c, c + 1, uOpen[left + 1])
                + Link(c, c - w, vOpen[below]) + Link(c, c + w, vOpen[below + w]) + 1e-4f;
            int li = ox + i - lastOx, lj = oy + j - lastOy;
            phi[c] = li >= 0 && lj >= 0 && li < lastW && lj < lastH ? lastPhi[lj * lastW + li] : 0;
        }
        // A loose body's own answer to a cell's pressure belongs on the diagonal, for the preconditioner too.
        for (int l = 0; l < linkCount; l++)
        {
            ref var body = ref Bodies[linkBody[l]];
            var arm = linkArm[l];
            diagonal[linkCell[l]] += Density * ((arm.X * arm.X + arm.Y * arm.Y) * body.InverseMass + arm.Z * arm.Z * body.InverseInertia);
        }
        Factor();
        Multiply(phi, product);
        float worst = 0;
        for (int k = 0; k < waterCount; k++)
        {
            int c = waterCells[k];
            residual[c] = rhs[c] - product[c];
            worst = MathF.Max(worst, MathF.Abs(residual[c]));
        }
        float rz = Precondition(residual, applied);
        for (int k = 0; k < waterCount; k++) { int c = waterCells[k]; search[c] = applied[c]; }
        // Solved when no cell lets through more than a few thousandths of a unit a second.
        float tolerance = 0.002f * dx;
        int it = 0;
        while (worst > tolerance && it < MaxIterations)
        {
            float pAp = Multiply(search, product);
            if (pAp <= 0) break;
            float alpha = rz / pAp;
            worst = Advance(alpha);
            if (worst <= tolerance) { it++; break; }
            float rzNext = Precondition(residual, applied);
            float beta = rzNext / rz;
            rz = rzNext;
            for (int k = 0; k < waterCount; k++) { int c = waterCells[k]; search[c] = applied[c] + beta * search[c]; }
            it++;
        }
        Iterations = it;
        Residual = worst * inv;
    }

    /// <summary>phi += alpha · search, residual −= alpha · product; returns the largest residual left.</summary>
    private float Advance(float alpha)
    {
        // Two running maxima, so that one cell need not wait for the one before it.
        float even = 0, odd = 0;
        int k = 0;
        for (; k + 1 < waterCount; k += 2)
        {
            int c = waterCells[k], d = waterCells[k + 1];
            phi[c] += alpha * search[c];
            phi[d] += alpha * search[d];
            float rc = residual[c] - alpha * product[c], rd = residual[d] - alpha * product[d];
            residual[c] = rc; residual[d] = rd;
            even = MathF.Max(even, MathF.Abs(rc));
            odd = MathF.Max(odd, MathF.Abs(rd));
        }
        if (k < waterCount)
        {
            int c = waterCells[k];
            phi[c] += alpha * search[c];
            residual[c] -= alpha * product[c];
            even = MathF.Max(even, MathF.Abs(residual[c]));
        }
        return MathF.Max(even, odd);
    }

    /// <summary>
    /// The modified incomplete Cholesky factor of the pressure equations (Bridson's MIC(0), tuning 0.97,
    /// safety 0.25). The water cells are listed row by row, so a cell's left and lower neighbours come first.
    /// </summary>
    private void Factor()
    {
        const float Tune = 0.97f, Safety = 0.25f;
        if (fromLeft.Length < waterCount)
        {
            int size = Math.Max(waterCount, fromLeft.Length * 2);
            fromLeft = new float[size]; fromBelow = new float[size]; toRight = new float[size]; toAbove = new float[size]; scaleAt = new float[size];
        }
        for (int k = 0; k < waterCount; k++)
        {
            int c = waterCells[k];
            float e = diagonal[c];
            float a = right[c - 1] * precon[c - 1], b = up[c - 1] * precon[c - 1];
            e -= a * a + Tune * a * b;
            a = up[c - w] * precon[c - w]; b = right[c - w] * precon[c - w];
            e -= a * a + Tune * a * b;
            if (e < Safety * diagonal[c]) e = diagonal[c];
            precon[c] = 1 / MathF.Sqrt(e);
        }
        // The sweeps' terms, each cell's in the order the sweeps take them: one multiply-add per neighbour.
        for (int k = 0; k < waterCount; k++)
        {
            int c = waterCells[k];
            float p = precon[c];
            scaleAt[k] = p;
            fromLeft[k] = right[c - 1] * precon[c - 1] * p;
            fromBelow[k] = up[c - w] * precon[c - w] * p;
            toRight[k] = right[c] * p * p;
            toAbove[k] = up[c] * p * p;
        }
    }

    /// <summary>Solves with the factor: forward through the cells, then back; returns r · z. (The links are
    /// the sizes of the matrix's negative entries, so they add here.)</summary>
    private float Precondition(float[] r, float[] z)
    {
        // A cell's left neighbour, when it is water, is the cell just before it in the list (and its right
        // one the cell just after): its value is carried over instead of read back. Where it is not
        // water, its term is 0.
        float last = 0;
        for (int k = 0; k < waterCount; k++)
        {
            int c = waterCells[k];
            last = MathF.FusedMultiplyAdd(fromLeft[k], last, r[c] * scaleAt[k] + fromBelow[k] * z[c - w]);
            z[c] = last;
        }
        float rz = 0;
        last = 0;
        for (int k = waterCount - 1; k >= 0; k--)
        {
            int c = waterCells[k];
            last = MathF.FusedMultiplyAdd(toRight[k], last, z[c] * scaleAt[k] + toAbove[k] * z[c + w]);
            z[c] = last;
            rz += r[c] * last;
        }
        return rz;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private float Row(float[] x, int c) => diagonal[c] * x[c] - right[c - 1] * x[c - 1] - right[c] * x[c + 1] - up[c - w] * x[c - w] - up[c] * x[c + w];

    /// <summary>result = A x; returns x · A x.</summary>
    private float Multiply(float[] x, float[] result)
    {
        // Two running sums, so that one cell need not wait for the one before it.
        float even = 0, odd = 0;
        int k = 0;
        for (; k + 1 < waterCount; k += 2)
        {
            int c = waterCells[k], d = waterCells[k + 1];
            float rc = Row(x, c), rd = Row(x, d);
            result[c] = rc; result[d] = rd;
            even += x[c] * rc;
            odd += x[d] * rd;
        }
        if (k < waterCount)
        {
            int c = waterCells[k];
            float rc = Row(x, c);
            result[c] = rc;
            even += x[c] * rc;
        }
        float dot = even + odd;
        if (linkCount == 0) return dot;
        // The loose bodies: the push the pressure x gives each, and what that push's motion does to the flow out of each cell.
        Gather(x);
        for (int l = 0; l < linkCount; l++)
        {
            float more = Vector3.Dot(linkArm[l], bodySum[linkBody[l]]);
            result[linkCell[l]] += more;
            dot += x[linkCell[l]] * more;
        }
        return dot;
    }

    /// <summary>Each loose body's change of velocity (and of turn) under the pressure x, per unit density: M⁻¹ Jᵀ x, times the density.</summary>
    private void Gather(float[] x)
    {
        Array.Clear(bodySum, 0, BodyCount);
        for (int k = 0; k < linkCount; k++) bodySum[linkBody[k]] += linkArm[k] * x[linkCell[k]];
        for (int b = 0; b < BodyCount; b++)
        {
            ref var body = ref Bodies[b];
            var sum = bodySum[b];
            bodySum[b] = new Vector3(sum.X * body.InverseMass, sum.Y * body.InverseMass, sum.Z * body.InverseInertia) * Density;
        }
    }

    /// <summary>
    /// Finds where the water cells meet loose bodies. The share of a face closed by a body moves with
    /// it, so the flow out of a cell through that share is the body's velocity along the face's normal:
    /// per cell and body, Σ share · dx · (n, r × n) over the closed samples (r from the body's centre).
    /// The same numbers, times the cell's pressure, are the push the body takes: solved together, water
    /// and body answer each other within the step, however light the body is.
    /// </summary>
    private void Couple()
    {
        linkCount = 0;
        if (BodyCount == 0) return;
        if (bodySum.Length < BodyCount) bodySum = new Vector3[Math.Max(BodyCount, bodySum.Length * 2)];
        int uRow = w + 1;
        float half = dx / 2;
        for (int k = 0; k < waterCount; k++)
        {
            int c = waterCells[k], i = c % w, j = c / w;
            int first = linkCount;
            float x = (ox + i) * dx, y = (oy + j) * dx;
            int f = j * uRow + i;
            // left, right, bottom, top: the face's ends, its middle sample and the normal out of the cell
            Face(first, c, i, j, i, j + 1, uMiddle[f], uOpen[f], new Vector2(x, y + half), new Vector2(-1, 0));
            Face(first, c, i + 1, j, i + 1, j + 1, uMiddle[f + 1], uOpen[f + 1], new Vector2(x + dx, y + half), new Vector2(1, 0));
            f = j * w + i;
            Face(first, c, i, j, i + 1, j, vMiddle[f], vOpen[f], new Vector2(x + half, y), new Vector2(0, -1));
            Face(first, c, i, j + 1, i + 1, j + 1, vMiddle[f + w], vOpen[f + w], new Vector2(x + half, y + dx), new Vector2(0, 1));
        }
    }

    private void Face(int first, int c, int i0, int j0, int i1, int j1, int middleBody, float open, Vector2 middle, Vector2 normal)
    {
        if (open >= 1) return;
        var a = new Vector2((ox + i0) * dx, (oy + j0) * dx);
        var b = new Vector2((ox + i1) * dx, (oy + j1) * dx);
        bool insideA = corner[j0 * (w + 1) + i0] == Inside, insideB = corner[j1 * (w + 1) + i1] == Inside;
        if (insideA) Meet(first, c, cornerBody[j0 * (w + 1) + i0], 0.25f, a, normal);
        if (insideB) Meet(first, c, cornerBody[j1 * (w + 1) + i1], 0.25f, b, normal);
        // The middle sample holds half the face, or all the corners do not when a thin solid closes it between them.
        float middleShare = open > 0 ? 0.5f : 1 - (insideA ? 0.25f : 0) - (insideB ? 0.25f : 0);
        if (middleBody >= 0) Meet(first, c, middleBody, middleShare, middle, normal);
    }

    private void Meet(int first, int c, int body, float share, Vector2 at, Vector2 normal)
    {
        if (body < 0) return;
        var r = at - Bodies[body].Centre;
        var arm = new Vector3(normal, r.X * normal.Y - r.Y * normal.X) * (share * dx);
        for (int l = first; l < linkCount; l++)
            if (linkBody[l] == body) { linkArm[l] += arm; return; }
        if (linkCount == linkCell.Length)
        {
            Array.Resize(ref linkCell, linkCount * 2); Array.Resize(ref linkBody, linkCount * 2); Array.Resize(ref linkArm, linkCount * 2);
        }
        linkCell[linkCount] = c; linkBody[linkCount] = body; linkArm[linkCount] = arm;
        linkCount++;
    }

    /// <summary>The solved pressure's push on each loose body, as an impulse for the caller to give it.</summary>
    private void Hand()
    {
        if (linkCount == 0) return;
        Array.Clear(bodySum, 0, BodyCount);
        for (int k = 0; k < linkCount; k++) bodySum[linkBody[k]] += linkArm[k] * phi[linkCell[k]];
        for (int b = 0; b < BodyCount; b++)
        {
            var sum = bodySum[b] * Density;
            Bodies[b].Impulse = new Vector2(sum.X, sum.Y);
            Bodies[b].AngularImpulse = sum.Z;
        }
    }

    private void Remember()
    {
        int cells = w * h;
        if (lastPhi.Length < cells) lastPhi = new float[Math.Max(cells, lastPhi.Length * 2)];
        Array.Clear(lastPhi, 0, cells);
        for (int k = 0; k < waterCount; k++) lastPhi[waterCells[k]] = phi[waterCells[k]];
        lastOx = ox; lastOy = oy; lastW = w; lastH = h;
    }

    /// <summary>What the pressure did to each open face next to water.</summary>
    private void FaceChanges()
    {
        int uRow = w + 1;
        for (int j = 0; j < h; j++)
            for (int i = 1; i < w; i++)
            {
                int f = j * uRow + i;
                if (uSet[f] && uOpen[f] > 0) uChange[f] = Change(j * w + i - 1, j * w + i);
            }
        for (int j = 1; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                int f = j * w + i;
                if (vSet[f] && vOpen[f] > 0) vChange[f] = Change(f - w, f);
            }
    }

    /// <summary>The change on the face from cell a to cell b (left to right, or bottom to top).</summary>
    private float Change(int a, int b)
    {
        float pa = type[a] == Water ? phi[a] : 0, pb = type[b] == Water ? phi[b] : 0;
        float gap = type[a] == Water && type[b] == Water ? 1 : type[a] == Water ? SurfaceAt(a, b) : SurfaceAt(b, a);
        return -(pb - pa) / (gap * dx);
    }

    /// <summary>The open faces' changes around a drop, read back with the weights it spread with.</summary>
    private Vector2 ChangeAt(Vector2 p)
    {
        int uRow = w + 1;
        float x = p.X * inv - ox, y = p.Y * inv - oy;
        Bilinear(x, y - 0.5f, out int i, out int j, out float fx, out float fy);
        int f = j * uRow + i;
        float sum = 0, weight = 0;
        Read(uChange, uSet, uOpen, f, (1 - fx) * (1 - fy), ref sum, ref weight); Read(uChange, uSet, uOpen, f + 1, fx * (1 - fy), ref sum, ref weight);
        Read(uChange, uSet, uOpen, f + uRow, (1 - fx) * fy, ref sum, ref weight); Read(uChange, uSet, uOpen, f + uRow + 1, fx * fy, ref sum, ref weight);
        float changeX = weight > 0 ? sum / weight : 0;

        Bilinear(x - 0.5f, y, out i, out j, out fx, out fy);
        f = j * w + i;
        sum = 0; weight = 0;
        Read(vChange, vSet, vOpen, f, (1 - fx) * (1 - fy), ref sum, ref weight); Read(vChange, vSet, vOpen, f + 1, fx * (1 - fy), ref sum, ref weight);
        Read(vChange, vSet, vOpen, f + w, (1 - fx) * fy, ref sum, ref weight); Read(vChange, vSet, vOpen, f + w + 1, fx * fy, ref sum, ref weight);
        float changeY = weight > 0 ? sum / weight : 0;
        return new Vector2(changeX, changeY);
    }

    private static void Read(float[] change, bool[] set, float[] open, int at, float wt, ref float sum, ref float weight)
    {
        if (!set[at]) return;
        wt *= open[at];
        if (wt <= 0) return;
        sum += change[at] * wt;
        weight += wt;
    }
}
