using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.PolygonManipulation;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Rivulet.Engine.Sand;

/// <summary>
/// Traces the outline of the sand cells of a rectangle of the grid (marching squares over the cell
/// centres, cells outside the rectangle counting as empty, so every loop closes), then merges straight
/// runs and simplifies. Loops run with the sand on their left.
/// </summary>
internal sealed class SandOutline
{
    private readonly Dictionary<long, long> next = new();
    private readonly List<long> starts = new();
    private readonly List<Vector2> points = new();
    private readonly List<Vector2[]> loops = new();

    public List<Vector2[]> Trace(byte[] cells, int w, int h, int x0, int y0, int x1, int y1, float cell, Vector2 origin, float tolerance)
    {
        next.Clear();
        starts.Clear();
        loops.Clear();
        int sw = x1 - x0 + 2; // samples across, with one empty sample on each side
        bool Solid(int i, int j)
        {
            int x = i + x0, y = j + y0;
            return x >= x0 && x < x1 && y >= y0 && y < y1 && cells[y * w + x] != 0;
        }
        long H(int i, int j) => ((long)(j + 1) * sw + (i + 1)) * 2;
        long V(int i, int j) => ((long)(j + 1) * sw + (i + 1)) * 2 + 1;
        void Seg(long a, long b) { next[a] = b; starts.Add(a); }

        for (int j = -1; j < y1 - y0; j++)
            for (int i = -1; i < x1 - x0; i++)
            {
                int c = (Solid(i, j) ? 1 : 0) | (Solid(i + 1, j) ? 2 : 0) | (Solid(i + 1, j + 1) ? 4 : 0) | (Solid(i, j + 1) ? 8 : 0);
                if (c == 0 || c == 15) continue;
                long B = H(i, j), T = H(i, j + 1), L = V(i, j), R = V(i + 1, j);
                switch (c)
                {
                    case 1: Seg(B, L); break;
                    case 2: Seg(R, B); break;
                    case 3: Seg(R, L); break;
                    case 4: Seg(T, R); break;
                    case 5: Seg(B, L); Seg(T, R); break;
                    case 6: Seg(T, B); break;
                    case 7: Seg(T, L); break;
                    case 8: Seg(L, T); break;
                    case 9: Seg(B, T); break;
                    case 10: Seg(R, B); Seg(L, T); break;
                    case 11: Seg(R, T); break;
                    case 12: Seg(L, R); break;
                    case 13: Seg(B, R); break;
                    case 14: Seg(L, B); break;
                }
            }

        foreach (var start in starts)
        {
            if (!next.ContainsKey(start)) continue; // already part of a loop
            points.Clear();
            long e = start;
            while (next.Remove(e, out var to))
            {
                points.Add(Position(e));
                e = to;
            }
            var loop = Simplify(points, tolerance);
            if (loop.Count >= 3) loops.Add(loop.ToArray());
        }
        return loops;

        Vector2 Position(long id)
        {
            long k = id / 2;
            int i = (int)(k % sw) - 1 + x0, j = (int)(k / sw) - 1 + y0;
            // A horizontal edge lies between samples (i, j) and (i + 1, j); a vertical one between (i, j) and (i, j + 1).
            var p = (id & 1) == 0 ? new Vector2(i + 1f, j + 0.5f) : new Vector2(i + 0.5f, j + 1f);
            return origin + p * cell;
        }
    }

    /// <summary>Straight runs become one segment, then Douglas–Peucker takes off what a tolerance allows.</summary>
    private static List<Vector2> Simplify(List<Vector2> pts, float tolerance)
    {
        var merged = new Vertices(pts.Count);
        int n = pts.Count;
        for (int k = 0; k < n; k++)
        {
            var prev = pts[(k + n - 1) % n];
            var cur = pts[k];
            var nxt = pts[(k + 1) % n];
            var a = cur - prev; var b = nxt - cur;
            if (MathF.Abs(a.X * b.Y - a.Y * b.X) < 1e-6f) continue; // straight on
            merged.Add(new AVec(cur.X, cur.Y));
        }
        var simple = tolerance > 0 && merged.Count > 4 ? SimplifyTools.DouglasPeuckerSimplify(merged, tolerance) : merged;
        var result = new List<Vector2>(simple.Count);
        foreach (var v in simple) result.Add(new Vector2(v.X, v.Y));
        return result;
    }
}
