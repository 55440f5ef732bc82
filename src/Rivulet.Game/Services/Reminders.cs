using System.Collections.Immutable;
using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json.Serialization;
using System.Text.Json;
using Rivulet.Engine;

namespace Rivulet.Game.Services;

/// <summary>
/// Reminders that invite a player back: three placed at the very first launch (3, 5 and 7 days later)
/// and a pair renewed every time the game comes back to the foreground (2 and 5 hours later), none
/// falling due between midnight and 10 o'clock. The schedule lives in <c>reminders.json</c> in the data
/// directory. While the game runs, a reminder that falls due is shown with the desktop's notification
/// command, or as a notice in the game when there is none; one that fell due while the game was closed
/// is dropped (the player is back already). A game started with --from-notification ID:TYPE logs
/// "NOTI_CLICK_" and the type, as one opened from a reminder does.
/// </summary>
public sealed class Reminders : SceneSingleton<Reminders>
{
    public const string FileName = "reminders.json";
    public const string ParamKeyId = "ParamKeyId", ParamKeyDate = "ParamKeyDate";
    public const string FirstLaunchKey = "FirstNoti";

    /// <summary>Whether the foreground pair is placed at all.</summary>
    public bool IsActive = true;

    public static readonly ImmutableArray<string> Contents =
    [
        "It's play time! Let's play with water",
        "Let's challenge yourself with new puzzle.",
        "Fact: You can change the theme of character",
        "New challenges are waiting for you.",
        "Don't give up, you can beat this game.",
        "Play Sluvia and challenge your friends.",
        "Trainning your brain with Sluvia now.",
        "These people need your help!",
        "Challenge Modes are waiting for you to be beated!",
        "Challenge Modes are waiting for you to be beated!",
    ];
    public static readonly ImmutableArray<string> Decorations = ["🎁", "🤩", "⏰"];
    /// <summary>Systems whose description holds one of these show the texts without symbols.</summary>
    public static readonly ImmutableArray<string> PlainSystems = ["4.0", "4.1", "4.2", "4.3", "4.4", "5.0", "5.1", "5.2"];

    public static readonly ImmutableArray<int> FirstLaunchIds = [212, 213, 214];
    public static readonly ImmutableArray<TimeSpan> FirstLaunchDelays = [TimeSpan.FromMinutes(4320), TimeSpan.FromMinutes(7200), TimeSpan.FromMinutes(10080)];
    public static readonly ImmutableArray<TimeSpan> ForegroundDelays = [TimeSpan.FromMinutes(120), TimeSpan.FromMinutes(300)];

    /// <summary>One scheduled reminder. <see cref="Parameters"/> travel with it (id and type, as decimal text).</summary>
    public sealed record Reminder(int Id, int Type, string Title, string Message, DateTime DueUtc)
    {
        [JsonIgnore]
        public IReadOnlyDictionary<string, string> Parameters => new Dictionary<string, string>
        {
            [ParamKeyId] = Id.ToString(CultureInfo.InvariantCulture),
            [ParamKeyDate] = Type.ToString(CultureInfo.InvariantCulture),
        };
    }

    private readonly List<Reminder> _pending = new();
    private readonly Queue<Reminder> _due = new();
    private IDesktopNotifier? _notifier;

    /// <summary>What is scheduled, soonest first.</summary>
    public IReadOnlyList<Reminder> Pending => _pending;
    /// <summary>The system description the decoration rule reads (the running OS by default).</summary>
    public string SystemDescription = RuntimeInformation.OSDescription;
    /// <summary>Raised when a reminder is shown: by the desktop's command (true) or in the game (false).</summary>
    public event Action<Reminder, bool>? Shown;

    private string FilePath => Path.Combine(Game.Options.DataDirectory, FileName);
    private IGameClock Clock => Game.Clock;
    private bool RemindersOn => Game.Settings.GetInt(GameSettings.RemindersEnabled, 1) == 1;

    public void OnStart()
    {
        Load();
        _notifier = Game.Options.Services.FindNotifier();
        Log.Info(_notifier != null ? $"reminders: shown with {_notifier.Name}" : "reminders: no desktop notification command; shown in the game");
        StartRoutine(LogNotificationParams());
        PlaceFirstLaunchReminders();
        if (Game.App is { } app) app.FocusRegained += RenewForegroundReminders;
        Started = true;
    }

    protected override void OnDestroy()
    {
        if (Game.App is { } app) app.FocusRegained -= RenewForegroundReminders;
        base.OnDestroy();
    }

    private IEnumerator LogNotificationParams()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        if (Game.Options.Services.OpenedFromNotification is { } opened)
        {
            Log.Info($"reminders: opened from reminder {opened.Id.ToString(CultureInfo.InvariantCulture)}");
            Game.Analytics?.LogEvent("NOTI_CLICK_" + opened.Type.ToString(CultureInfo.InvariantCulture));
        }
        else Log.Info("App was not open via notification");
    }

    // ---- the two schedules -----------------------------------------------------------------
    /// <summary>The first-launch trio, once per installation ("FirstNoti").</summary>
    public void PlaceFirstLaunchReminders()
    {
        if (Game.Settings.GetInt(FirstLaunchKey, 0) == 1) return;
        Game.Settings.SetInt(FirstLaunchKey, 1);
        foreach (var id in FirstLaunchIds) Cancel(id);
        var messages = MessageList();
        for (int i = 0; i < FirstLaunchIds.Length; i++) Set(FirstLaunchIds[i], FirstLaunchDelays[i], Application.ProductName, MessageFor(i, messages), i);
    }

    /// <summary>The foreground pair, replacing the previous one: only the latest pair is ever pending.</summary>
    public void RenewForegroundReminders()
    {
        if (!IsActive) return;
        Cancel(0);
        Cancel(1);
        var messages = MessageList();
        for (int i = 0; i < ForegroundDelays.Length; i++) Set(i, ForegroundDelays[i], Application.ProductName, MessageFor(i, messages), i);
    }

    /// <summary>The ten texts, each of the first nine between two random symbols where the system shows them.</summary>
    public string[] MessageList()
    {
        var list = Contents.ToArray();
        if (PlainSystems.Any(SystemDescription.Contains)) return list;
        for (int i = 0; i < 9; i++)
            list[i] = Decorations[Game.Random.Range(0, Decorations.Length)] + list[i] + Decorations[Game.Random.Range(0, Decorations.Length)];
        return list;
    }

    /// <summary>Positions 0 and 1 take one of the first five messages at random; position 2 takes the sixth.</summary>
    public string MessageFor(int position, string[] messages) => position < 2 ? messages[Game.Random.Range(0, 5)] : messages[5];

    // ---- scheduling ------------------------------------------------------------------------
    /// <summary>The delay actually used: one that would fall due between 0:00 and 9:59 is moved to 10 o'clock and the same minutes.</summary>
    public static TimeSpan QuietHoursDelay(DateTime localNow, TimeSpan delay)
    {
        var fire = localNow + delay;
        return fire.Hour < 10 ? delay + TimeSpan.FromMinutes((10 - fire.Hour) * 60) : delay;
    }

    /// <summary>Schedules one reminder (replacing any with the same id).</summary>
    public void Set(int id, TimeSpan delay, string title, string message, int type)
    {
        if (!RemindersOn) { Log.Info($"reminders: off; {id} not scheduled"); return; }
        delay = QuietHoursDelay(Clock.LocalNow, delay);
        _pending.RemoveAll(r => r.Id == id);
        _pending.Add(new Reminder(id, type, title, message, Clock.UtcNow + delay));
        _pending.Sort((a, b) => a.DueUtc.CompareTo(b.DueUtc));
        Save();
        Log.Info($"reminders: {id} due in {delay.TotalMinutes:0} min");
    }

    public void Cancel(int id)
    {
        if (_pending.RemoveAll(r => r.Id == id) > 0) Save();
    }

    // ---- falling due -----------------------------------------------------------------------
    protected override void Update()
    {
        if (_pending.Count > 0 && _pending[0].DueUtc <= Clock.UtcNow)
        {
            var now = Clock.UtcNow;
            while (_pending.Count > 0 && _pending[0].DueUtc <= now) { _due.Enqueue(_pending[0]); _pending.RemoveAt(0); }
            Save();
        }
        while (_due.Count > 0)
        {
            var r = _due.Peek();
            if (!RemindersOn) { _due.Dequeue(); continue; }
            if (_notifier != null && _notifier.Show(Application.ProductName, r.Title, r.Message))
            {
                _due.Dequeue();
                Log.Info($"reminders: {r.Id} shown on the desktop");
                Shown?.Invoke(r, true);
                continue;
            }
            // In the game: not over a level being played.
            if (Game.Controller is { IsPlaying: true } || Game.UI is not { } ui) return;
            _due.Dequeue();
            ui.ShowNotice("REMINDER", r.Message);
            Shown?.Invoke(r, false);
        }
    }

    // ---- the file --------------------------------------------------------------------------
    private sealed record ScheduleFile(List<Reminder> Pending);

    private void Load()
    {
        _pending.Clear();
        byte[] raw = [];
        try
        {
            var state = DataFile.TryRead(FilePath, 1024 * 1024, out var bytes, out var problem);
            if (state == DataFileState.Missing) return;
            if (state == DataFileState.Refused) { Log.Warn($"reminders: {FileName} is not read: {problem}; starting with none"); return; }
            raw = bytes;
            var file = JsonSerializer.Deserialize<ScheduleFile>(bytes);
            var now = Clock.UtcNow;
            foreach (var r in file?.Pending ?? [])
            {
                if (r is null || r.Title is null || r.Message is null) continue;
                var due = DateTime.SpecifyKind(r.DueUtc, DateTimeKind.Utc);
                if (due <= now) { Log.Info($"reminders: {r.Id} fell due while the game was closed; dropped"); continue; }
                _pending.Add(r with { DueUtc = due });
            }
            _pending.Sort((a, b) => a.DueUtc.CompareTo(b.DueUtc));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Warn($"reminders: {FileName} is unreadable ({e.Message}); starting with none");
            DataFile.KeepDamaged(FilePath, raw);
            _pending.Clear();
        }
    }

    private void Save()
    {
        try { AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(new ScheduleFile(_pending), new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Analytics.LogException(e, Game); }
    }
}
