using System.Collections.Immutable;
using Rivulet.Engine;

namespace Rivulet.Game.Ads;

/// <summary>
/// The ad network of the desktop: there is no real one, so this stands in for it and behaves like one. A
/// load takes <see cref="LoadSeconds"/> and fills with a chance of <see cref="FillPercent"/> (both
/// settings, and flags for tests); a full-screen advert is a placeholder drawn by the game with a
/// countdown; closing it is reported, and a rewarded advert pays only when it was watched to the end.
/// Nothing here talks to anything outside the game.
/// </summary>
public sealed class DesktopAdNetwork : IAdNetwork
{
    /// <summary>Seconds an interstitial runs before it can be closed, and a rewarded advert before it pays.</summary>
    public float InterstitialSeconds = 5f, RewardedSeconds = 10f;
    public float LoadSeconds;
    public int FillPercent;

    private readonly Func<IAdScreen?> _screen;
    private readonly GameRandom _random;
    private readonly float[] _loading = [-1, -1, -1];
    private readonly bool[] _loaded = new bool[3];
    private bool _bannerShown;
    private int _bannerIndex;

    /// <param name="screen">where full-screen adverts are shown (null when there is nowhere to show them)</param>
    public DesktopAdNetwork(Func<IAdScreen?> screen, int fillPercent, float loadSeconds, int seed)
    {
        _screen = screen;
        FillPercent = Math.Clamp(fillPercent, 0, 100);
        LoadSeconds = Math.Max(0, loadSeconds);
        _random = new GameRandom(seed);
    }

    public string Name => "desktop ads";
    public bool LeavesGame => false;
    public event Action<AdFormat, AdNetworkEvent, string?>? Event;

    /// <summary>The made-up products of the placeholder adverts, in turn.</summary>
    public static readonly ImmutableArray<BannerAd> Samples =
    [
        new("Fizzwell Soda", "bubbles in every sip", "ad_soda", Color.FromBytes(0xFF, 0x7A, 0x59)),
        new("Comfy Socks Co.", "warm toes, happy you", "ad_socks", Color.FromBytes(0x6C, 0x5C, 0xE7)),
    ];

    /// <summary>The same as banners, saying what they are.</summary>
    private static readonly BannerAd[] SampleBanners = Samples.Select(s => s with { Text = "Sample advert · " + s.Text }).ToArray();

    public void Initialise(AdUnits units) => Log.Info($"ads: desktop network for app '{units.AppId}' (banner '{units.Banner}', interstitial '{units.Interstitial}', rewarded '{units.Rewarded}'), fill {FillPercent}%, load {LoadSeconds:0.##} s");

    public void Tick(float seconds)
    {
        for (int i = 0; i < _loading.Length; i++)
        {
            if (_loading[i] < 0) continue;
            _loading[i] -= seconds;
            if (_loading[i] > 0) continue;
            _loading[i] = -1;
            bool filled = _random.Range(0, 100) < FillPercent;
            _loaded[i] = filled;
            Raise((AdFormat)i, filled ? AdNetworkEvent.Loaded : AdNetworkEvent.FailedToLoad, filled ? null : "no fill");
        }
    }

    private void Load(AdFormat format)
    {
        int i = (int)format;
        if (_loaded[i] || _loading[i] >= 0) return;
        _loading[i] = LoadSeconds;
        if (LoadSeconds <= 0) Tick(0);
    }

    private void Raise(AdFormat format, AdNetworkEvent what, string? message = null)
    {
        Log.Info($"ads: {format} {what}{(message != null ? $" ({message})" : "")}");
        Event?.Invoke(format, what, message);
    }

    // ---- banner ---------------------------------------------------------------------------
    public void LoadBanner() => Load(AdFormat.Banner);
    public bool IsBannerLoaded => _loaded[(int)AdFormat.Banner];
    public BannerAd? ShownBanner => _bannerShown ? SampleBanners[_bannerIndex % SampleBanners.Length] : null;
    public void ShowBanner() { if (IsBannerLoaded) _bannerShown = true; }
    public void HideBanner() => _bannerShown = false;
    public void ClickBanner()
    {
        if (!_bannerShown) return;
        Raise(AdFormat.Banner, AdNetworkEvent.Opened);
        _bannerIndex++; // a click shows the next sample: there is no advertiser's page to go to
    }

    // ---- full-screen adverts -----------------------------------------------------------------
    public void LoadInterstitial() => Load(AdFormat.Interstitial);
    public bool IsInterstitialLoaded => _loaded[(int)AdFormat.Interstitial];
    public void ShowInterstitial() => ShowFullScreen(AdFormat.Interstitial, InterstitialSeconds);

    public void LoadRewarded() => Load(AdFormat.Rewarded);
    public bool IsRewardedLoaded => _loaded[(int)AdFormat.Rewarded];
    public void ShowRewarded() => ShowFullScreen(AdFormat.Rewarded, RewardedSeconds);

    private int _sample;

    private void ShowFullScreen(AdFormat format, float seconds)
    {
        int i = (int)format;
        if (!_loaded[i]) { Raise(format, AdNetworkEvent.FailedToShow, "nothing loaded"); return; }
        if (_screen() is not { } screen || screen.IsOpen)
        {
            Raise(format, AdNetworkEvent.FailedToShow, "no screen to show it on");
            return;
        }
        _loaded[i] = false;
        var sample = Samples[_sample++ % Samples.Length];
        screen.Open(format, sample, seconds, watched =>
        {
            if (format == AdFormat.Rewarded && watched) Raise(format, AdNetworkEvent.Earned);
            Raise(format, AdNetworkEvent.Closed, watched ? null : "closed early");
        });
        Raise(format, AdNetworkEvent.Opened);
    }
}

/// <summary>Where the desktop network shows its full-screen placeholder adverts (the advert panel).</summary>
public interface IAdScreen
{
    bool IsOpen { get; }
    /// <summary>Shows an advert for <paramref name="seconds"/>; <paramref name="closed"/> says whether it ran to the end.</summary>
    void Open(AdFormat format, BannerAd content, float seconds, Action<bool> closed);
}
