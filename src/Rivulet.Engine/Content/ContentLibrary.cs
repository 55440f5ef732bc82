using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;

namespace Rivulet.Engine.Content;

/// <summary>
/// Reads the files of one content folder: level files built into object trees, text and plain data.
/// A bad path, a missing file or a bad file is a <see cref="ContentError"/>, never an exception.
/// <see cref="Resources"/> is the game's library; tests make their own over a temporary folder.
/// </summary>
public sealed class ContentLibrary
{
    /// <summary>Files above this size are refused: content files are small, and a huge one is a mistake.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    public ContentLibrary(string root, PrefabRegistry? prefabs = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
        Prefabs = prefabs ?? Content.Prefabs.Default;
    }

    public string Root { get; }
    public PrefabRegistry Prefabs { get; }

    // ---- level files -----------------------------------------------------------------------
    /// <summary>Builds <c>&lt;path&gt;.json</c> under <paramref name="parent"/>; null (and the error logged) when it cannot.</summary>
    public SceneObject? Load(Scene scene, string path, SceneObject? parent = null)
    {
        if (TryLoad(scene, path, parent, out var root, out var error)) return root;
        Log.Error(error.ToString());
        return null;
    }

    /// <summary>
    /// Builds <c>&lt;path&gt;.json</c>: its objects become children of a root named after the file, which is
    /// returned awake. On failure nothing is left in the scene and <paramref name="error"/> says why.
    /// </summary>
    public bool TryLoad(Scene scene, string path, SceneObject? parent,
        [NotNullWhen(true)] out SceneObject? root, [NotNullWhen(false)] out ContentError? error)
    {
        ArgumentNullException.ThrowIfNull(scene);
        root = null;
        if (!TryRead(path, "json", out var text, out var file, out error)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text, DataJson.DocumentOptions);
            root = LevelBuilder.Build(scene, Prefabs, doc.RootElement, LastSegment(path), parent);
        }
        catch (JsonException e)
        {
            error = new ContentError(file, null, null, DataJson.Where(e, text) + DataJson.Message(e));
            return false;
        }
        catch (ContentException e)
        {
            error = e.ToError(file);
            return false;
        }
        catch (Exception e) // a fault of ours or of a prefab's code: still no half level and no crash
        {
            error = new ContentError(file, null, null, $"loading failed: {e.GetType().Name}: {e.Message}");
            return false;
        }
        // Outside the catch: a failing Awake is the scene's to report, and the level stays.
        scene.FinishBuilding(root);
        return true;
    }

    // ---- files -----------------------------------------------------------------------------
    /// <summary>Whether <c>&lt;path&gt;.&lt;extension&gt;</c> exists; false for a path that is not allowed.</summary>
    public bool Exists(string path, string extension = "json")
    {
        var ext = ContentPath.NormalizeExtension(extension);
        return ContentPath.TryResolve(Root, path, ext, out var full, out _) && File.Exists(full);
    }

    /// <summary>
    /// How many files <paramref name="format"/> names for 1, 2, 3, … exist without a gap, e.g.
    /// "Sluvia/Levels/Level ({0})" → 40 when Level (1) to Level (40) exist.
    /// </summary>
    public int CountNumbered(string format, string extension = "json")
    {
        string first, second;
        try
        {
            first = string.Format(CultureInfo.InvariantCulture, format, 1);
            second = string.Format(CultureInfo.InvariantCulture, format, 2);
        }
        catch (FormatException)
        {
            Log.Error($"Content: '{format}' is not a numbered path such as \"Levels/Level ({{0}})\"");
            return 0;
        }
        if (first == second)
        {
            Log.Error($"Content: '{format}' has no {{0}} for the number");
            return 0;
        }
        int count = 0;
        while (Exists(string.Format(CultureInfo.InvariantCulture, format, count + 1), extension)) count++;
        return count;
    }

    public string? LoadText(string path, string extension)
    {
        if (TryLoadText(path, extension, out var text, out var error)) return text;
        Log.Error(error.ToString());
        return null;
    }

    public bool TryLoadText(string path, string extension,
        [NotNullWhen(true)] out string? text, [NotNullWhen(false)] out ContentError? error)
        => TryRead(path, ContentPath.NormalizeExtension(extension), out text, out _, out error);

    /// <summary>Reads <c>&lt;path&gt;.json</c> into a new <typeparamref name="T"/>; null (and the error logged) when it cannot.</summary>
    public T? LoadData<T>(string path) where T : class
    {
        if (TryLoadData<T>(path, out var data, out var error)) return data;
        Log.Error(error.ToString());
        return null;
    }

    /// <summary>
    /// Reads <c>&lt;path&gt;.json</c> with System.Text.Json: public fields and properties by their exact
    /// names, unknown keys refused. An error names the JSON path, e.g. <c>$.skins[2].price</c>. The values are
    /// then checked (<see cref="ContentChecker"/>); entries refused alone are logged and left out.
    /// </summary>
    public bool TryLoadData<T>(string path, [NotNullWhen(true)] out T? data, [NotNullWhen(false)] out ContentError? error) where T : class
    {
        bool ok = TryLoadData(path, out data, out error, out var refused);
        foreach (var r in refused) Log.Error($"{r} (this entry is left out)");
        return ok;
    }

    /// <summary>As <see cref="TryLoadData{T}(string, out T?, out ContentError?)"/>, handing back the entries refused
    /// alone instead of logging them.</summary>
    public bool TryLoadData<T>(string path, [NotNullWhen(true)] out T? data, [NotNullWhen(false)] out ContentError? error,
        out IReadOnlyList<ContentError> refused) where T : class
    {
        data = null;
        refused = [];
        if (!TryRead(path, "json", out var text, out var file, out error)) return false;
        return TryParseData(text, file, out data, out error, out refused);
    }

    /// <summary>Reads and checks data from <paramref name="text"/>; errors name <paramref name="file"/>.</summary>
    internal static bool TryParseData<T>(string text, string file, [NotNullWhen(true)] out T? data,
        [NotNullWhen(false)] out ContentError? error, out IReadOnlyList<ContentError> refused) where T : class
    {
        data = null;
        error = null;
        refused = [];
        try
        {
            data = JsonSerializer.Deserialize<T>(text, DataJson.Options);
        }
        catch (JsonException e)
        {
            error = new ContentError(file, null, e.Path, DataJson.Where(e, text) + DataJson.Message(e));
            return false;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            error = new ContentError(file, null, null, $"cannot read {typeof(T).Name}: {e.Message}");
            return false;
        }
        if (data == null)
        {
            error = new ContentError(file, null, null, $"expected {typeof(T).Name}, got null");
            return false;
        }
        error = ContentChecker.Check(data, file, out var alone);
        refused = alone;
        if (error != null) { data = null; return false; }
        return true;
    }

    private bool TryRead(string path, string extension,
        [NotNullWhen(true)] out string? text, out string file, [NotNullWhen(false)] out ContentError? error)
    {
        text = null;
        error = null;
        file = ContentPath.Display(path, extension);
        if (!ContentPath.TryResolve(Root, path, extension, out var full, out var problem))
        {
            error = new ContentError(file, null, null, $"not a content path: {problem}");
            return false;
        }
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists)
            {
                error = new ContentError(file, null, null, $"no such file in the content folder {Root}");
                return false;
            }
            if (info.Length > MaxFileBytes)
            {
                error = new ContentError(file, null, null, $"the file is {info.Length} bytes; content files may be at most {MaxFileBytes}");
                return false;
            }
            text = File.ReadAllText(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = new ContentError(file, null, null, $"cannot read the file: {e.Message}");
            return false;
        }
    }

    private static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];

    // ---- where content lives ---------------------------------------------------------------
    /// <summary>
    /// <c>content</c> beside the executable when it was copied there, else the <c>content</c> folder next
    /// to Rivulet.slnx above it (running from a build folder of the source tree).
    /// </summary>
    public static string FindDefaultRoot()
    {
        var baseDir = AppContext.BaseDirectory;
        var beside = Path.Combine(baseDir, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(baseDir); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Rivulet.slnx")) && Directory.Exists(candidate)) return candidate;
        }
        return beside;
    }
}
