using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>Ad policy and pacing.</summary>
public sealed class AdsManager : SceneSingleton<AdsManager>
{
    public void OnStart() { wasInit = true; }
}
