using System.Globalization;
using Rivulet.Engine;

namespace Rivulet.Game.Services;

/// <summary>
/// The game's clock (<see cref="IGameClock"/>): the "Date" header of the time source's answer (an
/// address in settings, none by default), carried forward on the device's monotonic clock so that a
/// changed device clock does not move it; the device clock until a time source has answered, and
/// whenever none is set. Asked at start, by <see cref="GetInternetTime"/>, and after every check
/// that found the game online.
/// </summary>
public sealed class InternetTime : SceneSingleton<InternetTime>, IGameClock
{
    public const string DatePattern = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";
    /// <summary>Dates outside these years are taken for a broken answer.</summary>
    public static readonly DateTime Earliest = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), Latest = new(2200, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public TimeSpan Timeout = TimeSpan.FromSeconds(2);
    /// <summary>Ask the time source again after every check that found the game online.</summary>
    public bool AutoCheckTime = true;

    /// <summary>The last times obtained (from the time source, or the device when it did not answer).</summary>
    public DateTime CurrentUtcTime { get; private set; }
    public DateTime CurrentLocalTime { get; private set; }
    public Uri? TimeSource { get; private set; }
    /// <summary>The request in flight (tests wait on it; the game polls it each frame).</summary>
    public Task<ServiceResult>? Request { get; private set; }
    /// <summary>Requests finished in this run.</summary>
    public int RequestsDone { get; private set; }

    public event Action? Updated;
    /// <summary>Told the UTC time after every request, on the main thread.</summary>
    public event Action<DateTime>? TimeReceived;

    private TimeProvider Device => Game.Options.Services.Time;
    private DateTime? _anchorUtc;
    private long _anchorStamp;
    private readonly List<Action<DateTime>> _waiting = new();
    private readonly CancellationTokenSource _stop = new();
    private Connectivity? _connectivity;

    public DateTime UtcNow => _anchorUtc is { } a ? a + Device.GetElapsedTime(_anchorStamp) : Device.GetUtcNow().UtcDateTime;
    public DateTime LocalNow => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, Device.LocalTimeZone), DateTimeKind.Local);
    public bool IsInternetTime => _anchorUtc != null;

    public void OnStart()
    {
        TimeSource = ServiceAddress.FromSettings(Game.Settings, GameSettings.TimeSourceAddress);
        CurrentUtcTime = UtcNow;
        CurrentLocalTime = LocalNow;
        if (TimeSource == null) Log.Info("time: no time source set; the device clock is the game's clock");
        else GetInternetTime();
        _connectivity = Game.Connectivity;
        if (_connectivity != null) _connectivity.CheckDone += OnCheckDone;
        Started = true;
    }

    private void OnCheckDone(bool online)
    {
        if (online && AutoCheckTime && TimeSource != null) GetInternetTime();
    }

    /// <summary>Asks the time source; <paramref name="action"/> gets the UTC time in a later frame (at once without a source).</summary>
    public void GetInternetTime(Action<DateTime>? action = null)
    {
        if (TimeSource is not { } source)
        {
            action?.Invoke(UtcNow);
            return;
        }
        if (action != null) _waiting.Add(action);
        if (Request != null) return;
        var pipeline = ServiceHttp.Pipeline(Game.Options.Services.TimeoutOr(Timeout), 0, TimeSpan.Zero, name: "time");
        var stop = _stop.Token;
        Request = Task.Run(() => ServiceHttp.SendAsync(pipeline, () => new HttpRequestMessage(HttpMethod.Get, source), 0, stop));
    }

    protected override void Update()
    {
        if (Request is not { IsCompleted: true } done) return;
        Request = null;
        var result = done.IsCompletedSuccessfully ? done.Result : new ServiceResult(null, "failed");
        DateTime utc = default;
        bool got = result.Answer is { IsSuccess: true } answer && TryParseDate(answer.DateHeader, out utc) && IsPlausible(utc);
        if (got)
        {
            // Carried forward from the moment it arrived on the monotonic clock.
            _anchorUtc = utc;
            _anchorStamp = Device.GetTimestamp();
            Log.Info($"Internet Utc Time: {utc.ToString("O", CultureInfo.InvariantCulture)}");
        }
        else
        {
            string why = result.Failure ?? (result.Answer is { IsSuccess: false } refused ? $"status {refused.Status}" : "no usable Date header");
            Log.Info($"Offline Utc Time: {UtcNow.ToString("O", CultureInfo.InvariantCulture)} ({why})");
        }
        CurrentUtcTime = UtcNow;
        CurrentLocalTime = LocalNow;
        RequestsDone++;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var a in waiting) Run(() => a(CurrentUtcTime));
        if (TimeReceived is { } listeners) foreach (var d in listeners.GetInvocationList()) Run(() => ((Action<DateTime>)d)(CurrentUtcTime));
        if (got && Updated is { } updated) foreach (var d in updated.GetInvocationList()) Run((Action)d);
    }

    private void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Analytics.LogException(e, Game); }
    }

    /// <summary>Reads a "Date" header ("Tue, 15 Nov 1994 08:12:31 GMT") as UTC; false for anything else or an unlikely year.</summary>
    public static bool TryParseDate(string? header, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(header) || header.Length > 64) return false;
        if (!DateTime.TryParseExact(header.Trim(), DatePattern, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var parsed)) return false;
        utc = DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
        return true;
    }

    /// <summary>A date the game believes: parsed, and within the years the game can be played in.</summary>
    public static bool IsPlausible(DateTime utc) => utc >= Earliest && utc < Latest;

    /// <summary>Gives up what is in flight (the game is closing).</summary>
    public void Shutdown() => _stop.Cancel();

    protected override void OnDestroy()
    {
        _stop.Cancel();
        if (_connectivity != null) _connectivity.CheckDone -= OnCheckDone;
        base.OnDestroy();
    }
}
