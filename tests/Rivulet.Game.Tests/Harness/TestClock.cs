namespace Rivulet.Game.Tests;

/// <summary>
/// A clock a test drives: local time in a fixed zone (UTC+2) and the machine's uptime. <see cref="Pass"/> is
/// real time going by (both move); <see cref="SetTo"/> and <see cref="Turn"/> are the player changing the
/// device clock (only the time moves); <see cref="Restart"/> is the machine started again.
/// </summary>
public sealed class TestClock : IClock
{
    public static readonly TimeSpan Zone = TimeSpan.FromHours(2);

    public TestClock(int year, int month, int day, int hour = 10, int minute = 0)
        => Now = Local(year, month, day, hour, minute);

    public DateTimeOffset Now { get; private set; }
    public TimeSpan Uptime { get; private set; } = TimeSpan.FromHours(1);

    public static DateTimeOffset Local(int year, int month, int day, int hour = 0, int minute = 0) => new(year, month, day, hour, minute, 0, Zone);

    public void Pass(TimeSpan time) { Now += time; Uptime += time; }
    public void PassDays(double days) => Pass(TimeSpan.FromDays(days));
    public void PassUntil(DateTimeOffset when) { if (when > Now) Pass(when - Now); }
    public void SetTo(DateTimeOffset when) => Now = when;
    public void Turn(TimeSpan by) => Now += by;
    public void Restart() => Uptime = TimeSpan.FromMinutes(2);
}
