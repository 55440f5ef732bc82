namespace Rivulet.Game.Ads;

public enum AdFormat { Banner, Interstitial, Rewarded }

public enum AdNetworkEvent
{
    Loaded,
    FailedToLoad,
    /// <summary>A full-screen advert opened, or the banner was clicked.</summary>
    Opened,
    Closed,
    /// <summary>A rewarded advert could not be shown.</summary>
    FailedToShow,
    /// <summary>The viewer earned the reward of a rewarded advert.</summary>
    Earned,
}

/// <summary>The ids an ad network knows this game and its three placements by (settings, see docs/adverts.md).</summary>
public sealed record AdUnits(string AppId, string Banner, string Interstitial, string Rewarded);

/// <summary>
/// What the game needs of an ad network: one banner, one interstitial and one rewarded advert, each loaded,
/// shown and reported on through <see cref="Event"/>. Events may come from any thread; the adapter only
/// sets the policy's fields and flags in answer.
/// </summary>
public interface IAdNetwork
{
    string Name { get; }
    /// <summary>Whether its adverts take the player out of the game (a phone network's do; the desktop's are drawn in the game).</summary>
    bool LeavesGame { get; }
    void Initialise(AdUnits units);
    /// <summary>Real seconds passed (networks that run on the game's frames move on here).</summary>
    void Tick(float seconds);

    void LoadBanner();
    bool IsBannerLoaded { get; }
    /// <summary>The banner's content while it shows (null when hidden).</summary>
    BannerAd? ShownBanner { get; }
    void ShowBanner();
    void HideBanner();
    /// <summary>The player pressed the banner.</summary>
    void ClickBanner();

    void LoadInterstitial();
    bool IsInterstitialLoaded { get; }
    void ShowInterstitial();

    void LoadRewarded();
    bool IsRewardedLoaded { get; }
    void ShowRewarded();

    /// <summary>Which advert, what happened, and the network's message for failures.</summary>
    event Action<AdFormat, AdNetworkEvent, string?>? Event;
}
