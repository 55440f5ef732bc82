using System.Globalization;
using Rivulet.Engine;

namespace Rivulet.Game.Ads;

/// <summary>How adverts run in one game: the ad-free switch and the desktop network's fill and load time (flags over settings).</summary>
public sealed class AdOptions
{
    /// <summary>--ad-free: no adverts at all; null leaves it to the "AdFree" setting.</summary>
    public bool? Off { get; init; }
    /// <summary>--ad-fill: the chance (percent) that a load fills; null leaves it to "AdFillPercent".</summary>
    public int? FillPercent { get; init; }
    /// <summary>--ad-delay: seconds a load takes; null leaves it to "AdLoadMillis".</summary>
    public float? LoadSeconds { get; init; }
}

/// <summary>
/// The ad policy: when the banner, an interstitial or a rewarded advert may appear, and which reward a
/// watched advert pays. It talks to a chain of sources — the ad network first, the house adverts last —
/// and keeps to the pacing rule of remote settings, its own cooldown, the transitions' switches (checked
/// by the UI manager), the tutorial, test mode and the ad-free switch. Sources report through the
/// callbacks below; those only set fields and flags, and the rewards are paid on the next frame.
/// </summary>
public sealed class AdsManager : SceneSingleton<AdsManager>
{
    public const string AdFreeSetting = "AdFree", FillSetting = "AdFillPercent", LoadSetting = "AdLoadMillis";

    /// <summary>When the network has no banner, the house banner fills the strip meanwhile.</summary>
    public bool UseHouseBanner = true;
    /// <summary>Start-up finished; rewarded requests are refused before.</summary>
    public bool WasLoaded;
    /// <summary>The chain: the network, then the house adverts.</summary>
    public readonly List<IAdSource> Sources = new();
    /// <summary>The source that last reported a loaded advert of each kind (set by the sources).</summary>
    public IAdSource? BannerSource, InterstitialSource, RewardedSource;
    /// <summary>Seconds to the first banner attempt, and between failed attempts.</summary>
    public float FirstBannerDelay = 5f, BannerRetry = 10f;
    /// <summary>Shortest time between two interstitials shown through <see cref="ShowInterstitial"/>; remote settings set it to 0 once they are in force.</summary>
    public float InterstitialWaitTime = 30f;
    public float InterstitialWaitCooldown;
    /// <summary>A resume interstitial needs the player to have been away this long (a desktop loses focus to every other window).</summary>
    public float ResumeAwaySeconds = 30f;
    /// <summary>Which reward the current rewarded advert pays (-1: none asked yet).</summary>
    public int RewardIndex = -1;
    /// <summary>The last rewarded-advert failure.</summary>
    public string Error = "Unknown";

    private float _bannerCooldown;
    private bool _bannerAttempts;
    private volatile bool _rewardArrived, _rewardFailed;
    private Action? _payReward;
    private float _savedTimeScale = 1f;
    private bool _frozen;
    private double _lostFocusAt = -1;

    public DesktopAdNetwork? Network { get; private set; }
    public HouseAds? House => Game.HouseAds;

    /// <summary>No adverts at all: the ad-free switch (flag, else setting). Rewards are then paid without one.</summary>
    public bool AdsOff => Game.Options.Ads.Off ?? Game.Settings.GetInt(AdFreeSetting, 0) == 1;
    private bool IsTestMode => Game.App is { IsTestMode: true };
    /// <summary>Rewards are paid at the press, without an advert (test mode, ad-free).</summary>
    public bool PaysAtOnce => IsTestMode || AdsOff;
    /// <summary>A hint page or the first-level tutorial is up: nothing may stand in front of it.</summary>
    public bool InTutorial => Game.UI is { Started: true } ui && (ui.Tutorial.IsShown || ui.Play.IsTutorial);

    /// <summary>What the banner strip shows now, or null (no strip). A full-screen advert covers the whole window, strip and all.</summary>
    public BannerAd? CurrentBanner
    {
        get
        {
            if (!WasLoaded || AdsOff || IsTestMode || _frozen) return null;
            return Network?.ShownBanner ?? House?.ShownBanner;
        }
    }

    /// <summary>A full-screen advert is up.</summary>
    public bool FullScreenUp => _frozen;

    // ---- start ------------------------------------------------------------------------------
    public void OnStart()
    {
        Log.Info("Ads Initializing");
        WasLoaded = false;
        RewardIndex = -1;
        Sources.Clear();
        House?.OnStart();
        var s = Game.Settings;
        int fill = Game.Options.Ads.FillPercent ?? s.GetInt(FillSetting, 100);
        float load = Game.Options.Ads.LoadSeconds ?? s.GetInt(LoadSetting, 1500) / 1000f;
        Network = new DesktopAdNetwork(() => Game.UI?.Advert, fill, load, Game.Options.Seed ?? Environment.TickCount);
        var units = new AdUnits(s.GetString("AdAppId", "rivulet-desktop"), s.GetString("AdUnitBanner", "desktop-banner"),
            s.GetString("AdUnitInterstitial", "desktop-interstitial"), s.GetString("AdUnitRewarded", "desktop-rewarded"));
        Sources.Add(new AdNetworkSource(Network, units));
        Sources.Add(new HouseAdSource());
        for (int i = 0; i < Sources.Count; i++) Sources[i].Start(this, i + 1 < Sources.Count ? Sources[i + 1] : null);
        if (AdsOff) Log.Info("ads: ad-free: no banner, no interstitials; rewards are paid without an advert");
        else if (!IsTestMode)
        {
            Sources[0].LoadBanner();
            Sources[0].LoadInterstitial();
            foreach (var source in Sources) source.LoadRewarded();
        }
        ShowBanner();
        WasLoaded = true;
        Log.Info("Ads Initialize Successful");
        if (Game.App is { } app) app.FocusRegained += OnFocus;
        _rewardArrived = _rewardFailed = false;
        Error = "Unknown";
        Started = true;
    }

    protected override void OnDestroy()
    {
        if (Game.App is { } app) app.FocusRegained -= OnFocus;
        base.OnDestroy();
    }

    // ---- banner -----------------------------------------------------------------------------
    public void ShowBanner()
    {
        Log.Info($"ShowBanner after {FirstBannerDelay:0} second");
        _bannerCooldown = FirstBannerDelay;
        _bannerAttempts = true;
    }

    private bool TryBanner()
    {
        if (IsTestMode || AdsOff) return false;
        if (BannerSource != null && BannerSource.ShowBanner())
        {
            Log.Info("Show Banner");
            return true;
        }
        if (UseHouseBanner && Sources.Count > 0) Sources[^1].ShowBanner();
        if (BannerSource == null) foreach (var source in Sources) source.LoadBanner();
        return false;
    }

    /// <summary>The player pressed the banner strip.</summary>
    public void ClickBanner()
    {
        if (CurrentBanner is not { } banner) return;
        if (banner.HouseGame is { } game) House?.OpenGame(game, fromInterstitial: false);
        else Network?.ClickBanner();
    }

    // ---- interstitials ----------------------------------------------------------------------
    /// <summary>The pacing rule of remote settings, unless a tutorial is up or adverts are off.</summary>
    public bool IsAllowShowInter()
    {
        if (AdsOff || IsTestMode || InTutorial) return false;
        return Game.RemoteSettings?.IsAllowShowInter() ?? false;
    }

    /// <summary>Shows an interstitial now if the cooldown allows and a source has one. Callers check the pacing first.</summary>
    public bool ShowInterstitial()
    {
        if (InterstitialWaitCooldown > 0) return false;
        if (!ShowInterstitialNow()) return false;
        if (Game.Record is { } record) record.UserReward = false;
        return true;
    }

    /// <summary>The network's interstitial, else the house one; on success the pacing starts again.</summary>
    public bool ShowInterstitialNow()
    {
        if (!WasLoaded || IsTestMode || AdsOff || InTutorial || FullScreenUp) return false;
        bool started = InterstitialSource?.ShowInterstitial() == true;
        for (int i = 0; !started && i < Sources.Count; i++) started = Sources[i].ShowInterstitial();
        if (!started)
        {
            if (Sources.Count > 0) Sources[0].LoadInterstitial();
            return false;
        }
        Game.Settings.SetString("TimeToShowAds", Game.Clock.LocalNow.ToString("O", CultureInfo.InvariantCulture));
        InterstitialWaitCooldown = InterstitialWaitTime;
        Game.RemoteSettings?.ResetCountGame();
        Game.Analytics?.LogEvent("AD_INTERSTITIAL");
        return true;
    }

    public void SetInterstitialWaitTime(float seconds)
    {
        InterstitialWaitTime = InterstitialWaitCooldown = Math.Max(0, seconds);
        Log.Info($"Set interstitial time: {seconds}");
    }

    /// <summary>Asks the first source to load an interstitial.</summary>
    public void LoadInterstitial()
    {
        if (Sources.Count > 0 && !AdsOff && !IsTestMode) Sources[0].LoadInterstitial();
    }

    // ---- rewarded adverts -------------------------------------------------------------------
    /// <summary>
    /// Starts the rewarded advert of <paramref name="rewardIndex"/>; <paramref name="onReward"/> pays it once
    /// watched to the end. True when one started (or, ad-free or in test mode, when the reward is to be paid at once).
    /// </summary>
    public bool ShowReward(int rewardIndex, Action onReward)
    {
        if (!WasLoaded) return false;
        RewardIndex = rewardIndex;
        _payReward = onReward;
        if (PaysAtOnce) return true;
        if (RewardedSource != null) return RewardedSource.ShowRewarded();
        Log.Info($"ads: rewarded {rewardIndex} asked for; none loaded");
        foreach (var source in Sources) source.LoadRewarded();
        return false;
    }

    /// <summary>Pays the reward asked for and saves the record (nothing at all when none was asked for).</summary>
    public void OnReward()
    {
        if (RewardIndex == -1) return;
        Log.Info($"ads: paying reward {RewardIndex}");
        try { _payReward?.Invoke(); }
        catch (Exception e) { Rivulet.Game.Services.Analytics.LogException(e, Game); }
        Game.Records?.Save();
    }

    // ---- what the sources report ------------------------------------------------------------
    public void OnBannerLoaded()
    {
        if (UseHouseBanner && Sources.Count > 0) Sources[^1].HideBanner();
    }

    /// <summary>
    /// An advert that takes the player out of the game: coming back from it is no resume. The desktop's adverts are
    /// drawn in the game, so no focus change follows them and the flag must stay, or the next real return would be lost.
    /// </summary>
    private void LeavingForAdvert()
    {
        if (Network is { LeavesGame: true } && Game.App is { } app) app.FocusEnable = false;
    }

    public void OnBannerClicked() => LeavingForAdvert();

    public void OnInterstitialOpened()
    {
        if (Game.Record is { } record) record.InterShowCount++;
        LeavingForAdvert();
    }

    /// <summary>The interstitial closed: the transition it stood in front of runs on the next frame.</summary>
    public void OnInterstitialClosed() => Game.UI?.Adverts.DoAction();

    public void OnRewardedOpened()
    {
        LeavingForAdvert();
        Game.Analytics?.LogEvent("AD_REWARD");
    }

    /// <summary>The viewer earned the reward: paid on the next frame (at once when rewards need no advert).</summary>
    public void OnRewardEarned()
    {
        if (PaysAtOnce) { _rewardArrived = false; OnReward(); return; }
        _rewardArrived = true;
    }

    public void OnRewardFailed(string error)
    {
        Error = error;
        _rewardFailed = true;
    }

    public void OnRewardedClosed() { }

    // ---- the game stands still under a full-screen advert -----------------------------------
    /// <summary>Freezes game time while a full-screen advert is up.</summary>
    public void Freeze()
    {
        if (_frozen) return;
        _frozen = true;
        _savedTimeScale = Scene.Time.TimeScale;
        Scene.Time.TimeScale = 0f;
    }

    public void Thaw()
    {
        if (!_frozen) return;
        _frozen = false;
        Scene.Time.TimeScale = _savedTimeScale;
    }

    // ---- every frame ------------------------------------------------------------------------
    protected override void Update()
    {
        if (!WasLoaded) return;
        float dt = Scene.Time.UnscaledDeltaTime;
        if (InterstitialWaitCooldown > 0) InterstitialWaitCooldown -= dt;
        foreach (var source in Sources) source.Tick(dt);
    }

    protected override void LateUpdate()
    {
        if (!WasLoaded) return;
        if (_bannerAttempts)
        {
            _bannerCooldown -= Scene.Time.UnscaledDeltaTime;
            if (_bannerCooldown <= 0)
            {
                if (TryBanner()) _bannerAttempts = false;
                else _bannerCooldown = BannerRetry;
            }
        }
        if (_rewardArrived)
        {
            _rewardArrived = false;
            OnReward();
        }
        if (_rewardFailed)
        {
            _rewardFailed = false;
            if (Game.Connectivity is { State: Rivulet.Game.Services.NetworkState.Offline }) Game.UI?.Offline.Show();
            else Game.UI?.ShowNotice("FAIL", $"Can't receive the reward.\nPlease try again later!\nError: {Error}");
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) _lostFocusAt = Scene.Time.RealTime;
    }

    /// <summary>Back in the game after being away (not from an advert or a link): an interstitial at once, without cooldown or pacing.</summary>
    private void OnFocus()
    {
        bool awayLongEnough = _lostFocusAt < 0 || Scene.Time.RealTime - _lostFocusAt >= ResumeAwaySeconds;
        if (!awayLongEnough) return;
        try { ShowInterstitialNow(); }
        catch (Exception e) { Log.Warn($"ads: resume interstitial failed: {e.Message}"); }
    }
}
