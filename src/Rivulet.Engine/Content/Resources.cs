using System.Diagnostics.CodeAnalysis;
using Rivulet.Engine.Content;

namespace Rivulet.Engine.Content;

/// <summary>
/// The game's content folder: <c>Resources.Load(scene, "Sluvia/Levels/Level (3)")</c> builds
/// <c>content/Sluvia/Levels/Level (3).json</c>. Everything here goes to <see cref="Library"/>, a
/// <see cref="ContentLibrary"/> over <see cref="Root"/>.
/// </summary>
public static class Resources
{
    private static ContentLibrary? library;

    /// <summary>The library in use; made on first use over <see cref="ContentLibrary.FindDefaultRoot"/>.</summary>
    public static ContentLibrary Library
    {
        get
        {
            var current = Volatile.Read(ref library);
            if (current != null) return current;
            Interlocked.CompareExchange(ref library, new ContentLibrary(ContentLibrary.FindDefaultRoot()), null);
            return library!;
        }
    }

    /// <summary>The content folder.</summary>
    public static string Root => Library.Root;

    public static SceneObject? Load(Scene scene, string path, SceneObject? parent = null) => Library.Load(scene, path, parent);

    public static bool TryLoad(Scene scene, string path, SceneObject? parent,
        [NotNullWhen(true)] out SceneObject? root, [NotNullWhen(false)] out ContentError? error)
        => Library.TryLoad(scene, path, parent, out root, out error);

    public static bool Exists(string path, string extension = "json") => Library.Exists(path, extension);
    public static int CountNumbered(string format, string extension = "json") => Library.CountNumbered(format, extension);
    public static string? LoadText(string path, string extension) => Library.LoadText(path, extension);
    public static T? LoadData<T>(string path) where T : class => Library.LoadData<T>(path);

    public static bool TryLoadData<T>(string path, [NotNullWhen(true)] out T? data, [NotNullWhen(false)] out ContentError? error) where T : class
        => Library.TryLoadData(path, out data, out error);
}
