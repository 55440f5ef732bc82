/*
 * Draws the gift calendar from Game.Gifts and lets the player claim today's gift. OnBuild creates
 * one DayTile per day; Refresh reads the manager and gives each tile its look, and it runs again
 * on the manager's Changed event while the panel is subscribed, from Show to Hide. OnClaim has the
 * manager pay and then redraws. Update drives what moves: the staggered appearance of the tiles,
 * their bounce and the countdown. The tiles hold no gift state beyond what Setup last gave them.
 */
using System.Globalization;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// The seven-day gift calendar: past days ticked, today lit (a dot while unclaimed), days to come dimmed; a
/// skin day shows "RANDOM CHARACTER" while some skin is locked, else its coins. Claim pays today's gift (coins
/// fly from its tile; a skin opens the reward panel); once claimed, the button counts down to the next day.
/// </summary>
public sealed class DailyGiftPanel : Panel
{
    public const string WaitFormat = "NEXT GIFT IN {0}", SkinText = "RANDOM\nCHARACTER";

    public override bool IsPopup => true;
    public override string ScreenName => "DailyGift";
    public readonly List<DayTile> Days = new();
    public UIButton Claim = null!, Wait = null!;
    public UIText WaitText = null!;
    /// <summary>
    /// Number of tiles already switched on since the panel opened; it is also the index of the next
    /// one.
    /// </summary>
    private int _revealed;
    private float _reveal;
    /// <summary>
    /// Null once today's gift is claimed, because Claim is then hidden and the wait button only
    /// clicks.
    /// </summary>
    public override UIButton? MainButton => Claim.SceneObject.ActiveSelf ? Claim : null;

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(960, 1500), "DAILY GIFT");
        HomePanel.HeaderCoins(SceneObject);
        Widgets.IconButton(card, "Gift Close Button", Widgets.TopRight, new Vector2(-70, -70), "icon_close", () => OnBack(), 104, "button_round");
        Widgets.Label(card, "Hint", Widgets.Top, new Vector2(0, -190), new Vector2(860, 70), "Come back every day for a bigger gift!", 42, Widgets.Ink.WithAlpha(0.8f));
        for (int i = 0; i < DailyGiftManager.Days; i++)
        {
            bool last = i == DailyGiftManager.Days - 1;
            // The first six days form two rows of three and the last gets a wide tile below. Day
            // index 4 has column 1 and row 1, so it sits at (0, -30); index 6 sits at (0, -350).
            var at = last ? new Vector2(0, -350) : new Vector2(-290 + 290 * (i % 3), 300 - 330 * (i / 3));
            Days.Add(DayTile.Build(card, $"Day {i + 1}", at, last ? new Vector2(840, 230) : new Vector2(270, 310), i));
        }
        Claim = Widgets.Button(card, "Gift Claim Button", Widgets.Bottom, new Vector2(0, 120), new Vector2(600, 150), "CLAIM", "button_green", OnClaim, 66);
        // Takes the same place as Claim; Refresh keeps exactly one of the two active.
        Wait = Widgets.Button(card, "Gift Wait Button", Widgets.Bottom, new Vector2(0, 120), new Vector2(760, 150), "NEXT GIFT", "button_grey", () => UI.Click(), 48);
        WaitText = Widgets.LabelOf(Wait)!;
    }

    public override void Show()
    {
        // Read before base.Show() so the test below sees the state from before this call. A
        // repeated Show then does not replay the tiles' entrance.
        bool wasShown = IsShown;
        base.Show();
        // Removing the handler first leaves a single subscription however often Show is called;
        // removing one that is not attached does nothing.
        if (Game.Gifts is { } gifts) { gifts.Changed -= Refresh; gifts.Changed += Refresh; }
        if (wasShown) return;
        // All tiles start hidden, and Update switches them on one by one.
        foreach (var d in Days) d.SceneObject.SetActive(false);
        _revealed = 0;
        _reveal = 0;
    }

    public override void Hide()
    {
        base.Hide();
        if (Game.Gifts is { } gifts) gifts.Changed -= Refresh;
    }

    public override void Refresh()
    {
        // Does nothing until the gift manager exists and has started, so the tiles keep whatever
        // they showed before.
        if (Game.Gifts is not { Started: true } gifts) return;
        bool claimed = gifts.WasClaimed();
        Claim.SceneObject.SetActive(!claimed);
        Wait.SceneObject.SetActive(claimed);
        ShowWait(gifts);
        int today = gifts.GetCurrentDayIndex();
        for (int i = 0; i < Days.Count; i++)
        {
            var gift = gifts.GetGift(i);
            // With today at index 2 and claimed, tiles 0 and 1 are Past, 2 is TodayClaimed and 3
            // to 6 are Future.
            var when = i < today ? DayLook.Past : i == today ? (claimed ? DayLook.TodayClaimed : DayLook.Today) : DayLook.Future;
            Days[i].Setup(gift, when, gifts.PaysSkin(gift));
        }
    }

    /// <summary>
    /// Starts at -1 so that a first countdown of zero seconds still counts as a change and is
    /// written.
    /// </summary>
    private long _shownSecond = -1;

    /// <summary>The countdown, rewritten when its second changes.</summary>
    private void ShowWait(DailyGiftManager gifts)
    {
        var left = gifts.TimeToNextDay;
        // The cast drops the fraction, so 59.9 seconds left reads as 59 and the text is built once
        // a second instead of every frame.
        long second = (long)left.TotalSeconds;
        if (second == _shownSecond) return;
        _shownSecond = second;
        WaitText.Text = string.Format(CultureInfo.InvariantCulture, WaitFormat, Widgets.Clock(second));
    }

    private void OnClaim()
    {
        // Checks the manager again rather than trusting the button's state, so a second press on
        // the same day pays nothing.
        if (Game.Gifts is not { Started: true } gifts || gifts.WasClaimed()) return;
        UI.Click();
        // The tile is picked before Claim runs, since its icon is where the coins start from.
        var tile = Days[gifts.GetCurrentDayIndex()];
        var prize = gifts.Claim(tile.IconPosition);
        Refresh();
        tile.Pop();
        if (prize.IsSkin)
        {
            // This panel closes before the reward panel opens, and Setup comes before Show so that
            // panel has its skin when it appears.
            Hide();
            UI.RewardSkin.Setup(prize.SkinIndex, Game.Skins?.GetSkin(prize.SkinIndex));
            UI.RewardSkin.Show();
        }
        else if (prize.IsPaid) Game.Audio?.Play(AudioName.Coin, 1f);
    }

    protected override void Update()
    {
        base.Update();
        if (!IsShown) return;
        if (_revealed < Days.Count)
        {
            // Tile n appears at 0.05 * n seconds, so the first shows at once and the seventh after
            // 0.3 seconds. The loop lets one long frame switch on several tiles. Unscaled time
            // keeps this running when the game's time is slowed or stopped.
            _reveal += Time.UnscaledDeltaTime;
            while (_revealed < Days.Count && _reveal >= 0.05f * _revealed) Days[_revealed++].SceneObject.SetActive(true);
        }
        foreach (var d in Days) d.Step(Time.UnscaledDeltaTime);
        // The countdown is visible only after the claim, so it is kept up to date only then.
        if (Game.Gifts is { Started: true } gifts && gifts.WasClaimed()) ShowWait(gifts);
    }
}

/// <summary>
/// TodayClaimed is separate from Past because it shares the tick and the faded icon but keeps white
/// text and gets a green background.
/// </summary>
public enum DayLook { Past, Today, TodayClaimed, Future }

/// <summary>One day of the calendar: its number, its gift, and whether it is past, today or to come.</summary>
public sealed class DayTile
{
    public UIImage Background = null!, Icon = null!, Dot = null!, Tick = null!;
    public UIText Day = null!, Amount = null!;
    public DayLook Look;
    public SceneObject SceneObject = null!;
    private UIRect _icon = null!;
    /// <summary>
    /// Bounce left to play: 1 at the start, 0 when at rest.
    /// </summary>
    private float _pop;

    public static DayTile Build(SceneObject parent, string name, Vector2 at, Vector2 size, int day)
    {
        var t = new DayTile();
        var o = t.SceneObject = Widgets.Element(parent, name, Widgets.Middle, at, size);
        t.Background = o.AddComponent<UIImage>(i => { i.SpriteId = "button"; i.Sliced = true; i.RaycastTarget = false; });
        // True only for a tile more than twice as wide as it is high: 840 by 230 passes, 270 by
        // 310 does not. A wide tile puts its icon on the left with the amount beside it instead of
        // below.
        bool wide = size.X > size.Y * 2;
        t.Day = Widgets.Label(o, "Day Text", Widgets.Top, new Vector2(0, -44), new Vector2(size.X - 30, 60), string.Format(CultureInfo.InvariantCulture, "DAY {0}", day + 1), 44, Widgets.Ink, bold: true);
        t.Icon = Widgets.Picture(o, "Icon", Widgets.Middle, wide ? new Vector2(-200, -16) : new Vector2(0, 4), new Vector2(120, 120), "coin");
        t._icon = t.Icon.SceneObject.GetComponent<UIRect>()!;
        t.Amount = Widgets.Label(o, "Amount", Widgets.Bottom, wide ? new Vector2(90, 86) : new Vector2(0, 54), new Vector2(wide ? 480 : size.X - 20, 90), "", 48, Widgets.Ink, bold: true);
        t.Dot = Widgets.Picture(o, "Dot", Widgets.TopRight, new Vector2(-24, -24), new Vector2(40, 40), "circle", Color.FromBytes(0xF0, 0x3E, 0x3E));
        // Placed exactly over the icon in both layouts, so the positions here and on the icon must
        // change together.
        t.Tick = Widgets.Picture(o, "Claimed", Widgets.Middle, wide ? new Vector2(-200, -16) : new Vector2(0, 4), new Vector2(110, 110), "icon_check", Color.FromBytes(0x3C, 0xB3, 0x71));
        return t;
    }

    /// <summary>
    /// Sets every property that depends on the look, so one tile can move from any look to any
    /// other without leftovers.
    /// </summary>
    public void Setup(DailyGift gift, DayLook look, bool paysSkin)
    {
        Look = look;
        Background.SpriteId = look switch { DayLook.Today => "button_orange", DayLook.TodayClaimed => "button_green", DayLook.Past => "button_grey", _ => "button" };
        var ink = look is DayLook.Today or DayLook.TodayClaimed ? Color.White : Widgets.Ink;
        Day.Color = ink;
        Amount.Color = ink;
        // Only white text has a shadow; assigning null takes it away again when the look changes.
        Day.Shadow = Amount.Shadow = ink == Color.White ? Widgets.TextShadow : null;
        Icon.SpriteId = paysSkin ? "gift" : "coin";
        Icon.Color = look == DayLook.Future ? Color.White.WithAlpha(0.55f) : look is DayLook.Past or DayLook.TodayClaimed ? Color.White.WithAlpha(0.35f) : Color.White;
        Amount.Text = paysSkin ? DailyGiftPanel.SkinText : Widgets.Coins(gift.Coins);
        Amount.FontSize = paysSkin ? 34 : 48;
        Dot.SceneObject.SetActive(look == DayLook.Today);
        Tick.SceneObject.SetActive(look is DayLook.Past or DayLook.TodayClaimed);
    }

    /// <summary>Where the day's icon is on the canvas (coins fly from there).</summary>
    public Vector2 IconPosition => _icon.Layout.LocalToCanvas(Vector2.Zero);

    /// <summary>A little bounce when the day is claimed.</summary>
    public void Pop() => _pop = 1f;

    /// <summary>
    /// Runs the bounce for about a third of a second. The scale follows half a sine wave: 1 at the
    /// start, 1.12 when _pop is 0.5, and back to 1 at the end.
    /// </summary>
    public void Step(float dt)
    {
        if (_pop <= 0) return;
        // Clamped at 0 so the last step lands on the end of the curve and leaves the tile at its
        // normal size, even after a long frame.
        _pop = Math.Max(0, _pop - dt * 3f);
        float s = 1f + 0.12f * MathF.Sin((1f - _pop) * MathF.PI);
        SceneObject.Transform.LocalScale = new Vector3(s, s, 1);
    }
}
