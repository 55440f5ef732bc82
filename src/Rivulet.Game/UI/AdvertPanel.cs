using System.Globalization;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// The desktop ad network's full-screen placeholder advert: a made-up product over the whole view with a
/// countdown. An interstitial can be closed once its countdown has run out; a rewarded advert can be closed
/// at any time, but pays only when it ran to the end. The game stands still underneath. It is never on the
/// panel stack: the UI manager gives it the back key while it is up.
/// </summary>
public sealed class AdvertPanel : Panel, Rivulet.Game.Ads.IAdScreen
{
    public override string ScreenName => "Advert";
    public AdFormat Format { get; private set; }
    /// <summary>Seconds the advert runs, and how long it has run (real time).</summary>
    public float Length, Watched;
    public bool IsOpen => IsShown;
    public bool RanToEnd => Watched >= Length;

    private UIImage _backdrop = null!, _product = null!, _progress = null!;
    private UIText _title = null!, _text = null!, _countdown = null!, _kind = null!;
    private UIButton _close = null!, _collect = null!;
    private SceneObject _badge = null!;
    private UIText _hint = null!;
    private Action<bool>? _closed;

    protected override void OnBuild()
    {
        var root = SceneObject;
        _backdrop = Widgets.Backdrop(root, Color.FromBytes(0xFF, 0x7A, 0x59), "background");
        Widgets.Backdrop(root, new Color(1, 1, 1, 0.18f), "soft_dot");
        var tag = Widgets.Element(root, "Advert Tag", Widgets.TopLeft, new Vector2(170, -90), new Vector2(270, 84));
        tag.AddComponent<UIImage>(i => { i.SpriteId = "rounded"; i.Color = new Color(0, 0, 0, 0.45f); i.Sliced = true; i.RaycastTarget = false; });
        _kind = Widgets.Label(tag, "Kind", Widgets.Middle, new Vector2(0, 2), new Vector2(250, 80), "ADVERT", 40, Color.White, bold: true);
        _badge = Widgets.Element(root, "Countdown Badge", Widgets.TopRight, new Vector2(-330, -90), new Vector2(320, 84));
        var badge = _badge;
        badge.AddComponent<UIImage>(i => { i.SpriteId = "rounded"; i.Color = new Color(0, 0, 0, 0.45f); i.Sliced = true; i.RaycastTarget = false; });
        _countdown = Widgets.Label(badge, "Countdown", Widgets.Middle, new Vector2(0, 2), new Vector2(290, 80), "", 40, Color.White, bold: true);
        _close = Widgets.IconButton(root, "Advert Close Button", Widgets.TopRight, new Vector2(-80, -90), "icon_close", Close, 112, "button_round");

        var card = Widgets.Element(root, "Product Card", Widgets.Middle, new Vector2(0, 120), new Vector2(900, 1100));
        card.AddComponent<UIImage>(i => { i.SpriteId = "panel"; i.Sliced = true; });
        _product = Widgets.Picture(card, "Product", Widgets.Top, new Vector2(0, -330), new Vector2(520, 520), "ad_soda");
        _title = Widgets.Label(card, "Product Title", Widgets.Middle, new Vector2(0, -150), new Vector2(820, 120), "", 80, Widgets.Ink, bold: true);
        _text = Widgets.Label(card, "Product Text", Widgets.Middle, new Vector2(0, -260), new Vector2(800, 120), "", 46, Widgets.Ink.WithAlpha(0.8f));
        Widgets.Label(card, "Sample Note", Widgets.Bottom, new Vector2(0, 90), new Vector2(800, 110),
            "A sample advert drawn by the game.\nNo advert network is involved.", 34, Widgets.Ink.WithAlpha(0.6f));
        _hint = Widgets.Label(root, "Advert Hint", Widgets.Bottom, new Vector2(0, 420), new Vector2(900, 80), "", 44, Color.White, bold: true);
        _hint.Shadow = Widgets.TextShadow;
        (_progress, _) = Widgets.Bar(root, "Advert Progress", Widgets.Bottom, new Vector2(0, 340), new Vector2(800, 48), Color.FromBytes(0xFF, 0xD8, 0x4D));
        _collect = Widgets.Button(root, "Advert Collect Button", Widgets.Bottom, new Vector2(0, 180), new Vector2(620, 160), "COLLECT REWARD", "button_green", Close, 60);
    }

    /// <summary>Starts an advert; <paramref name="closed"/> hears whether it ran to the end.</summary>
    public void Open(AdFormat format, BannerAd content, float seconds, Action<bool> closed)
    {
        Format = format;
        Length = Math.Max(0.1f, seconds);
        Watched = 0;
        _shownLeft = -1;
        _closed = closed;
        _backdrop.Color = content.Colour;
        _product.SpriteId = content.Sprite;
        _title.Text = content.Title;
        _text.Text = content.Text;
        _kind.Text = format == AdFormat.Rewarded ? "REWARDED" : "ADVERT";
        Game.Ads?.Freeze();
        Show();
        UI.RemovePanel(this); // never on the stack: it takes the keys while it is up
        UpdateCountdown();
    }

    public void Close()
    {
        if (!IsShown || (Format == AdFormat.Interstitial && !RanToEnd)) return;
        bool watched = RanToEnd;
        Hide();
        Game.Ads?.Thaw();
        var closed = _closed;
        _closed = null;
        closed?.Invoke(watched);
    }

    /// <summary>The back key: closes it when closing is allowed.</summary>
    public override void OnBack() => Close();

    protected override void Update()
    {
        base.Update();
        if (!IsShown) return;
        if (!RanToEnd) Watched = Math.Min(Length, Watched + Time.UnscaledDeltaTime);
        UpdateCountdown();
    }

    private int _shownLeft = -1;

    private void UpdateCountdown()
    {
        int left = (int)MathF.Ceiling(Length - Watched);
        bool done = RanToEnd;
        _progress.FillAmount = Watched / Length;
        if (left == _shownLeft) return; // the texts change once a second
        _shownLeft = left;
        _countdown.Text = Format == AdFormat.Rewarded
            ? done ? "REWARD EARNED" : string.Format(CultureInfo.InvariantCulture, "Reward in {0}", left)
            : done ? "" : string.Format(CultureInfo.InvariantCulture, "Close in {0}", left);
        _badge.SetActive(_countdown.Text.Length > 0);
        _hint.Text = Format == AdFormat.Rewarded ? done ? "Well done! Your reward is waiting." : "Watch to the end to get your reward." : "";
        _close.SceneObject.SetActive(Format == AdFormat.Rewarded || done);
        _collect.SceneObject.SetActive(Format == AdFormat.Rewarded && done);
    }
}
