using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Rivulet.Engine.Physics;

/// <summary>
/// The per-drop passes of a step: the neighbour lists, the viscosity, and the relaxation's density and
/// push. Each pass reads what the one before it wrote and writes its own drop's entries only, so the
/// passes give the same result on any number of cores.
///
/// Where the processor has eight-wide vector arithmetic (AVX2) a drop's neighbours are taken eight at a
/// time with no branch per neighbour: a neighbour out of reach still goes through the sums, with
/// nothing to add. Lists are padded to whole blocks of eight with the drop itself, which lies at
/// distance 0 and so is out of every pass. Elsewhere the same formulas run one neighbour at a time.
/// </summary>
public sealed partial class ParticleFluid
{
    private const int Lanes = 8;
    /// <summary>Room per drop in the full lists: the most neighbours kept, and a block written past the last.</summary>
    private const int ListStride = MaxNeighbours + Lanes;

    /// <summary>Whether the passes take a drop's neighbours eight at a time (when the processor can; tests turn it off to compare).</summary>
    internal bool Vectorised { get; set; } = Avx2.IsSupported;

    // The relaxation's lists, pruned from the full ones: drop i's lie from listStart[i], listLength[i] of
    // them, padded to whole blocks. Per slot, from the density pass for the push pass: the kernel's
    // 1 − r/h (0 for a neighbour out of reach) and the direction to the neighbour.
    private int[] listStart = new int[64], listLength = new int[64];
    private int[] pairOf = new int[64 * Lanes];
    private float[] pairQ = new float[64 * Lanes], pairUx = new float[64 * Lanes], pairUy = new float[64 * Lanes];
    // The drops' places at the start of the step, x and y apart, a block of room past the last (for the listing).
    private float[] startX = new float[64 + Lanes], startY = new float[64 + Lanes];
    // Per drop, from the density pass: its pressure (x) and near pressure (y).
    private Vector2[] pressures = new Vector2[64];

    private static int Blocks(int count) => (count + Lanes - 1) & ~(Lanes - 1);

    /// <summary>Per mask of eight lanes, the lanes that are set, first to last: packs the kept ones of a block together.</summary>
    private static readonly Vector256<int>[] Packing = MakePacking();

    private static Vector256<int>[] MakePacking()
    {
        var table = new Vector256<int>[256];
        Span<int> lanes = stackalloc int[Lanes];
        for (int mask = 0; mask < 256; mask++)
        {
            lanes.Clear();
            int k = 0;
            for (int lane = 0; lane < Lanes; lane++) if ((mask & (1 << lane)) != 0) lanes[k++] = lane;
            table[mask] = Vector256.Create<int>(lanes);
        }
        return table;
    }

    private static readonly Vector256<int> LaneIndex = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);

    /// <summary>
    /// The x and y of eight points of <paramref name="points"/> (a Vector2 array read as doubles, each an
    /// x and y together), at the eight indices from <paramref name="at"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Gather(ref double points, ref int at, out Vector256<float> x, out Vector256<float> y)
    {
        // a: x0 y0 x1 y1 | x4 y4 x5 y5, b: x2 y2 x3 y3 | x6 y6 x7 y7; shuffled within each half to x0..x7 and y0..y7.
        var a = Vector256.Create(
            Vector128.Create(Unsafe.Add(ref points, at), Unsafe.Add(ref points, Unsafe.Add(ref at, 1))),
            Vector128.Create(Unsafe.Add(ref points, Unsafe.Add(ref at, 4)), Unsafe.Add(ref points, Unsafe.Add(ref at, 5)))).AsSingle();
        var b = Vector256.Create(
            Vector128.Create(Unsafe.Add(ref points, Unsafe.Add(ref at, 2)), Unsafe.Add(ref points, Unsafe.Add(ref at, 3))),
            Vector128.Create(Unsafe.Add(ref points, Unsafe.Add(ref at, 6)), Unsafe.Add(ref points, Unsafe.Add(ref at, 7)))).AsSingle();
        x = Avx.Shuffle(a, b, 0b10_00_10_00);
        y = Avx.Shuffle(a, b, 0b11_01_11_01);
    }

    private static ref double AsPairs(Vector2[] points) => ref Unsafe.As<Vector2, double>(ref MemoryMarshal.GetArrayDataReference(points));

    /// <summary>The drops within a cell's width of drop i, from the 3 × 3 cells around it, and the walls near it.</summary>
    private void ListNeighbours(int i)
    {
        var p = pos[i];
        int cx = CellX(p.X), cy = CellY(p.Y);
        int at = i * ListStride;
        int found = Vectorised ? ListBlocks(i, p, cx, cy, at) : ListOneByOne(i, p, cx, cy, at);
        nb.AsSpan(at + found, Lanes).Fill(i);
        nbCount[i] = found;
        ListWalls(i, cy * gridW + cx);
    }

    private int ListOneByOne(int i, Vector2 p, int cx, int cy, int at)
    {
        float reach2 = cell * cell;
        int found = 0;
        for (int y = Math.Max(cy - 1, 0), y1 = Math.Min(cy + 1, gridH - 1); y <= y1; y++)
        {
            int row = y * gridW;
            int from = cellStart[row + Math.Max(cx - 1, 0)], to = cellStart[row + Math.Min(cx + 1, gridW - 1) + 1];
            for (int j = from; j < to; j++)
            {
                if (j == i) continue;
                if (Vector2.DistanceSquared(pos[j], p) >= reach2) continue;
                nb[at + found++] = j;
                if (found == MaxNeighbours) return found;
            }
        }
        return found;
    }

    /// <summary>
    /// The drops sorted by cell, a row of three cells lies together: eight at a time, the near ones
    /// packed onto the end of the list (the block written in full; what lies past the last is overwritten).
    /// </summary>
    private int ListBlocks(int i, Vector2 p, int cx, int cy, int at)
    {
        var reach2 = Vector256.Create(cell * cell);
        Vector256<float> px = Vector256.Create(p.X), py = Vector256.Create(p.Y);
        var self = Vector256.Create(i);
        ref float xs = ref MemoryMarshal.GetArrayDataReference(startX);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(startY);
        ref int list = ref MemoryMarshal.GetArrayDataReference(nb);
        int found = 0;
        for (int y = Math.Max(cy - 1, 0), y1 = Math.Min(cy + 1, gridH - 1); y <= y1; y++)
        {
            int row = y * gridW;
            int from = cellStart[row + Math.Max(cx - 1, 0)], to = cellStart[row + Math.Min(cx + 1, gridW - 1) + 1];
            var end = Vector256.Create(to);
            for (int j = from; j < to; j += Lanes)
            {
                var dx = Vector256.LoadUnsafe(ref xs, (nuint)j) - px;
                var dy = Vector256.LoadUnsafe(ref ys, (nuint)j) - py;
                var index = Vector256.Create(j) + LaneIndex;
                var near = Vector256.LessThan(dx * dx + dy * dy, reach2).AsInt32() & Vector256.LessThan(index, end) & ~Vector256.Equals(index, self);
                uint bits = near.ExtractMostSignificantBits();
                Avx2.PermuteVar8x32(index, Packing[bits]).StoreUnsafe(ref list, (nuint)(at + found));
                found += BitOperations.PopCount(bits);
                if (found >= MaxNeighbours) return MaxNeighbours;
            }
        }
        return found;
    }

    private void ViscosityOf(int i)
    {
        var k = kinds[kindAt[i]];
        var p = pos[i]; var v = vel[i];
        float weight;
        Vector2 mean, dv;
        if (Vectorised) ViscosityBlocks(i, k, p, v, out weight, out mean, out dv);
        else ViscosityOneByOne(i, k, p, v, out weight, out mean, out dv);
        if (weight > 0)
        {
            mean /= weight;
            float smoothing = k.Smoothing * MathF.Min(1, weight);
            smoothing = MathF.Min(1, smoothing + k.Turbulence * (mean - v).Length());
            dv += (mean - v) * smoothing;
        }
        // Only water in a body calms down: a lone drop keeps its way. The drag itself is taken once the
        // pressure has said how deep in the water the drop is.
        body[i] = MathF.Min(1, weight);
        change[i] = dv;
    }

    private void ViscosityOneByOne(int i, FluidKind k, Vector2 p, Vector2 v, out float weight, out Vector2 mean, out Vector2 dv)
    {
        float h = k.Radius, sigma = k.Viscosity, beta = k.ViscosityQuadratic, dt = stepDt;
        float most = 0.5f / MathF.Max(1, nbCount[i] * 0.25f);
        dv = Vector2.Zero;
        mean = Vector2.Zero;
        weight = 0;
        for (int s = i * ListStride, e = s + nbCount[i]; s < e; s++)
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
            // Each side takes back at most a share of how fast the pair closes, so strong viscosity calms
            // rather than throws drops apart.
            float impulse = MathF.Min(dt * w * (sigma * inward + beta * inward * inward) * 0.5f, inward * most);
            dv -= u * impulse;
        }
    }

    private void ViscosityBlocks(int i, FluidKind k, Vector2 p, Vector2 v, out float weight, out Vector2 mean, out Vector2 dv)
    {
        float h = k.Radius;
        var reach = Vector256.Create(h);
        var invH = Vector256.Create(1 / h);
        var least = Vector256.Create(1e-6f);
        var sigma = Vector256.Create(k.Viscosity);
        var beta = Vector256.Create(k.ViscosityQuadratic);
        var halfDt = Vector256.Create(stepDt * 0.5f);
        var most = Vector256.Create(0.5f / MathF.Max(1, nbCount[i] * 0.25f));
        Vector256<float> px = Vector256.Create(p.X), py = Vector256.Create(p.Y), vx = Vector256.Create(v.X), vy = Vector256.Create(v.Y);
        Vector256<float> sumW = default, meanX = default, meanY = default, dvX = default, dvY = default;
        ref double positions = ref AsPairs(pos);
        ref double velocities = ref AsPairs(vel);
        ref int list = ref MemoryMarshal.GetArrayDataReference(nb);
        for (int s = i * ListStride, e = s + Blocks(nbCount[i]); s < e; s += Lanes)
        {
            ref int at = ref Unsafe.Add(ref list, s);
            Gather(ref positions, ref at, out var x, out var y);
            Gather(ref velocities, ref at, out var ox, out var oy);
            var dx = x - px; var dy = y - py;
            var r = Vector256.Sqrt(dx * dx + dy * dy);
            var within = Vector256.LessThan(r, reach) & Vector256.GreaterThanOrEqual(r, least);
            var ux = dx / r & within;
            var uy = dy / r & within;
            var inward = (vx - ox) * ux + (vy - oy) * uy;
            var w = (Vector256<float>.One - r * invH) & within;
            sumW += w;
            meanX += ox * w; meanY += oy * w;
            var impulse = Vector256.Min(halfDt * w * (sigma * inward + beta * inward * inward), inward * most)
                & Vector256.GreaterThan(inward, Vector256<float>.Zero);
            dvX -= ux * impulse; dvY -= uy * impulse;
        }
        weight = Vector256.Sum(sumW);
        mean = new Vector2(Vector256.Sum(meanX), Vector256.Sum(meanY));
        dv = new Vector2(Vector256.Sum(dvX), Vector256.Sum(dvY));
    }

    /// <summary>
    /// The list was made before the drops moved this step and with room to spare; for the relaxation
    /// only those that can still come within reach during its passes count.
    /// </summary>
    private void Prune(int i, Vector2 p, float keep2)
    {
        int first = listStart[i], kept = 0;
        int from = i * ListStride, count = nbCount[i];
        if (Vectorised)
        {
            ref double positions = ref AsPairs(pos);
            ref int list = ref MemoryMarshal.GetArrayDataReference(nb);
            ref int pruned = ref MemoryMarshal.GetArrayDataReference(pairOf);
            var keep = Vector256.Create(keep2);
            Vector256<float> px = Vector256.Create(p.X), py = Vector256.Create(p.Y);
            var self = Vector256.Create(i);
            for (int s = from, e = from + Blocks(count); s < e; s += Lanes)
            {
                ref int at = ref Unsafe.Add(ref list, s);
                Gather(ref positions, ref at, out var x, out var y);
                var dx = x - px; var dy = y - py;
                var index = Vector256.LoadUnsafe(ref at);
                var near = Vector256.LessThan(dx * dx + dy * dy, keep).AsInt32() & ~Vector256.Equals(index, self);
                uint bits = near.ExtractMostSignificantBits();
                Avx2.PermuteVar8x32(index, Packing[bits]).StoreUnsafe(ref pruned, (nuint)(first + kept));
                kept += BitOperations.PopCount(bits);
            }
        }
        else
        {
            for (int s = from, e = from + count; s < e; s++)
                if (Vector2.DistanceSquared(pos[nb[s]], p) < keep2) pairOf[first + kept++] = nb[s];
        }
        pairOf.AsSpan(first + kept, Lanes).Fill(i);
        listLength[i] = kept;
    }

    /// <summary>Where each drop's pruned list lies: one after another, with room for the blocks written past their ends.</summary>
    private void PlaceLists()
    {
        int total = 0;
        for (int i = 0; i < n; i++)
        {
            listStart[i] = total;
            total += Blocks(nbCount[i]) + Lanes;
        }
        if (pairOf.Length < total)
        {
            int size = Math.Max(total, pairOf.Length * 2);
            pairOf = new int[size]; pairQ = new float[size]; pairUx = new float[size]; pairUy = new float[size];
        }
    }

    private void DensityOf(int i)
    {
        var k = kinds[kindAt[i]];
        float h = k.Radius;
        float rest = restAt[i];
        var p = pos[i];
        if (pruning) Prune(i, p, h * h * PruneMargin * PruneMargin);
        float d0, dn, sumSq;
        Vector2 grad;
        float gScale = 2 / (h * rest);
        if (Vectorised) DensityBlocks(i, p, h, gScale, out d0, out dn, out sumSq, out grad);
        else DensityOneByOne(i, p, h, gScale, out d0, out dn, out sumSq, out grad);
        for (int w = i * MaxWalls, e = w + wallCount[i]; w < e; w++)
        {
            // The wall has not moved; the drop has, since the walls were listed.
            float d = wallDistance[w] + Vector2.Dot(p - listedAt[i], wallNormal[w]);
            if (d >= h) continue;
            WallShare(kindAt[i], h, d, out float wd, out float wn, out float slope, out _);
            d0 += wd;
            dn += wn;
            grad += wallNormal[w] * (slope / rest); // the slope is negative: the wall's share grows as the drop nears
        }
        // How far the density is from rest, and how much one pass can take out of that: the
        // position-based form, which stays stiff under a deep column without a stiff spring.
        float error = d0 / rest - 1;
        if (error < 0) error = 0; // drops only push: a thin sheet or a lone drop is not pulled together
        sumSq += grad.LengthSquared();
        pressures[i] = new Vector2(
            sumSq > 1e-9f ? -k.Stiffness * error / sumSq / rest : 0, // kept over the rest density, as the push uses it
            k.NearStiffness * MathF.Max(0, dn / nearRestOf[kindAt[i]] - 1));
    }

    private void DensityOneByOne(int i, Vector2 p, float h, float gScale, out float d0, out float dn, out float sumSq, out Vector2 grad)
    {
        d0 = 0; dn = 0; sumSq = 0;
        grad = Vector2.Zero;
        float invH = 1 / h;
        for (int s = listStart[i], e = s + listLength[i]; s < e; s++)
        {
            var d = pos[pairOf[s]] - p;
            float r = d.Length();
            pairQ[s] = 0; pairUx[s] = 0; pairUy[s] = 0;
            if (r >= h || r < 1e-6f) continue;
            var u = d / r;
            float q = 1 - r * invH;
            pairQ[s] = q; pairUx[s] = u.X; pairUy[s] = u.Y;
            float q2 = q * q;
            d0 += q2;
            dn += q2 * q;
            float g = gScale * q;
            sumSq += g * g;
            grad += u * g;
        }
    }

    private void DensityBlocks(int i, Vector2 p, float h, float gScale, out float d0, out float dn, out float sumSq, out Vector2 grad)
    {
        var reach = Vector256.Create(h);
        var invH = Vector256.Create(1 / h);
        var least = Vector256.Create(1e-6f);
        var scale = Vector256.Create(gScale);
        Vector256<float> px = Vector256.Create(p.X), py = Vector256.Create(p.Y);
        Vector256<float> sum = default, sumNear = default, squares = default, gx = default, gy = default;
        ref double positions = ref AsPairs(pos);
        ref int list = ref MemoryMarshal.GetArrayDataReference(pairOf);
        ref float qs = ref MemoryMarshal.GetArrayDataReference(pairQ);
        ref float uxs = ref MemoryMarshal.GetArrayDataReference(pairUx);
        ref float uys = ref MemoryMarshal.GetArrayDataReference(pairUy);
        for (int s = listStart[i], e = s + Blocks(listLength[i]); s < e; s += Lanes)
        {
            Gather(ref positions, ref Unsafe.Add(ref list, s), out var x, out var y);
            var dx = x - px; var dy = y - py;
            var r = Vector256.Sqrt(dx * dx + dy * dy);
            var within = Vector256.LessThan(r, reach) & Vector256.GreaterThanOrEqual(r, least);
            var ux = dx / r & within;
            var uy = dy / r & within;
            var q = (Vector256<float>.One - r * invH) & within;
            q.StoreUnsafe(ref qs, (nuint)s);
            ux.StoreUnsafe(ref uxs, (nuint)s);
            uy.StoreUnsafe(ref uys, (nuint)s);
            var q2 = q * q;
            sum += q2;
            sumNear += q2 * q;
            var g = scale * q;
            squares += g * g;
            gx += ux * g; gy += uy * g;
        }
        d0 = Vector256.Sum(sum);
        dn = Vector256.Sum(sumNear);
        sumSq = Vector256.Sum(squares);
        grad = new Vector2(Vector256.Sum(gx), Vector256.Sum(gy));
    }

    private void PushOf(int i)
    {
        var k = kinds[kindAt[i]];
        float h = k.Radius;
        var p = pos[i];
        var own = pressures[i];
        var total = Vectorised ? PushBlocks(i, own, h) : PushOneByOne(i, own, h);
        int firstWall = i * MaxWalls, walls = wallCount[i];
        Span<float> off = stackalloc float[MaxWalls];
        for (int w = 0; w < walls; w++)
        {
            // The wall pushes as a drop of the same pressure would, and moves nothing itself.
            var normal = wallNormal[firstWall + w];
            float d = wallDistance[firstWall + w] + Vector2.Dot(p - listedAt[i], normal);
            off[w] = 0;
            if (d >= h) continue;
            WallShare(kindAt[i], h, d, out _, out _, out float slope, out float nearSlope);
            off[w] = own.X * slope - own.Y * nearSlope * h / 6;
            total += normal * off[w];
        }
        // However hard the water presses, one pass moves a drop a fraction of its spacing: a drop
        // pressed toward a wall reaches it over several steps, and the solid solver can hold it there.
        float most = k.Spacing * MaxShift, scale = 1;
        float len2 = total.LengthSquared();
        if (len2 > most * most) scale = most / MathF.Sqrt(len2);
        change[i] = total * scale;
        // What the walls pushed, kept for their bodies to take back.
        for (int w = 0; w < walls; w++) wallPush[firstWall + w] += off[w] * scale;
    }

    private Vector2 PushOneByOne(int i, Vector2 own, float h)
    {
        var total = Vector2.Zero;
        float invH = 1 / h;
        for (int s = listStart[i], e = s + listLength[i]; s < e; s++)
        {
            // A neighbour out of reach has q = 0 and pushes nothing.
            float q = pairQ[s];
            var other = pressures[pairOf[s]];
            float toward = (own.X + other.X) * 2 * q * invH - 0.25f * (own.Y + other.Y) * q * q;
            total += new Vector2(pairUx[s], pairUy[s]) * toward;
        }
        return total;
    }

    private Vector2 PushBlocks(int i, Vector2 own, float h)
    {
        Vector256<float> pi = Vector256.Create(own.X), ni = Vector256.Create(own.Y);
        var twoInvH = Vector256.Create(2 / h);
        var quarter = Vector256.Create(0.25f);
        Vector256<float> tx = default, ty = default;
        ref double all = ref AsPairs(pressures);
        ref int list = ref MemoryMarshal.GetArrayDataReference(pairOf);
        ref float qs = ref MemoryMarshal.GetArrayDataReference(pairQ);
        ref float uxs = ref MemoryMarshal.GetArrayDataReference(pairUx);
        ref float uys = ref MemoryMarshal.GetArrayDataReference(pairUy);
        for (int s = listStart[i], e = s + Blocks(listLength[i]); s < e; s += Lanes)
        {
            Gather(ref all, ref Unsafe.Add(ref list, s), out var pj, out var nj);
            var q = Vector256.LoadUnsafe(ref qs, (nuint)s);
            var toward = (pi + pj) * (q * twoInvH) - quarter * (ni + nj) * q * q;
            tx += Vector256.LoadUnsafe(ref uxs, (nuint)s) * toward;
            ty += Vector256.LoadUnsafe(ref uys, (nuint)s) * toward;
        }
        return new Vector2(Vector256.Sum(tx), Vector256.Sum(ty));
    }

    private void FindTouches()
    {
        float reach2 = TouchDistance * TouchDistance;
        for (int i = 0; i < n; i++)
        {
            if (!watched[member[i]]) continue;
            for (int s = listStart[i], e = s + listLength[i]; s < e; s++)
            {
                int j = pairOf[s];
                if (Vector2.DistanceSquared(pos[j], pos[i]) < reach2) touches.Add((bodies[member[i]]!, bodies[member[j]]!));
            }
        }
    }
}
