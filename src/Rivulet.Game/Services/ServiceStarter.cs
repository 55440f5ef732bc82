using Rivulet.Engine;

namespace Rivulet.Game.Services;

/// <summary>
/// Starts the outside services: analytics (which starts remote settings), the ad policy, then
/// connectivity, the time source and reminders.
/// </summary>
public sealed class ServiceStarter : SceneSingleton<ServiceStarter>
{
    public void OnStart()
    {
        Game.Analytics?.OnStart();
        Game.Ads?.OnStart();
        Game.Connectivity?.OnStart();
        Game.Time?.OnStart();
        Game.Reminders?.OnStart();
        Started = true;
    }

    /// <summary>Stops the services' background work: analytics writes what it holds, requests in flight are given up.</summary>
    public void Shutdown()
    {
        Game.RemoteSettings?.Shutdown();
        Game.Connectivity?.Shutdown();
        Game.Time?.Shutdown();
        Game.Analytics?.Shutdown();
    }
}
