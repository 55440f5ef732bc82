using Rivulet.Engine;

namespace Rivulet.Game.Ads;

/// <summary>Ad policy and pacing.</summary>
public sealed class AdsManager : SceneSingleton<AdsManager>
{
    public void OnStart() { Started = true; }
}
