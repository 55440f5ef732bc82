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

/// <summary>The device's clock, for a scene without a time service (and as the time service's fallback).</summary>
public sealed class DeviceClock(TimeProvider time) : IGameClock
{
    public static readonly DeviceClock System = new(TimeProvider.System);

    public DateTime UtcNow => time.GetUtcNow().UtcDateTime;
    public DateTime LocalNow => DateTime.SpecifyKind(time.GetLocalNow().DateTime, DateTimeKind.Local);
    public bool IsInternetTime => false;
    public event Action? Updated { add { } remove { } }
}
