using System.Collections;
using System.Globalization;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// The chests: each key held opens one of nine. A pressed chest shakes as the key turns, opens, and shows what
/// it held; half a second later its coins fly to the header (a skin opens the reward panel). The chest manager
/// has paid it already at the press. With no key left the player may take three more by advert (twice per
/// visit) or leave; the back key does nothing while keys are held, so none is left unused by accident.
/// </summary>
public sealed class ChestPanel : Panel
{
    public const int ChestCount = 9, MostAdvertKeys = 2;
    public const float ShakeSeconds = 0.45f, ShowSeconds = 0.5f;

    public override bool IsPopup => true;
    public override string ScreenName => "Chest";
    public readonly List<ChestButton> Chests = new();
    public readonly List<UIImage> KeyIcons = new();
    public SceneObject Keys = null!;
    public UIButton MoreKeys = null!, NoThanks = null!, Close = null!;
    public UIText Hint = null!;
    /// <summary>Extra keys taken by advert since the panel was set up.</summary>
    public int AdvertKeys;
    /// <summary>A chest is opening: the panel's buttons wait.</summary>
    public bool IsOpening { get; private set; }
    private int _revealed;
    private float _reveal;
    private readonly GameRandom _random = new(5);

    public override UIButton? MainButton => Close.SceneObject.ActiveSelf ? Close : null;
    private ChestManager? Manager => Game.Chests;

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(980, 1500), "OPEN A CHEST!");
        HomePanel.HeaderCoins(SceneObject);
        Hint = Widgets.Label(card, "Hint", Widgets.Top, new Vector2(0, -190), new Vector2(880, 70), "", 42, Widgets.Ink.WithAlpha(0.8f));
        for (int i = 0; i < ChestCount; i++)
        {
            int index = i;
            var at = new Vector2(-300 + 300 * (i % 3), 360 - 270 * (i / 3));
            Chests.Add(ChestButton.Build(card, $"Chest {i + 1}", at, () => OnChest(index)));
        }
        Keys = Widgets.Element(card, "Keys", Widgets.Bottom, new Vector2(0, 230), new Vector2(600, 150));
        for (int i = 0; i < ChestManager.MostKeys; i++)
            KeyIcons.Add(Widgets.Picture(Keys, $"Key {i + 1}", Widgets.Middle, new Vector2(-170 + 170 * i, 0), new Vector2(140, 140), "key"));
        MoreKeys = Widgets.Button(card, "More Keys Button", Widgets.Bottom, new Vector2(0, 280), new Vector2(560, 140), "   +3 KEYS", "button_orange", OnMoreKeys, 56);
        Widgets.Picture(MoreKeys.SceneObject, "Advert", new Vector2(0, 0.5f), new Vector2(80, 4), new Vector2(70, 70), "icon_video");
        NoThanks = Widgets.Button(card, "No Thanks Button", Widgets.Bottom, new Vector2(0, 120), new Vector2(400, 110), "NO THANKS", "button_grey", Leave, 46);
        Close = Widgets.Button(card, "Chests Close Button", Widgets.Bottom, new Vector2(0, 160), new Vector2(460, 140), "CONTINUE", "button_green", Leave, 58);
    }

    /// <summary>Before showing: a fresh set of chests, all closed.</summary>
    public void Setup()
    {
        Manager?.NewSet();
        AdvertKeys = 0;
        IsOpening = false;
        foreach (var c in Chests) c.Close();
    }

    public override void Show()
    {
        bool wasShown = IsShown;
        base.Show();
        if (wasShown) return;
        foreach (var c in Chests) c.SceneObject.SetActive(false);
        _revealed = 0;
        _reveal = 0;
    }

    public override void Refresh()
    {
        int keys = Manager?.GetKeys() ?? 0;
        bool closedLeft = Manager is { ClosedCount: > 0 };
        Keys.SetActive(keys > 0 && closedLeft);
        for (int i = 0; i < KeyIcons.Count; i++) KeyIcons[i].Color = i < keys ? Color.White : new Color(0.2f, 0.25f, 0.4f, 0.3f);
        bool offerKeys = (keys == 0 || !closedLeft) && AdvertKeys < MostAdvertKeys && closedLeft;
        MoreKeys.SceneObject.SetActive(offerKeys);
        NoThanks.SceneObject.SetActive(offerKeys);
        Close.SceneObject.SetActive((keys == 0 || !closedLeft) && !offerKeys);
        Hint.Text = keys > 0 && closedLeft ? (keys == 1 ? "You have 1 key: pick a chest!" : $"You have {keys} keys: pick a chest for each!")
                  : closedLeft ? "No keys left. Find keys in new levels." : "Every chest is open!";
    }

    private void OnChest(int index)
    {
        UI.Click();
        if (IsOpening || Manager is not { } chests || chests.GetKeys() <= 0 || Chests[index].IsOpen) return;
        var (content, prize) = chests.Open();
        if (content < 0) return;
        IsOpening = true;
        Refresh();
        StartRoutine(Opening(Chests[index], chests.GetChest(content)!, prize));
    }

    /// <summary>The key turns (a shake), the lid opens on what the chest held, and half a second later it is handed over.</summary>
    private IEnumerator Opening(ChestButton button, Chest chest, Prize prize)
    {
        button.Shake(ShakeSeconds);
        yield return new WaitForSecondsRealtime(ShakeSeconds);
        button.Open(chest, prize, Game.Skins?.GetSkin(prize.SkinIndex));
        yield return new WaitForSecondsRealtime(ShowSeconds);
        Game.Audio?.Play(AudioName.ChestReward, _random.Range(0.75f, 1f));
        IsOpening = false;
        if (prize.IsSkin)
        {
            Hide();
            UI.RewardSkin.Setup(prize.SkinIndex, Game.Skins?.GetSkin(prize.SkinIndex));
            UI.RewardSkin.Show();
        }
        else UI.Coins.FlyCoins(button.IconPosition);
        Refresh();
    }

    /// <summary>Opens a chest at once, without its animation (the sample content of the panel preview).</summary>
    public void OpenAtOnce(int button)
    {
        if (Manager is not { } chests || Chests[button].IsOpen) return;
        var (content, prize) = chests.Open();
        if (content < 0) return;
        Chests[button].Open(chests.GetChest(content)!, prize, Game.Skins?.GetSkin(prize.SkinIndex));
        Game.Coins?.ShowBalance();
        Refresh();
    }

    private void OnMoreKeys()
    {
        UI.Click();
        if (IsOpening || AdvertKeys >= MostAdvertKeys) return;
        UI.Adverts.RequestReward(50, OnAdvertKeys);
    }

    /// <summary>The keys advert paid: three keys, whatever was held.</summary>
    public void OnAdvertKeys()
    {
        Manager?.FillKeys();
        AdvertKeys++;
        Game.Analytics?.LogEvent("ADS_REWARD_MOREKEY");
        Game.Records?.Save();
        Refresh();
    }

    private void Leave()
    {
        UI.Click();
        if (IsOpening) return;
        UI.Back();
    }

    /// <summary>The back key: only once the keys are used (a key held is a chest still to open).</summary>
    public override void OnBack()
    {
        if (IsOpening || (Manager is { } m && m.GetKeys() > 0 && m.ClosedCount > 0)) return;
        Leave();
    }

    protected override void Update()
    {
        base.Update();
        if (!IsShown) return;
        if (_revealed < Chests.Count)
        {
            _reveal += Time.UnscaledDeltaTime;
            while (_revealed < Chests.Count && _reveal >= 0.05f * _revealed) Chests[_revealed++].SceneObject.SetActive(true);
        }
        foreach (var c in Chests) c.Step(Time.UnscaledDeltaTime);
    }
}

/// <summary>One chest of the panel: closed, shaking while its key turns, or open on what it held.</summary>
public sealed class ChestButton
{
    public UIButton Button = null!;
    public UIImage Background = null!, Chest = null!, Prize = null!;
    public UIImage[] Pile = [];
    public UIText Value = null!;
    public bool IsOpen;
    /// <summary>What the open chest shows: coins, or the skin (null while closed).</summary>
    public Prize? Shown;
    private UIRect _chest = null!, _prize = null!;
    private float _shake, _shakeLength, _pop;
    public SceneObject SceneObject => Button.SceneObject;

    public static ChestButton Build(SceneObject parent, string name, Vector2 at, Action onClick)
    {
        var c = new ChestButton();
        c.Button = Widgets.Button(parent, name, Widgets.Middle, at, new Vector2(270, 240), "", "button_blue", onClick);
        var o = c.Button.SceneObject;
        c.Background = o.GetComponent<UIImage>()!;
        c.Chest = Widgets.Picture(o, "Chest", Widgets.Middle, new Vector2(0, 10), new Vector2(190, 170), "chest");
        c._chest = c.Chest.SceneObject.GetComponent<UIRect>()!;
        var prize = Widgets.Element(o, "Prize", Widgets.Middle, new Vector2(0, 24), new Vector2(150, 150));
        c._prize = prize.GetComponent<UIRect>()!;
        c.Pile = [Widgets.Picture(prize, "Coin 1", Widgets.Middle, new Vector2(-34, -20), new Vector2(90, 90), "coin"),
                  Widgets.Picture(prize, "Coin 2", Widgets.Middle, new Vector2(34, -20), new Vector2(90, 90), "coin"),
                  Widgets.Picture(prize, "Coin 3", Widgets.Middle, new Vector2(0, 16), new Vector2(110, 110), "coin")];
        c.Prize = Widgets.Picture(prize, "Skin", Widgets.Middle, Vector2.Zero, new Vector2(150, 150), "gift");
        c.Value = Widgets.Label(o, "Value", Widgets.Bottom, new Vector2(0, 40), new Vector2(250, 64), "", 50, Color.White, bold: true);
        c.Value.Shadow = Widgets.TextShadow;
        return c;
    }

    public void Close()
    {
        IsOpen = false;
        Shown = null;
        Background.SpriteId = "button_blue";
        Chest.SceneObject.SetActive(true);
        _prize.SceneObject.SetActive(false);
        Value.SceneObject.SetActive(false);
        _shake = _pop = 0;
        _chest.SceneObject.Transform.Rotation = 0;
        _chest.SceneObject.Transform.LocalScale = Vector3.One;
    }

    public void Shake(float seconds)
    {
        IsOpen = true;
        _shake = _shakeLength = seconds;
    }

    /// <summary>The open look: a coin pile by amount (one coin up to 200, two up to 750, three above) and "+N", or the skin.</summary>
    public void Open(Chest chest, Prize prize, SkinInfo? skin)
    {
        IsOpen = true;
        Shown = prize;
        _shake = 0;
        _chest.SceneObject.Transform.Rotation = 0;
        _chest.SceneObject.Transform.LocalScale = Vector3.One;
        Background.SpriteId = "button_orange";
        Chest.SceneObject.SetActive(false);
        _prize.SceneObject.SetActive(true);
        Value.SceneObject.SetActive(true);
        if (prize.IsSkin)
        {
            Prize.SceneObject.SetActive(true);
            Prize.SpriteId = skin?.UnlockedIcon ?? "gift";
            foreach (var coin in Pile) coin.SceneObject.SetActive(false);
            Value.Text = "RANDOM SKIN";
            Value.FontSize = 36;
        }
        else
        {
            Prize.SceneObject.SetActive(false);
            int coins = PileSize(prize.Coins);
            for (int i = 0; i < Pile.Length; i++) Pile[i].SceneObject.SetActive(coins == 1 ? i == 2 : coins == 2 ? i < 2 : true);
            Value.Text = "+" + prize.Coins.ToString(CultureInfo.InvariantCulture);
            Value.FontSize = 50;
        }
        _pop = 1f;
    }

    /// <summary>Coins shown for an amount: 1 up to 200, 2 up to 750, 3 above.</summary>
    public static int PileSize(int coins) => coins > 750 ? 3 : coins > 200 ? 2 : 1;

    public Vector2 IconPosition => _prize.Layout.LocalToCanvas(Vector2.Zero);

    public void Step(float dt)
    {
        if (_shake > 0)
        {
            _shake = Math.Max(0, _shake - dt);
            float t = 1f - _shake / Math.Max(0.01f, _shakeLength);
            _chest.SceneObject.Transform.Rotation = 9f * MathF.Sin(t * MathF.PI * 6f) * (1f - t * 0.5f);
            float s = 1f + 0.08f * t;
            _chest.SceneObject.Transform.LocalScale = new Vector3(s, s, 1);
        }
        if (_pop > 0)
        {
            _pop = Math.Max(0, _pop - dt / Panel.PopInSeconds);
            float s = 0.6f + 0.4f * Panel.EaseOutBack(1f - _pop);
            _prize.SceneObject.Transform.LocalScale = new Vector3(s, s, 1);
        }
    }
}
