namespace Rivulet.Game.Modes.WaterFish;

/// <summary>
/// When a built aquarium may pay again. One free collection per interval of the game's time: a collection
/// stamps the time, and the next opens one interval later. A stamp ahead of now (the clock was put back,
/// or the save came from a machine whose clock ran ahead) is brought back to now, so the wait is never
/// longer than one interval from now and the earlier collection is not paid a second time. A clock put
/// forwards by days opens one collection, not one per interval skipped: nothing is counted up.
/// </summary>
public static class CollectTimer
{
    /// <summary>The time left until the next free collection (zero: it may be collected now).</summary>
    public static TimeSpan Left(long lastTicks, TimeSpan interval, long nowTicks)
    {
        if (lastTicks <= AquariumEntry.Never) return TimeSpan.Zero;
        long left = Math.Min(lastTicks, nowTicks) + interval.Ticks - nowTicks;
        return left > 0 ? TimeSpan.FromTicks(left) : TimeSpan.Zero;
    }

    /// <summary>A stamp ahead of now is brought back to now; the answer says whether it was.</summary>
    public static bool Settle(ref long lastTicks, long nowTicks)
    {
        if (lastTicks <= nowTicks) return false;
        lastTicks = nowTicks;
        return true;
    }

    /// <summary>"01:05:09": whole hours (past 99 too), minutes and seconds of a wait, rounded up to the second.</summary>
    public static string Caption(TimeSpan left) => Widgets.Clock(WholeSeconds(left));

    /// <summary>The seconds a caption shows for a wait (rounded up, never below 0).</summary>
    public static long WholeSeconds(TimeSpan left) => Math.Max(0, (left.Ticks + TimeSpan.TicksPerSecond - 1) / TimeSpan.TicksPerSecond);
}
