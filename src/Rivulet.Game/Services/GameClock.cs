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
    public TimeSpan Uptime => BootClock.SinceBoot;
}

/// <summary>
/// Time since the machine started, sleep included: a laptop that slept three days has three more days of
/// uptime. Linux's boot clock counts suspended time (the monotonic clock behind Environment.TickCount64
/// does not); Windows' tick count and macOS's monotonic clock already do.
/// </summary>
public static class BootClock
{
    public static TimeSpan SinceBoot
    {
        get
        {
            if (OperatingSystem.IsLinux() && Environment.Is64BitProcess)
            {
                try
                {
                    if (clock_gettime(7 /* CLOCK_BOOTTIME */, out var t) == 0)
                        return TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            }
            return TimeSpan.FromMilliseconds(Environment.TickCount64);
        }
    }

    [global::System.Runtime.InteropServices.StructLayout(global::System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [global::System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}

/// <summary>
/// The time the daily gift, the daily missions and the aquariums go by. Within one boot of the machine it
/// moves only as the time since boot says, so moving the device clock, forward or back, opens nothing and
/// closes nothing; only the internet time, once it has answered, may carry it forward past that. Across a
/// restart of the machine the time since boot starts again, and the time away is what the device clock
/// says went by since the save (never less than nothing). A saved time more than <see cref="MostLead"/>
/// ahead of the device clock at start (a clock that once read decades ahead) is given up for the device's.
/// A day starts at local midnight of the source's time zone.
/// </summary>
public sealed class GameClock : SceneSingleton<GameClock>
{
    /// <summary>Saved times beyond this are damage, not a clock running ahead.</summary>
    private static readonly long LatestTicks = new DateTime(9000, 1, 1).Ticks;
    /// <summary>How far the game's time may lead the device clock at start before it is given up.</summary>
    public static readonly TimeSpan MostLead = TimeSpan.FromDays(2);

    private long _utcTicks, _uptimeTicks;

    /// <summary>The device's time zone and clock (the test's clock when it gave one).</summary>
    public IClock Source => Game.Options.Clock;

    /// <summary>Whether an internet time answer may carry the game's time forward (not when a test drives the clock).</summary>
    private bool TrustsInternetTime => Game.Options.Clock is DeviceClock && Game.Clock.IsInternetTime;

    /// <summary>Picks up from the record: the game's time at the last save, moved on by the time away.</summary>
    public void OnStart()
    {
        long device = Source.Now.UtcTicks, uptime = Source.Uptime.Ticks;
        _utcTicks = device;
        if (Game.Record is { ClockTicks: > 0 } record)
        {
            if (record.ClockTicks > LatestTicks) Log.Warn("clock: the saved time is out of range; using the device's");
            else
            {
                bool sameBoot = record.UptimeTicks > 0 && uptime >= record.UptimeTicks;
                long away = sameBoot ? uptime - record.UptimeTicks
                          : record.DateTimeTicks > 0 ? Math.Max(0, device - record.DateTimeTicks) : 0;
                long resumed = record.ClockTicks + Math.Min(away, LatestTicks - record.ClockTicks);
                if (resumed - device > MostLead.Ticks)
                    Log.Warn($"clock: the saved time is {TimeSpan.FromTicks(resumed - device)} ahead of the device clock; using the device's");
                else
                {
                    _utcTicks = resumed;
                    long gap = resumed - device;
                    if (Math.Abs(gap) > TimeSpan.TicksPerMinute)
                        Log.Info($"clock: the device clock is {TimeSpan.FromTicks(Math.Abs(gap))} {(gap > 0 ? "behind" : "ahead of")} the game's time; the game goes by its own");
                }
            }
        }
        _uptimeTicks = uptime;
        Started = true;
    }

    protected override void Update()
    {
        if (Started) Advance();
    }

    /// <summary>The game's time moves on by the time since boot gone by; an internet answer ahead of it carries it there.</summary>
    public void Advance()
    {
        long uptime = Source.Uptime.Ticks;
        _utcTicks += Math.Max(0, uptime - _uptimeTicks);
        _uptimeTicks = uptime;
        if (TrustsInternetTime)
        {
            long internet = Game.Clock.UtcNow.Ticks;
            if (internet > _utcTicks && internet < LatestTicks) _utcTicks = internet;
        }
    }

    /// <summary>The game's time, as local time in the source's time zone.</summary>
    public DateTimeOffset Now => new DateTimeOffset(_utcTicks, TimeSpan.Zero).ToOffset(Source.Now.Offset);

    /// <summary>Now as a local date and time (what the record stores).</summary>
    public DateTime LocalNow => Now.DateTime;

    /// <summary>Today's local date (midnight).</summary>
    public DateTime Today => Now.Date;

    /// <summary>The game's time in UTC ticks (saved with the record).</summary>
    public long UtcTicks => _utcTicks;
}
