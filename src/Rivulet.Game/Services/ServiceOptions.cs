using System.Net.NetworkInformation;

namespace Rivulet.Game.Services;

/// <summary>
/// How the outside services of one game run: what the command line said, and the seams tests use
/// (the clock, time-outs, the notifier). The addresses themselves are stored settings (docs/settings.md).
/// </summary>
public sealed class ServiceOptions
{
    /// <summary>Remote settings address from the command line (--remote-settings); it wins over the stored one.</summary>
    public string? RemoteSettingsAddress { get; init; }
    /// <summary>The game was opened from a reminder (--from-notification ID:TYPE).</summary>
    public (int Id, int Type)? OpenedFromNotification { get; init; }
    /// <summary>The device clock.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
    /// <summary>One request's time limit for every service; null keeps each service's own.</summary>
    public TimeSpan? RequestTimeout { get; init; }
    /// <summary>The first pause before a request is tried again (it doubles, with jitter).</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(1);
    /// <summary>Whether the device has any network at all (loopback addresses are probed regardless).</summary>
    public Func<bool> IsNetworkAvailable { get; init; } = NetworkInterface.GetIsNetworkAvailable;
    /// <summary>Finds the desktop's notification command; null means reminders show in the game.</summary>
    public Func<IDesktopNotifier?> FindNotifier { get; init; } = () => DesktopNotifier.Find();
    /// <summary>How many analytics lines may wait for the disk before new ones are dropped (and counted).</summary>
    public int AnalyticsQueueCapacity { get; init; } = 1024;

    internal TimeSpan TimeoutOr(TimeSpan own) => RequestTimeout ?? own;
}
