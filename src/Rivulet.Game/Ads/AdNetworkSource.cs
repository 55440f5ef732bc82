/*
 * Adapts an ad network to the source contract that AdsManager drives. Start comes first, because
 * it supplies the policy and the next source that the rest relies on. Load and show calls then go
 * down to the network, and its answers come back through OnEvent. That handler puts this source in
 * the policy's slot for a format when an advert loads, and takes it out when a load fails or a
 * full-screen advert closes.
 */
using Rivulet.Engine;

namespace Rivulet.Game.Ads;

/// <summary>
/// The ad network as the first source of the chain. It keeps one banner, one interstitial and one rewarded
/// advert of the network, loads the next one after each is used, hands banner and interstitial requests
/// down the chain when the network cannot fill them, and tells the policy everything that happens. The
/// network's events only set the policy's fields and flags; the work is done on the next frame.
/// </summary>
public sealed class AdNetworkSource(IAdNetwork network, AdUnits units) : IAdSource
{
    private AdsManager _policy = null!;
    /// <summary>
    /// Null when this source is the last of the chain; requests handed down then end here.
    /// </summary>
    private IAdSource? _next;
    /// <summary>The network is initialised and its adverts exist.</summary>
    public bool WasLoaded { get; private set; }
    public IAdNetwork Network => network;
    public string Name => network.Name;

    public void Start(AdsManager policy, IAdSource? next)
    {
        WasLoaded = false;
        _policy = policy;
        _next = next;
        // A throw is logged and goes no further, so AdsManager.OnStart still starts the sources
        // after this one.
        try { network.Initialise(units); }
        catch (Exception e) { Log.Warn($"ads: {network.Name} did not initialise ({e.Message}); going on"); }
        network.Event += OnEvent;
        WasLoaded = true;
        Log.Info($"ads: {network.Name} ready");
    }

    public void Tick(float seconds) => network.Tick(seconds);

    public void LoadBanner()
    {
        if (WasLoaded) network.LoadBanner();
        else _next?.LoadBanner();
    }

    public bool ShowBanner()
    {
        // False makes AdsManager.TryBanner fall back to the last source's banner and try again
        // after BannerRetry seconds.
        if (!WasLoaded || !network.IsBannerLoaded) return false;
        network.ShowBanner();
        return true;
    }

    public void HideBanner() => network.HideBanner();

    public void LoadInterstitial()
    {
        if (!WasLoaded) { _next?.LoadInterstitial(); return; }
        // With an advert already in hand no request is made; the Loaded event is replayed instead,
        // so an empty policy slot is filled again.
        if (network.IsInterstitialLoaded) OnEvent(AdFormat.Interstitial, AdNetworkEvent.Loaded, null);
        else network.LoadInterstitial();
    }

    public bool ShowInterstitial()
    {
        if (!WasLoaded || !network.IsInterstitialLoaded) return false;
        network.ShowInterstitial();
        return true;
    }

    public void LoadRewarded()
    {
        // Nothing is handed down here, since AdsManager calls LoadRewarded on each source itself.
        if (!WasLoaded) return;
        if (network.IsRewardedLoaded) OnEvent(AdFormat.Rewarded, AdNetworkEvent.Loaded, null);
        else network.LoadRewarded();
    }

    public bool ShowRewarded()
    {
        if (!WasLoaded || !network.IsRewardedLoaded) return false;
        network.ShowRewarded();
        return true;
    }

    private void OnEvent(AdFormat format, AdNetworkEvent what, string? message)
    {
        var p = _policy;
        switch (format, what)
        {
            case (AdFormat.Banner, AdNetworkEvent.Loaded):
                // A source already in the slot keeps it; only an empty slot is taken.
                p.BannerSource ??= this;
                p.OnBannerLoaded();
                break;
            case (AdFormat.Banner, AdNetworkEvent.FailedToLoad):
                if (p.BannerSource == this) p.BannerSource = null;
                _next?.LoadBanner();
                break;
            case (AdFormat.Banner, AdNetworkEvent.Opened):
                p.OnBannerClicked();
                break;
            case (AdFormat.Interstitial, AdNetworkEvent.Loaded):
                p.InterstitialSource ??= this;
                break;
            case (AdFormat.Interstitial, AdNetworkEvent.FailedToLoad):
                // Clears the slot only if this source holds it, so another source's loaded advert
                // stays registered.
                if (p.InterstitialSource == this) p.InterstitialSource = null;
                _next?.LoadInterstitial();
                break;
            case (AdFormat.Interstitial, AdNetworkEvent.Opened):
                p.OnInterstitialOpened();
                break;
            case (AdFormat.Interstitial, AdNetworkEvent.Closed):
                // The slot is emptied before the reload because LoadInterstitial can report Loaded
                // at once and fill it again; clearing afterwards would lose that advert.
                if (p.InterstitialSource == this) p.InterstitialSource = null;
                LoadInterstitial();
                p.OnInterstitialClosed();
                break;
            case (AdFormat.Rewarded, AdNetworkEvent.Loaded):
                p.RewardedSource ??= this;
                break;
            case (AdFormat.Rewarded, AdNetworkEvent.FailedToLoad):
                if (p.RewardedSource == this) p.RewardedSource = null;
                break;
            case (AdFormat.Rewarded, AdNetworkEvent.Opened):
                p.OnRewardedOpened();
                break;
            case (AdFormat.Rewarded, AdNetworkEvent.FailedToShow):
                p.OnRewardFailed(message ?? "unknown");
                break;
            case (AdFormat.Rewarded, AdNetworkEvent.Earned):
                // Only this event leads to payment, through a flag read in LateUpdate; an advert
                // closed without it pays nothing.
                p.OnRewardEarned();
                break;
            case (AdFormat.Rewarded, AdNetworkEvent.Closed):
                if (p.RewardedSource == this) p.RewardedSource = null;
                LoadRewarded();
                p.OnRewardedClosed();
                break;
        }
    }
}
