using System.Globalization;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// The heads-up display while a level runs: the level number, pause, replay, a hint, the skip by advert,
/// and the coin counter. P or Space pauses, R replays, Esc pauses too.
/// </summary>
public sealed class PlayPanel : Panel
{
    public const string LevelFormat = "LEVEL {0}";
    public override string ScreenName => "Play";
    public UIText? LevelText;
    public bool IsTutorial;
    /// <summary>Where a mode puts interface of its own that belongs to the level (the aquariums' buttons), under the header.</summary>
    public SceneObject? ModeLayer;
    /// <summary>The header coin counter's place: on the top row when the replay button is away (the aquariums),
    /// else under the replay button.</summary>
    public static readonly Vector2 CoinsTopRow = new(-230, -112), CoinsUnderReplay = new(-230, -420);
    /// <summary>What Enter presses in a mode that offers one (the aquarium at the top of the view's button).</summary>
    public Func<UIButton?>? ModeMainButton;
    public override UIButton? MainButton => ModeMainButton?.Invoke();
    private SceneObject? _replay, _skip, _hint, _coins, _win;
    private UIImage? _band, _gaugeFill;
    private SceneObject? _gauge;
    private UIText? _gaugeLabel;
    private Func<GameState, float>? _gaugeSource;
    private UIRect? _badge;

    protected override void OnBuild()
    {
        var root = SceneObject;
        ModeLayer = Widgets.Element(root, "Mode Layer", Widgets.Middle, Vector2.Zero, Vector2.Zero);
        ModeLayer.GetComponent<UIRect>()!.Stretch();
        _band = Widgets.Element(root, "Header Band", Widgets.Top, new Vector2(0, -172), new Vector2(1080, 344))
            .AddComponent<UIImage>(i => { i.SpriteId = "header_band"; i.RaycastTarget = false; });
        var badge = Widgets.Element(root, "Level Badge", Widgets.Top, new Vector2(0, -112), new Vector2(380, 120));
        _badge = badge.GetComponent<UIRect>();
        badge.AddComponent<UIImage>(i => { i.SpriteId = "rounded"; i.Color = Widgets.Blue; i.Sliced = true; i.RaycastTarget = false; });
        LevelText = Widgets.Label(badge, "Level Text", Widgets.Middle, new Vector2(0, 2), new Vector2(360, 110), "LEVEL 1", 62, Color.White, bold: true);
        LevelText.Shadow = Widgets.TextShadow;
        Widgets.IconButton(root, "Pause Button", Widgets.TopLeft, new Vector2(112, -112), "icon_pause", () => { UI.Click(); UI.Screens.OpenPause(); });
        _replay = Widgets.IconButton(root, "Replay Button", Widgets.TopRight, new Vector2(-112, -112), "icon_restart", () => { UI.Click(); UI.Screens.ReplayFromPlay(); }).SceneObject;
        _hint = Widgets.IconButton(root, "Hint Button", Widgets.TopLeft, new Vector2(112, -270), "icon_hint", () => { UI.Click(); if (!IsTutorial) UI.Tutorial.Show(); }, 112, "button_round").SceneObject;
        _skip = Widgets.Button(root, "Skip Button", Widgets.TopRight, new Vector2(-165, -270), new Vector2(250, 112), "  SKIP", "button_orange", OnSkip, 48).SceneObject;
        Widgets.Picture(_skip, "Advert", new Vector2(0, 0.5f), new Vector2(48, 4), new Vector2(52, 52), "icon_video");
        // A mode's gauge under the level number (WaterDraw's ink).
        _gauge = Widgets.Element(root, "Gauge", Widgets.Top, new Vector2(0, -222), new Vector2(380, 56));
        Widgets.Picture(_gauge, "Gauge Back", Widgets.Middle, Vector2.Zero, new Vector2(380, 56), "bar_back", Color.White).PreserveAspect = false;
        _gaugeFill = Widgets.Picture(_gauge, "Gauge Fill", Widgets.Middle, Vector2.Zero, new Vector2(364, 40), "bar_fill", Widgets.Blue);
        _gaugeFill.PreserveAspect = false;
        _gaugeFill.FillMethod = FillMethod.Horizontal;
        _gaugeLabel = Widgets.Label(_gauge, "Gauge Label", Widgets.Middle, new Vector2(0, 2), new Vector2(360, 50), "INK", 34, Color.White, bold: true);
        _gaugeLabel.Shadow = Widgets.TextShadow;
        _gauge.SetActive(false);
        _coins = HomePanel.HeaderCoins(root).SceneObject;
        _coins.GetComponent<UIRect>()!.AnchoredPosition = CoinsUnderReplay;
        // A win button for test players only.
        _win = Widgets.Button(root, "Test Win Button", Widgets.Bottom, new Vector2(0, 120), new Vector2(300, 100), "WIN", "button_grey", () => Game.Mode(Game.Controller!.CurrentMode)?.Win(), 44).SceneObject;
    }

    /// <summary>Before each level: the level number and the buttons this mode shows (its definition's <see cref="HudButtons"/>).</summary>
    public void Setup()
    {
        IsTutorial = false;
        var mode = Game.Controller?.CurrentMode ?? ModeRegistry.Main.Mode;
        var definition = Game.Definition(mode) ?? ModeRegistry.Main;
        var hud = definition.Hud;
        var levels = Game.Catalogue(mode);
        int index = Game.Progress(mode)?.LevelIndex ?? 0;
        bool skip = hud.Skip == SkipRule.Always || (hud.Skip == SkipRule.WhenNextOpen && levels != null && levels.Has(index + 1) && levels.IsUnlocked(index + 1));
        _skip?.SetActive(skip);
        _replay?.SetActive(hud.Replay);
        _hint?.SetActive(definition.Hints.Count > 0);
        _coins?.SetActive(hud.HeaderCoins);
        // A level that scrolls under the header (the aquariums): the coins sit on its top row, over a band that sets the header off.
        if (_coins?.GetComponent<UIRect>() is { } coins) coins.AnchoredPosition = hud.HeaderCoins ? CoinsTopRow : CoinsUnderReplay;
        _band?.SceneObject.SetActive(hud.HeaderCoins);
        if (_badge != null) _badge.AnchoredPosition = new Vector2(hud.HeaderCoins ? -120 : 0, -112); // clear of the coins beside it
        _win?.SetActive(Game.App is { IsTestMode: true } && hud.TestWin);
        _gaugeSource = definition.Gauge?.Fill;
        if (_gaugeLabel != null && definition.Gauge is { } gauge) _gaugeLabel.Text = gauge.Label;
        _gauge?.SetActive(_gaugeSource != null);
        ShowGauge();
        Refresh();
        Game.Audio?.ChangePlayingVolume(true);
    }

    public override void Refresh()
    {
        if (LevelText == null) return;
        var mode = Game.Controller?.CurrentMode ?? ModeRegistry.Main.Mode;
        var progress = Game.Progress(mode);
        LevelText.Text = Game.Definition(mode)?.Hud.Caption is { } caption ? caption : progress is { IsRandomLevel: true } ? "RANDOM LEVEL"
            : string.Format(CultureInfo.InvariantCulture, LevelFormat, (Game.Mode(mode)?.LevelIndex ?? progress?.LevelIndex ?? 0) + 1); // the level in play
    }

    /// <summary>The gauge follows its mode's value every frame.</summary>
    public float GaugeFill => _gaugeFill?.FillAmount ?? 0;

    protected override void LateUpdate() => ShowGauge();

    private void ShowGauge()
    {
        if (_gaugeSource == null || _gaugeFill == null) return;
        _gaugeFill.FillAmount = Math.Clamp(_gaugeSource(Game), 0f, 1f);
    }

    private void OnSkip()
    {
        if (IsTutorial) return;
        UI.Adverts.RequestReward(0, UI.Screens.SkipLevel);
    }

    /// <summary>Esc in play pauses the game.</summary>
    public override void OnBack()
    {
        UI.Click();
        UI.Screens.OpenPause();
    }
}
