using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// Where the game starts and where the player comes back between levels: the title, the character in its
/// skin, a big play button for the next level of the main mode, a snapping carousel of the modes with a card, and
/// shortcuts to the level grid, settings, skins, coins, the daily gift and missions.
/// </summary>
public sealed class HomePanel : Panel
{
    public const string LevelFormat = "LEVEL {0}/{1}", RandomLevelText = "RANDOM LEVEL";
    /// <summary>The modes with a card, in the registry's order.</summary>
    public static readonly ImmutableArray<GameMode> CarouselModes = [.. ModeRegistry.All.Where(d => d.Card != null).Select(d => d.Mode)];

    public override string ScreenName => "Home";
    /// <summary>
    /// The widget fields are null until OnBuild has run, so the methods below test them before use.
    /// </summary>
    public UIText? LevelCaption;
    public UIScrollView? Carousel;
    /// <summary>
    /// Filled in OnBuild, in the order of CarouselModes.
    /// </summary>
    public readonly List<ModeCard> Cards = new();
    public SkeletalPuppet? Character;
    /// <summary>Today's gift is unclaimed; a mission or the completion gift waits; keys held of three.</summary>
    public UIImage? GiftDot, MissionsDot;
    public UIText? KeysBadge;
    private UIButton? _play;
    private UIRect? _logo;
    /// <summary>
    /// Seconds spent shown, in unscaled time; it is the phase of the title's bobbing.
    /// </summary>
    private float _bob;
    public override UIButton? MainButton => _play;

    protected override void OnBuild()
    {
        var root = SceneObject;
        // Header: settings on the left, coins on the right.
        Widgets.IconButton(root, "Settings Button", Widgets.TopLeft, new Vector2(112, -112), "icon_gear", () => { UI.Click(); UI.Menus.OpenSettings(this); });
        HeaderCoins(root);

        // Title.
        var logo = Widgets.Element(root, "Logo", Widgets.Top, new Vector2(0, -330), new Vector2(900, 260));
        _logo = logo.GetComponent<UIRect>();
        Widgets.Picture(logo, "Drop", Widgets.Middle, new Vector2(-300, 10), new Vector2(150, 150), "drop", Widgets.Blue);
        Widgets.Label(logo, "Title", Widgets.Middle, new Vector2(60, 0), new Vector2(620, 220), "Rivulet", 150, Widgets.Ink, bold: true);
        Widgets.Label(root, "Tagline", Widgets.Top, new Vector2(0, -500), new Vector2(900, 80), "Every drop counts", 50, Widgets.Ink.WithAlpha(0.75f));

        // The mode carousel.
        var view = Widgets.Element(root, "Modes", Widgets.Middle, new Vector2(0, 190), new Vector2(860, 300));
        Carousel = view.AddComponent<UIScrollView>(s => { s.Axis = ScrollAxis.Horizontal; s.Snap = ScrollSnap.Children; s.Clip = true; });
        var content = Widgets.Element(view, "Content", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(CarouselModes.Length * 430, 300));
        var contentRect = content.GetComponent<UIRect>()!;
        contentRect.Pivot = new Vector2(0, 0.5f);
        Carousel.Content = contentRect;
        for (int i = 0; i < CarouselModes.Length; i++)
        {
            var mode = CarouselModes[i];
            Cards.Add(ModeCard.Build(content, mode, new Vector2(215 + 430 * i, 0), () => OnModeCard(mode)));
        }
        view.AddComponent<UIImage>(i => { i.SpriteId = "white"; i.Color = Color.White.WithAlpha(0f); }); // catches drags between cards
        Widgets.IconButton(root, "Modes Left", Widgets.Middle, new Vector2(-480, 190), "icon_arrow_left", () => Turn(-1), 96, "button_round");
        Widgets.IconButton(root, "Modes Right", Widgets.Middle, new Vector2(480, 190), "icon_arrow_right", () => Turn(1), 96, "button_round");

        // Play and the main mode's level grid.
        LevelCaption = Widgets.Label(root, "Level Caption", Widgets.Bottom, new Vector2(-40, 650), new Vector2(700, 80), "LEVEL 1/1", 54, Widgets.Ink, bold: true);
        _play = Widgets.Button(root, "Play Button", Widgets.Bottom, new Vector2(-40, 500), new Vector2(520, 190), "PLAY", "button_green", OnPlay, 96);
        Widgets.Button(root, "Levels Button", Widgets.Bottom, new Vector2(390, 500), new Vector2(220, 130), "LEVELS", "button_blue", () => { UI.Click(); UI.Screens.OpenLevelSelect(ModeRegistry.Main.Mode, this); }, 44);

        // Shortcuts along the bottom, with a dot where something waits to be claimed.
        var shortcuts = new (string Name, string Icon, string Label, Action Open)[]
        {
            ("Skins Button", "star", "SKINS", () => UI.Menus.OpenSkinShop(this)),
            ("Shop Button", "icon_cart", "SHOP", () => UI.Menus.OpenCoinShop(this)),
            ("Gift Button", "gift", "GIFT", () => UI.Menus.OpenDailyGift(this)),
            ("Missions Button", "icon_calendar", "MISSIONS", () => UI.Menus.OpenDailyMissions(this)),
            ("Chests Button", "chest", "CHESTS", () => UI.Menus.OpenChests(this)),
        };
        for (int i = 0; i < shortcuts.Length; i++)
        {
            var (name, icon, label, open) = shortcuts[i];
            float x = -392 + 196 * i;
            var button = Widgets.IconButton(root, name, Widgets.Bottom, new Vector2(x, 250), icon, () => { UI.Click(); open(); }, 150, "button_round");
            Widgets.Label(root, name + " Label", Widgets.Bottom, new Vector2(x, 140), new Vector2(200, 60), label, 38, Widgets.Ink, bold: true);
            var dot = Widgets.Picture(button.SceneObject, "Dot", Widgets.TopRight, new Vector2(-18, -18), new Vector2(44, 44), "circle", Color.FromBytes(0xF0, 0x3E, 0x3E));
            dot.SceneObject.SetActive(false);
            if (name == "Gift Button") GiftDot = dot;
            else if (name == "Missions Button") MissionsDot = dot;
            else if (name == "Chests Button")
            {
                KeysBadge = Widgets.Label(button.SceneObject, "Keys", Widgets.Bottom, new Vector2(38, 14), new Vector2(110, 50), "0/3", 34, Color.White, bold: true);
                KeysBadge.Shadow = Widgets.TextShadow;
            }
        }

        // The player's character, standing in the world under the interface.
        var character = Scene.CreateObject("Home Character");
        character.Transform.Position = new Vector3(0, -1.4f, 0);
        character.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1);
        Character = character.AddComponent<SkeletalPuppet>(p => { p.RigPath = "Rigs/tank"; p.SortingOrder = 40; p.UseUnscaledTime = true; });
        character.SetActive(false);
    }

    /// <summary>The coin counter every header carries (its plus opens the free coins over the panel it is on).</summary>
    public static CoinCounter HeaderCoins(SceneObject root)
    {
        var pill = Widgets.Element(root, "Coins", Widgets.TopRight, new Vector2(-230, -112), new Vector2(360, 110));
        pill.AddComponent<UIImage>(i => { i.SpriteId = "rounded"; i.Color = Color.White.WithAlpha(0.95f); i.Sliced = true; i.RaycastTarget = false; });
        var text = Widgets.Label(pill, "Coins Text", Widgets.Middle, new Vector2(-20, 0), new Vector2(300, 100), "<sprite=0> 0", 54, Widgets.Ink, bold: true);
        var counter = pill.AddComponent<CoinCounter>(c => c.Text = text);
        var panel = root.GetComponent<Panel>();
        Widgets.IconButton(pill, "Coins Plus", new Vector2(1, 0.5f), new Vector2(0, 0), "icon_plus", () =>
        {
            if (GameState.Of(root.Scene).UI is not { } ui) return;
            ui.Click();
            if (panel != null) ui.Menus.OpenCoinShop(panel);
        }, 96, "button_round_green");
        return counter;
    }

    private void OnPlay()
    {
        Game.Sounds?.Play(Cue.ButtonSwitch);
        UI.Screens.PlayFromHome();
    }

    private void OnModeCard(GameMode mode)
    {
        UI.Click();
        Game.Analytics?.LogEvent("HOME_CHALLENGE_CLICK");
        if (Game.Definition(mode)?.CardEvent is { } cardEvent) Game.Analytics?.LogEvent(cardEvent);
        UI.Screens.OpenLevelSelect(mode, this);
    }

    private void Turn(int by)
    {
        UI.Click();
        if (Carousel != null) Carousel.SnapTo(Carousel.CurrentPage + by);
    }

    public override void Show()
    {
        base.Show();
        Game.Audio?.ChangePlayingVolume(false);
        if (Character != null)
        {
            Character.SceneObject.SetActive(true);
            // If there is no skin manager the whole expression is null, its argument is not
            // evaluated, and the next line falls back to "classic".
            var skin = Game.Skins?.GetSkin(Game.Skins.GetSelectSkinIndex());
            // "classic" is used in two cases: no skin name was found, or SetSkin returned false
            // for the one that was.
            if (!Character.SetSkin(skin?.RigSkin ?? "classic")) Character.SetSkin("classic");
            Character.SetAnimation("idle", true, 1f);
        }
        // At most one pop-up over home: the moved notice always, else the new version once per run.
        if (Game.Records is { IsNewUser: false } && UI.Retired.CanShow()) UI.Retired.Show();
        else if (!_versionShown && Game.RemoteSettings?.HaveNewVersion() == true)
        {
            _versionShown = true;
            UI.NewVersion.Show();
        }
    }

    /// <summary>
    /// Stays false while the moved notice takes precedence, since that branch never reaches the
    /// version check.
    /// </summary>
    private bool _versionShown;

    public override void Hide()
    {
        base.Hide();
        Character?.SceneObject.SetActive(false);
    }

    public override void OnBack()
    {
        UI.Click();
        UI.Menus.OpenQuit();
    }

    public override void Refresh()
    {
        var main = Game.Progress(ModeRegistry.Main.Mode);
        int total = Game.Catalogue(ModeRegistry.Main.Mode)?.TotalLevel ?? 0;
        if (LevelCaption != null)
            LevelCaption.Text = main is { IsRandomLevel: true } ? RandomLevelText
                : string.Format(CultureInfo.InvariantCulture, LevelFormat, Math.Min((main?.LevelIndex ?? 0) + 1, total), total);
        foreach (var card in Cards) card.Refresh(Game);
        RefreshShortcuts();
    }

    /// <summary>
    /// Runs from Refresh and from the poll in Update. A manager that is null or not started counts
    /// as nothing to claim, and is not asked further.
    /// </summary>
    private void RefreshShortcuts()
    {
        GiftDot?.SceneObject.SetActive(Game.Gifts is { Started: true } gifts && !gifts.WasClaimed());
        MissionsDot?.SceneObject.SetActive(Game.Missions is { Started: true } missions && missions.HasSomethingToClaim());
        int keys = Game.Chests?.GetKeys() ?? 0;
        // The poll comes round several times a second, so the text is rebuilt only when the number
        // of keys has changed.
        if (KeysBadge != null && keys != _shownKeys)
        {
            _shownKeys = keys;
            KeysBadge.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", keys, ChestManager.MostKeys);
        }
    }

    /// <summary>
    /// Starts at -1 so that the first call writes the badge even when the player has 0 keys.
    /// </summary>
    private int _shownKeys = -1;

    protected override void Update()
    {
        base.Update();
        if (!IsShown) return;
        // The title bobs gently; the wheel turns the carousel.
        _bob += Time.UnscaledDeltaTime;
        // One full swing takes two seconds: y is -324 after half a second and -336 after one and a
        // half. The centre, -330, must match the logo's position in OnBuild.
        if (_logo != null) _logo.AnchoredPosition = new Vector2(0, -330 + 6 * MathF.Sin(_bob * MathF.PI));
        if (Time.FrameCount % 15 == 0) RefreshShortcuts(); // a new day, a mission done in the meantime
        float wheel = Scene.Input.ScrollDelta;
        // A negative delta moves to the next card, a positive one to the previous. Unlike the
        // arrows, the wheel makes no click sound.
        if (wheel != 0 && Carousel != null) Carousel.SnapTo(Carousel.CurrentPage + (wheel < 0 ? 1 : -1));
    }
}

/// <summary>One mode on the home carousel: its name, its progress or what unlocks it, a dot when it has new levels.</summary>
public sealed class ModeCard
{
    public const string MissionFormat = "MISSION {0}/{1}", UnlockFormat = "Unlock at Lv.{0}";
    public GameMode Mode;
    /// <summary>
    /// Build fills these fields, and Refresh uses them without a null check, so a card should be
    /// made only through Build.
    /// </summary>
    public UIText Name = null!, Progress = null!;
    public UIImage Background = null!, Lock = null!, Dot = null!;
    public UIButton Button = null!;

    public static ModeCard Build(SceneObject parent, GameMode mode, Vector2 at, Action onClick)
    {
        var card = new ModeCard { Mode = mode };
        var definition = ModeRegistry.Of(mode);
        var title = definition?.Title ?? mode.ToString();
        var (icon, sprite) = definition?.Card ?? ("drop", "button_blue");
        card.Button = Widgets.Button(parent, "Mode " + mode, new Vector2(0, 0.5f), at, new Vector2(400, 280), "", sprite, onClick);
        var o = card.Button.SceneObject;
        card.Background = o.GetComponent<UIImage>()!;
        Widgets.Picture(o, "Icon", Widgets.Top, new Vector2(0, -80), new Vector2(110, 110), icon);
        card.Name = Widgets.Label(o, "Name", Widgets.Middle, new Vector2(0, -20), new Vector2(380, 70), title, 46, Color.White, bold: true);
        card.Name.Shadow = Widgets.TextShadow;
        card.Progress = Widgets.Label(o, "Progress", Widgets.Bottom, new Vector2(0, 50), new Vector2(380, 60), "", 38, Color.White, bold: true);
        card.Progress.Shadow = Widgets.TextShadow;
        card.Lock = Widgets.Picture(o, "Lock", Widgets.TopRight, new Vector2(-44, -44), new Vector2(64, 64), "lock");
        card.Dot = Widgets.Picture(o, "Dot", Widgets.TopLeft, new Vector2(36, -36), new Vector2(40, 40), "circle", Color.FromBytes(0xF0, 0x3E, 0x3E));
        return card;
    }

    public void Refresh(GameState game)
    {
        var levels = game.Catalogue(Mode);
        var progress = game.Progress(Mode);
        int total = levels?.TotalLevel ?? 0, highest = progress?.HighestLevelIndex ?? 0;
        bool open, dot;
        string text;
        if (game.Definition(Mode)?.CardFor(game) is { } own) (open, dot, text) = (own.Open, own.Dot, own.Text); // the mode's own card
        else if (highest + 1 > total)
        {
            open = true; dot = false; text = string.Format(CultureInfo.InvariantCulture, MissionFormat, total, total);
        }
        else if (levels != null && levels.IsUnlocked(0))
        {
            open = true; dot = progress?.IsNewLevel == true; text = string.Format(CultureInfo.InvariantCulture, MissionFormat, highest + 1, total);
        }
        else
        {
            open = false; dot = false; text = string.Format(CultureInfo.InvariantCulture, UnlockFormat, levels?.UnlockRequirement(highest) ?? 0);
        }
        Progress.Text = text;
        Lock.SceneObject.SetActive(!open);
        Dot.SceneObject.SetActive(dot);
        Background.Color = open ? Color.White : new Color(0.75f, 0.75f, 0.78f);
    }
}
