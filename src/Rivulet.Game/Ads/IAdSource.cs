namespace Rivulet.Game.Ads;

/// <summary>
/// One source of adverts in the ad policy's chain: the ad network first, the house adverts last. A source
/// that cannot serve a load request passes it to the next one; the policy tries the sources in order when
/// it wants to show something. Sources report what happens through the policy's callbacks.
/// </summary>
public interface IAdSource
{
    /// <summary>A name for the log.</summary>
    string Name { get; }
    /// <summary>Starts the source; <paramref name="next"/> is the following source of the chain (null for the last).</summary>
    void Start(AdsManager policy, IAdSource? next);
    /// <summary>Called every frame by the policy (real seconds): loads in flight move on here.</summary>
    void Tick(float seconds);

    void LoadBanner();
    /// <summary>Shows the banner if it can; false keeps the policy trying.</summary>
    bool ShowBanner();
    void HideBanner();

    void LoadInterstitial();
    /// <summary>Shows a loaded interstitial; true when it started.</summary>
    bool ShowInterstitial();

    void LoadRewarded();
    /// <summary>Shows a loaded rewarded advert; true when it started.</summary>
    bool ShowRewarded();
}

/// <summary>What a banner strip shows: a network advert or a house advert for one of our other games.</summary>
/// <param name="Sprite">the drawing on its left</param>
/// <param name="HouseGame">the house game it promotes (null for a network banner)</param>
public sealed record BannerAd(string Title, string Text, string Sprite, Rivulet.Engine.Core.Color Colour, string? HouseGame = null);
