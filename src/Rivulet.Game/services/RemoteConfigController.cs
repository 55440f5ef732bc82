using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>Remote configuration: values fetched from the configuration service and kept in stored settings.</summary>
public sealed class RemoteConfigController : SceneSingleton<RemoteConfigController>
{
    /// <summary>Levels created in this process (for interstitial pacing).</summary>
    public static int countGame;

    public void OnStart() { wasInit = true; }
}
