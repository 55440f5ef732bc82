/*
 * Decodes a PNG file into a plain RGB array so that tests can examine its pixels. Read walks the
 * chunks, joins the compressed data, inflates it and undoes the row filters, with Paeth as the
 * predictor for one of them. It is the only way to get an instance, because the constructor is
 * private. Count, Mean and DistinctColours then work on the decoded pixels, the first two through
 * the indexer.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Rivulet.Desktop.Tests.Support;

/// <summary>Just enough PNG reading to look at the game's screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class Png
{
    private Png(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Three bytes per pixel, rows from the top.</summary>
    public byte[] Rgb { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Callers must keep x below Width: the array is flat, so x == Width would land on the
            // first pixel of the next row.
            int i = (y * Width + x) * 3;
            return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
        }
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(data) != 0x89504E470D0A1A0A) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, channels = 0;
        // The IDAT chunks are slices of one zlib stream and cannot be inflated one by one, so they
        // are joined here first.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 of the header is the bit depth, byte 9 the colour type and byte 12 the
                // interlace method.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]} not supported") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // A chunk is 4 bytes of length, 4 of type, the body and 4 of checksum, which is
            // skipped unread. A 13-byte IHDR at 8 therefore puts the next chunk at 33.
            pos += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();

        int stride = width * channels;
        // The row above the first one counts as zeros, which a new array already holds. After each
        // row the two buffers swap, so the finished row becomes prev without a copy.
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            // Each row starts with one filter byte, so rows lie stride + 1 bytes apart.
            int filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, line, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                // a is the same channel of the pixel to the left, b the one above and c the one
                // above left. Decoding in place from left to right means a is already unfiltered
                // when it is read.
                int a = x >= channels ? line[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                int v = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad filter {filter}"),
                };
                // The cast wraps the sum modulo 256, as the format requires: 200 + 100 becomes 44.
                line[x] = (byte)(line[x] + v);
            }
            // Copying only the first three channels drops the alpha of an RGBA image.
            for (int x = 0; x < width; x++)
                for (int k = 0; k < 3; k++) rgb[(y * width + x) * 3 + k] = line[x * channels + k];
            (prev, line) = (line, prev);
        }
        return new Png(width, height, rgb);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 15 the estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Pixels within <paramref name="tolerance"/> (per channel) of a colour, in a region (whole image by default).</summary>
    public int Count(Rivulet.Engine.Core.Color color, int tolerance, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        // A negative end means the edge of the image; the end itself is not part of the region.
        if (x1 < 0) x1 = Width;
        if (y1 < 0) y1 = Height;
        int r = (int)MathF.Round(color.R * 255), g = (int)MathF.Round(color.G * 255), bl = (int)MathF.Round(color.B * 255);
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (pr, pg, pb) = this[x, y];
                if (Math.Abs(pr - r) <= tolerance && Math.Abs(pg - g) <= tolerance && Math.Abs(pb - bl) <= tolerance) n++;
            }
        return n;
    }

    /// <summary>The mean colour of a region (0..255 a channel).</summary>
    public System.Numerics.Vector3 Mean(int x0, int y0, int x1, int y1)
    {
        var sum = System.Numerics.Vector3.Zero;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = this[x, y];
                sum += new System.Numerics.Vector3(r, g, b);
            }
        // Max keeps an empty region from dividing by zero; its mean is then zero.
        return sum / Math.Max(1, (x1 - x0) * (y1 - y0));
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < Rgb.Length; i += 3) set.Add(Rgb[i] << 16 | Rgb[i + 1] << 8 | Rgb[i + 2]);
        return set.Count;
    }
}
