using System.Globalization;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// The small pieces every panel is built from, laid out on the 1080 × 1920 canvas: frames, buttons with
/// press feedback, labels, the header coin counter and level caption, sliding switches, progress bars.
/// </summary>
public static class Widgets
{
    public static readonly Color Ink = Color.FromBytes(0x2B, 0x3A, 0x55);
    public static readonly Color Blue = Color.FromBytes(0x29, 0x90, 0xF5);
    public static readonly Color Dim = new(0.08f, 0.12f, 0.2f, 0.55f);
    /// <summary>The shadow under white letters on colour, for contrast.</summary>
    public static readonly Color TextShadow = new(0.1f, 0.14f, 0.25f, 0.75f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    /// <summary>A panel's root: fills the canvas, hidden until shown.</summary>
    public static T Screen<T>(SceneObject canvas, string name, T panel) where T : Panel
    {
        var o = canvas.Scene.CreateObject(name, canvas);
        o.AddComponent<UIRect>(r => r.Stretch());
        o.AddComponent(panel);
        return panel;
    }

    /// <summary>A full-screen layer: a colour or a drawing over the whole canvas (catching the pointer).</summary>
    public static UIImage Backdrop(SceneObject parent, Color color, string sprite = "white")
    {
        var o = parent.Scene.CreateObject("Backdrop", parent);
        o.AddComponent<UIRect>(r => r.Stretch());
        return o.AddComponent<UIImage>(i => { i.SpriteId = sprite; i.Color = color; });
    }

    /// <summary>A pop-up's card: a rounded white frame with a title band.</summary>
    public static SceneObject Card(SceneObject parent, Vector2 size, string title, Vector2? at = null)
    {
        Backdrop(parent, Dim);
        var card = Element(parent, "Card", Middle, at ?? Vector2.Zero, size);
        card.AddComponent<UIImage>(i => { i.SpriteId = "panel"; i.Sliced = true; });
        if (title.Length > 0) Label(card, "Title", Top, new Vector2(0, -96), new Vector2(size.X - 96, 120), title, 72, Ink, bold: true);
        return card;
    }

    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<UIRect>(r => { r.AnchorMin = anchor; r.AnchorMax = anchor; r.AnchoredPosition = position; r.SizeDelta = size; });
        return o;
    }

    public static UIText Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color, bool bold = false)
        => Element(parent, name, anchor, position, size).AddComponent<UIText>(t => { t.Text = text; t.FontSize = fontSize; t.Color = color; t.Bold = bold; t.RaycastTarget = false; });

    public static UIImage Picture(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string sprite, Color? color = null)
        => Element(parent, name, anchor, position, size).AddComponent<UIImage>(i => { i.SpriteId = sprite; i.Color = color ?? Color.White; i.RaycastTarget = false; i.PreserveAspect = true; });

    /// <summary>A button with a label (96 reference pixels tall at the least); it squashes while pressed and clicks when released.</summary>
    public static UIButton Button(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string label, string sprite, Action onClick, float fontSize = 60)
    {
        var o = Element(parent, name, anchor, position, new Vector2(size.X, Math.Max(96, size.Y)));
        var bg = o.AddComponent<UIImage>(i => { i.SpriteId = sprite; i.Sliced = true; });
        // Light buttons carry dark letters, coloured ones white: text stays readable on either.
        var ink = sprite is "button_grey" or "white" ? Ink : Color.White;
        if (label.Length > 0)
        {
            var text = Label(o, "Label", Middle, new Vector2(0, 6), new Vector2(size.X - 32, Math.Max(96, size.Y) - 16), label, fontSize, ink, bold: true);
            if (ink == Color.White) text.Shadow = TextShadow;
        }
        var b = o.AddComponent<UIButton>(b => { b.TargetGraphic = bg; b.PressedScale = 0.92f; });
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A round button with an icon.</summary>
    public static UIButton IconButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, string icon, Action onClick, float size = 128, string sprite = "button_round_blue")
    {
        var o = Element(parent, name, anchor, position, new Vector2(size, size));
        var bg = o.AddComponent<UIImage>(i => i.SpriteId = sprite);
        Picture(o, "Icon", Middle, new Vector2(0, 4), new Vector2(size * 0.55f, size * 0.55f), icon);
        var b = o.AddComponent<UIButton>(b => { b.TargetGraphic = bg; b.PressedScale = 0.9f; });
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>The label text of a button made by <see cref="Button"/>.</summary>
    public static UIText? LabelOf(UIButton button) => button.SceneObject.Find("Label")?.GetComponent<UIText>();

    /// <summary>A bar that fills from the left: back, fill and a text on it.</summary>
    public static (UIImage Fill, UIText Text) Bar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var o = Element(parent, name, anchor, position, size);
        o.AddComponent<UIImage>(i => { i.SpriteId = "bar_back"; i.Sliced = true; i.RaycastTarget = false; });
        var f = Element(o, "Fill", Middle, Vector2.Zero, size - new Vector2(20, 18)).AddComponent<UIImage>(i =>
        {
            i.SpriteId = "bar_fill"; i.Color = fill; i.FillMethod = FillMethod.Horizontal; i.RaycastTarget = false;
        });
        var t = Label(o, "Text", Middle, new Vector2(0, 2), size, "", size.Y * 0.55f, Ink, bold: true);
        return (f, t);
    }

    /// <summary>"12,345" for a coin count, as every header shows it.</summary>
    public static string Coins(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>A countdown as hours, minutes and seconds ("07:59:03"); the hours run past 24.</summary>
    public static string Clock(long seconds) => string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}");
}

/// <summary>The coin counter of a header: shows the displayed balance and gives a little bounce when coins land.</summary>
public sealed class CoinCounter : GameComponent
{
    public UIText? Text;
    private int _shown = int.MinValue;
    private float _bounce;

    protected override void Update()
    {
        if (Game.Coins is not { Started: true } coins || Text == null) return;
        int value = coins.ShownBalance;
        if (value != _shown)
        {
            if (_shown != int.MinValue && value > _shown) _bounce = 1f;
            _shown = value;
            Text.Text = "<sprite=0> " + Widgets.Coins(value);
        }
        if (_bounce > 0)
        {
            _bounce = Math.Max(0, _bounce - Time.UnscaledDeltaTime * 6f);
            float s = 1f + 0.12f * MathF.Sin(_bounce * MathF.PI);
            Transform.LocalScale = new Vector3(s, s, 1);
        }
    }
}

/// <summary>
/// A sliding switch: a track, a fill that grows from the left and a knob. A click flips it; the knob
/// slides over 0.25 s of real time. <see cref="Changed"/> tells the new value.
/// </summary>
public sealed class SwitchControl : GameComponent
{
    public const float SwitchSeconds = 0.25f;
    public UIRect? Knob;
    public UIImage? Fill;
    public float Travel = 88f;
    public bool Value { get; private set; } = true;
    public event Action<bool>? Changed;
    private float _at = 1f;

    /// <summary>Sets the state at once, without telling anyone.</summary>
    public void Set(bool value)
    {
        Value = value;
        _at = value ? 1f : 0f;
        Place();
    }

    public void Flip()
    {
        Value = !Value;
        Game.UI?.Click();
        Changed?.Invoke(Value);
    }

    protected override void Update()
    {
        float target = Value ? 1f : 0f;
        if (_at == target) return;
        float step = Time.UnscaledDeltaTime / SwitchSeconds;
        _at = _at < target ? Math.Min(target, _at + step) : Math.Max(target, _at - step);
        Place();
    }

    private void Place()
    {
        if (Knob != null) Knob.AnchoredPosition = new Vector2(-Travel / 2 + Travel * _at, 0);
        if (Fill != null) Fill.FillAmount = _at;
    }

    /// <summary>A labelled switch row: the name on the left, the switch on the right.</summary>
    public static SwitchControl Row(SceneObject parent, string name, Vector2 position, string label, string icon)
    {
        var row = Widgets.Element(parent, name, Widgets.Middle, position, new Vector2(660, 120));
        Widgets.Picture(row, "Icon", new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(88, 88), icon, Widgets.Blue);
        Widgets.Label(row, "Label", new Vector2(0, 0.5f), new Vector2(290, 0), new Vector2(360, 100), label, 54, Widgets.Ink, bold: true)
            .Alignment = TextAnchor.MiddleLeft;
        var track = Widgets.Element(row, "Switch", new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(200, 104));
        var bg = track.AddComponent<UIImage>(i => { i.SpriteId = "bar_back"; i.Sliced = true; });
        var fill = Widgets.Element(track, "Fill", Widgets.Middle, Vector2.Zero, new Vector2(184, 88)).AddComponent<UIImage>(i =>
        {
            i.SpriteId = "bar_fill"; i.Color = Color.FromBytes(0x4C, 0xC8, 0x5A); i.FillMethod = FillMethod.Horizontal; i.RaycastTarget = false;
        });
        var knob = Widgets.Element(track, "Knob", Widgets.Middle, Vector2.Zero, new Vector2(92, 92));
        knob.AddComponent<UIImage>(i => { i.SpriteId = "circle"; i.RaycastTarget = false; });
        var control = track.AddComponent<SwitchControl>(s => { s.Knob = knob.GetComponent<UIRect>(); s.Fill = fill; });
        var button = track.AddComponent<UIButton>(b => { b.TargetGraphic = bg; b.PressedScale = 0.95f; });
        button.onClick.AddListener(control.Flip);
        return control;
    }
}
