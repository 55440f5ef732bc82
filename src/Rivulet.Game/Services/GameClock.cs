using Rivulet.Engine;

namespace Rivulet.Game.Services;

/// <summary>
/// The game's time: the time source's when one has answered in this run, the device clock otherwise.
/// Reach it as <c>Game.Clock</c>; daily gifts, missions and anything else that must not follow a
/// changed device clock read it instead of <see cref="DateTime.Now"/>.
/// </summary>
public interface IGameClock
{
    /// <summary>Now, in UTC (<see cref="DateTimeKind.Utc"/>).</summary>
    DateTime UtcNow { get; }
    /// <summary>Now, on the device's time zone (<see cref="DateTimeKind.Local"/>).</summary>
    DateTime LocalNow { get; }
    /// <summary>Whether <see cref="UtcNow"/> comes from the time source rather than the device.</summary>
    bool IsInternetTime { get; }
    /// <summary>Raised on the main thread when the time source answers (the clock may have jumped).</summary>
    event Action? Updated;
}

/// <summary>Where the game reads the date and the time of day: the device's clock until remote time exists.</summary>
public interface IClock
{
    /// <summary>Now, in local time with its offset from UTC.</summary>
    DateTimeOffset Now { get; }

    /// <summary>Time since the machine started: it runs forward at the pace of real time whatever the clock is set to.</summary>
    TimeSpan Uptime { get; }
}

/// <summary>
/// The device's own clock: the time service's fallback (and a scene's clock when it has none), and what the
/// daily gift and missions go by (through <see cref="GameClock"/>).
/// </summary>
public sealed class DeviceClock(TimeProvider time) : IGameClock, IClock
{
    public static readonly DeviceClock System = new(TimeProvider.System);
    public static DeviceClock Instance => System;

    public DateTime UtcNow => time.GetUtcNow().UtcDateTime;
    public DateTime LocalNow => DateTime.SpecifyKind(time.GetLocalNow().DateTime, DateTimeKind.Local);
    public bool IsInternetTime => false;
    public event Action? Updated { add { } remove { } }

    public DateTimeOffset Now => time.GetLocalNow();
    public TimeSpan Uptime => TimeSpan.FromMilliseconds(Environment.TickCount64);
}

/// <summary>
/// The time the daily gift and the daily missions go by. It follows its source forwards, jumps included,
/// but never runs backwards: when the source is set back it carries on from where it was at the pace of
/// real time (the machine's uptime). So a day whose gift was claimed cannot come round again by moving the
/// clock back, or back and then forward to the true time, and the next day still begins within a day of real
/// time. A day starts at local midnight of the source's time zone. The steady time is saved with the record;
/// at the next start the time away is the uptime gone by since the save when the machine has not restarted
/// since, else what the source's own clock says.
/// </summary>
public sealed class GameClock : SceneSingleton<GameClock>
{
    /// <summary>Saved times beyond this are damage, not a clock running ahead.</summary>
    private static readonly long LatestTicks = new DateTime(9000, 1, 1).Ticks;

    private long _utcTicks, _uptimeTicks;

    /// <summary>
    /// The time source: internet time once the time service has answered (unless a test gave its own
    /// clock), the device's clock otherwise.
    /// </summary>
    public IClock Source => Game.Options.Clock is DeviceClock && Game.Clock.IsInternetTime ? (_internet ??= new InternetDayTime(Game.Clock)) : Game.Options.Clock;
    private InternetDayTime? _internet;

    /// <summary>Internet time on the device's time zone; real time goes by on the machine's uptime.</summary>
    private sealed class InternetDayTime(IGameClock clock) : IClock
    {
        public DateTimeOffset Now => new DateTimeOffset(clock.UtcNow, TimeSpan.Zero).ToLocalTime();
        public TimeSpan Uptime => TimeSpan.FromMilliseconds(Environment.TickCount64);
    }

    /// <summary>Picks up from the record: the steady time at the last save, moved on by the time away.</summary>
    public void OnStart()
    {
        long source = Source.Now.UtcTicks, uptime = Source.Uptime.Ticks;
        _utcTicks = source;
        if (Game.Record is { ClockTicks: > 0 } record)
        {
            if (record.ClockTicks > LatestTicks) Log.Warn("clock: the saved time is out of range; using the device's");
            else
            {
                long away = record.UptimeTicks > 0 && uptime >= record.UptimeTicks ? uptime - record.UptimeTicks
                          : record.DateTimeTicks > 0 ? Math.Max(0, source - record.DateTimeTicks) : 0;
                _utcTicks = Math.Max(record.ClockTicks + Math.Min(away, LatestTicks - record.ClockTicks), source);
                if (_utcTicks > source + TimeSpan.TicksPerMinute)
                    Log.Info($"clock: the device clock is {TimeSpan.FromTicks(_utcTicks - source)} behind the game's time; the game goes by its own");
            }
        }
        _uptimeTicks = uptime;
        Started = true;
    }

    protected override void Update()
    {
        if (Started) Advance();
    }

    /// <summary>The steady time moves on by the real time gone by, or to the source when the source is ahead.</summary>
    public void Advance()
    {
        long source = Source.Now.UtcTicks, uptime = Source.Uptime.Ticks;
        long running = _utcTicks + Math.Max(0, uptime - _uptimeTicks);
        _utcTicks = Math.Max(running, source);
        _uptimeTicks = uptime;
    }

    /// <summary>The steady time, as local time in the source's time zone.</summary>
    public DateTimeOffset Now => new DateTimeOffset(_utcTicks, TimeSpan.Zero).ToOffset(Source.Now.Offset);

    /// <summary>Now as a local date and time (what the record stores).</summary>
    public DateTime LocalNow => Now.DateTime;

    /// <summary>Today's local date (midnight).</summary>
    public DateTime Today => Now.Date;

    /// <summary>The steady time in UTC ticks (saved with the record).</summary>
    public long UtcTicks => _utcTicks;
}
