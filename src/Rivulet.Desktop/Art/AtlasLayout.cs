namespace Rivulet.Desktop.Art;

/// <summary>Where one drawing sits in the atlas, in pixels.</summary>
public readonly record struct AtlasEntry(SpriteDef Def, int X, int Y);

/// <summary>
/// Every drawing of the catalogue baked and packed into one RGBA image, so the whole scene and UI
/// draw from one texture and batch into few draw calls. Pure C#: tests read it without a window.
/// </summary>
public sealed class AtlasLayout
{
    /// <summary>Empty pixels around each drawing, so filtering never bleeds a neighbour in.</summary>
    public const int Padding = 3;

    private AtlasLayout(int width, int height, byte[] pixels, Dictionary<string, AtlasEntry> entries)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        Entries = entries;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Straight-alpha RGBA, rows from the top.</summary>
    public byte[] Pixels { get; }
    public IReadOnlyDictionary<string, AtlasEntry> Entries { get; }

    public static AtlasLayout Build(IEnumerable<SpriteDef> defs, int width = 2048)
    {
        var list = defs.ToList();
        // Drawing is the slow part and each one is independent.
        var painters = new Painter[list.Count];
        Parallel.For(0, list.Count, i => painters[i] = SpriteCatalogue.Bake(list[i]));

        var places = Pack(list.Select(d => (d.Width, d.Height)).ToList(), width, out int height);
        var pixels = new byte[width * height * 4];
        var entries = new Dictionary<string, AtlasEntry>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            var (x, y) = places[i];
            painters[i].WriteRgba(pixels, width * 4, x, y);
            entries[list[i].Id] = new AtlasEntry(list[i], x, y);
        }
        return new AtlasLayout(width, height, pixels, entries);
    }

    /// <summary>Shelf packing, tallest first; returns each rectangle's corner and the atlas height (a power of two).</summary>
    public static (int X, int Y)[] Pack(IReadOnlyList<(int W, int H)> sizes, int width, out int height)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ToArray();
        var places = new (int, int)[sizes.Count];
        int x = Padding, y = Padding, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (w + 2 * Padding > width) throw new ArgumentException($"a drawing {w} px wide does not fit an atlas {width} px wide");
            if (x + w + Padding > width) { x = Padding; y += shelf + Padding; shelf = 0; }
            places[i] = (x, y);
            x += w + Padding;
            shelf = Math.Max(shelf, h);
        }
        int used = y + shelf + Padding;
        height = 64;
        while (height < used) height *= 2;
        return places;
    }
}
