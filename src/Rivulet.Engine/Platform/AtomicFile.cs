namespace Rivulet.Engine.Platform;

/// <summary>Writes a file so that a crash or a full disk midway leaves the previous version intact.</summary>
public static class AtomicFile
{
    /// <param name="previous">Where the file being replaced is kept, if anywhere (a crash between the two renames leaves it there).</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, string? previous = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(data);
            fs.Flush(true);
        }
        if (previous != null && File.Exists(path)) File.Move(path, previous, true);
        File.Move(tmp, path, true);
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
}
