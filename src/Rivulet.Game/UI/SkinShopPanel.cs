using System.Collections;
using System.Globalization;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// The skin shop: every character in a grid, the highlighted one large above it with how it is had. Picking
/// an owned skin wears it at once; the main button buys a coin skin or watches an advert towards an advert
/// skin (the coin panel opens when the coins fall short). The random skin is paid and granted at once, then a
/// roll across the locked skins shows which it was and the reward panel follows. The free-skin bar shows how
/// far first-time wins have filled the next free skin. Arrow keys move the highlight, Enter presses the main button.
/// </summary>
public sealed class SkinShopPanel : Panel
{
    public const int Columns = 5;
    public const string RandomFormat = "RANDOM SKIN  <sprite=0> {0}", FreeSkinFormat = "{0:0.0}%";
    public const float FirstStep = 0.02f, LongestStep = 0.4f;

    public override string ScreenName => "ShopSkin";
    public readonly List<SkinCell> Cells = new();
    public UIImage Preview = null!;
    public UIText SkinName = null!, Status = null!, FreeSkinText = null!;
    public UIButton Action = null!, RandomButton = null!;
    public UIImage FreeSkinFill = null!;
    private SceneObject _freeSkin = null!;
    /// <summary>The random roll is running: every button of the shop waits.</summary>
    public bool IsRolling { get; private set; }
    /// <summary>The skin the roll lands on (owned already; shown locked until the roll ends), else -1.</summary>
    public int Rolled { get; private set; } = -1;
    /// <summary>The advert skin whose advert is being watched, else -1.</summary>
    public int Watching = -1;
    private int _revealed;
    private float _reveal;
    private Routine? _roll;
    private readonly GameRandom _random = new(11);
    private float _bob;
    private UIRect? _previewRect;

    public override UIButton? MainButton => Action.Interactable ? Action : null;
    private SkinManager? Skins => Game.Skins;
    public int Current => Skins?.GetCurrentSkinIndex() ?? 0;

    protected override void OnBuild()
    {
        var root = SceneObject;
        Widgets.Backdrop(root, Color.White, "background");
        Widgets.IconButton(root, "Shop Back Button", Widgets.TopLeft, new Vector2(112, -112), "icon_arrow_left", () => OnBack());
        HomePanel.HeaderCoins(root);

        var card = Widgets.Element(root, "Preview Card", Widgets.Middle, new Vector2(0, 560), new Vector2(984, 400));
        card.AddComponent<UIImage>(i => { i.SpriteId = "panel"; i.Sliced = true; i.RaycastTarget = false; });
        Preview = Widgets.Picture(card, "Preview", new Vector2(0, 0.5f), new Vector2(210, 0), new Vector2(330, 330), "skin_classic");
        SkinName = Widgets.Label(card, "Skin Name", Widgets.Middle, new Vector2(170, 110), new Vector2(560, 100), "", 72, Widgets.Ink, bold: true);
        Status = Widgets.Label(card, "Skin Status", Widgets.Middle, new Vector2(170, 25), new Vector2(580, 80), "", 44, Widgets.Ink.WithAlpha(0.8f));
        Action = Widgets.Button(card, "Skin Action Button", Widgets.Middle, new Vector2(170, -100), new Vector2(500, 130), "WEAR", "button_green", OnAction, 54);

        var skins = Skins?.GetTotalSkin() ?? 0;
        for (int i = 0; i < skins; i++)
        {
            int index = i;
            float x = -388 + 194 * (i % Columns), y = 240 - 190 * (i / Columns);
            Cells.Add(SkinCell.Build(root, $"Skin Cell {i + 1}", new Vector2(x, y), () => Pick(index)));
        }

        _freeSkin = Widgets.Element(root, "Free Skin", Widgets.Bottom, new Vector2(0, 290), new Vector2(940, 90));
        Widgets.Label(_freeSkin, "Caption", new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(300, 80), "FREE SKIN", 44, Widgets.Ink, bold: true);
        (FreeSkinFill, FreeSkinText) = Widgets.Bar(_freeSkin, "Free Skin Bar", new Vector2(1, 0.5f), new Vector2(-320, 0), new Vector2(600, 70), Color.FromBytes(0xB0, 0x6C, 0xF0));
        RandomButton = Widgets.Button(root, "Random Skin Button", Widgets.Bottom, new Vector2(0, 140), new Vector2(680, 150), "RANDOM SKIN", "button_orange", OnRandom, 56);
    }

    public override void Show()
    {
        bool wasShown = IsShown;
        base.Show();
        Game.Audio?.ChangePlayingVolume(true);
        if (wasShown) return;
        // The skins appear one after another.
        foreach (var c in Cells) c.SceneObject.SetActive(false);
        _revealed = 0;
        _reveal = 0;
    }

    public override void Refresh()
    {
        var skins = Skins;
        if (skins == null) return;
        for (int i = 0; i < Cells.Count; i++)
        {
            bool owned = skins.IsUnlockSkin(i) && i != Rolled;
            Cells[i].Setup(skins.GetSkin(i), owned, skins.RuleOf(i), skins.GetSkinProgress(i), i == Current && !IsRolling, owned && i == skins.GetSelectSkinIndex());
        }
        ShowPreview(Current);
        bool allOwned = skins.IsUnlockAllSkin() && Rolled < 0;
        RandomButton.SceneObject.SetActive(!allOwned);
        RandomButton.Interactable = !IsRolling;
        if (Widgets.LabelOf(RandomButton) is { } label) label.Text = string.Format(CultureInfo.InvariantCulture, RandomFormat, Widgets.Coins(skins.GetRandomCost()));
        _freeSkin.SetActive(!allOwned);
        float percent = Math.Clamp(Game.Record?.NewSkinPercent ?? 0, 0, 1) * 100f;
        if (percent > 99.9f && percent < 100f) percent = 99.9f;
        FreeSkinFill.FillAmount = percent / 100f;
        FreeSkinText.Text = string.Format(CultureInfo.InvariantCulture, FreeSkinFormat, percent);
    }

    /// <summary>The large picture, the name, how it is had, and what the main button does for it.</summary>
    private void ShowPreview(int i)
    {
        var skins = Skins!;
        var skin = skins.GetSkin(i);
        bool owned = skins.IsUnlockSkin(i) && i != Rolled;
        Preview.SpriteId = skin == null ? "lock" : owned ? skin.UnlockedIcon : skin.LockedIcon;
        SkinName.Text = skin?.Name ?? "";
        var (status, action, sprite, enabled) = (owned, skins.RuleOf(i)) switch
        {
            (true, _) when i == skins.GetSelectSkinIndex() => ("You are wearing it.", "WEARING", "button_grey", false),
            (true, _) => ("Yours.", "WEAR", "button_green", true),
            (false, SkinRule.Coins) => ("Buy it with coins.", $"BUY <sprite=0> {Widgets.Coins(skin!.Cost)}", "button_green", !IsRolling),
            (false, SkinRule.Adverts) => ($"Watch {skin!.Cost} adverts: {skins.GetSkinProgress(i)}/{skin.Cost} watched.", "WATCH ADVERT", "button_orange", !IsRolling),
            _ => ("Found in chests, daily gifts,\nthe random skin and the free skin.", "NOT FOR SALE", "button_grey", false),
        };
        Status.Text = status;
        if (Widgets.LabelOf(Action) is { } label) label.Text = action;
        Action.SceneObject.GetComponent<UIImage>()!.SpriteId = sprite;
        Action.Interactable = enabled;
    }

    /// <summary>A skin of the grid: it is highlighted, and worn at once when owned.</summary>
    public void Pick(int i)
    {
        if (IsRolling || Skins is not { } skins || skins.GetSkin(i) is not { } skin) return;
        if (skin.PickVoice(skin.HelloClips, _random) is { } hello) Game.Audio?.Play(hello, AudioType.SFX2D, _random.Range(0.8f, 1f), false);
        else UI.Click();
        skins.SetCurrentSkinIndex(i);
        Refresh();
    }

    private void OnAction()
    {
        if (IsRolling || Skins is not { } skins) return;
        UI.Click();
        int i = Current;
        if (skins.IsUnlockSkin(i)) { skins.SetCurrentSkinIndex(i); Refresh(); return; }
        switch (skins.RuleOf(i))
        {
            case SkinRule.Coins:
                var result = skins.Buy(i);
                if (result == SkinPurchase.NotEnoughCoins) { UI.Menus.OpenCoinShop(this); return; }
                if (result == SkinPurchase.Bought)
                {
                    Game.Audio?.Play(AudioName.UnlockItemNewSkin, 1f);
                    Game.Fireworks?.PlayWin();
                }
                break;
            case SkinRule.Adverts:
                Watching = i;
                UI.Adverts.RequestReward(40, OnAdvertWatched);
                break;
        }
        Refresh();
    }

    /// <summary>The advert for an advert skin paid: one more watched towards the skin it was for.</summary>
    public void OnAdvertWatched()
    {
        if (Watching < 0 || Skins is not { } skins) return;
        int i = Watching;
        Watching = -1;
        skins.AdvertWatched(i);
        if (skins.IsUnlockSkin(i)) Game.Audio?.Play(AudioName.UnlockItemNewSkin, 1f);
        Refresh();
    }

    private void OnRandom()
    {
        if (IsRolling || Skins is not { } skins) return;
        UI.Click();
        var (result, skin) = skins.BuyRandom();
        if (result == SkinPurchase.NotEnoughCoins) { UI.Menus.OpenCoinShop(this); return; }
        if (result != SkinPurchase.Bought) { Refresh(); return; }
        Rolled = skin;
        IsRolling = true;
        UI.RewardSkin.Setup(skin, skins.GetSkin(skin));
        Refresh();
        _roll = StartRoutine(Roll(skin));
    }

    /// <summary>
    /// The roll: the highlight runs over the locked skins in order, a little slower each step, for 30 to 34
    /// steps, then stops on the skin drawn, which blinks five times; the reward panel follows. With one locked
    /// skin there is nothing to roll over and it blinks at once.
    /// </summary>
    private IEnumerator Roll(int chosen)
    {
        var skins = Skins!;
        var locked = Enumerable.Range(0, Cells.Count).Where(i => !skins.IsUnlockSkin(i) || i == chosen).ToList();
        float step = FirstStep;
        if (locked.Count > 1)
        {
            int steps = _random.Range(30, 35);
            int at = 0;
            for (int n = 0; n < steps || locked[at] != chosen; n++)
            {
                at = (at + 1) % locked.Count;
                Highlight(locked[at]);
                yield return new WaitForSecondsRealtime(step);
                step = Math.Min(step + 0.1f * Math.Max(Time.UnscaledDeltaTime, 1f / 60f), LongestStep);
                Game.Audio?.Play(AudioName.SkinRolling, 1f);
            }
        }
        Highlight(chosen);
        yield return new WaitForSecondsRealtime(0.1f);
        Game.Audio?.Play(AudioName.SkinRollReward, 1f);
        for (int blink = 0; blink < 10; blink++)
        {
            Cells[chosen].Blink(blink % 2 == 1);
            yield return new WaitForSecondsRealtime(0.15f);
        }
        IsRolling = false;
        Rolled = -1;
        _roll = null;
        Refresh();
        Hide();
        UI.RewardSkin.Show();
    }

    /// <summary>One cell lit in the roll, every other in its plain look.</summary>
    private void Highlight(int lit)
    {
        for (int i = 0; i < Cells.Count; i++) Cells[i].Highlight(i == lit);
    }

    public override void OnBack()
    {
        if (IsRolling) return;
        UI.Click();
        UI.Back();
    }

    protected override void Update()
    {
        base.Update();
        if (!IsShown) return;
        if (_revealed < Cells.Count)
        {
            _reveal += Time.UnscaledDeltaTime;
            // A skin the catalogue does not offer (refused on load) leaves its cell empty.
            while (_revealed < Cells.Count && _reveal >= 0.035f * _revealed) { Cells[_revealed].SceneObject.SetActive(Skins?.IsOffered(_revealed) ?? true); _revealed++; }
        }
        // The character on show bobs gently.
        _bob += Time.UnscaledDeltaTime;
        _previewRect ??= Preview.SceneObject.GetComponent<UIRect>();
        if (_previewRect != null) _previewRect.AnchoredPosition = new Vector2(210, 4 * MathF.Sin(_bob * MathF.PI));
        if (IsRolling || UI.Top != this) return;
        var input = Scene.Input;
        int move = input.GetKeyDown(KeyCode.Right) ? 1 : input.GetKeyDown(KeyCode.Left) ? -1
                 : input.GetKeyDown(KeyCode.Down) ? Columns : input.GetKeyDown(KeyCode.Up) ? -Columns : 0;
        if (move != 0 && Cells.Count > 0) Pick(Math.Clamp(Current + move, 0, Cells.Count - 1));
    }
}

/// <summary>One skin of the shop's grid: its picture, how it is had, and marks for the highlighted and the worn skin.</summary>
public sealed class SkinCell
{
    public UIButton Button = null!;
    public UIImage Background = null!, Icon = null!, Lock = null!, Ring = null!, Worn = null!;
    public UIText Tag = null!;
    public bool Owned;
    private string _plainSprite = "button";
    public SceneObject SceneObject => Button.SceneObject;

    public static SkinCell Build(SceneObject parent, string name, Vector2 at, Action onClick)
    {
        var c = new SkinCell();
        c.Button = Widgets.Button(parent, name, Widgets.Middle, at, new Vector2(180, 180), "", "button", onClick);
        var o = c.Button.SceneObject;
        c.Background = o.GetComponent<UIImage>()!;
        c.Icon = Widgets.Picture(o, "Icon", Widgets.Middle, new Vector2(0, 18), new Vector2(128, 128), "skin_classic");
        c.Tag = Widgets.Label(o, "Tag", Widgets.Bottom, new Vector2(0, 26), new Vector2(170, 44), "", 30, Widgets.Ink, bold: true);
        c.Lock = Widgets.Picture(o, "Lock", Widgets.TopRight, new Vector2(-30, -30), new Vector2(50, 50), "lock");
        c.Worn = Widgets.Picture(o, "Worn", Widgets.TopRight, new Vector2(-28, -28), new Vector2(54, 54), "icon_check", Color.FromBytes(0x3C, 0xB3, 0x71));
        c.Ring = Widgets.Picture(o, "Highlight", Widgets.Middle, Vector2.Zero, new Vector2(212, 212), "ring", Color.FromBytes(0xFF, 0xC8, 0x2E));
        return c;
    }

    public void Setup(SkinInfo? skin, bool owned, SkinRule rule, int adverts, bool highlighted, bool worn)
    {
        Owned = owned;
        _plainSprite = owned ? "button" : "button_grey";
        Background.SpriteId = _plainSprite;
        Icon.SpriteId = skin == null ? "lock" : owned ? skin.UnlockedIcon : skin.LockedIcon;
        Tag.Text = skin == null ? "" : owned ? skin.Name : rule switch
        {
            SkinRule.Coins => "<sprite=0> " + Widgets.Coins(skin.Cost),
            SkinRule.Adverts => string.Format(CultureInfo.InvariantCulture, "{0}/{1} ADS", adverts, skin.Cost),
            _ => "REWARD",
        };
        Lock.SceneObject.SetActive(!owned);
        Worn.SceneObject.SetActive(worn);
        Highlight(highlighted);
    }

    public void Highlight(bool on) => Ring.SceneObject.SetActive(on);

    /// <summary>The roll's last blinks: the lit look, then the plain one.</summary>
    public void Blink(bool lit)
    {
        Ring.SceneObject.SetActive(lit);
        Background.SpriteId = lit ? "button_orange" : _plainSprite;
    }
}
