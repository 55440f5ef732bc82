namespace Rivulet.Engine.Platform;

/// <summary>
/// Process-wide facts and services of the running application: identity, data directory, stored
/// settings, frame-rate target, links. The host (or a test harness) calls <see cref="Configure"/> once
/// at start; until then it runs on a temporary in-memory setup so nothing touches the user's files.
/// </summary>
public static class Application
{
    private static string? dataPath;

    public static AppInfo Info { get; private set; } = AppInfo.Default;
    public static string Identifier => Info.Identifier;
    public static string Version => Info.Version;
    public static string ProductName => Info.DisplayName;

    /// <summary>Where the game keeps its files (created on first use).</summary>
    public static string PersistentDataPath
    {
        get
        {
            dataPath ??= Directory.CreateTempSubdirectory("rivulet-").FullName;
            return dataPath;
        }
    }

    public static StoredSettings Settings { get; private set; } = StoredSettings.InMemory();

    /// <summary>The frame rate the host aims for.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>Set when the game asks to quit; the host closes the window.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Configure(string dataDirectory, AppInfo? info = null, StoredSettings? settings = null)
    {
        Directory.CreateDirectory(dataDirectory);
        dataPath = dataDirectory;
        Info = info ?? AppInfo.Default;
        Settings = settings ?? new StoredSettings(Path.Combine(dataDirectory, "settings.json"));
        QuitRequested = false;
    }

    public static void Quit() => QuitRequested = true;
}
