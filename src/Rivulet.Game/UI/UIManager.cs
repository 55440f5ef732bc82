using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// The panel stack: it builds and starts the panels, keeps which is on top, routes the back key and the
/// desktop keys to it. The rest of the interface's work is in its parts:
/// <see cref="Coins"/> (coins flying to the header), <see cref="Screens"/> (which screen follows which around a level), <see cref="Menus"/> (the screens beside
/// play), <see cref="Adverts"/> (interstitial gates and rewarded adverts) and <see cref="Notices"/>.
/// </summary>
public sealed class UIManager : SceneSingleton<UIManager>
{
    /// <summary>The canvas the panels live on.</summary>
    public SceneObject? Canvas;
    /// <summary>The panel stack: the last is on top.</summary>
    public readonly List<Panel> Stack = new();
    public LevelEnd? LastLevelEnd;
    /// <summary>The back key is honoured only while this is set (house adverts clear it).</summary>
    public bool BackEnabled = true;

    public HomePanel Home = null!;
    public LevelSelectPanel LevelSelect = null!;
    public PlayPanel Play = null!;
    public PausePanel Pause = null!;
    public SettingsPanel Settings = null!;
    public EndPanel End = null!;
    public NewSkinPanel NewSkin = null!;
    public RewardSkinPanel RewardSkin = null!;
    public RatePanel Rate = null!;
    public TutorialPanel Tutorial = null!;
    public GameRetiredPanel Retired = null!;
    public NoticePanel Noti = null!;
    public ComingSoonPanel Coming = null!;
    public RandomLevelPanel RandomLevel = null!;
    public OfflinePanel Offline = null!;
    public QuitPanel Quit = null!;
    public NewVersionPanel NewVersion = null!;
    public AdvertPanel Advert = null!;
    public HouseAdPanel HouseAd = null!;
    public SkinShopPanel SkinShop = null!;
    public CoinShopPanel CoinShop = null!;
    public ChestPanel Chest = null!;
    public DailyGiftPanel DailyGift = null!;
    public DailyMissionPanel DailyMissions = null!;
    public CoinFlight? CoinFlight;

    private readonly List<Panel> _panels = new();
    /// <summary>Every panel, in drawing order.</summary>
    public IReadOnlyList<Panel> Panels => _panels;

    public CoinHeader Coins { get; }
    public ScreenFlow Screens { get; }
    public MenuScreens Menus { get; }
    public AdvertGate Adverts { get; }
    public Notices Notices { get; }

    public UIManager()
    {
        Coins = new CoinHeader(this);
        Screens = new ScreenFlow(this);
        Menus = new MenuScreens(this);
        Adverts = new AdvertGate(this);
        Notices = new Notices(this);
    }

    /// <summary>The text of the last notice shown (what tests and the log look at).</summary>
    public string? Notice => Notices.Last;

    public void ShowNotice(string header, string text) => Notices.Show(header, text);
    public void ShowNotice(string text) => Notices.Show("NOTIFICATION", text);

    private GameController Gc => Game.Controller!;

    public void OnStart()
    {
        var canvas = Canvas ?? SceneObject;
        Home = Add(canvas, new HomePanel());
        LevelSelect = Add(canvas, new LevelSelectPanel());
        Play = Add(canvas, new PlayPanel());
        Pause = Add(canvas, new PausePanel());
        Settings = Add(canvas, new SettingsPanel());
        End = Add(canvas, new EndPanel());
        SkinShop = Add(canvas, new SkinShopPanel());
        DailyGift = Add(canvas, new DailyGiftPanel());
        DailyMissions = Add(canvas, new DailyMissionPanel());
        Chest = Add(canvas, new ChestPanel());
        CoinShop = Add(canvas, new CoinShopPanel());
        NewSkin = Add(canvas, new NewSkinPanel());
        RewardSkin = Add(canvas, new RewardSkinPanel());
        Rate = Add(canvas, new RatePanel());
        Tutorial = Add(canvas, new TutorialPanel());
        Retired = Add(canvas, new GameRetiredPanel());
        Offline = Add(canvas, new OfflinePanel());
        Quit = Add(canvas, new QuitPanel());
        NewVersion = Add(canvas, new NewVersionPanel());
        // Full-screen adverts over every screen; a notice can still come up over them.
        Advert = Add(canvas, new AdvertPanel());
        HouseAd = Add(canvas, new HouseAdPanel());
        // The notices last: drawn over everything else.
        Noti = Add(canvas, new NoticePanel());
        Coming = Add(canvas, new ComingSoonPanel());
        RandomLevel = Add(canvas, new RandomLevelPanel());
        foreach (var p in _panels) p.HideNow();
        var flight = Scene.CreateObject("Coin Flight", canvas);
        flight.AddComponent<UIRect>(r => r.Stretch());
        CoinFlight = flight.AddComponent<CoinFlight>();

        Stack.Clear();
        Coins.OnStart();
        Adverts.OnStart();
        Screens.LastRateLevelIndex = -1;
        BackEnabled = true;
        Home.Show();
        Started = true;
        Notices.OnStart();
        if (Game.Options.ShowPanel is { Length: > 0 } preview)
        {
            if (Game.Records is { } store) store.SavesSuspended = true;
            Preview(preview);
        }
        Notices.TellFailingStores();
    }

    /// <summary>Opens a panel by its screen name with sample content (--panel, for looking at it).</summary>
    public void Preview(string name) => PanelPreview.Open(this, name);

    protected override void OnDestroy()
    {
        Notices.OnDestroy();
        base.OnDestroy();
    }

    private T Add<T>(SceneObject canvas, T panel) where T : Panel
    {
        Widgets.Screen(canvas, panel.GetType().Name, panel);
        panel.Build();
        _panels.Add(panel);
        return panel;
    }

    /// <summary>Puts <paramref name="panel"/> on top; a visible notice stays above it.</summary>
    public void PushPanel(Panel panel)
    {
        Stack.Remove(panel);
        Stack.Add(panel);
        foreach (var notice in new Panel[] { Coming, RandomLevel, Noti })
            if (notice != null && notice != panel && notice.IsShown) { Stack.Remove(notice); Stack.Add(notice); }
    }

    public void RemovePanel(Panel panel) => Stack.Remove(panel);

    public Panel? Top => Stack.Count > 0 ? Stack[^1] : null;

    /// <summary>Closes the top panel and shows the one under it (ignored while a level is being made, cleared or ended).</summary>
    public void Back()
    {
        if (Gc.IsBusy || Stack.Count < 2) return;
        var top = Stack[^1];
        top.Hide();
        Stack.RemoveAt(Stack.Count - 1);
        Stack[^1].Show();
    }

    /// <summary>Hides the top panel and takes it off the stack.</summary>
    public void PopTop()
    {
        if (Top is not { } top) return;
        top.Hide();
        Stack.RemoveAt(Stack.Count - 1);
    }

    public void Click() => Game.Audio?.Play(AudioName.ButtonClick, 1f);

    protected override void Update()
    {
        if (!Started) return;
        var input = Scene.Input;
        var top = Top;
        if (AdvertOnScreen is { } advert)
        {
            // An advert has the keys: the back key goes to a notice over it, else to the advert; nothing reaches
            // the screens under it. The house advert holds the screens' back key off while it is up, but the
            // key is its own.
            if (input.BackPressed && (BackEnabled || advert == HouseAd)) { if (Noti.IsShown) Noti.OnBack(); else advert.OnBack(); }
        }
        else if (BackEnabled && input.BackPressed && top != null) top.OnBack();
        else if (top != null && top.IsShown)
        {
            if (input.GetKeyDown(KeyCode.Enter) && top.MainButton is { } main) Game.Scene.Singletons.Get<EventSystem>()?.Click(main);
            else if (input.GetKeyDown(KeyCode.P) || input.GetKeyDown(KeyCode.Space))
            {
                if (top == Play) Screens.OpenPause();
                else if (top == Pause) Screens.ResumeFromPause();
            }
            else if (input.GetKeyDown(KeyCode.R) && (top == Play || (top == End && LastLevelEnd is { IsWin: false }))) ReplayKey(top);
        }
        Adverts.Update();
    }

    /// <summary>The full-screen advert that is up, if any.</summary>
    public Panel? AdvertOnScreen => HouseAd is { IsShown: true } ? HouseAd : Advert is { IsShown: true } ? Advert : null;

    private void ReplayKey(Panel top)
    {
        if (top == Play) Screens.ReplayFromPlay(); else Screens.ReplayAfterLoss();
    }

    /// <summary>The game controller made or cleared a level: the level captions follow.</summary>
    public void UpdateHeaderLevel()
    {
        if (Play != null && Play.IsShown) Play.Refresh();
    }

    /// <summary>The panel shown for a screen name (for the loading flow and tests).</summary>
    public void ShowPanel(string name)
    {
        if (_panels.FirstOrDefault(p => p.ScreenName == name) is { } panel) panel.Show();
    }

    /// <summary>The name of the panel on top, or "" (tests, the log).</summary>
    public string CurrentPanel => Top?.ScreenName ?? "";
}
