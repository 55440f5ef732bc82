using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Polly;
using Rivulet.Engine;

namespace Rivulet.Game.Services;

/// <summary>How the last remote settings fetch of this run ended.</summary>
public enum RemoteFetchStatus { NotStarted, NotConfigured, Fetching, Applied, Failed }

/// <summary>
/// Remote configuration: settings fetched as JSON from the address in settings (or --remote-settings)
/// and copied into the stored settings, where every consumer reads them with its own default. Each
/// value is checked against its key's rule; a bad one is logged and treated as absent, the rest are
/// kept. The last good answer is kept in <c>remote-settings.json</c> and applied at the next start
/// before the fetch, so a launch that cannot reach the service plays on the values it had. Also owns
/// the interstitial pacing rule, which reads those values.
/// </summary>
public sealed class RemoteSettings : SceneSingleton<RemoteSettings>
{
    public const string CacheFileName = "remote-settings.json";
    public const int MaxAnswerBytes = 64 * 1024;

    /// <summary>One try's time limit, and how many more tries after a transient failure.</summary>
    public TimeSpan Timeout = TimeSpan.FromSeconds(5);
    public int Retries = 2;

    /// <summary>Levels created since the last interstitial (raised by the game controller).</summary>
    public int CountGame;

    /// <summary>The pacing bands: first level of each, levels and seconds between interstitials in each.</summary>
    public int[] AdLevels = [], AdPlays = [], AdTimes = [];
    /// <summary>Extra seconds between interstitials after a rewarded advert.</summary>
    public int AdTimeReward = 30;

    public RemoteFetchStatus Status { get; private set; } = RemoteFetchStatus.NotStarted;
    /// <summary>Why the last fetch failed, or what it changed.</summary>
    public string LastResult { get; private set; } = "";
    /// <summary>The fetch in flight (tests wait on it; the game polls it each frame).</summary>
    public Task<FetchOutcome>? Fetch { get; private set; }

    private readonly CancellationTokenSource _stop = new();
    private string CachePath => Path.Combine(Game.Options.DataDirectory, CacheFileName);

    /// <summary>One key the service may set: its stored kind and what is stored when its value is absent or bad (null: nothing).</summary>
    public sealed record RemoteKey(string Key, SettingKind Kind, string? RemoteDefault);

    /// <summary>The keys, in the order they are copied.</summary>
    public static IReadOnlyList<RemoteKey> Keys => [
        new("AdSetting_time_reward", SettingKind.Int, null),
        new("AdSetting_time_normal", SettingKind.String, null),
        new("AdSetting_play", SettingKind.String, null),
        new("AdSetting_level", SettingKind.String, null),
        new("level_show_rate", SettingKind.String, "10,20"),
        new("update_everyweek", SettingKind.Int, "1"),
        new("version", SettingKind.String, Application.Version),
        new("ads_inter_allow_setting", SettingKind.Int, "1"),
        new("ads_inter_allow_shop", SettingKind.Int, "1"),
        new("ads_inter_allow_replay", SettingKind.Int, "1"),
        new("ads_inter_allow_home", SettingKind.Int, "1"),
        new("ads_inter_allow_gameover", SettingKind.Int, "1"),
        new("ads_inter_allow_wingame", SettingKind.Int, "1"),
        new("ads_inter_allow_quit", SettingKind.Int, "1"),
        new("PackageName", SettingKind.String, Application.Identifier),
        new("Offline_Icon_Win", SettingKind.Int, "20"),
        new("Offline_Inter_Time", SettingKind.Int, "120"),
    ];

    /// <summary>What one fetch brought: the values accepted, or why there are none.</summary>
    public sealed record FetchOutcome(RemoteFetchStatus Status, string Result, IReadOnlyDictionary<string, string>? Values);

    public void OnStart()
    {
        Log.Info("services: remote settings starting");
        var settings = Game.Settings;
        if (!settings.HasKey("level_show_rate")) settings.SetString("level_show_rate", "10,25");
        if (!settings.HasKey("PackageName")) settings.SetString("PackageName", Application.Identifier);
        ApplyCache();
        LoadRule();
        StartFetch();
        Started = true;
    }

    /// <summary>Fetches the settings in the background; the answer is copied in a later frame.</summary>
    public void StartFetch()
    {
        var address = ServiceAddress.FromSettings(Game.Settings, GameSettings.RemoteSettingsAddress, Game.Options.Services.RemoteSettingsAddress);
        if (address == null)
        {
            Status = RemoteFetchStatus.NotConfigured;
            LastResult = "no address set";
            Log.Info("remote settings: no address set; playing on stored values and defaults");
            return;
        }
        Status = RemoteFetchStatus.Fetching;
        var services = Game.Options.Services;
        var pipeline = ServiceHttp.Pipeline(services.TimeoutOr(Timeout), Retries, services.RetryDelay, TimeSpan.FromSeconds(10), "remote settings");
        Log.Info($"remote settings: fetching {ServiceAddress.Describe(address)}");
        Fetch = Task.Run(() => FetchAsync(address, pipeline, _stop.Token));
    }

    private static async Task<FetchOutcome> FetchAsync(Uri address, ResiliencePipeline<ServiceAnswer> pipeline, CancellationToken cancel)
    {
        var result = await ServiceHttp.SendAsync(pipeline, () =>
        {
            var request = new HttpRequestMessage(HttpMethod.Get, address);
            request.Headers.Accept.ParseAdd("application/json");
            return request;
        }, MaxAnswerBytes, cancel).ConfigureAwait(false);
        if (result.Answer is not { } answer) return new(RemoteFetchStatus.Failed, result.Failure ?? "no answer", null);
        if (!answer.IsSuccess) return new(RemoteFetchStatus.Failed, $"status {answer.Status}", null);
        if (!IsJson(answer.MediaType)) return new(RemoteFetchStatus.Failed, $"content type '{ServiceText.ForLog(answer.MediaType, 60)}' is not JSON", null);
        var (values, error) = Parse(answer.Body);
        return values == null ? new(RemoteFetchStatus.Failed, error!, null) : new(RemoteFetchStatus.Applied, "", values);
    }

    private static bool IsJson(string? mediaType)
        => mediaType != null && (mediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase) || mediaType.EndsWith("+json", StringComparison.OrdinalIgnoreCase));

    protected override void Update()
    {
        if (Fetch is not { IsCompleted: true } done) return;
        Fetch = null;
        var outcome = done.IsCompletedSuccessfully ? done.Result : new FetchOutcome(RemoteFetchStatus.Failed, done.Exception?.GetBaseException().Message ?? "cancelled", null);
        if (outcome.Values is { } values)
        {
            LastResult = Apply(values, "fetched");
            SaveCache(values);
            Log.Info("Remote Config set new");
        }
        else
        {
            LastResult = outcome.Result;
            Log.Warn($"remote settings: fetch failed ({outcome.Result}); playing on stored values and defaults");
        }
        Status = outcome.Status;
    }

    /// <summary>Gives up what is in flight (the game is closing).</summary>
    public void Shutdown() => _stop.Cancel();

    protected override void OnDestroy()
    {
        _stop.Cancel();
        base.OnDestroy();
    }

    // ---- the answer ------------------------------------------------------------------------
    /// <summary>
    /// Reads an answer: a JSON object of key → value. Returns the values that pass their key's rule as
    /// stored text (bad and unknown ones are logged and left out), or null and why the whole answer is unusable.
    /// </summary>
    public static (IReadOnlyDictionary<string, string>? Values, string? Error) Parse(ReadOnlySpan<byte> body)
    {
        if (body.IsEmpty) return (null, "the answer is empty");
        if (!System.Text.Unicode.Utf8.IsValid(body)) return (null, "the answer is not UTF-8 text");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(body.ToArray(), new JsonDocumentOptions { MaxDepth = 8, AllowDuplicateProperties = false }); }
        catch (JsonException e) { return (null, $"the answer is not JSON ({ServiceText.ForLog(e.Message)})"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (null, $"the answer is a JSON {doc.RootElement.ValueKind}, not an object");
            var known = Keys.ToDictionary(k => k.Key, StringComparer.Ordinal);
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            var unknown = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!known.TryGetValue(p.Name, out var key)) { unknown.Add(ServiceText.ForLog(p.Name, 40)); continue; }
                if (Accept(key, p.Value, out var text, out var problem)) { if (text.Length > 0) values[key.Key] = text; }
                else Log.Warn($"remote settings: {key.Key} = {ServiceText.ForLog(p.Value.GetRawText())} ignored: {problem}");
            }
            if (unknown.Count > 0) Log.Info($"remote settings: {unknown.Count} unknown key(s) ignored: {string.Join(", ", unknown.Take(10))}");
            return (values, null);
        }
    }

    /// <summary>Whether <paramref name="value"/> is good for <paramref name="key"/>; empty text means "absent".</summary>
    internal static bool Accept(RemoteKey key, JsonElement value, out string text, out string? problem)
    {
        text = "";
        problem = null;
        switch (value.ValueKind)
        {
            case JsonValueKind.Null: return true;
            case JsonValueKind.String: text = value.GetString() ?? ""; break;
            case JsonValueKind.Number when key.Kind == SettingKind.Int:
                if (!value.TryGetInt32(out var n)) { problem = "not a whole number in range"; return false; }
                text = n.ToString(CultureInfo.InvariantCulture);
                break;
            default:
                problem = $"a {value.ValueKind.ToString().ToLowerInvariant()} where a {(key.Kind == SettingKind.Int ? "whole number" : "string")} belongs";
                return false;
        }
        if (text.Length == 0) return true;
        if (key.Kind == SettingKind.Int)
        {
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed)) { problem = "not a whole number"; text = ""; return false; }
            text = parsed.ToString(CultureInfo.InvariantCulture);
        }
        if (GameSettings.Rules.TryGetValue(key.Key, out var rule) && rule.Valid is { } valid && !valid(text))
        {
            problem = "outside the values this key accepts (docs/settings.md)";
            text = "";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Copies accepted values into the stored settings in the keys' order: a value is stored; a key
    /// without one gets its remote default when it has one and keeps its stored value otherwise.
    /// Then the pacing rule is read again. Returns a summary for the log.
    /// </summary>
    public string Apply(IReadOnlyDictionary<string, string> values, string from)
    {
        var settings = Game.Settings;
        int stored = 0;
        foreach (var key in Keys)
        {
            values.TryGetValue(key.Key, out var text);
            Log.Info($"{key.Key}: {text ?? ""}");
            text = string.IsNullOrEmpty(text) ? key.RemoteDefault : text;
            if (string.IsNullOrEmpty(text)) continue;
            if (key.Kind == SettingKind.Int) settings.SetInt(key.Key, int.Parse(text, CultureInfo.InvariantCulture));
            else settings.SetString(key.Key, text);
            stored++;
        }
        LoadRule();
        // Remote pacing is in force: from now on it alone spaces the interstitials.
        Game.Ads?.SetInterstitialWaitTime(0);
        var summary = $"{values.Count} value(s) {from}, {stored} key(s) stored";
        Log.Info($"remote settings: {summary}");
        return summary;
    }

    // ---- the cache -------------------------------------------------------------------------
    private void SaveCache(IReadOnlyDictionary<string, string> values)
    {
        var root = new JsonObject();
        foreach (var key in Keys)
            if (values.TryGetValue(key.Key, out var text))
                root[key.Key] = key.Kind == SettingKind.Int ? JsonValue.Create(int.Parse(text, CultureInfo.InvariantCulture)) : JsonValue.Create(text);
        try { AtomicFile.WriteAllText(CachePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Analytics.LogException(e, Game); }
    }

    /// <summary>The last good answer of an earlier run, checked again as if it had just been fetched.</summary>
    private void ApplyCache()
    {
        var state = DataFile.TryRead(CachePath, MaxCacheBytes, out var bytes, out var problem);
        if (state == DataFileState.Missing) return;
        string? error = state == DataFileState.Refused ? problem : null;
        IReadOnlyDictionary<string, string>? values = null;
        if (error == null) (values, error) = Parse(bytes);
        if (values == null)
        {
            // Set aside, so that the next start does not meet it again; the next good answer writes a new one.
            Log.Warn($"remote settings: {CacheFileName} is not used: {error}");
            if (state == DataFileState.Read)
            {
                DataFile.KeepDamaged(CachePath, bytes);
                try { File.Delete(CachePath); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return;
        }
        Apply(values, "from the last good answer");
    }

    /// <summary>A cache larger than this is not one this game wrote.</summary>
    private const int MaxCacheBytes = 256 * 1024;

    // ---- the pacing rule -------------------------------------------------------------------
    /// <summary>Reads the pacing bands from the stored settings.</summary>
    public void LoadRule()
    {
        var s = Game.Settings;
        AdLevels = ReadList(s, "AdSetting_level", "2,15,50,100,150");
        AdPlays = ReadList(s, "AdSetting_play", "3,3,2,2,2");
        AdTimes = ReadList(s, "AdSetting_time_normal", "50,50,50,50,50");
        AdTimeReward = s.GetInt("AdSetting_time_reward", 25);
    }

    private static int[] ReadList(StoredSettings s, string key, string fallback)
    {
        var text = s.GetString(key, fallback);
        if (TryParseList(text, out var list)) return list;
        Log.Warn($"remote settings: {key} = '{ServiceText.ForLog(text)}' is not a list of whole numbers; using '{fallback}'");
        TryParseList(fallback, out list);
        return list;
    }

    private static bool TryParseList(string text, out int[] list)
    {
        var parts = text.Split(',');
        list = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out list[i])) return false;
        return true;
    }

    public void ResetCountGame() => CountGame = 0;

    /// <summary>
    /// Whether an interstitial may show now: the player's band (by the main mode's level reached) allows one
    /// after its number of levels or its seconds since the last one (more after a rewarded advert).
    /// No band, no interstitial; any failure is reported and answers yes.
    /// </summary>
    public bool IsAllowShowInter()
    {
        try
        {
            int level = Game.Progress(ModeRegistry.Main.Mode)!.HighestLevelIndex + 1;
            var now = Game.Clock.LocalNow;
            var stored = Game.Settings.GetString("TimeToShowAds", "");
            var last = stored.Length == 0 ? now : DateTime.Parse(stored, CultureInfo.InvariantCulture);
            double elapsed = (now - last).TotalSeconds;
            int bands = 0;
            while (bands < AdLevels.Length && AdLevels[bands] <= level) bands++;
            if (bands == 0) return false;
            int band = bands - 1;
            int plays = AdPlays[Math.Min(band, AdPlays.Length - 1)];
            int seconds = AdTimes[Math.Min(band, AdTimes.Length - 1)] + (Game.Record!.UserReward ? AdTimeReward : 0);
            return CountGame >= plays || elapsed >= seconds;
        }
        catch (Exception e)
        {
            Analytics.LogException(e, Game);
            return true;
        }
    }

    /// <summary>Entry <paramref name="index"/> of the comma-separated stored setting <paramref name="key"/>, or -2 when there is none.</summary>
    public static int GetIntValue(StoredSettings settings, string key, int index)
    {
        var parts = settings.GetString(key, "").Trim().Split(',');
        return index >= 0 && index < parts.Length && int.TryParse(parts[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : -2;
    }

    /// <summary>Whether remote configuration announces a newer version than this one.</summary>
    public bool HaveNewVersion() => IsNewer(Game.Settings.GetString("version", Application.Version), Application.Version);

    internal static bool IsNewer(string remote, string own)
    {
        if (System.Version.TryParse(remote, out var r) && System.Version.TryParse(own, out var o)) return r > o;
        return remote != own;
    }
}
