using Rivulet.Engine;

namespace Rivulet.Game.Ads;

/// <summary>The places a house advert can show in: the win card's icon and the banner strip.</summary>
public enum HouseAdSlot { Win, Banner }

/// <summary>
/// One of our other games: its name, its pitch, its drawings (the icon and the full-screen picture) and the
/// setting that holds the link to its page (empty until the game has one).
/// </summary>
public sealed class HouseAdGame(string id, string title, string tagline, string icon, string art, Color colour)
{
    private BannerAd? _banner;
    public string Id => id;
    public string Title => title;
    public string Tagline => tagline;
    public string Icon => icon;
    public string Art => art;
    public Color Colour => colour;
    /// <summary>The stored setting holding the link to the game's page.</summary>
    public string LinkSetting => "HouseAdLink" + id;
    /// <summary>Already on this machine: then it is not promoted. The desktop cannot tell, so it stays false.</summary>
    public bool Installed;
    /// <summary>The game as a banner (made once: the host asks for it every frame).</summary>
    public BannerAd Banner => _banner ??= new(title, tagline, icon, colour, id);
}

/// <summary>
/// The house adverts: our other games, shown when the ad network cannot serve. An icon on the win card, the
/// banner strip while the network has no banner, and a full-screen house interstitial — only when the
/// network is not known to be reachable and at least "Offline_Inter_Time" seconds after the last one (the
/// start of the run counts as one). While the house interstitial is up the game stands still and the back
/// key does nothing: it closes with its own button. Tapping a house advert opens the game's page through
/// the checked link opener; a game without a link says so in a notice.
/// </summary>
public sealed class HouseAds : SceneSingleton<HouseAds>
{
    public const string ClickIconEvent = "ADS_PROMOTE_CLICK_ICON", ClickInterstitialEvent = "ADS_PROMOTE_CLICK_INTER";

    /// <summary>The games, in the order they are promoted.</summary>
    public readonly List<HouseAdGame> Games =
    [
        new("LanternLake", "Lantern Lake", "Guide paper lanterns home across a starry lake.", "house_lantern", "house_lantern_art", Color.FromBytes(0x2E, 0x3F, 0x8F)),
        new("SproutTower", "Sprout Tower", "Grow a beanstalk up through the clouds.", "house_sprout", "house_sprout_art", Color.FromBytes(0x3F, 0xA3, 0x4D)),
        new("PebblePals", "Pebble Pals", "Stack smiling stones — don't let them tumble!", "house_pebble", "house_pebble_art", Color.FromBytes(0xE0, 0x7B, 0x39)),
    ];

    /// <summary>Real time (scene seconds) of the last house interstitial.</summary>
    public double LastInterstitialTime;
    private readonly HashSet<HouseAdSlot> _shown = new();

    private AdsManager? Policy => Game.Ads;

    public void OnStart()
    {
        if (Started) return;
        _shown.Clear();
        LastInterstitialTime = Scene.Time.RealTime;
        Started = true;
    }

    /// <summary>The first game that can be promoted, or null.</summary>
    public HouseAdGame? Promoted
    {
        get
        {
            foreach (var game in Games) if (!game.Installed) return game;
            return null;
        }
    }

    // ---- icons ------------------------------------------------------------------------------
    /// <summary>Shows the slot's icon (of the first game not installed); false when none can be shown.</summary>
    public bool ShowIcon(HouseAdSlot slot)
    {
        if (!Started || Promoted == null) { _shown.Remove(slot); return false; }
        _shown.Add(slot);
        return true;
    }

    public void HideIcon(HouseAdSlot slot) => _shown.Remove(slot);

    public bool IsShowing(HouseAdSlot slot) => Started && _shown.Contains(slot) && Promoted != null;

    /// <summary>What the banner strip shows while the house banner is up.</summary>
    public BannerAd? ShownBanner => IsShowing(HouseAdSlot.Banner) ? Promoted!.Banner : null;

    // ---- the house interstitial -------------------------------------------------------------
    /// <summary>Shows the house interstitial when its time has come and the network is not known to be there.</summary>
    public bool ShowInterstitial()
    {
        if (!Started || Game.UI?.HouseAd is not { } screen || screen.IsShown) return false;
        if (Game.Connectivity is { State: Rivulet.Game.Services.NetworkState.Online }) return false; // the network is expected to serve
        double every = Game.Settings.GetInt("Offline_Inter_Time", 120);
        if (Scene.Time.RealTime - LastInterstitialTime < every) return false;
        if (Promoted is not { } game) return false;
        Policy?.Freeze();
        if (Game.UI is { } ui) ui.BackEnabled = false;
        screen.Setup(game);
        screen.Show();
        LastInterstitialTime = Scene.Time.RealTime;
        Log.Info($"ads: house interstitial for {game.Title}");
        return true;
    }

    /// <summary>The house interstitial's close button: time runs again, the back key works again, the waiting transition goes on.</summary>
    public void CloseInterstitial()
    {
        if (Game.UI?.HouseAd is not { IsShown: true } screen) return;
        screen.Hide();
        Policy?.Thaw();
        if (Game.UI is { } ui) ui.BackEnabled = true;
        Policy?.OnInterstitialClosed();
        Policy?.LoadInterstitial();
    }

    // ---- links ------------------------------------------------------------------------------
    /// <summary>Opens the page of the game <paramref name="id"/> (from an icon or the interstitial).</summary>
    public bool OpenGame(string id, bool fromInterstitial)
    {
        Game.Analytics?.LogEvent(fromInterstitial ? ClickInterstitialEvent : ClickIconEvent);
        var game = Games.FirstOrDefault(g => g.Id == id);
        var link = game == null ? "" : Game.Settings.GetString(game.LinkSetting, "").Trim();
        if (link.Length == 0)
        {
            Game.UI?.ShowNotice("COMING SOON", $"{game?.Title ?? "This game"} has no page to open yet.\nLook out for it!");
            return false;
        }
        if (Game.App?.OpenLink(link) == true) return true;
        Log.Warn($"ads: the link of {game!.Title} ({game.LinkSetting}) was refused or could not be opened");
        Game.UI?.ShowNotice("CANNOT OPEN", $"The page of {game.Title} cannot be opened.");
        return false;
    }
}

/// <summary>
/// The house adverts as the last source of the ad chain: they show the house banner (answering false, so
/// the policy keeps trying the network's) and the house interstitial; they have no rewarded adverts and
/// nothing to load.
/// </summary>
public sealed class HouseAdSource : IAdSource
{
    private AdsManager _policy = null!;
    public string Name => "house ads";

    public void Start(AdsManager policy, IAdSource? next)
    {
        _policy = policy;
        Log.Info("adverts: house adverts loaded");
    }

    private HouseAds? House => _policy.House;

    public void Tick(float seconds) { }
    public void LoadBanner() { }

    public bool ShowBanner()
    {
        House?.ShowIcon(HouseAdSlot.Banner);
        return false;
    }

    public void HideBanner() => House?.HideIcon(HouseAdSlot.Banner);
    public void LoadInterstitial() { }
    public bool ShowInterstitial() => House?.ShowInterstitial() ?? false;
    public void LoadRewarded() { }
    public bool ShowRewarded() => false;
}
