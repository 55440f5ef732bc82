using Rivulet.Engine;

namespace Rivulet.Game.Ads;

/// <summary>
/// Ad policy and pacing. Until a desktop ad source exists it answers "no" everywhere: no interstitial is
/// due and no rewarded advert is available, so every gated transition runs at once and every reward button
/// shows the not-available notice.
/// </summary>
public sealed class AdsManager : SceneSingleton<AdsManager>
{
    public void OnStart() { Started = true; }

    /// <summary>Whether an interstitial may be shown now (pacing).</summary>
    public bool IsAllowShowInter() => false;

    /// <summary>Starts an interstitial; false when none could start.</summary>
    public bool ShowInterstitial() => false;

    /// <summary>Starts the rewarded advert of <paramref name="rewardIndex"/>; <paramref name="onReward"/> pays it when watched.
    /// False when no advert is available (nothing is paid then).</summary>
    public bool ShowReward(int rewardIndex, Action onReward)
    {
        Log.Info($"ads: rewarded {rewardIndex} asked for; none available");
        return false;
    }
}
