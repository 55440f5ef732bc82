namespace Rivulet.Game.Tests;

/// <summary>A device clock a test moves by hand: wall clock and monotonic clock apart, on a fixed time zone.</summary>
public sealed class ManualTime(DateTimeOffset start, TimeZoneInfo? zone = null) : TimeProvider
{
    private DateTimeOffset _now = start;
    private long _ticks;
    public override DateTimeOffset GetUtcNow() => _now;
    public override long GetTimestamp() => _ticks;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override TimeZoneInfo LocalTimeZone => zone ?? TimeZoneInfo.Utc;

    /// <summary>Time passes: both clocks move.</summary>
    public void Advance(TimeSpan t) { _now += t; _ticks += t.Ticks; }
    /// <summary>The player sets the device clock: only the wall clock jumps.</summary>
    public void SetWallClock(DateTimeOffset t) => _now = t;
}

/// <summary>A notifier that remembers what it was asked to show.</summary>
public sealed class RecordingNotifier : IDesktopNotifier
{
    public readonly List<(string App, string Title, string Message)> Shown = new();
    public string Name => "recording notifier";
    public bool Show(string appName, string title, string message) { Shown.Add((appName, title, message)); return true; }
}

public static class ServiceTestKit
{
    /// <summary>Service options for tests: short time limits (a hanging server costs seconds), quick retries, reminders in the game.</summary>
    public static ServiceOptions Fast(string? remoteSettings = null, TimeProvider? time = null, TimeSpan? timeout = null, Func<IDesktopNotifier?>? notifier = null,
        (int, int)? openedFrom = null, int queue = 1024)
        => new()
        {
            RemoteSettingsAddress = remoteSettings,
            RequestTimeout = timeout ?? TimeSpan.FromSeconds(2),
            RetryDelay = TimeSpan.FromMilliseconds(20),
            Time = time ?? TimeProvider.System,
            FindNotifier = notifier ?? (() => null),
            OpenedFromNotification = openedFrom,
            AnalyticsQueueCapacity = queue,
        };

    /// <summary>Waits for a background task of a service, with a bound far beyond any healthy run.</summary>
    public static void Wait(Task? task, string what)
    {
        if (task == null) return;
        Assert.True(task.Wait(Eventually.Bound), $"{what} did not end");
    }

    /// <summary>Every line of the game's analytics files, oldest first.</summary>
    public static List<string> AnalyticsLines(string dataDir, bool folderItself = false)
    {
        var dir = folderItself ? dataDir : Path.Combine(dataDir, Analytics.FolderName);
        if (!Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir, "events.*.jsonl").Order(StringComparer.Ordinal)
            .SelectMany(f => { using var fs = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); using var r = new StreamReader(fs); return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries); })
            .ToList();
    }
}

/// <summary>Waiting for the background side of a service, with a bound far beyond any healthy run (never a timing assertion).</summary>
public static class Eventually
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    /// <summary>Steps the game until <paramref name="done"/> holds; fails after <see cref="Bound"/> of real time.</summary>
    public static void Until(GameHarness h, Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < Bound, $"{what}: not reached");
            h.Step();
            Thread.Sleep(5);
        }
    }
}
