using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>Starts the outside services: analytics (which starts remote configuration), then the ad policy.</summary>
public sealed class PluginsManager : SceneSingleton<PluginsManager>
{
    public void OnStart()
    {
        FirebaseManager.instance?.OnStart();
        AdsManager.instance?.OnStart();
        wasInit = true;
    }
}
