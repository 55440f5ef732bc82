using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// The panel stack and every transition between screens: it starts the panels, routes the back key and
/// the desktop keys to the panel on top, asks the game controller to create, start, pause, replay and
/// clear levels, gates some transitions behind an interstitial, and shows the small notices.
/// </summary>
public sealed class UIManager : SceneSingleton<UIManager>
{
    public const string FinishedAllLevels = "You have finished all levels, we will update new levels soon!\nPlease wait for a few days!";
    public const string ModeUnavailable = "This mode is unavailable, we will update new mode soon!\nPlease wait for a few days!";

    /// <summary>The canvas the panels live on.</summary>
    public SceneObject? Canvas;
    /// <summary>The panel stack: the last is on top.</summary>
    public readonly List<Panel> Stack = new();
    public LevelEnd? LastLevelEnd;
    /// <summary>The text of the last notice shown (what tests and the log look at).</summary>
    public string? Notice;
    /// <summary>The back key is honoured only while this is set (house adverts clear it).</summary>
    public bool BackEnabled = true;
    public int LastRateLevelIndex = -1;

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
    private Action? _pending;
    private bool _runPending;

    private GameController Gc => Game.Controller!;

    // ---- start -----------------------------------------------------------------------------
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
        if (Game.Coins is { } coins)
        {
            coins.Added += OnCoinsAdded;
            coins.Spent += (_, _) => coins.ShowBalance();
            coins.ShowBalance();
        }
        if (Game.App is { } app) app.FocusRegained += OnFocus;
        if (Game.Records is { } records) records.SaveFailed += OnDiskTrouble;
        Game.Settings.WriteFailed += OnSettingsTrouble;
        LastRateLevelIndex = -1;
        BackEnabled = true;
        Home.Show();
        Started = true;
        TellStartTrouble();
        if (Game.Options.ShowPanel is { Length: > 0 } preview)
        {
            if (Game.Records is { } store) store.SavesSuspended = true;
            Preview(preview);
        }
        if (Game.Records is { IsFailing: true } || Game.Settings.IsFailing) OnDiskTrouble("");
    }

    /// <summary>Opens a panel by its screen name with sample content (--panel, for looking at it).</summary>
    public void Preview(string name)
    {
        Log.Info($"panel preview: {name}");
        switch (name)
        {
            case "Win" or "Lose":
                var end = new LevelEnd { Mode = GameMode.Sluvia, LevelIndex = 2, Level = 3, IsWin = name == "Win", LevelResult = LevelResult.One };
                LastLevelEnd = end;
                End.Setup(end);
                End.Show();
                break;
            case "SelectLevel": LevelSelect.Setup(GameMode.Sluvia); LevelSelect.Show(); break;
            case "NewSkin": NewSkin.Setup(); NewSkin.Show(); break;
            case "RewardSkin": RewardSkin.Setup(1, Game.Skins?.GetSkin(1)); RewardSkin.Show(); break;
            case "Notice": ShowNotice("OPS!!", "FINISH LEVEL 10 TO UNLOCK"); break;
            case "Chest":
                // Three keys, two of them used.
                Game.Chests?.FillKeys();
                Chest.Setup();
                Chest.Show();
                Chest.OpenAtOnce(0);
                Chest.OpenAtOnce(4);
                break;
            case "DailyGift":
                // Two days claimed; today is the third, a skin day.
                if (Game.Gifts?.Data is { WasRewards: { Count: 7 } days } gifts) { gifts.DayIndex = 2; days[0] = days[1] = true; }
                DailyGift.Show();
                break;
            case "DailyMission":
                // One mission on its way, one done and waiting, one claimed.
                if (Game.Missions is { Missions.Count: 3 } missions)
                {
                    var m = missions.Missions;
                    m[0].Current = m[0].Target / 3;
                    m[1].Current = m[1].Target;
                    m[2].Current = m[2].Target;
                    m[2].WasClaimed = true;
                }
                DailyMissions.Show();
                break;
            case "ShopSkin":
                if (Game.Skins is { } skins) { skins.UnlockSkin(3); skins.UnlockSkin(5); skins.SetCurrentSkinIndex(1); }
                if (Game.Record is { } record) record.NewSkinPercent = 0.4f;
                SkinShop.Show();
                break;
            case "ComingSoon": ComingSoon(); break;
            case "Interstitial" or "Rewarded":
                Advert.Open(name == "Rewarded" ? AdFormat.Rewarded : AdFormat.Interstitial, DesktopAdNetwork.Samples[name == "Rewarded" ? 1 : 0],
                    name == "Rewarded" ? 10f : 5f, watched => Log.Info($"panel preview: advert closed ({(watched ? "watched" : "early")})"));
                break;
            case "HouseAd" or "HouseAd2" or "HouseAd3":
                if (Game.HouseAds is { } house)
                {
                    HouseAd.Setup(house.Games[name.Length > 7 ? name[7] - '1' : 0]);
                    HouseAd.Show();
                }
                break;
            default:
                if (_panels.FirstOrDefault(p => p.ScreenName == name) is { } panel) panel.Show();
                else Log.Warn($"panel preview: no panel named {name} (try {string.Join(", ", _panels.Select(p => p.ScreenName))})");
                break;
        }
    }

    protected override void OnDestroy()
    {
        Game.Settings.WriteFailed -= OnDiskTrouble;
        base.OnDestroy();
    }

    private bool _toldDiskTrouble;

    /// <summary>Saving fails (full or read-only disk): the player hears of it once; play goes on and saving keeps trying.</summary>
    private void OnDiskTrouble(string why)
    {
        if (_toldDiskTrouble) return;
        _toldDiskTrouble = true;
        ShowNotice("CANNOT SAVE", "Your progress cannot be saved right now: the disk is full or read-only.\nThe game goes on and keeps trying.");
    }

    private bool _toldSettingsTrouble;

    /// <summary>settings.json cannot be written (a directory in its place, a read-only disk): the progress is another file.</summary>
    private void OnSettingsTrouble(string why)
    {
        if (_toldSettingsTrouble || _toldDiskTrouble) return;
        _toldSettingsTrouble = true;
        ShowNotice("SETTINGS NOT SAVED", "Your settings cannot be saved right now, so changes last until you close the game.\nYour progress is saved as usual.");
    }

    /// <summary>What could not be read at start, told once the home screen is up.</summary>
    private void TellStartTrouble()
    {
        if (Game.Records is { LoadTrouble.Length: > 0 } records)
            ShowNotice("SAVE NOT READ", records.FellBackToPrevious
                ? $"Your last save could not be read ({records.LoadTrouble}).\nThe game goes on from the save before it."
                : $"Your saved progress could not be read ({records.LoadTrouble}), so the game starts afresh.\nA copy of the damaged file is kept in the game's data folder.");
        else if (Game.Settings.LoadTrouble.Length > 0)
        {
            _toldSettingsTrouble = true;
            ShowNotice("SETTINGS RESET", "Your settings could not be read, so the game starts with its default settings.\nYour progress is safe.");
        }
    }

    private T Add<T>(SceneObject canvas, T panel) where T : Panel
    {
        Widgets.Screen(canvas, panel.GetType().Name, panel);
        panel.Build();
        _panels.Add(panel);
        return panel;
    }

    // ---- the stack and the keys ------------------------------------------------------------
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
    private void PopTop()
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
                if (top == Play) OpenPause();
                else if (top == Pause) ResumeFromPause();
            }
            else if (input.GetKeyDown(KeyCode.R) && (top == Play || (top == End && LastLevelEnd is { IsWin: false }))) ReplayKey(top);
        }
        if (_runPending)
        {
            _runPending = false;
            var action = _pending;
            _pending = null;
            action?.Invoke();
        }
    }

    /// <summary>The full-screen advert that is up, if any.</summary>
    public Panel? AdvertOnScreen => HouseAd is { IsShown: true } ? HouseAd : Advert is { IsShown: true } ? Advert : null;

    private void ReplayKey(Panel top)
    {
        if (top == Play) ReplayFromPlay(); else ReplayAfterLoss();
    }

    // ---- interstitial gate -----------------------------------------------------------------
    /// <summary>Runs <paramref name="steps"/> now, or after an interstitial when the setting allows one and the policy starts it.</summary>
    private void Gated(string setting, Action steps)
    {
        if (Game.Settings.GetInt(setting, 1) == 1 && Game.Ads is { } ads && ads.IsAllowShowInter() && ads.ShowInterstitial())
        {
            _pending = steps;
            return;
        }
        steps();
    }

    /// <summary>The interstitial closed: the pending transition runs on the next frame.</summary>
    public void DoAction() => _runPending = true;

    private void OnFocus()
    {
        var action = _pending;
        _pending = null;
        action?.Invoke();
    }

    // ---- levels ----------------------------------------------------------------------------
    private void ShowPlay()
    {
        Play.Setup();
        Play.Show();
    }

    /// <summary>The current level of a mode, falling back to random levels past the catalogue.</summary>
    public bool CreateCurrentLevel(GameController gc, GameMode mode)
    {
        var record = Game.Progress(mode);
        var levels = Game.Catalogue(mode);
        if (record == null || levels == null) return gc.CreateLevel(mode, -1);
        if (record.IsRandomLevel)
        {
            if (gc.CreateLevel(mode, levels.RandomLevelIndex())) return true;
            ShowComing("", FinishedAllLevels);
            return false;
        }
        if (gc.CreateLevel(mode, record.LevelIndex)) return true;
        if (BrokenLevel(mode)) return false;
        if (!levels.Has(record.HighestLevelIndex)) record.IsRandomLevel = true;
        if (gc.CreateLevel(mode, levels.RandomLevelIndex()))
        {
            RandomLevel.Show();
            return true;
        }
        ShowComing("", FinishedAllLevels);
        return false;
    }

    /// <summary>A level file that failed to load: the player is told which (file, object, field) and stays where they are.</summary>
    private bool BrokenLevel(GameMode mode)
    {
        if (Game.Catalogue(mode)?.LastError is not { } error) return false;
        ShowNotice("LEVEL ERROR", "This level cannot be played:\n" + error);
        return true;
    }

    /// <summary>Home's play button: the next Sluvia level.</summary>
    public void PlayFromHome()
    {
        if (Gc.IsBusy || Gc.IsPlaying) return;
        Gc.CurrentMode = GameMode.Sluvia;
        PlayCurrentLevel();
    }

    /// <summary>Creates the current level of the current mode, hides home and plays it.</summary>
    public void PlayCurrentLevel()
    {
        var gc = Gc;
        if (gc.CurrentMode == GameMode.None) gc.CurrentMode = GameMode.Sluvia;
        if (!CreateCurrentLevel(gc, gc.CurrentMode)) return;
        Home.Hide();
        ShowPlay();
        gc.StartPlay();
    }

    /// <summary>A level asked for on the command line: built and played at once.</summary>
    public void PlayStartLevel()
    {
        Home.Hide();
        ShowPlay();
        Gc.StartPlay();
    }

    /// <summary>A mode's level grid (Sluvia's too); closed modes show what unlocks them.</summary>
    public void OpenLevelSelect(GameMode mode, Panel from)
    {
        if (Gc.IsBusy || Gc.IsPlaying) return;
        if (mode == GameMode.WaterFish) { OpenAquarium(from); return; } // one column, no grid
        if (!ModeOpen(mode, forGrid: true)) return;
        Gc.CurrentMode = mode;
        from.Hide();
        LevelSelect.Setup(mode);
        LevelSelect.Show();
    }

    /// <summary>Whether a mode may be entered; when not, the notice says why.</summary>
    private bool ModeOpen(GameMode mode, bool forGrid)
    {
        if (mode == GameMode.None || Game.Catalogue(mode) is not { } levels) { ShowComing("", ModeUnavailable); return false; }
        if (mode == GameMode.Sluvia) return true;
        bool open = forGrid ? levels.IsUnlocked(0) : levels.IsUnlocked();
        if (open) return true;
        ShowNotice("OPS!!", $"FINISH LEVEL {(forGrid ? levels.UnlockRequirement(0) : levels.UnlockRequirement())} TO UNLOCK");
        return false;
    }

    /// <summary>Home's aquarium card: the aquarium column, once Sluvia progress opens it.</summary>
    public void OpenAquarium(Panel from)
    {
        var gc = Gc;
        if (gc.IsBusy || gc.IsPlaying) return;
        if (!ModeOpen(GameMode.WaterFish, forGrid: false)) return;
        gc.CurrentMode = GameMode.WaterFish;
        if (!gc.CreateLevel(GameMode.WaterFish, 0)) { BrokenLevel(GameMode.WaterFish); return; }
        from.Hide();
        ShowPlay();
        gc.StartPlay();
    }

    /// <summary>A level button of the grid.</summary>
    public void PlayLevel(GameMode mode, int levelIndex)
    {
        var gc = Gc;
        if (gc.IsBusy || gc.IsPlaying || Game.Catalogue(mode) is not { } levels || Game.Progress(mode) is not { } record) return;
        if (mode != GameMode.Sluvia)
        {
            if (!levels.IsUnlocked(levelIndex)) { ShowNotice("OPS!!", $"FINISH LEVEL {levels.UnlockRequirement(levelIndex)} TO UNLOCK"); return; }
        }
        if (record.HighestLevelIndex < levelIndex) { ShowNotice("OPS!!", "LOCKED"); return; }
        record.IsRandomLevel = false;
        if (!gc.CreateLevel(mode, levelIndex)) { BrokenLevel(mode); return; }
        LevelSelect.Hide();
        Home.Hide();
        ShowPlay();
        gc.StartPlay();
    }

    public void OpenPause()
    {
        if (Gc.IsBusy || !Play.IsShown) return;
        Play.Hide();
        Pause.Show();
        Gc.PauseGame();
    }

    public void ResumeFromPause()
    {
        if (Gc.IsBusy) return;
        Gc.ResumeGame();
        Pause.Hide();
        RemovePanel(Pause);
        Play.Show();
    }

    public void HomeFromPause()
    {
        if (Gc.IsBusy) return;
        Gc.ResetGame();
        GoHome(false);
    }

    /// <summary>Back to home: the level is cleared; with <paramref name="createLevel"/> the current one is built behind it.</summary>
    public void GoHome(bool createLevel)
    {
        if (Gc.IsBusy) return;
        Gated("ads_inter_allow_home", () =>
        {
            Gc.ClearLevel();
            PopTop();
            foreach (var p in new Panel[] { Play, Pause, End, LevelSelect }) if (p.IsShown) { p.Hide(); RemovePanel(p); }
            Home.Show();
            if (createLevel) CreateCurrentLevel(Gc, Gc.CurrentMode);
        });
    }

    /// <summary>
    /// The back key on home: the quit prompt. An interstitial may come first, paced as every other one is, so
    /// that no player sees one before the level the pacing lists name.
    /// </summary>
    public void OpenQuit() => Gated("ads_inter_allow_quit", () => Quit.Show());

    public void OpenSettings(Panel from)
    {
        if (Gc.IsBusy || (from == Home && Gc.IsPlaying)) return;
        Gated("ads_inter_allow_setting", () =>
        {
            from.Hide();
            Settings.Show();
        });
    }

    /// <summary>The play panel's replay: the current level again from the start.</summary>
    public void ReplayFromPlay()
    {
        var gc = Gc;
        if (gc.IsBusy || gc.CurrentMode == GameMode.WaterFish) return;
        int index = Game.Progress(gc.CurrentMode)?.LevelIndex ?? 0;
        if (!gc.CreateLevel(gc.CurrentMode, index)) return;
        Gated("ads_inter_allow_replay", () =>
        {
            ShowPlay();
            gc.StartPlay();
        });
    }

    /// <summary>The lose panel's replay.</summary>
    public void ReplayAfterLoss()
    {
        var gc = Gc;
        if (gc.IsBusy) return;
        int index = gc.CurrentMode == GameMode.WaterFish ? 0 : Game.Progress(gc.CurrentMode)?.LevelIndex ?? 0;
        if (!gc.CreateLevel(gc.CurrentMode, index)) return;
        if (Top == End) PopTop(); else End.Hide();
        ShowPlay();
        gc.StartPlay();
        // The level is there at once; an interstitial may stand in front of it (the game waits under it, frozen).
        Gated("ads_inter_allow_replay", () => { });
        _pending = null;
    }

    /// <summary>The win panel's next: the level after (the win already advanced the mode's current level).</summary>
    public void NextLevel()
    {
        var gc = Gc;
        if (gc.IsBusy) return;
        var mode = gc.CurrentMode;
        if (mode == GameMode.WaterFish) return;
        if (mode != GameMode.Sluvia && Game.Catalogue(mode) is { } levels && Game.Progress(mode) is { } record)
        {
            if (!levels.Has(record.LevelIndex)) { ShowComing("COMING SOON", "NEW LEVELS ARE COMING SOON"); return; }
            if (!levels.IsUnlocked())
            {
                gc.ClearLevel();
                End.Hide();
                RemovePanel(End);
                Home.Show();
                ShowNotice("OPS!!", $"FINISH LEVEL {levels.UnlockRequirement()} TO UNLOCK");
                return;
            }
        }
        if (!CreateCurrentLevel(gc, mode)) return;
        End.Hide();
        RemovePanel(End);
        ShowPlay();
        gc.StartPlay();
    }

    // ---- the end of a level ----------------------------------------------------------------
    public void OpenEndPanel(LevelEnd end)
    {
        LastLevelEnd = end;
        foreach (var p in new Panel[] { Settings, Offline, Noti, SkinShop, CoinShop, DailyGift, DailyMissions }) if (p.IsShown) { p.Hide(); RemovePanel(p); }
        if (Pause.IsShown) { Gc.ResumeGame(); Pause.Hide(); RemovePanel(Pause); }
        End.Setup(end);
        if (end.IsWin && ShouldAskForRating(end))
        {
            LastRateLevelIndex = end.LevelIndex;
            Play.Hide();
            Rate.Show();
            return;
        }
        Gated(end.IsWin ? "ads_inter_allow_wingame" : "ads_inter_allow_gameover", () => { });
        _pending = null;
        Play.Hide();
        End.Show();
    }

    /// <summary>The rating prompt comes after the won levels the settings name (10 and 25 unless told), once, until the player rates.</summary>
    private bool ShouldAskForRating(LevelEnd end)
    {
        if ((Game.Record?.RateValue ?? 0) > 0 || LastRateLevelIndex >= end.LevelIndex) return false;
        var levels = Game.Settings.GetString("level_show_rate", "10,25").Split(',');
        return levels.Take(2).Any(l => int.TryParse(l.Trim(), out var n) && n == end.Level);
    }

    /// <summary>The level the end panel spoke of is gone.</summary>
    public void CloseEndPanel()
    {
        if (End == null || !End.IsShown) return;
        End.Hide();
        RemovePanel(End);
    }

    /// <summary>The rating prompt or a hand-over closed: the end panel comes back.</summary>
    public void BackToEnd()
    {
        foreach (var p in new Panel[] { Rate, NewSkin }) if (p.IsShown) { p.Hide(); RemovePanel(p); }
        End.Show();
    }

    // ---- the economy's panels ----------------------------------------------------------------
    /// <summary>Whether a shortcut of <paramref name="from"/> may open a panel now (not while a level is made, cleared or played).</summary>
    private bool MayOpenFrom(Panel from) => !Gc.IsBusy && !(from == Home && Gc.IsPlaying) && from.IsShown;

    /// <summary>The skin shop, in place of <paramref name="from"/> (back returns to it).</summary>
    public void OpenSkinShop(Panel from)
    {
        if (!MayOpenFrom(from)) return;
        if (from == Home) Game.Analytics?.LogEvent("HOME_SKIN_CLICK");
        from.Hide();
        SkinShop.Show();
    }

    /// <summary>The free coins, over <paramref name="from"/> (an interstitial may come first).</summary>
    public void OpenCoinShop(Panel from)
    {
        if (Gc.IsBusy || (from == Home && Gc.IsPlaying)) return;
        if (from == Play) OpenPause(); // the level waits under it
        Gated("ads_inter_allow_shop", () => CoinShop.Show());
    }

    /// <summary>The daily gift calendar over <paramref name="from"/>.</summary>
    public void OpenDailyGift(Panel from)
    {
        if (!MayOpenFrom(from)) return;
        DailyGift.Show();
    }

    /// <summary>The daily missions over <paramref name="from"/>.</summary>
    public void OpenDailyMissions(Panel from)
    {
        if (!MayOpenFrom(from)) return;
        if (from == Home) Game.Analytics?.LogEvent("DailyMission_Click");
        DailyMissions.Show();
    }

    /// <summary>The chests, with a fresh set, over <paramref name="from"/> (the win card hands over to it with three keys).</summary>
    public void OpenChests(Panel from)
    {
        if (Gc.IsBusy || (from == Home && Gc.IsPlaying)) return;
        Chest.Setup();
        Chest.Show();
    }

    // ---- rewarded adverts ------------------------------------------------------------------
    /// <summary>
    /// Asks for the rewarded advert of <paramref name="rewardIndex"/>; <paramref name="onReward"/> pays it once
    /// the advert was watched to the end (at once in test mode or ad-free). When none can play, a notice says
    /// so (the offline notice when the game is known to be offline) and nothing is paid.
    /// </summary>
    public void RequestReward(int rewardIndex, Action onReward)
    {
        if (Gc.IsBusy || AdvertOnScreen != null) return;
        var ads = Game.Ads;
        if (ads != null && ads.ShowReward(rewardIndex, onReward))
        {
            if (Game.Record is { } record) record.UserReward = true;
            if (ads.PaysAtOnce) ads.OnRewardEarned();
            return;
        }
        if (Game.Connectivity is { State: NetworkState.Offline } connectivity)
        {
            Offline.Show();
            connectivity.CheckInternet(online => Log.Info($"connectivity: checked again after a failed advert: {(online ? "online" : "offline")}"));
            return;
        }
        ShowNotice("NOT AVAILABLE", "No advert can be played right now.\nPlease try again later!");
    }

    // ---- notices ---------------------------------------------------------------------------
    public void ShowNotice(string header, string text)
    {
        Notice = text;
        Log.Info($"Notice: {header}: {text.Replace('\n', ' ')}");
        Noti.Setup(header, text);
        Noti.Show();
    }

    public void ShowNotice(string text) => ShowNotice("NOTIFICATION", text);

    public void ShowComing(string header, string text)
    {
        Notice = text.Length > 0 ? text : ComingSoonPanel.DefaultText;
        Log.Info($"Notice: {Notice.Replace('\n', ' ')}");
        Coming.Setup(header, text);
        Coming.Show();
    }

    /// <summary>A feature of a later version: the coming-soon notice.</summary>
    public void ComingSoon() => ShowComing("", "");

    // ---- headers ---------------------------------------------------------------------------
    private void OnCoinsAdded(int amount, bool doEffect)
    {
        if (Game.Coins is not { } coins) return;
        if (amount != 0 && doEffect && CoinFlight != null) CoinFlight.Fly(coins.GetBalance() - coins.ShownBalance, null);
        else coins.ShowBalance();
    }

    /// <summary>Coins won at a place of the scene fly from there to the header.</summary>
    public void OnCoinsChange(int amount, Vector3 from)
    {
        if (Game.Coins is not { } coins) return;
        if (CoinFlight != null) CoinFlight.Fly(coins.GetBalance() - coins.ShownBalance, from);
        else coins.ShowBalance();
    }

    /// <summary>Coins not yet shown fly from a place of the interface (canvas units) to the header.</summary>
    public void FlyCoins(Vector2 canvasFrom)
    {
        if (Game.Coins is not { } coins) return;
        int amount = coins.GetBalance() - coins.ShownBalance;
        if (amount <= 0) { coins.ShowBalance(); return; }
        if (CoinFlight != null) CoinFlight.FlyFromCanvas(amount, canvasFrom);
        else coins.ShowBalance();
    }

    /// <summary>Where flying coins go: the coin counter of the panel on top, else the top right corner.</summary>
    public Vector2 CoinTarget()
    {
        for (int i = Stack.Count - 1; i >= 0; i--)
            if (Stack[i].IsShown && Stack[i].SceneObject.GetComponentInChildren<CoinCounter>() is { } counter)
                return counter.SceneObject.GetComponent<UIRect>()!.Layout.LocalToCanvas(Vector2.Zero);
        return new Vector2(880, 1750);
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
