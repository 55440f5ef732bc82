using Rivulet.Engine.Content;

namespace Rivulet.Engine.Tests.Content;

/// <summary>A temporary content folder with its own prefabs, so tests never share the game's library.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "rivulet-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Library = new ContentLibrary(Root, Prefabs);
    }

    public string Root { get; }
    public PrefabRegistry Prefabs { get; } = new();
    public ContentLibrary Library { get; }

    /// <summary>Writes <paramref name="text"/> to <c>&lt;path&gt;</c> (with its extension) under the root.</summary>
    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
