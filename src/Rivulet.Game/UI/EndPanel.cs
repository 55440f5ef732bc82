using System.Collections.Immutable;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// The end of a level: the win card (coins counted up and flown to the header, the multiplier by advert,
/// the free-skin bar, next) or the loss card (replay, skip by advert). The back key does nothing here.
/// </summary>
public sealed class EndPanel : Panel
{
    public static readonly ImmutableArray<string> Headlines = ["COMPLETED", "GREAT", "COOL!", "EXCELLENT!", "SUPERB!", "PERFECT", "MARVELOUS", "SUPERB!", "FANTASTIC!"];
    public static readonly ImmutableArray<string> LossHeadlines = ["TRY AGAIN", "YOU LOSE"];
    public const string BonusFormat = "GET X{0} COIN", SkinFormat = "{0:0.0}%";

    public override bool IsPopup => true;
    /// <summary>
    /// Depends on Result, so the name is right only if Setup ran before the panel is shown; with no
    /// result it is Lose.
    /// </summary>
    public override string ScreenName => Result is { IsWin: true } ? "Win" : "Lose";
    public LevelEnd? Result { get; private set; }
    /// <summary>The next headline of a win; a loss starts them over.</summary>
    public int HeadlineIndex;
    /// <summary>Coins of this result, its multiplier, whether they were paid and whether the multiplier advert paid.</summary>
    public int Coins, Bonus;
    /// <summary>
    /// Both are cleared by Setup and set before their coins are added, so repeated calls cannot pay
    /// twice.
    /// </summary>
    public bool WasPaid, WasBonusPaid;
    /// <summary>The free-skin progress shown (percent) and whether every skin is owned already.</summary>
    public float ShownSkinPercent;
    /// <summary>
    /// Taken from the skins in Setup and raised again in Refresh; while true, the skin bar is
    /// hidden and its routine is not started.
    /// </summary>
    public bool AllSkinsOwned;

    public SceneObject Win = null!, Lose = null!;
    public UIText WinLevel = null!, Headline = null!, CoinText = null!, BonusText = null!, SkinText = null!;
    public UIText LoseLevel = null!, LoseHeadline = null!, LoseReason = null!;
    public UIButton Next = null!, BonusButton = null!, Replay = null!;
    public UIImage SkinFill = null!;
    /// <summary>The house advert's icon on the win card (one of our other games).</summary>
    public UIButton HouseIcon = null!;
    private SceneObject _skinBar = null!;
    /// <summary>
    /// The running animations, kept so that Refresh can stop an old one before starting its
    /// successor; two at once would write to the same text.
    /// </summary>
    private Routine? _countUp, _skinFill;
    private readonly GameRandom _random = new(3);

    public override UIButton? MainButton => Result is { IsWin: true } ? Next : Replay;

    protected override void OnBuild()
    {
        Widgets.Backdrop(SceneObject, Widgets.Dim);
        HomePanel.HeaderCoins(SceneObject);

        Win = Widgets.Element(SceneObject, "Win", Widgets.Middle, new Vector2(0, 40), new Vector2(900, 1240));
        Win.AddComponent<UIImage>(i => { i.SpriteId = "panel"; i.Sliced = true; });
        WinLevel = Widgets.Label(Win, "Level", Widgets.Top, new Vector2(0, -90), new Vector2(800, 90), "Level 1", 56, Widgets.Ink.WithAlpha(0.8f), bold: true);
        Headline = Widgets.Label(Win, "Headline", Widgets.Top, new Vector2(0, -200), new Vector2(820, 150), "COMPLETED", 104, Color.FromBytes(0xF2, 0x9A, 0x1E), bold: true);
        Widgets.Picture(Win, "Coin", Widgets.Middle, new Vector2(-140, 300), new Vector2(120, 120), "coin");
        CoinText = Widgets.Label(Win, "Coins", Widgets.Middle, new Vector2(40, 300), new Vector2(320, 130), "+0", 96, Widgets.Ink, bold: true);
        BonusButton = Widgets.Button(Win, "Bonus Button", Widgets.Middle, new Vector2(0, 130), new Vector2(560, 140), "", "button_orange", OnBonus, 54);
        Widgets.Picture(BonusButton.SceneObject, "Advert", new Vector2(0, 0.5f), new Vector2(70, 4), new Vector2(70, 70), "icon_video");
        BonusText = Widgets.Label(BonusButton.SceneObject, "Bonus Text", Widgets.Middle, new Vector2(40, 4), new Vector2(440, 110), "", 52, Color.White, bold: true);
        BonusText.Shadow = Widgets.TextShadow;
        _skinBar = Widgets.Element(Win, "Skin Progress", Widgets.Middle, new Vector2(0, -60), new Vector2(700, 170));
        Widgets.Label(_skinBar, "Caption", Widgets.Top, new Vector2(0, -20), new Vector2(700, 60), "NEW SKIN", 44, Widgets.Ink, bold: true);
        (SkinFill, SkinText) = Widgets.Bar(_skinBar, "Bar", Widgets.Bottom, new Vector2(0, 40), new Vector2(640, 76), Color.FromBytes(0xB0, 0x6C, 0xF0));
        Next = Widgets.Button(Win, "Next Button", Widgets.Bottom, new Vector2(0, 280), new Vector2(560, 170), "NEXT", "button_green", () => Guarded(UI.Screens.NextLevel), 76);
        Widgets.Button(Win, "Home Button", Widgets.Bottom, new Vector2(-150, 110), new Vector2(260, 120), "HOME", "button_blue", () => Guarded(() => UI.Screens.GoHome(false)), 48);
        Widgets.Button(Win, "Levels Button", Widgets.Bottom, new Vector2(150, 110), new Vector2(260, 120), "LEVELS", "button_blue", () => Guarded(() => UI.Screens.OpenLevelSelect(Game.Controller!.CurrentMode, this)), 48);

        HouseIcon = HouseIconButton(Win);

        Lose = Widgets.Element(SceneObject, "Lose", Widgets.Middle, new Vector2(0, 40), new Vector2(900, 1040));
        Lose.AddComponent<UIImage>(i => { i.SpriteId = "panel"; i.Sliced = true; });
        LoseLevel = Widgets.Label(Lose, "Level", Widgets.Top, new Vector2(0, -90), new Vector2(800, 90), "Level 1", 56, Widgets.Ink.WithAlpha(0.8f), bold: true);
        LoseHeadline = Widgets.Label(Lose, "Headline", Widgets.Top, new Vector2(0, -200), new Vector2(820, 150), "TRY AGAIN", 104, Color.FromBytes(0xD9, 0x48, 0x48), bold: true);
        Widgets.Picture(Lose, "Sad", Widgets.Middle, new Vector2(0, 90), new Vector2(200, 200), "drop", Color.FromBytes(0x8A, 0xA4, 0xC8));
        LoseReason = Widgets.Label(Lose, "Reason", Widgets.Middle, new Vector2(0, -60), new Vector2(800, 80), "", 46, Widgets.Ink);
        Replay = Widgets.Button(Lose, "Replay Button", Widgets.Bottom, new Vector2(0, 290), new Vector2(560, 170), "REPLAY", "button_green", () => { UI.Click(); UI.Screens.ReplayAfterLoss(); }, 76);
        Widgets.Button(Lose, "Skip Button", Widgets.Bottom, new Vector2(-150, 110), new Vector2(260, 120), "SKIP", "button_orange", () => { UI.Click(); UI.Adverts.RequestReward(1, UI.Screens.SkipLevel); }, 48);
        Widgets.Button(Lose, "Home Button", Widgets.Bottom, new Vector2(150, 110), new Vector2(260, 120), "HOME", "button_blue", () => { UI.Click(); UI.Screens.GoHome(false); }, 48);
    }

    /// <summary>Before showing: what the card says for this result.</summary>
    public void Setup(LevelEnd end)
    {
        Result = end;
        if (end.IsWin)
        {
            Coins = Game.Coins?.CoinsFor(end) ?? 0;
            Bonus = Math.Max(2, Game.Controller?.GetBonus() ?? 2);
            WasBonusPaid = WasPaid = false;
            AllSkinsOwned = Game.Skins?.IsUnlockAllSkin() ?? true;
            if (AllSkinsOwned && Game.Record is { } r) r.NewSkinPercent = 0;
            _skinBar.SetActive(!AllSkinsOwned);
            WinLevel.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", end.Level);
            Headline.Text = Headlines[HeadlineIndex];
            HeadlineIndex = (HeadlineIndex + 1) % Headlines.Length;
            BonusButton.Interactable = true;
            BonusButton.SceneObject.GetComponent<UIImage>()!.SpriteId = "button_orange";
            BonusText.Text = string.Format(CultureInfo.InvariantCulture, BonusFormat, Bonus);
            CoinText.Text = "+0";
            ShowHouseIcon();
        }
        else
        {
            HeadlineIndex = 0;
            LoseLevel.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", end.Level);
            LoseHeadline.Text = LossHeadlines[_random.Range(0, LossHeadlines.Length)];
            LoseReason.Text = end.Loss switch
            {
                LossReason.SpoiledWater => "The water was spoiled!",
                LossReason.StuckWater => "The water is stuck: it can reach no tank.",
                LossReason.WrongWater => "Water of the wrong colour reached the tank.",
                LossReason.SpilledWater => "The water ran out of an open pipe.",
                LossReason.HouseBurnt => "A house burnt down.",
                LossReason.SoakedAway => "The water stopped and the sand soaked it up.",
                LossReason.PotSpoilt => "A pot was spoilt.",
                LossReason.MissedThePots => "The water stopped short of the pots: draw it a way in.",
                _ => "Not enough clean water reached the tank.",
            };
        }
        Win.SetActive(end.IsWin);
        Lose.SetActive(!end.IsWin);
    }

    private UIButton HouseIconButton(SceneObject card)
    {
        var o = Widgets.Element(card, "House Icon Button", Widgets.TopRight, new Vector2(-96, -96), new Vector2(128, 128));
        var image = o.AddComponent<UIImage>(i => { i.SpriteId = "house_lantern"; i.PreserveAspect = true; });
        var tag = Widgets.Element(o, "Tag", Widgets.Bottom, new Vector2(0, -14), new Vector2(76, 36));
        tag.AddComponent<UIImage>(i => { i.SpriteId = "rounded"; i.Color = Widgets.Ink.WithAlpha(0.75f); i.Sliced = true; i.RaycastTarget = false; });
        Widgets.Label(tag, "Tag Text", Widgets.Middle, new Vector2(0, 1), new Vector2(76, 34), "AD", 24, Color.White, bold: true);
        // The picture doubles as the button's graphic, and its sprite is replaced in ShowHouseIcon
        // by the promoted game's icon.
        var b = o.AddComponent<UIButton>(b => { b.TargetGraphic = image; b.PressedScale = 0.9f; });
        b.onClick.AddListener(() =>
        {
            UI.Click();
            // The promoted game is looked up at the click, not when the button is built, so the
            // press opens whichever one is current. With none, only the click is heard.
            if (Game.HouseAds?.Promoted is { } game) Game.HouseAds.OpenGame(game.Id, fromInterstitial: false);
        });
        return b;
    }

    /// <summary>Past the level the settings name ("Offline_Icon_Win"), the win card shows one of our other games.</summary>
    private void ShowHouseIcon()
    {
        var house = Game.HouseAds;
        bool show = house != null && Game.Ads is { AdsOff: false } && Game.Settings.GetInt("Offline_Icon_Win", 20) < (Game.Progress(ModeRegistry.Main.Mode)?.HighestLevelIndex ?? 0)
                    && house.ShowIcon(HouseAdSlot.Win);
        if (!show) house?.HideIcon(HouseAdSlot.Win);
        HouseIcon.SceneObject.SetActive(show);
        if (show && house!.Promoted is { } game) HouseIcon.SceneObject.GetComponent<UIImage>()!.SpriteId = game.Icon;
    }

    /// <summary>Three keys held: the chests come first, and the level's coins are paid when the card is back.</summary>
    public bool ChestsDue => Result is { IsWin: true } && Game.Chests is { } chests && chests.GetKeys() >= ChestManager.MostKeys;
    /// <summary>
    /// Set by Refresh and consumed by Update, so the panel is not hidden from within its own
    /// Refresh.
    /// </summary>
    private bool _handOver;

    public override void Refresh()
    {
        if (Result is not { IsWin: true } end) return;
        // Returns before anything is paid. WasPaid stays false, so the Refresh after the chests
        // still pays the level.
        if (ChestsDue) { _handOver = true; return; }
        // A chest or gift may have granted the last locked skin meanwhile.
        if (!AllSkinsOwned && Game.Skins is { } skins && skins.IsUnlockAllSkin())
        {
            AllSkinsOwned = true;
            _skinBar.SetActive(false);
        }
        if (!WasPaid)
        {
            // Set before the payment, so any further Refresh takes the other branch and only
            // rewrites the total, multiplied if the bonus was paid.
            WasPaid = true;
            Coins = Game.Coins?.CoinsFor(end) ?? 0;
            Game.Coins?.Add(Coins, true);
            StopRoutine(_countUp);
            _countUp = StartRoutine(CountUp(Coins));
        }
        else CoinText.Text = "+" + (WasBonusPaid ? Coins * Bonus : Coins).ToString(CultureInfo.InvariantCulture);
        if (!AllSkinsOwned)
        {
            // A restarted routine slides from ShownSkinPercent again, since that value moves only
            // when a slide has finished.
            StopRoutine(_skinFill);
            _skinFill = StartRoutine(FillSkinBar());
        }
    }

    /// <summary>The coin line counts up in 20 steps of 0.02 s, then shows the exact amount.</summary>
    private IEnumerator CountUp(int coins)
    {
        // Real-time waits keep the count going even when the game's time scale is zero.
        var step = new WaitForSecondsRealtime(0.02f);
        // Integer division drops the remainder: 130 coins give steps of 6 and reach 120. Fewer
        // than 20 coins give steps of 0, so the line stays at +0 until the end.
        int each = coins / 20, shown = 0;
        CoinText.Text = "+0";
        for (int i = 0; i < 20; i++)
        {
            yield return step;
            shown += each;
            CoinText.Text = "+" + shown.ToString(CultureInfo.InvariantCulture);
        }
        // Adds the remainder lost above, so 120 jumps to the exact 130.
        CoinText.Text = "+" + coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The free-skin bar slides to the new progress; full, it hands over to the new-skin panel.</summary>
    private IEnumerator FillSkinBar()
    {
        var pause = new WaitForSecondsRealtime(0.1f);
        var frame = new WaitForSecondsRealtime(0.03f);
        yield return pause;
        // Starts from the progress of the last finished slide, which Setup does not reset, so the
        // bar carries on from one win to the next.
        ShowSkin(ShownSkinPercent);
        // The record holds a fraction from 0 up, the bar shows percent: 0.35 becomes 35. A value
        // such as 0.9996 would be printed as 100.0 with one decimal, hence the cap in the next
        // step.
        float target = (Game.Record?.NewSkinPercent ?? 0) * 100f;
        if (target > 99.9f && target < 100f) target = 99.9f; // never 100 % before the skin is granted
        if (target != ShownSkinPercent)
        {
            float from = ShownSkinPercent;
            for (int i = 0; i < 50; i++)
            {
                // Dividing by 49 makes the 50 steps include both ends: i = 0 gives the old value
                // and i = 49 the target. At 0.03 seconds each, the slide takes about 1.5 seconds.
                ShowSkin(MathUtil.Lerp(from, target, i / 49f));
                yield return frame;
            }
            ShowSkin(target);
            // Recorded only after the slide, and the next one starts from here.
            ShownSkinPercent = target;
            yield return pause;
        }
        // Tests the record itself rather than the shown percent, so it also works when the bar had
        // nothing to slide.
        if (Game.Record is { NewSkinPercent: >= 1f } record)
        {
            // The skin is offered now, and only now: the progress starts again whatever the player picks.
            record.NewSkinPercent = 0;
            /// <summary>
            /// The shown value goes back together with the record, so the next win fills the bar
            /// from empty instead of sliding down.
            /// </summary>
            ShownSkinPercent = 0;
            Hide();
            /// <summary>
            /// Setup runs before Show so the new panel knows its content when it appears, and this
            /// panel is already hidden by then.
            /// </summary>
            UI.NewSkin.Setup();
            UI.NewSkin.Show();
        }
    }

    private void ShowSkin(float percent)
    {
        SkinFill.FillAmount = percent / 100f;
        SkinText.Text = string.Format(CultureInfo.InvariantCulture, SkinFormat, percent);
    }

    protected override void Update()
    {
        base.Update();
        if (!_handOver || !IsShown) return;
        _handOver = false;
        Hide();
        UI.Menus.OpenChests(this);
    }

    /// <summary>The win card's buttons wait while the new skin or the chests are due.</summary>
    private void Guarded(Action action)
    {
        // Ignores the click without a sound. Leaving now would skip the new-skin panel or the
        // chests, and with chests due the level's coins are not yet paid.
        if (Game.Record is { NewSkinPercent: >= 1f } || ChestsDue) return;
        UI.Click();
        action();
    }

    private void OnBonus()
    {
        if (WasBonusPaid || Game.Record is { NewSkinPercent: >= 1f } || ChestsDue) return;
        UI.Click();
        UI.Adverts.RequestReward(2, PayBonus);
    }

    /// <summary>The multiplier advert was watched: the level pays <see cref="Bonus"/> times its coins in all.</summary>
    public void PayBonus()
    {
        // Checked again because the callback can arrive well after the click; a loss or a second
        // call pays nothing.
        if (Result is not { IsWin: true } end || WasBonusPaid) return;
        WasBonusPaid = true;
        BonusButton.Interactable = false;
        BonusButton.SceneObject.GetComponent<UIImage>()!.SpriteId = "button_grey";
        // Coins and multiplier are read again at payment and stored, so a later Refresh shows the
        // same total. Without a controller the multiplier from Setup stays.
        Coins = Game.Coins?.CoinsFor(end) ?? 0;
        Bonus = Game.Controller?.GetBonus() ?? Bonus;
        // The level's own coins were added by Refresh, so only the rest is added here. With 40
        // coins and a multiplier of 3 this adds 80, and the line shows +120.
        Game.Coins?.Add(Coins * (Bonus - 1), true);
        CoinText.Text = "+" + (Coins * Bonus).ToString(CultureInfo.InvariantCulture);
        Game.Analytics?.LogEvent("ADS_REWARDED_COIN_ENDGAME");
    }

    public override void OnBack() { } // the end of a level is left by its buttons
}
