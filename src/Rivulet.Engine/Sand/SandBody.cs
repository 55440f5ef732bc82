using System.Numerics;
using Rivulet.Engine.Physics;

namespace Rivulet.Engine.Sand;

/// <summary>
/// A block of destructible sand: a grid of cells (sand or empty) over <see cref="Size"/> world units,
/// centred on its object. Carving clears cells; the colliders are rebuilt from the outline of what is
/// left, chunk by chunk, as closed chains. Sand cut off into tiny crumbs is swept away.
/// </summary>
public sealed class SandBody : Component
{
    public Vector2 Size { get; set; } = new(6, 4);
    /// <summary>Cells per world unit (10 → 0.1-unit grains).</summary>
    public int CellsPerUnit { get; set; } = 10;
    /// <summary>Cells per chunk side; only chunks a stamp touches are rebuilt.</summary>
    public int ChunkCells { get; set; } = 32;
    /// <summary>Islands smaller than this many cells are removed after a carve.</summary>
    public int MinIslandCells { get; set; } = 12;
    /// <summary>Outline simplification tolerance in world units.</summary>
    public float Tolerance { get; set; } = 0.03f;
    public Color SandColor { get; set; } = new(0.93f, 0.78f, 0.48f);
    public Color EdgeColor { get; set; } = new(0.72f, 0.52f, 0.26f);
    public int SortingOrder { get; set; } = 3;

    [NonSerialized] private byte[] cells = [];
    [NonSerialized] private int w, h;
    [NonSerialized] private List<ChainCollider2D>?[] chunkChains = [];
    [NonSerialized] private SceneObject?[] chunkObjects = [];
    [NonSerialized] private int chunksX, chunksY;
    [NonSerialized] private readonly SandOutline outline = new();
    [NonSerialized] private int[] island = [];
    [NonSerialized] private int[] stack = [];
    [NonSerialized] private int[] visited = [];

    public int Width => w;
    public int Height => h;
    /// <summary>Bumped on every change: the host redraws the sand texture when it moves.</summary>
    public int Version { get; private set; }
    public ReadOnlySpan<byte> Cells => cells;
    public float CellSize => 1f / CellsPerUnit;
    public int SandCellCount { get; private set; }

    protected override void Awake()
    {
        w = Math.Max(1, (int)MathF.Round(Size.X * CellsPerUnit));
        h = Math.Max(1, (int)MathF.Round(Size.Y * CellsPerUnit));
        cells = new byte[w * h];
        Array.Fill(cells, (byte)1);
        SandCellCount = w * h;
        island = new int[w * h];
        stack = new int[w * h];
        visited = new int[w * h];
        chunksX = (w + ChunkCells - 1) / ChunkCells;
        chunksY = (h + ChunkCells - 1) / ChunkCells;
        chunkChains = new List<ChainCollider2D>?[chunksX * chunksY];
        chunkObjects = new SceneObject?[chunksX * chunksY];
        Scene.Sand.Add(this);
    }

    protected override void Start() => RebuildAll();

    protected override void OnDestroy() => Scene.Sand.Remove(this);

    public bool IsSand(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && cells[y * w + x] != 0;

    /// <summary>Cell coordinates of a world point (may be outside the grid).</summary>
    public (int X, int Y) CellAt(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, 0)).XY() + Size / 2;
        return ((int)MathF.Floor(local.X * CellsPerUnit), (int)MathF.Floor(local.Y * CellsPerUnit));
    }

    /// <summary>World centre of a cell.</summary>
    public Vector2 CellCenter(int x, int y)
        => Transform.TransformPoint(new Vector3((x + 0.5f) / CellsPerUnit - Size.X / 2, (y + 0.5f) / CellsPerUnit - Size.Y / 2, 0)).XY();

    /// <summary>Clears the cells inside a stamp; answers how many were cleared.</summary>
    public int Carve(in SandStamp stamp)
    {
        // The stamp's bounding box in cells.
        float r = stamp.BoundingRadius;
        var (x0, y0) = CellAt(stamp.Center - new Vector2(r));
        var (x1, y1) = CellAt(stamp.Center + new Vector2(r));
        int minX = Math.Max(0, Math.Min(x0, x1) - 1), maxX = Math.Min(w - 1, Math.Max(x0, x1) + 1);
        int minY = Math.Max(0, Math.Min(y0, y1) - 1), maxY = Math.Min(h - 1, Math.Max(y0, y1) + 1);
        if (minX > maxX || minY > maxY) return 0;
        int cleared = 0;
        // A cell's world centre is an affine function of its coordinates: three points give it, so the
        // loop adds two steps per cell instead of walking the transform chain for each.
        var origin = CellCenter(0, 0);
        var stepX = CellCenter(1, 0) - origin;
        var stepY = CellCenter(0, 1) - origin;
        for (int y = minY; y <= maxY; y++)
        {
            var row = origin + stepY * y;
            for (int x = minX; x <= maxX; x++)
            {
                int i = y * w + x;
                if (cells[i] == 0 || !stamp.Contains(row + stepX * x)) continue;
                cells[i] = 0;
                cleared++;
            }
        }
        if (cleared == 0) return 0;
        SandCellCount -= cleared;
        cleared += SweepCrumbs(minX, minY, maxX, maxY);
        Version++;
        RebuildRange(minX - 1, minY - 1, maxX + 1, maxY + 1);
        return cleared;
    }

    /// <summary>Removes small islands near a carve (they would float in the air).</summary>
    private int SweepCrumbs(int minX, int minY, int maxX, int maxY)
    {
        int removed = 0;
        int mark = Version + 1;
        // Look at sand cells around the carved box: a crumb must touch it.
        int bx0 = Math.Max(0, minX - 2), bx1 = Math.Min(w - 1, maxX + 2), by0 = Math.Max(0, minY - 2), by1 = Math.Min(h - 1, maxY + 2);
        for (int y = by0; y <= by1; y++)
            for (int x = bx0; x <= bx1; x++)
            {
                int i = y * w + x;
                if (cells[i] == 0 || island[i] == mark || island[i] == -mark) continue;
                int size = Flood(i, mark, MinIslandCells);
                if (size < MinIslandCells) removed += Clear(i);
            }
        SandCellCount -= removed;
        return removed;
    }

    /// <summary>
    /// Counts the island of <paramref name="start"/> up to <paramref name="limit"/> cells. Islands found to be
    /// big are marked as such (−mark), and a flood that reaches a big-marked cell stops at once: it is part
    /// of that island. So each carve floods only as far as it must, and no flood mistakes part of a big
    /// island for a crumb.
    /// </summary>
    private int Flood(int start, int mark, int limit)
    {
        int top = 0, seen = 0;
        bool big = false;
        stack[top++] = start;
        island[start] = mark;
        while (top > 0 && !big)
        {
            int i = stack[--top];
            visited[seen++] = i;
            if (seen >= limit) { big = true; break; }
            int x = i % w, y = i / w;
            if (x > 0) Push(i - 1); if (x < w - 1) Push(i + 1); if (y > 0) Push(i - w); if (y < h - 1) Push(i + w);
        }
        if (!big) return seen;
        for (int k = 0; k < seen; k++) island[visited[k]] = -mark;
        while (top > 0) island[stack[--top]] = -mark;
        return limit;

        void Push(int j)
        {
            if (cells[j] == 0 || island[j] == mark) return;
            if (island[j] == -mark) { big = true; return; }
            island[j] = mark;
            stack[top++] = j;
        }
    }

    private int Clear(int start)
    {
        int top = 0, n = 0;
        stack[top++] = start;
        cells[start] = 0;
        while (top > 0)
        {
            int i = stack[--top];
            n++;
            int x = i % w, y = i / w;
            if (x > 0) Take(i - 1); if (x < w - 1) Take(i + 1); if (y > 0) Take(i - w); if (y < h - 1) Take(i + w);
        }
        return n;

        void Take(int j) { if (cells[j] != 0) { cells[j] = 0; stack[top++] = j; } }
    }

    private void RebuildAll() => RebuildRange(0, 0, w - 1, h - 1);

    private void RebuildRange(int minX, int minY, int maxX, int maxY)
    {
        int cx0 = Math.Max(0, minX / ChunkCells), cx1 = Math.Min(chunksX - 1, Math.Max(0, maxX) / ChunkCells);
        int cy0 = Math.Max(0, minY / ChunkCells), cy1 = Math.Min(chunksY - 1, Math.Max(0, maxY) / ChunkCells);
        for (int cy = cy0; cy <= cy1; cy++)
            for (int cx = cx0; cx <= cx1; cx++) RebuildChunk(cx, cy);
    }

    private void RebuildChunk(int cx, int cy)
    {
        int index = cy * chunksX + cx;
        var holder = chunkObjects[index] ??= Scene.CreateObject($"Sand {cx},{cy}", SceneObject);
        holder.Layer = SceneObject.Layer;
        var chains = chunkChains[index] ??= new List<ChainCollider2D>();
        int x0 = cx * ChunkCells, y0 = cy * ChunkCells;
        int x1 = Math.Min(w, x0 + ChunkCells), y1 = Math.Min(h, y0 + ChunkCells);
        var loops = outline.Trace(cells, w, h, x0, y0, x1, y1, CellSize, -Size / 2, Tolerance);
        // Reuse the chunk's chains; switch off those no loop needs any more.
        for (int k = 0; k < loops.Count; k++)
        {
            if (k == chains.Count) chains.Add(holder.AddComponent<ChainCollider2D>(c => c.Friction = 0.2f));
            chains[k].Points = loops[k];
            chains[k].Enabled = true;
        }
        for (int k = loops.Count; k < chains.Count; k++) chains[k].Enabled = false;
    }

    /// <summary>The outline loops of the whole body (for tests and drawing tools).</summary>
    public IReadOnlyList<Vector2[]> Outline() => outline.Trace(cells, w, h, 0, 0, w, h, CellSize, -Size / 2, Tolerance);
}
