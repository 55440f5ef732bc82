using System.Globalization;
using System.Text;
using System.Text.Json;
using Rivulet.Engine;

namespace Rivulet.Game.Services;

/// <summary>
/// The analytics adapter: named events, the current screen, and caught or fatal exceptions. Every one
/// is logged, and — unless the player turned analytics off ("AnalyticsEnabled" 0) or this is a test
/// player — written as one JSON line to the files in <c>analytics/</c> of the data directory and, when
/// a collector address is set, sent there in batches (<see cref="AnalyticsOutbox"/>, docs/analytics.md).
/// Nothing here waits on the disk or the network: a frame only hands a line to a queue.
/// </summary>
public sealed class Analytics : SceneSingleton<Analytics>
{
    public const string FolderName = "analytics";
    /// <summary>One send's time limit.</summary>
    public TimeSpan Timeout = TimeSpan.FromSeconds(10);

    public string LastScreen = "", LastScreenClass = "";
    /// <summary>Events logged in this run, newest last.</summary>
    public readonly List<string> Events = new();

    /// <summary>Whether the analytics service is up: from its start on.</summary>
    public bool IsReady => Started;

    /// <summary>The files and the sender (null for a test player, or while analytics is off).</summary>
    public AnalyticsOutbox? Outbox { get; private set; }

    private readonly string _session = Convert.ToHexStringLower(Guid.NewGuid().ToByteArray().AsSpan(0, 8));
    private string _install = "";
    private Scene? _watched;
    private bool _outboxFailed;

    private bool IsTestPlayer => Game.App is { IsTestMode: true } || Game.Options.TestMode;
    private bool IsEnabled => Game.Settings.GetInt(GameSettings.AnalyticsEnabled, 1) == 1;

    public void OnStart()
    {
        Log.Info("services: analytics starting");
        Game.RemoteSettings?.OnStart();
        _watched = Scene;
        Scene.CallbackFailed += OnCallbackFailed;
        if (IsTestPlayer) Log.Info("analytics: a test player; events are logged only");
        else if (!IsEnabled) Log.Info("analytics: turned off in the settings; events are logged only");
        else OpenOutbox();
        Started = true;
    }

    private AnalyticsOutbox? OpenOutbox()
    {
        if (Outbox != null || _outboxFailed) return Outbox;
        var dir = Path.Combine(Game.Options.DataDirectory, FolderName);
        try
        {
            _install = ReadInstallId(dir);
            var services = Game.Options.Services;
            var collector = ServiceAddress.FromSettings(Game.Settings, GameSettings.AnalyticsCollectorAddress);
            var outbox = new AnalyticsOutbox(dir, services.AnalyticsQueueCapacity);
            var pipeline = ServiceHttp.Pipeline(services.TimeoutOr(Timeout), int.MaxValue, services.RetryDelay, TimeSpan.FromMinutes(5), "analytics", outbox.CountRetry);
            var settings = Game.Settings;
            outbox.Start(collector, pipeline, () => settings.GetInt(GameSettings.AnalyticsEnabled, 1) == 1);
            Log.Info(collector != null ? $"analytics: written to {dir}, sent to {ServiceAddress.Describe(collector)}" : $"analytics: written to {dir} (no collector set)");
            return Outbox = outbox;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"analytics: cannot use {dir}: {e.Message}; events are logged only in this run");
            _outboxFailed = true;
            return null;
        }
    }

    /// <summary>A random id of this installation (not derived from the machine), so a collector can tell players apart.</summary>
    private static string ReadInstallId(string dir)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "install-id");
        try
        {
            if (DataFile.TryRead(path, 1024, out var bytes, out _) == DataFileState.Read
                && System.Text.Encoding.ASCII.GetString(bytes).Trim() is { Length: 32 } id && id.All(char.IsAsciiHexDigitLower)) return id;
            DataFile.RemoveSpecial(path);
        }
        catch (IOException) { }
        var fresh = Convert.ToHexStringLower(Guid.NewGuid().ToByteArray());
        AtomicFile.WriteAllText(path, fresh);
        return fresh;
    }

    /// <summary>A named event. Before the service is up it is neither logged nor sent.</summary>
    public void LogEvent(string name)
    {
        if (!Started) return;
        Log.Info($"Analytics: {name}");
        if (IsTestPlayer) return;
        lock (Events) Events.Add(name);
        Record("event", w => w.WriteString("name", name));
    }

    /// <summary>The current screen; an empty one means "none" (the game is in the background).</summary>
    public void LogScreenUse(string? screen = null, string? className = null)
    {
        if (!string.IsNullOrEmpty(screen)) { LastScreen = screen; LastScreenClass = className ?? ""; }
        if (!Started) return;
        Log.Info($"Analytics screen: {screen ?? ""}");
        if (IsTestPlayer) return;
        Record("screen", w => { w.WriteString("name", screen ?? ""); w.WriteString("class", className ?? ""); });
    }

    public void LogLastScreenUse() => LogScreenUse(LastScreen, LastScreenClass);

    /// <summary>A fault caught and survived: logged always, reported when the game has analytics.</summary>
    public static void LogException(Exception e, GameState? game = null)
    {
        Log.Error($"Non-fatal: {e.GetType().Name}: {e.Message}");
        game?.Analytics?.Report(e, fatal: false);
    }

    /// <summary>Reports an exception as an "error" line (survived) or a "crash" line (the run ends: written at once).</summary>
    public void Report(Exception e, bool fatal, string? where = null)
    {
        if (!Started || IsTestPlayer || !IsEnabled) return;
        var line = Line(fatal ? "crash" : "error", w =>
        {
            w.WriteString("type", e.GetType().FullName);
            w.WriteString("message", Redact(e.Message));
            w.WriteString("stack", Redact(Truncate(e.ToString(), 12_000)));
            if (where != null) w.WriteString("where", Redact(where));
        });
        if (fatal) (OpenOutbox())?.WriteNow(line);
        else (OpenOutbox())?.TryEnqueue(line);
    }

    /// <summary>The run is ending because of <paramref name="e"/>: the report is on disk before this returns.</summary>
    public void ReportCrash(Exception e)
    {
        Log.Error($"crash: {e.GetType().Name}: {e.Message}");
        Report(e, fatal: true);
    }

    /// <summary>The host's last word on an exception that ends the run: reported by the game in <paramref name="scene"/>, if any.</summary>
    public static void ReportCrash(Scene? scene, Exception e)
    {
        try { scene?.Singletons.Get<Analytics>()?.ReportCrash(e); }
        catch (Exception inner) { Log.Error($"the crash report failed: {inner.Message}"); }
    }

    private void OnCallbackFailed(Exception e, string where) => Report(e, fatal: false, where);

    private void Record(string kind, Action<Utf8JsonWriter> fields)
    {
        if (!IsEnabled) return;
        OpenOutbox()?.TryEnqueue(Line(kind, fields));
    }

    /// <summary>One line: its id, time, kind, the kind's fields, then who sent it.</summary>
    private string Line(string kind, Action<Utf8JsonWriter> fields)
    {
        var buffer = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("id", Convert.ToHexStringLower(Guid.NewGuid().ToByteArray()));
            w.WriteString("time", Game.Clock.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            fields(w);
            w.WriteString("session", _session);
            w.WriteString("install", _install);
            w.WriteString("app", Application.Identifier);
            w.WriteString("version", Application.Version);
            w.WriteString("os", OperatingSystem.IsLinux() ? "linux" : OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "other");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static string Truncate(string text, int max) => text.Length <= max ? text : text[..max];

    /// <summary>Reports leave the machine: the player's home folder (their user name) is written as "~".</summary>
    internal static string Redact(string text)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 ? text.Replace(home, "~", StringComparison.Ordinal) : text;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // Leaving (or closing) the game: what was logged reaches the disk first.
        if (!hasFocus) Outbox?.Flush(TimeSpan.FromSeconds(2));
    }

    /// <summary>Writes what is queued and stops sending (the game is closing, or a test is over).</summary>
    public void Shutdown()
    {
        Outbox?.Flush(TimeSpan.FromSeconds(2));
        Outbox?.Dispose();
        Outbox = null;
    }

    protected override void OnDestroy()
    {
        if (_watched != null) _watched.CallbackFailed -= OnCallbackFailed;
        Shutdown();
        base.OnDestroy();
    }
}
