using Rivulet.Engine;

namespace Rivulet.Game.Services;

/// <summary>What the game knows about the network.</summary>
public enum NetworkState
{
    /// <summary>No probe address is set (the default), or no check has finished yet: nothing is known.</summary>
    Unknown,
    Online,
    Offline,
}

/// <summary>
/// Whether the game is online: a request to the probe address (a setting, none by default — without
/// one the game sends nothing and the state stays unknown) that must answer 2xx within the time limit.
/// Checked at start, every <see cref="ReloadTime"/> seconds and when the game comes back to the
/// foreground. Results reach listeners on the main thread. Only features that need the network ask
/// <see cref="EnsureOnline"/>, which shows the offline notice when the game is known to be offline.
/// </summary>
public sealed class Connectivity : SceneSingleton<Connectivity>
{
    public bool CheckNetworkUpdate = true;
    public bool CheckNetworkFocus = true;
    /// <summary>Seconds between repeated checks (real time).</summary>
    public float ReloadTime = 30f;
    /// <summary>Longest wait for the probe's answer; a slower answer counts as offline.</summary>
    public TimeSpan Timeout = TimeSpan.FromSeconds(3);

    /// <summary>The last check's result: false until a probe has answered.</summary>
    public bool HaveInternet { get; private set; }
    public NetworkState State { get; private set; } = NetworkState.Unknown;
    public Uri? ProbeAddress { get; private set; }
    /// <summary>Checks finished in this run.</summary>
    public int ChecksDone { get; private set; }
    /// <summary>Told every check's result, on the main thread.</summary>
    public event Action<bool>? CheckDone;

    /// <summary>The check in flight (tests wait on it; the game polls it each frame).</summary>
    public Task<bool>? Check { get; private set; }
    private readonly List<Action<bool>> _waiting = new();
    private readonly CancellationTokenSource _stop = new();
    private float _cooldown;

    public void OnStart()
    {
        ProbeAddress = ServiceAddress.FromSettings(Game.Settings, GameSettings.ConnectivityProbeAddress);
        if (ProbeAddress == null) Log.Info("connectivity: no probe address set; not checking (features that need the network are not held back)");
        else
        {
            Log.Info($"connectivity: probing {ServiceAddress.Describe(ProbeAddress)}");
            CheckInternet();
        }
        _cooldown = ReloadTime;
        if (Game.App is { } app) app.FocusRegained += OnFocusRegained;
        Started = true;
    }

    /// <summary>Runs one check; <paramref name="action"/> gets its result in a later frame (at once when nothing can be checked).</summary>
    public void CheckInternet(Action<bool>? action = null)
    {
        if (ProbeAddress is not { } probe)
        {
            action?.Invoke(false);
            return;
        }
        if (action != null) _waiting.Add(action);
        if (Check != null) return;
        if (!ServiceAddress.IsLoopback(probe) && !Game.Options.Services.IsNetworkAvailable())
        {
            Finish(false, "the device has no network");
            return;
        }
        var pipeline = ServiceHttp.Pipeline(Game.Options.Services.TimeoutOr(Timeout), 0, TimeSpan.Zero, name: "connectivity");
        var stop = _stop.Token;
        Check = Task.Run(async () =>
        {
            var result = await ServiceHttp.SendAsync(pipeline, () => new HttpRequestMessage(HttpMethod.Get, probe), 0, stop).ConfigureAwait(false);
            return result.Answer is { IsSuccess: true };
        });
    }

    /// <summary>
    /// For a feature that needs the network: false, with the offline notice, when the last check found
    /// the game offline; true otherwise (also when nothing is known: the feature tries and handles its own failure).
    /// </summary>
    public bool EnsureOnline()
    {
        if (State != NetworkState.Offline) return true;
        Game.UI?.Offline.Show();
        return false;
    }

    protected override void Update()
    {
        if (Check is { IsCompleted: true } done)
        {
            Check = null;
            Finish(done.IsCompletedSuccessfully && done.Result, null);
        }
        if (!CheckNetworkUpdate || ProbeAddress == null) return;
        _cooldown -= Scene.Time.UnscaledDeltaTime;
        if (_cooldown > 0) return;
        _cooldown = ReloadTime;
        CheckInternet();
    }

    private void Finish(bool online, string? why)
    {
        bool changed = State != (online ? NetworkState.Online : NetworkState.Offline);
        HaveInternet = online;
        State = online ? NetworkState.Online : NetworkState.Offline;
        ChecksDone++;
        if (changed) Log.Info($"connectivity: {(online ? "online" : "offline")}{(why != null ? $" ({why})" : "")}");
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var a in waiting) Run(a, online);
        if (CheckDone is { } listeners)
            foreach (var d in listeners.GetInvocationList()) Run((Action<bool>)d, online);
    }

    private void Run(Action<bool> a, bool online)
    {
        try { a(online); }
        catch (Exception e) { Analytics.LogException(e, Game); }
    }

    private void OnFocusRegained()
    {
        if (CheckNetworkFocus) CheckInternet();
    }

    /// <summary>Gives up what is in flight (the game is closing).</summary>
    public void Shutdown() => _stop.Cancel();

    protected override void OnDestroy()
    {
        _stop.Cancel();
        if (Game.App is { } app) app.FocusRegained -= OnFocusRegained;
        base.OnDestroy();
    }
}
