using Rivulet.Engine;

namespace Rivulet.Game.Services;

/// <summary>Starts the outside services: analytics (which starts remote configuration), then the ad policy.</summary>
public sealed class ServiceStarter : SceneSingleton<ServiceStarter>
{
    public void OnStart()
    {
        Game.Analytics?.OnStart();
        Game.Ads?.OnStart();
        Started = true;
    }
}
